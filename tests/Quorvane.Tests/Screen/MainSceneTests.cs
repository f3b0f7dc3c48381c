using System.Globalization;
using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.Screen;

/// <summary>The main screen built from its description, driven by a finger and the keyboard.</summary>
public sealed class MainSceneTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly List<IDisposable> _scopes = new();
    private readonly Scene _scene = new();
    private readonly Device _device;
    private readonly MainScene.Parts _parts;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public MainSceneTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _device = new Device
        {
            StorageFolder = _dir.Path,
            ScreenWidth = 1080,
            ScreenHeight = 1920,
            Platform = RuntimePlatform.LinuxPlayer,
            Clock = new ManualClock(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc)),
        };
        _device.SensorOrientation = ScreenOrientation.Portrait;
        AutoExpandBackground.OldScreenOrientation = ScreenOrientation.Unknown;
        _scopes.Add(Device.Use(_device));
        _scopes.Add(Settings.Use(SettingsStore.InFolder(_dir.Path)));
        _scopes.Add(Resources.Use(new ResourceStore()));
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
        var widget = go.GetComponent<Widget>() ?? throw new InvalidOperationException(go.Name + " has no widget");
        var r = widget.CanvasRect;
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

    private void EnterBirth()
    {
        Type(_parts.Name, "Ada");
        Type(_parts.Day, "15");
        Type(_parts.Month, "6");
        Type(_parts.Year, "1985");
        Type(_parts.Time, "14:30");
        Type(_parts.Place, "Berl");
        var berlin = _parts.PlaceGrid.Children.First(r => r.Name == "Berlin" && r.ActiveSelf);
        Tap(berlin);
    }

    [Fact]
    public void Typed_place_picked_from_the_list_and_released_button_draw_the_natal_chart()
    {
        EnterBirth();
        Assert.Equal("Berlin, 16, Germany", _parts.Place.Value);
        Assert.False(_parts.PlacePanel.ActiveSelf);

        Tap(_parts.NatalButton.GameObject);

        Assert.Equal("Natal", Settings.GetString("Calculation"));
        Assert.Equal("Ada", Settings.GetString("Name"));
        Assert.Equal("Berlin, 16, Germany", Settings.GetString("Location"));
        Assert.Equal("14:30, Jun 15, 1985", Settings.GetString("NatalTime"));
        Assert.Contains(Settings.GetString("Type"), new[] { "Reflector", "Manifesting Generator", "Generator", "Manifestor", "Projector" });
        Assert.NotEqual("", Settings.GetString("Cross"));

        // The planet labels hold the activations of the same birth computed on their own.
        var full = HDAPI.GetNatalChartGates("Berlin, 16, Germany", "1985", "6", "15", "14:30");
        var centre = _parts.NatalButton;
        string GateLine(string fullText) => string.Join(".", fullText.Split('.').Take(2));
        Assert.Equal(GateLine(full[0]), centre.SunBlack!.Text);
        Assert.Equal(GateLine(full[14]), centre.SunRed!.Text);
        Assert.Equal(GateLine(full[12]), centre.EarthBlack!.Text);
        Assert.Equal(GateLine(full[9 + 14]), centre.PlutoRed!.Text);

        // Markers follow the line modes, the summary shows the properties.
        foreach (var label in new[] { centre.SunBlack, centre.MoonBlack, centre.MarsRed, centre.PlutoRed })
            Assert.Equal(centre.GetLineMode(false, label!.Text) != "Normal", label.GameObject.GetChild(0).ActiveSelf);
        Assert.Equal(Settings.GetString("Type"), centre.ModeLabel!.Text);
        Assert.Equal(Settings.GetString("Cross"), _parts.CrossLabel.Text);

        // The drawing shows the defined channels' gates as defined.
        var gates = _parts.Chart.GetComponent<GatesMgr>()!;
        foreach (var row in Settings.GetString("Channels").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse))
        {
            Assert.True(gates.IsDefined(HDConstants.Channels[row, 0]));
            Assert.True(gates.IsDefined(HDConstants.Channels[row, 1]));
        }
        Assert.Equal(Vector3.One, _parts.Chart.LocalScale with { Z = 1 });
        // Each defined channel's drawing shows its activation (no half left white).
        foreach (var row in Settings.GetString("Channels").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse))
        {
            var drawing = _scene.FindGameObjectsWithTag("Channels")[row].GetComponent<Sprite>()!;
            Assert.Matches("^CH-(bb|rr|rb){2}$", drawing.Atlas!.Name);
        }
    }

    [Fact]
    public void A_drag_released_on_the_button_calculates_nothing_and_the_next_tap_does()
    {
        EnterBirth();
        Tap(_parts.NatalButton.GameObject, dragBy: 80);
        Assert.False(Settings.HasKey("Calculation"));
        Tap(_parts.NatalButton.GameObject);
        Assert.Equal("Natal", Settings.GetString("Calculation"));
    }

    [Fact]
    public void A_date_that_is_no_date_shows_the_message_and_stores_nothing()
    {
        EnterBirth();
        _parts.Day.Value = "31";
        _parts.Month.Value = "2";
        Tap(_parts.NatalButton.GameObject);
        _scene.Tick(1);
        Assert.False(Settings.HasKey("Calculation"));
        Assert.True(_parts.Notification.Alpha > 0.9f);
        Assert.Contains("21:50", _parts.NotificationText.Text);
    }

    [Fact]
    public void Landscape_shows_the_side_charts_and_portrait_hides_them_again()
    {
        EnterBirth();
        Tap(_parts.NatalButton.GameObject);
        Assert.False(_parts.ChartLeft.ActiveSelf);

        _device.ScreenWidth = 1920;
        _device.ScreenHeight = 1080;
        _device.SensorOrientation = ScreenOrientation.LandscapeLeft;
        _scene.Tick(0.02);
        _scene.Tick(0.02);
        Assert.True(_parts.ChartLeft.ActiveSelf && _parts.ChartRight.ActiveSelf);
        Assert.Equal(1.3f, _parts.GeneralPanel.LocalScale.X, 3);
        Assert.True(_parts.ChartLeft.GetComponent<GatesMgr>()!.IsDefined(int.Parse(_parts.NatalButton.SunRed!.Text.Split('.')[0])));

        _device.ScreenWidth = 1080;
        _device.ScreenHeight = 1920;
        _device.SensorOrientation = ScreenOrientation.Portrait;
        _scene.Tick(0.02);
        _scene.Tick(0.02);
        Assert.False(_parts.ChartLeft.ActiveSelf);
        Assert.Equal(1f, _parts.GeneralPanel.LocalScale.X, 3);
    }

    [Fact]
    public void Picking_a_language_stores_its_key_and_the_next_chart_speaks_it()
    {
        Assert.Equal("English", Settings.GetString("Language"));
        _parts.Languages.Value = "Deutsch";
        Assert.Equal("German", Settings.GetString("Language"));
        Assert.False(_parts.LiveTransit.ForecastCalculated);

        EnterBirth();
        Tap(_parts.NatalButton.GameObject);
        var english = Settings.GetString("Type");
        int row = Enumerable.Range(0, 5).First(r => HDConstants.Types[r, 1] == english);
        Assert.Equal(HDConstants.Types[row, HDConstants.GetLanguageIndex("German")], _parts.NatalButton.ModeLabel!.Text);
    }
}
