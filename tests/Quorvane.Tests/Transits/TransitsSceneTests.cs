/*
 * Runs the main screen through MainScreenHarness and checks what is shown as live transits, natal
 * chart, overlay and time travel take turns. Frame drives two separate times: the device clock,
 * which decides recalculation and the shown minute, and engine seconds, which let fades and the
 * forecast finish. Each test runs Frame(351) because the first calculation comes just past 350 ms.
 * After that the live part recalculates past each minute, but only while the drawing is small;
 * natal and moved charts stand at full size and stay as they are.
 */
using Quorvane.Platform;
using Quorvane.Tests.Screen;

namespace Quorvane.Tests.Transits;

/// <summary>The main screen's live transits and time travel, driven by a finger and a clock that moves only when told.</summary>
public sealed class TransitsSceneTests : IDisposable
{
    private static readonly DateTime Start = MainScreenHarness.StartTime;

    /// <summary>
    /// xUnit builds the class anew for each test case, so no two share a screen or its clock.
    /// </summary>
    private readonly MainScreenHarness _screen = new();

    public void Dispose() => _screen.Dispose();

    private void Frame(double clockMs = 0, double seconds = 0.02)
    {
        // The clock moves first, so that the frame run next already sees the new time.
        _screen.Clock.Advance(TimeSpan.FromMilliseconds(clockMs));
        _screen.Tick(seconds);
    }

    /// <summary>
    /// Compared exactly, with no tolerance: a drawing still on its way to this scale and place does
    /// not count as small.
    /// </summary>
    private bool ShownSmall => _screen.Parts.Chart.LocalScale.X == 0.57f && _screen.Parts.Chart.LocalPosition == new Vector3(0, 250, 0);

    private string TransitTime => _screen.Parts.NatalButton.TimeLabel!.Text;

    private string CentreCaption => _screen.Parts.TimeTravelCenter.GameObject.FindChild("Caption")!.GetComponent<Label>()!.Text;

    [Fact]
    public void The_menu_brings_the_live_transits_back_from_a_natal_chart()
    {
        Frame(351);
        _screen.CalculateNatal();
        // The clock now stands at 12:02:00.351, the minute the menu has to bring up below.
        Frame(120_000);

        _screen.Tap(_screen.Parts.Menu.GameObject);
        Frame(0, 1);
        _screen.Tap(_screen.Parts.MenuLiveTransits);
        Frame(0, 1);
        Assert.Equal("Transits", Settings.GetString("Calculation"));
        Assert.True(ShownSmall);
        Assert.Equal("Dec 27, 2026\n12:02", TransitTime);
        Assert.Equal(0, _screen.Parts.MenuPanel.Alpha, 3);
        // Back on the live sky, it is kept current again.
        Frame(60_001);
        Assert.Equal("Dec 27, 2026\n12:03", TransitTime);
    }

    [Fact]
    public void The_transit_overlay_opens_from_a_natal_chart_and_its_own_slider_moves_its_sky()
    {
        Frame(351);
        _screen.CalculateNatal();
        // Copied before the overlay opens: these 14 entries must stay the natal chart's both when
        // the overlay appears and when its sky is moved.
        var natal = Settings.GetStringArray("BlackGates").Take(14).ToArray();
        var overlayButton = _screen.Parts.Screen.TOButton!;
        Assert.True(overlayButton.ActiveInHierarchy);
        Frame(0, 1); // the summary fades in with the chart

        _screen.Tap(overlayButton);
        Assert.Equal("TransitOverlayChart", Settings.GetString("Calculation"));
        Assert.Equal(natal, Settings.GetStringArray("BlackGates").Take(14).ToArray());
        // Start serves for the clock's 12:00:00.351 because the chart drops the seconds of its
        // moment.
        Assert.Equal(PassResult.Compute("Transits", Start, null, null).BlackTexts[0], _screen.Parts.NatalButton.SunTransit!.Text);
        Assert.Equal("Dec 27, 2026\n12:00", TransitTime);
        var slider = _screen.Parts.Screen.OverlayTimeTravelSlider!;
        Assert.True(slider.GameObject.ActiveInHierarchy);
        Assert.False(_screen.Parts.TimeTravelSlider.GameObject.ActiveSelf);

        // This slider has only just been shown and its first report is ignored; the frame uses
        // that up, so that the tap below counts.
        Frame();
        _screen.Tap(slider.GameObject.FindChild("Increase")!);
        // One press is 0.9 hours, which rounds to 1.
        Assert.Equal(1, _screen.Parts.OverlayTimeTravel.DeltaHours);
        Assert.Equal("TransitOverlayChart", Settings.GetString("Calculation"));
        Assert.Equal("Dec 27, 2026\n13:00", TransitTime);
        Assert.Equal(natal, Settings.GetStringArray("BlackGates").Take(14).ToArray());
    }

