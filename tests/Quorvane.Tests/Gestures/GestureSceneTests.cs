using System.Globalization;
using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.Gestures;

/// <summary>The real main screen: zoom, pan and reset of the drawn chart, the version label, the calculate button's usage event.</summary>
public sealed class GestureSceneTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly List<IDisposable> _scopes = new();
    private readonly Scene _scene = new();
    private readonly Device _device;
    private readonly RecordingAnalytics _analytics = new();
    private readonly MainScene.Parts _parts;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public GestureSceneTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _device = new Device
        {
            StorageFolder = _dir.Path,
            ScreenWidth = 1080,
            ScreenHeight = 1920,
            Platform = RuntimePlatform.LinuxPlayer,
            Clock = new ManualClock(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc)),
            SensorOrientation = ScreenOrientation.Portrait,
        };
        AutoExpandBackground.OldScreenOrientation = ScreenOrientation.Unknown;
        _scopes.Add(Device.Use(_device));
        _scopes.Add(Settings.Use(SettingsStore.InFolder(_dir.Path)));
        _scopes.Add(Resources.Use(new ResourceStore()));
        _scopes.Add(Analytics.Use(_analytics));
        _scopes.Add(_scene.MakeCurrent());
        _scene.ThrowOnError = true;
        _parts = MainScene.Build(_scene);
        _scene.Start();
        _scene.Tick(0.02);
    }

    public void Dispose()
    {
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        CultureInfo.CurrentCulture = _culture;
        EphemerisWrapper.setEphePath(TestSetup.EpheFolder);
        _dir.Dispose();
    }

    private Vector2 CentreOf(GameObject go)
    {
        var r = go.GetComponent<Widget>()!.CanvasRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private void Tap(GameObject go, float dragBy = 0)
    {
        var p = CentreOf(go);
        _scene.Input.PointerDown(p.X, p.Y);
        _scene.Tick(0.02);
        if (dragBy != 0)
        {
            _scene.Input.PointerMove(p.X + dragBy, p.Y);
            _scene.Tick(0.02);
        }
        _scene.Input.PointerUp(p.X + dragBy, p.Y);
        _scene.Tick(0.02);
    }

    private void Type(TextInput input, string text)
    {
        Tap(input.GameObject);
        _scene.Input.TypeText(text);
        _scene.Tick(0.02);
        _scene.Tick(0.02);
    }

    private void CalculateBirth()
    {
        Type(_parts.Name, "Ada");
        Type(_parts.Day, "15");
        Type(_parts.Month, "6");
        Type(_parts.Year, "1985");
        Type(_parts.Time, "14:30");
        Type(_parts.Place, "Berl");
        Tap(_parts.PlaceGrid.Children.First(r => r.Name == "Berlin" && r.ActiveSelf));
        Tap(_parts.NatalButton.GameObject);
        Assert.Equal("Natal", Settings.GetString("Calculation"));
    }

    [Fact]
    public void The_version_label_shows_the_store_letter_and_version()
    {
        Assert.Equal("g" + HDConstants.HDVersion, _parts.VersionLabel.Text);
    }

    [Fact]
    public void Each_release_of_the_calculate_button_logs_one_new_chart_event()
    {
        Tap(_parts.NatalButton.GameObject); // empty form: the check fails, the release still counts
        Assert.Equal(new[] { "NewChart" }, _analytics.ItemIds("PopUp Load Text"));
        Tap(_parts.NatalButton.GameObject, dragBy: 80);
        Assert.Equal(new[] { "NewChart", "NewChart" }, _analytics.ItemIds("PopUp Load Text"));
        Assert.False(Settings.HasKey("Calculation"));
    }

    [Fact]
    public void The_drawn_chart_zooms_with_its_title_pans_and_resets()
    {
        CalculateBirth();
        var drawingScale = _parts.Chart.LocalScale;
        var gateWidth = _parts.Chart.FindPath("Graph")!.Children.First(c => c.Tag == "GatesDefined").GetComponent<Widget>()!.CanvasRect.Width;

        // One wheel step of ten centimetres zooms in by 0.2.
        _scene.Gestures.Pinch(10 / _scene.Gestures.CentimetresPerPixel);
        _scene.Tick(0.02);
        foreach (var layer in new[] { _parts.ChartZoomLayer, _parts.TitleZoomLayer })
            VectorAssert.Near(new Vector3(1.2f), layer.LocalScale, layer.Name);
        Assert.Equal(drawingScale, _parts.Chart.LocalScale);
        var zoomedGate = _parts.Chart.FindPath("Graph")!.Children.First(c => c.Tag == "GatesDefined").GetComponent<Widget>()!.CanvasRect.Width;
        Assert.Equal(gateWidth * 1.2f, zoomedGate, 2);

        // A drag across the chart moves both layers with the finger.
        var start = _scene.WorldToCanvas(new Vector2(0, 100));
        _scene.Input.PointerDown(start.X, start.Y);
        _scene.Tick(0.02);
        _scene.Input.PointerMove(start.X - 90, start.Y + 40);
        _scene.Tick(0.02);
        _scene.Input.PointerUp(start.X - 90, start.Y + 40);
        _scene.Tick(0.02);
        foreach (var layer in new[] { _parts.ChartZoomLayer, _parts.TitleZoomLayer })
            VectorAssert.Near(new Vector3(-90, -40, -870), layer.LocalPosition, layer.Name);

        AutoExpandBackground.UpdateRotation("Unlock");
        Tap(_parts.ZoomReset.GameObject);
        foreach (var layer in new[] { _parts.ChartZoomLayer, _parts.TitleZoomLayer })
        {
            VectorAssert.Near(Vector3.One, layer.LocalScale, layer.Name);
            VectorAssert.Near(new Vector3(0, 0, -870), layer.LocalPosition, layer.Name);
        }
        Assert.Equal("Lock", Settings.GetString("LastRotation"));
        Assert.Equal(ScreenOrientation.Portrait, _device.RequestedOrientation);
    }
}
