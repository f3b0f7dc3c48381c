using BenchmarkDotNet.Attributes;
using Quorvane.Desktop;
using Quorvane.Desktop.Scenes;
using Quorvane.Desktop.Window;
using Raylib_cs;

namespace Quorvane.Bench.Desktop;

/// <summary>
/// One frame of a screen full of widgets (the desktop host's "bench" scene: 156 cells of a
/// sprite and a label, a long paragraph, moving sliders) in a real window: engine frame, drawing
/// and showing. Needs a display; on a machine without one run it on a virtual one:
/// <c>xvfb-run -a -s "-screen 0 1920x1920x24" dotnet run -c Release --project bench/Quorvane.Bench -- --filter '*WindowFrame*'</c>
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBench
{
    private DesktopSession? _session;
    private readonly RawInput _noInput = RawInput.Idle(System.Numerics.Vector2.Zero);

    [Params("720x1280", "1080x1920")]
    public string WindowSize { get; set; } = "720x1280";

    [GlobalSetup]
    public void Setup()
    {
        var parts = WindowSize.Split('x');
        if (!DesktopHost.OpenWindow(int.Parse(parts[0]), int.Parse(parts[1]), hidden: true, vsync: false))
            throw new InvalidOperationException("no display: run the benchmark under xvfb-run");
        _session = new DesktopSession(BenchScene.Build);
    }

    [Benchmark]
    public double Frame() => _session!.Frame(1.0 / 60, _noInput).Total;

    [GlobalCleanup]
    public void Cleanup()
    {
        _session?.Dispose();
        Raylib.CloseWindow();
    }
}
