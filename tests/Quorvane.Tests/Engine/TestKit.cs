global using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvane.Platform;

namespace Quorvane.Tests.Engine;

internal static class TestStorageGuard
{
    /// <summary>
    /// Points the storage folder of the whole test run at a temporary folder, so that no test
    /// can read or write the real one, whatever it forgets to set up.
    /// </summary>
    [ModuleInitializer]
    internal static void UseTemporaryStorage()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("QUORVANE_DATA"))) return;
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quorvane-tests-" + Environment.ProcessId);
        Environment.SetEnvironmentVariable("QUORVANE_DATA", folder);
        // The run leaves no folder behind.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}

/// <summary>A temporary folder removed at the end of a test.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quorvane-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Collects the log lines written while it lives that contain a marker text.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly IDisposable _sink;
    private readonly List<(LogLevel, string)> _lines = new();

    public LogCapture(string marker)
    {
        _sink = Log.Attach((level, line) =>
        {
            if (line.Contains(marker)) lock (_lines) _lines.Add((level, line));
        });
    }

    public List<string> Errors { get { lock (_lines) return _lines.Where(l => l.Item1 == LogLevel.Error).Select(l => l.Item2).ToList(); } }

    public void Dispose() => _sink.Dispose();
}

internal static class SceneKit
{
    /// <summary>An object with a hit-target widget of the given size at a canvas-centred position.</summary>
    public static GameObject Box(Scene scene, string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.LocalPosition = new Vector3(x, y, 0);
        var widget = go.AddComponent<Widget>();
        widget.SetSize(w, h);
        widget.HitTarget = true;
        return go;
    }

    /// <summary>Canvas point (y down, top-left origin) of a world point.</summary>
    public static Vector2 At(Scene scene, float worldX, float worldY) => scene.WorldToCanvas(new Vector2(worldX, worldY));

    public static void Down(this Scene s, float wx, float wy) { var p = At(s, wx, wy); s.Input.PointerDown(p.X, p.Y); }
    public static void Move(this Scene s, float wx, float wy) { var p = At(s, wx, wy); s.Input.PointerMove(p.X, p.Y); }
    public static void Up(this Scene s, float wx, float wy) { var p = At(s, wx, wy); s.Input.PointerUp(p.X, p.Y); }
}