    [Fact]
    public void The_screen_opens_on_the_live_transits_drawn_small_with_countdown_planets_slider_and_forecast()
    {
        // Before the test runs any frame, the layout and countdown are in place but no calculation
        // is stored. From noon on 27 December to the midnight starting 22 January is 25.5 days,
        // shown as 25.
        Assert.True(ShownSmall);
        Assert.Equal("25 days to 2027\nDec 27, 2026\n12:00:00", _screen.Parts.Countdown.Text);
        Assert.False(Settings.HasKey("Calculation"));

        Frame(351);
        Assert.Equal("Transits", Settings.GetString("Calculation"));
        Assert.True(ShownSmall);
        Assert.True(_screen.Parts.TransitsPanel.ActiveSelf);
        Assert.False(_screen.Parts.GeneralPanel.ActiveSelf);
        Assert.True(_screen.Parts.TimeTravelSlider.GameObject.ActiveSelf);
        var sky = PassResult.Compute("Transits", Start, null, null);
        Assert.Equal(sky.BlackTexts[0], _screen.Parts.NatalButton.SunTransit!.Text);
        Assert.Equal("Dec 27, 2026\n12:00", TransitTime);
        Assert.Equal("25 days to 2027\nDec 27, 2026\n12:00:00", _screen.Parts.Countdown.Text);

        // Shown for the first time, the slider reported its position, which moved nothing.
        Frame();
        Assert.Equal(0, _screen.Parts.TimeTravelInstance.DeltaHours);
        Assert.False(_screen.Parts.TimeTravelInstance.GetComponent<TimeTravel>()!.Starting);

        // The forecast started in the 351 ms frame and shows its text one engine second later,
        // which 1.1 passes without moving the clock.
        Frame(0, 1.1);
        Assert.StartsWith("Next 24 hours\n", _screen.Parts.ChannelForecast.Text);
        Assert.True(_screen.Parts.ChannelForecast.GameObject.ActiveInHierarchy);

        // A minute on, the sky is drawn again.
        Frame(60_001);
        Assert.Equal("Dec 27, 2026\n12:01", TransitTime);
    }

    [Fact]
    public void A_natal_chart_takes_the_drawing_to_full_size_where_the_live_transits_rest_until_the_clock_is_tapped()
    {
        Frame(351);
        _screen.CalculateNatal();
        Assert.Equal(1f, _screen.Parts.Chart.LocalScale.X);
        Assert.False(_screen.Parts.TimeTravelSlider.GameObject.ActiveSelf);
        Assert.False(_screen.Parts.TransitsPanel.ActiveSelf);

        // Either frame alone would recalculate a small drawing. Together they add 240 seconds,
        // hence 12:04 after the tap.
        Frame(120_000);
        Frame(120_000);
        Assert.Equal("Natal", Settings.GetString("Calculation"));

        _screen.Tap(_screen.Parts.Countdown.GameObject);
        Assert.Equal("Transits", Settings.GetString("Calculation"));
        Assert.True(ShownSmall);
        Assert.Equal("Dec 27, 2026\n12:04", TransitTime);
    }

