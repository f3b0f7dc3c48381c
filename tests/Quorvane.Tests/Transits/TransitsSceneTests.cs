using System.Globalization;
using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.Transits;

/// <summary>The main screen's live transits and time travel, driven by a finger and a clock that moves only when told.</summary>
public sealed class TransitsSceneTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder _dir = new();
    private readonly List<IDisposable> _scopes = new();
    private readonly Scene _scene = new();
    private readonly ManualClock _clock = new(Start);
    private readonly MainScene.Parts _parts;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public TransitsSceneTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var device = new Device
        {
            StorageFolder = _dir.Path, ScreenWidth = 1080, ScreenHeight = 1920,
            Platform = RuntimePlatform.LinuxPlayer, Clock = _clock, SensorOrientation = ScreenOrientation.Portrait,
        };
        AutoExpandBackground.OldScreenOrientation = ScreenOrientation.Unknown;
        _scopes.Add(Device.Use(device));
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

    private void Frame(double clockMs = 0, double seconds = 0.02)
    {
        _clock.Advance(TimeSpan.FromMilliseconds(clockMs));
        _scene.Tick(seconds);
    }

    private void Tap(GameObject go, float dragBy = 0)
    {
        var r = go.GetComponent<Widget>()!.CanvasRect;
        var p = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        _scene.Input.PointerDown(p.X, p.Y);
        Frame();
        if (dragBy != 0)
        {
            _scene.Input.PointerMove(p.X + dragBy, p.Y);
            Frame();
        }
        _scene.Input.PointerUp(p.X + dragBy, p.Y);
        Frame();
    }

    private void Type(TextInput input, string text)
    {
        Tap(input.GameObject);
        _scene.Input.TypeText(text);
        Frame();
        Frame();
    }

    private void CalculateNatal()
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

    private bool ShownSmall => _parts.Chart.LocalScale.X == 0.57f && _parts.Chart.LocalPosition == new Vector3(0, 250, 0);

    private string TransitTime => _parts.NatalButton.TimeLabel!.Text;

    [Fact]
    public void The_screen_opens_on_the_live_transits_drawn_small_with_countdown_planets_slider_and_forecast()
    {
        Assert.True(ShownSmall);
        Assert.Equal("25 days to 2027\nDec 27, 2026\n12:00:00", _parts.Countdown.Text);
        Assert.False(Settings.HasKey("Calculation"));

        Frame(351);
        Assert.Equal("Transits", Settings.GetString("Calculation"));
        Assert.True(ShownSmall);
        Assert.True(_parts.TransitsPanel.ActiveSelf);
        Assert.False(_parts.GeneralPanel.ActiveSelf);
        Assert.True(_parts.TimeTravelSlider.GameObject.ActiveSelf);
        var sky = PassResult.Compute("Transits", Start, null, null);
        Assert.Equal(sky.BlackTexts[0], _parts.NatalButton.SunTransit!.Text);
        Assert.Equal("Dec 27, 2026\n12:00", TransitTime);
        Assert.Equal("25 days to 2027\nDec 27, 2026\n12:00:00", _parts.Countdown.Text);

        // Shown for the first time, the slider reported its position, which moved nothing.
        Frame();
        Assert.Equal(0, _parts.TimeTravelInstance.DeltaHours);
        Assert.False(_parts.TimeTravelInstance.GetComponent<TimeTravel>()!.Starting);

        Frame(0, 1.1);
        Assert.StartsWith("Next 24 hours\n", _parts.ChannelForecast.Text);
        Assert.True(_parts.ChannelForecast.GameObject.ActiveInHierarchy);

        // A minute on, the sky is drawn again.
        Frame(60_001);
        Assert.Equal("Dec 27, 2026\n12:01", TransitTime);
    }

    [Fact]
    public void A_natal_chart_takes_the_drawing_to_full_size_where_the_live_transits_rest_until_the_clock_is_tapped()
    {
        Frame(351);
        CalculateNatal();
        Assert.Equal(1f, _parts.Chart.LocalScale.X);
        Assert.False(_parts.TimeTravelSlider.GameObject.ActiveSelf);
        Assert.False(_parts.TransitsPanel.ActiveSelf);

        Frame(120_000);
        Frame(120_000);
        Assert.Equal("Natal", Settings.GetString("Calculation"));

        Tap(_parts.Countdown.GameObject);
        Assert.Equal("Transits", Settings.GetString("Calculation"));
        Assert.True(ShownSmall);
        Assert.Equal("Dec 27, 2026\n12:04", TransitTime);
    }

    [Fact]
    public void Time_travel_buttons_move_the_transit_moment_by_hours_and_show_it_at_full_size_where_it_stays()
    {
        Frame(351);
        Frame();

        Tap(_parts.TimeTravelIncrease.GameObject);
        Assert.Equal(1, _parts.TimeTravelInstance.DeltaHours);
        Assert.Equal("Dec 27, 2026\n13:00", TransitTime);
        Assert.Equal(1f, _parts.Chart.LocalScale.X);

        Tap(_parts.TimeTravelIncrease.GameObject);
        Assert.Equal(2, _parts.TimeTravelInstance.DeltaHours);

        // The moved chart is not pulled back to the present by the live transits.
        Frame(120_000);
        Assert.Equal("Dec 27, 2026\n14:00", TransitTime);

        Tap(_parts.TimeTravelCenter.GameObject);
        Assert.Equal(0, _parts.TimeTravelInstance.DeltaHours);
        Assert.Equal("Dec 27, 2026\n12:02", TransitTime);

        Tap(_parts.TimeTravelDecrease.GameObject);
        Assert.Equal(-1, _parts.TimeTravelInstance.DeltaHours);
        Assert.Equal("Dec 27, 2026\n11:02", TransitTime);
    }

    [Fact]
    public void Picking_a_language_works_the_forecast_out_again_in_that_language()
    {
        Frame(351);
        Frame(0, 1.1);
        Assert.StartsWith("Next 24 hours\n", _parts.ChannelForecast.Text);

        _parts.Languages.Value = "Deutsch";
        Assert.False(_parts.LiveTransit.ForecastCalculated);
        Frame();
        Assert.True(_parts.LiveTransit.ForecastCalculated);
        Frame(0, 1.1);
        Assert.StartsWith("Nächste 24 Stunden\n", _parts.ChannelForecast.Text);
    }
}
