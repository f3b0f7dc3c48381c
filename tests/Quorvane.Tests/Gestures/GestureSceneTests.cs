/*
 * Drives zoom, pan, reset and usage events through the full main screen that MainScreenHarness
 * builds, where the other gesture tests use small scenes of their own. xUnit creates a new
 * instance of the class for each test, so no test sees another's events, layers or settings, and
 * Dispose takes the screen down again. Input goes in as taps, wheel pinches or pointer events,
 * followed by a tick where the scene must process them, and results are read from the screen's
 * parts, the settings, the device and the recorder.
 */
using Quorvane.Platform;
using Quorvane.Tests.Screen;

namespace Quorvane.Tests.Gestures;

/// <summary>The real main screen: zoom, pan and reset of the drawn chart, the version label, the calculate button's usage event.</summary>
public sealed class GestureSceneTests : IDisposable
{
    private readonly RecordingAnalytics _analytics = new();
    private readonly MainScreenHarness _screen;

    public GestureSceneTests() => _screen = new MainScreenHarness(analytics: _analytics);

    public void Dispose() => _screen.Dispose();

    [Fact]
    public void The_version_label_shows_the_store_letter_and_version()
    {
        Assert.Equal("g" + HDConstants.HDVersion, _screen.Parts.VersionLabel.Text);
    }

    [Fact]
    public void Each_release_of_the_calculate_button_logs_one_new_chart_event()
    {
        _screen.Tap(_screen.Parts.NatalButton.GameObject); // empty form: the check fails, the release still counts
        Assert.Equal(new[] { "NewChart" }, _analytics.ItemIds("PopUp Load Text"));
        // Releasing after an 80-unit drag must count like a plain tap, so the recorder now holds
        // two events.
        _screen.Tap(_screen.Parts.NatalButton.GameObject, dragBy: 80);
        Assert.Equal(new[] { "NewChart", "NewChart" }, _analytics.ItemIds("PopUp Load Text"));
        Assert.False(Settings.HasKey("Calculation"));
    }

    [Fact]
    public void The_drawn_chart_zooms_with_its_title_pans_and_resets()
    {
        _screen.CalculateNatal();
        // Both values are taken before the zoom: the drawing's own scale must stay the same while
        // its gates grow on the canvas by 1.2, because only the layer above the drawing is scaled.
        var drawingScale = _screen.Parts.Chart.LocalScale;
        var gateWidth = _screen.Parts.Chart.FindPath("Graph")!.Children.First(c => c.Tag == "GatesDefined").GetComponent<Widget>()!.CanvasRect.Width;

        // One wheel step of ten centimetres zooms in by 0.2.
        _screen.Scene.Gestures.Pinch(10 / _screen.Scene.Gestures.CentimetresPerPixel);
        _screen.Scene.Tick(0.02);
        foreach (var layer in new[] { _screen.Parts.ChartZoomLayer, _screen.Parts.TitleZoomLayer })
            VectorAssert.Near(new Vector3(1.2f), layer.LocalScale, layer.Name);
        Assert.Equal(drawingScale, _screen.Parts.Chart.LocalScale);
        var zoomedGate = _screen.Parts.Chart.FindPath("Graph")!.Children.First(c => c.Tag == "GatesDefined").GetComponent<Widget>()!.CanvasRect.Width;
        Assert.Equal(gateWidth * 1.2f, zoomedGate, 2);

        // A drag across the chart moves both layers with the finger.
        var start = _screen.Scene.WorldToCanvas(new Vector2(0, 100));
        _screen.Scene.Input.PointerDown(start.X, start.Y);
        _screen.Scene.Tick(0.02);
        _screen.Scene.Input.PointerMove(start.X - 90, start.Y + 40);
        _screen.Scene.Tick(0.02);
        _screen.Scene.Input.PointerUp(start.X - 90, start.Y + 40);
        _screen.Scene.Tick(0.02);
        // Canvas y runs down and layer y runs up, so the pointer's +40 becomes -40; the depth of
        // -870 is kept.
        foreach (var layer in new[] { _screen.Parts.ChartZoomLayer, _screen.Parts.TitleZoomLayer })
            VectorAssert.Near(new Vector3(-90, -40, -870), layer.LocalPosition, layer.Name);

        // Unlocking first makes the portrait lock checked below the work of the reset button.
        AutoExpandBackground.UpdateRotation("Unlock");
        _screen.Tap(_screen.Parts.ZoomReset.GameObject);
        foreach (var layer in new[] { _screen.Parts.ChartZoomLayer, _screen.Parts.TitleZoomLayer })
        {
            VectorAssert.Near(Vector3.One, layer.LocalScale, layer.Name);
            VectorAssert.Near(new Vector3(0, 0, -870), layer.LocalPosition, layer.Name);
        }
        Assert.Equal("Lock", Settings.GetString("LastRotation"));
        Assert.Equal(ScreenOrientation.Portrait, _screen.Device.RequestedOrientation);
    }
}
