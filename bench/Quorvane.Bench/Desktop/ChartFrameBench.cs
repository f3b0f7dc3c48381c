using BenchmarkDotNet.Attributes;
using Quorvane.Desktop;
using Quorvane.Desktop.Window;
using Raylib_cs;

namespace Quorvane.Bench.Desktop;

/// <summary>
/// A frame of the chart screen with a sample chart (as <c>--scene sample</c> shows it after its
/// first second) against an empty frame (clear and show) of the same window, side by side in one
/// run; and the same chart frame with the whole picture drawn anew, which is what a frame costs
/// when everything on it changed. Needs a display; on a machine without one:
/// <c>xvfb-run -a -s "-screen 0 1920x1920x24" dotnet run -c Release --project bench/Quorvane.Bench -- --filter '*ChartFrame*'</c>
/// </summary>
[MemoryDiagnoser]
public class ChartFrameBench
{
    private DesktopSession? _session;
    private string? _dataFolder;
    private readonly RawInput _noInput = RawInput.Idle(System.Numerics.Vector2.Zero);

    [Params("720x1280", "1080x1920")]
    public string WindowSize { get; set; } = "720x1280";

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = Directory.CreateTempSubdirectory("quorvane-bench-").FullName;
        Environment.SetEnvironmentVariable("QUORVANE_DATA", _dataFolder);
        var parts = WindowSize.Split('x');
        if (!DesktopHost.OpenWindow(int.Parse(parts[0]), int.Parse(parts[1]), hidden: true, vsync: false))
            throw new InvalidOperationException("no display: run the benchmark under xvfb-run");
        _session = new DesktopSession(Quorvane.Desktop.Scenes.SampleScenes.BuildSample);
        for (int i = 0; i < 120; i++) _session.Frame(1.0 / 60, _noInput); // the sample chart is calculated and drawn
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        Raylib.EndDrawing();
    }

    [Benchmark]
    public double ChartFrame() => _session!.Frame(1.0 / 60, _noInput).Total;

    [Benchmark]
    public double ChartFrameDrawnAnew()
    {
        _session!.Repaint();
        return _session.Frame(1.0 / 60, _noInput).Total;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _session?.Dispose();
        Raylib.CloseWindow();
        if (_dataFolder != null) Directory.Delete(_dataFolder, recursive: true);
    }
}
