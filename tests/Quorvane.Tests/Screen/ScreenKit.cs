/*
 * Attaches a log sink until disposed and compares the writing thread with the one that constructed
 * it, which keeps out lines of tests running in parallel elsewhere.
 */
using Quorvane.Platform;

namespace Quorvane.Tests.Screen;

/// <summary>The log lines written on the test's thread that contain a marker text.</summary>
internal sealed class LogLines : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<string> _lines = new();
    private readonly IDisposable _sink;

    public LogLines(string marker)
    {
        _sink = Log.Attach((_, line) =>
        {
            if (Environment.CurrentManagedThreadId == _thread && line.Contains(marker))
                lock (_lines) _lines.Add(line);
        });
    }

    /// <summary>
    /// Returns a copy made under the lock, so later lines do not change it.
    /// </summary>
    public List<string> Lines { get { lock (_lines) return _lines.ToList(); } }

    public void Dispose() => _sink.Dispose();
}
