namespace Quorvane.Platform;

/// <summary>Level of a log line.</summary>
public enum LogLevel { Info, Error }

/// <summary>
/// The app's log: info and error lines, safe to call from any thread. Lines go to standard
/// error and to any sinks attached (tests attach one to read what was logged).
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogLevel, string>> Sinks = new();

    /// <summary>Whether lines are also written to standard error.</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Attaches a sink; dispose the result to detach it.</summary>
    public static IDisposable Attach(Action<LogLevel, string> sink)
    {
        lock (Gate) Sinks.Add(sink);
        return new Detacher(sink);
    }

    private static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] sinks;
        lock (Gate)
        {
            if (WriteToConsole)
                Console.Error.WriteLine(level == LogLevel.Error ? "ERROR " + message : message);
            sinks = Sinks.ToArray();
        }
        foreach (var sink in sinks) sink(level, message);
    }

    private sealed class Detacher(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose() { lock (Gate) Sinks.Remove(sink); }
    }
}
