namespace Quorvane.Platform;

/// <summary>Level of a log line.</summary>
public enum LogLevel { Info, Error }

/// <summary>
/// The app's log: info and error lines, safe to call from any thread. Lines go to standard
/// error and to the sinks attached in the flow that writes them: a sink attached by the host at
/// start sees every line; one attached by a test sees the lines of that test's own work (and of
/// the tasks and threads it starts), not those of tests running beside it.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly Ambient<Action<LogLevel, string>[]> Sinks = new(() => []);

    /// <summary>Whether lines are also written to standard error.</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Attaches a sink to this flow; dispose the result to detach it.</summary>
    public static IDisposable Attach(Action<LogLevel, string> sink) => Sinks.Use([.. Sinks.Value, sink]);

    private static void Write(LogLevel level, string message)
    {
        if (WriteToConsole)
            lock (Gate) Console.Error.WriteLine(level == LogLevel.Error ? "ERROR " + message : message);
        foreach (var sink in Sinks.Value) sink(level, message);
    }
}