    [Fact]
    public void Time_travel_buttons_move_the_transit_moment_by_hours_and_show_it_at_full_size_where_it_stays()
    {
        Frame(351);
        // Takes the slider's ignored first report; without this frame the first tap would be the
        // change that is ignored.
        Frame();

        _screen.Tap(_screen.Parts.TimeTravelIncrease.GameObject);
        Assert.Equal(1, _screen.Parts.TimeTravelInstance.DeltaHours);
        Assert.Equal("Dec 27, 2026\n13:00", TransitTime);
        // Full size is also what keeps the live transits from recalculating over the moved chart
        // further down.
        Assert.Equal(1f, _screen.Parts.Chart.LocalScale.X);
        // The button back to the present shows how far the chart was moved.
        Frame();
        Assert.Equal("+1 h · Now", CentreCaption);

        _screen.Tap(_screen.Parts.TimeTravelIncrease.GameObject);
        // Two presses make 1.8 hours, which rounds to 2.
        Assert.Equal(2, _screen.Parts.TimeTravelInstance.DeltaHours);

        // The moved chart is not pulled back to the present by the live transits.
        Frame(120_000);
        Assert.Equal("Dec 27, 2026\n14:00", TransitTime);

        _screen.Tap(_screen.Parts.TimeTravelCenter.GameObject);
        Assert.Equal(0, _screen.Parts.TimeTravelInstance.DeltaHours);
        // Offset 0 is counted from the clock's present, two minutes on by now, and not from the
        // 12:00 at which the travel began.
        Assert.Equal("Dec 27, 2026\n12:02", TransitTime);
        Frame();
        Assert.Equal("Now", CentreCaption);

        _screen.Tap(_screen.Parts.TimeTravelDecrease.GameObject);
        Assert.Equal(-1, _screen.Parts.TimeTravelInstance.DeltaHours);
        // One step back from the centre is -0.9 hours, rounded to -1, so 12:02 becomes 11:02.
        Assert.Equal("Dec 27, 2026\n11:02", TransitTime);
        Frame();
        Assert.Equal("-1 h · Now", CentreCaption);
    }

    [Theory]
    [InlineData("Deutsch", "+1 Std. · Jetzt")]
    // Hebrew labels are handed over turned for drawing: the offset stands at the left end, after the turned words.
    [InlineData("Hebrew", "וישכע · ׳ש +1")]
    public void The_time_offset_on_the_button_back_to_now_reads_in_the_chosen_language(string language, string caption)
    {
        Frame(351);
        Frame();
        // The list takes its own entry text, "Deutsch", where LiveTransitTests stores "German" in
        // the settings.
        _screen.Parts.Languages.Value = language;
        Frame();
        _screen.Tap(_screen.Parts.TimeTravelIncrease.GameObject);
        Frame();
        Assert.Equal(caption, CentreCaption);
    }

    [Fact]
    public void Picking_a_language_works_the_forecast_out_again_in_that_language()
    {
        Frame(351);
        Frame(0, 1.1);
        Assert.StartsWith("Next 24 hours\n", _screen.Parts.ChannelForecast.Text);

        // The choice clears the flag at once, with no frame in between. The next frame finds it
        // cleared and the drawing small, so it starts the forecast again; the new text needs
        // another engine second, and until then the label keeps the old one.
        _screen.Parts.Languages.Value = "Deutsch";
        Assert.False(_screen.Parts.LiveTransit.ForecastCalculated);
        Frame();
        Assert.True(_screen.Parts.LiveTransit.ForecastCalculated);
        Frame(0, 1.1);
        Assert.StartsWith("Nächste 24 Stunden\n", _screen.Parts.ChannelForecast.Text);
    }
}
