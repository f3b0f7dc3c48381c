/*
 * Drives the built main screen through the harness with taps and typed text, and checks the
 * outcome in the stored settings, the labels and the chart drawing. The tests enter the sample
 * birth first and then tap the calculate button, because the tap works on the form as it stands
 * and writes the settings that the checks read. xUnit makes a new instance for each test and
 * disposes it afterwards, so a test starts on a fresh storage folder with a screen that has run
 * one frame.
 */
using Quorvane.Platform;

namespace Quorvane.Tests.Screen;

/// <summary>The main screen built from its description, driven by a finger and the keyboard.</summary>
public sealed class MainSceneTests : IDisposable
{
    private readonly MainScreenHarness _screen = new();

    public void Dispose() => _screen.Dispose();

    [Fact]
    public void Typed_place_picked_from_the_list_and_released_button_draw_the_natal_chart()
    {
        _screen.EnterBirth();
        // Only "Berl" was typed; tapping the row must put the whole place text into the field and
        // close the list.
        Assert.Equal("Berlin, 16, Germany", _screen.Parts.Place.Value);
        Assert.False(_screen.Parts.PlacePanel.ActiveSelf);

        _screen.Tap(_screen.Parts.NatalButton.GameObject);

        Assert.Equal("Natal", Settings.GetString("Calculation"));
        Assert.Equal("Ada", Settings.GetString("Name"));
        Assert.Equal("Berlin, 16, Germany", Settings.GetString("Location"));
        Assert.Equal("14:30, Jun 15, 1985", Settings.GetString("NatalTime"));
        Assert.Contains(Settings.GetString("Type"), new[] { "Reflector", "Manifesting Generator", "Generator", "Manifestor", "Projector" });
        Assert.NotEqual("", Settings.GetString("Cross"));

        // The planet labels hold the activations of the same birth computed on their own.
        var full = HDAPI.GetNatalChartGates("Berlin, 16, Germany", "1985", "6", "15", "14:30");
        var centre = _screen.Parts.NatalButton;
        string GateLine(string fullText) => string.Join(".", fullText.Split('.').Take(2));
        Assert.Equal(GateLine(full[0]), centre.SunBlack!.Text);
        // The red activations start 14 entries after the black ones: index 0 is the black Sun, 14
        // the red Sun, and 9 + 14 = 23 the red Pluto.
        Assert.Equal(GateLine(full[14]), centre.SunRed!.Text);
        Assert.Equal(GateLine(full[12]), centre.EarthBlack!.Text);
        Assert.Equal(GateLine(full[9 + 14]), centre.PlutoRed!.Text);

        // Markers follow the line modes, the summary shows the properties.
        foreach (var label in new[] { centre.SunBlack, centre.MoonBlack, centre.MarsRed, centre.PlutoRed })
            Assert.Equal(centre.GetLineMode(false, label!.Text) != "Normal", label.GameObject.GetChild(0).ActiveSelf);
        Assert.Equal(Settings.GetString("Type"), centre.ModeLabel!.Text);
        Assert.Equal(Settings.GetString("Cross"), _screen.Parts.CrossLabel.Text);

        // The drawing shows the defined channels' gates as defined.
        var gates = _screen.Parts.Chart.GetComponent<GatesMgr>()!;
        // The setting holds row numbers of HDConstants.Channels joined by commas, and columns 0
        // and 1 of a row are the channel's two gates. Dropping empty entries lets a chart without
        // channels skip the loop, where int.Parse would throw on an empty piece.
        foreach (var row in Settings.GetString("Channels").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse))
        {
            Assert.True(gates.IsDefined(HDConstants.Channels[row, 0]));
            Assert.True(gates.IsDefined(HDConstants.Channels[row, 1]));
        }
        // Z is overwritten with 1 before comparing, so only X and Y have to be unscaled.
        Assert.Equal(Vector3.One, _screen.Parts.Chart.LocalScale with { Z = 1 });
        // Each defined channel's drawing shows its activation (no half left white).
        foreach (var row in Settings.GetString("Channels").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse))
        {
            // The row number also indexes the tagged objects, so the scene must return them in the
            // order of the channel table.
            var drawing = _screen.Scene.FindGameObjectsWithTag("Channels")[row].GetComponent<Sprite>()!;
            // Two pairs must follow the prefix, as in "CH-bbrr"; a name with a pair other than bb,
            // rr or rb fails.
            Assert.Matches("^CH-(bb|rr|rb){2}$", drawing.Atlas!.Name);
        }
    }

    [Fact]
    public void A_drag_released_on_the_button_calculates_nothing_and_the_next_tap_does()
    {
        _screen.EnterBirth();
        // The finger goes down on the button but lifts 80 units to the side. The plain tap that
        // follows shows that the abandoned press leaves nothing behind to block it.
        _screen.Tap(_screen.Parts.NatalButton.GameObject, dragBy: 80);
        Assert.False(Settings.HasKey("Calculation"));
        _screen.Tap(_screen.Parts.NatalButton.GameObject);
        Assert.Equal("Natal", Settings.GetString("Calculation"));
    }

    [Fact]
    public void A_date_that_is_no_date_shows_the_message_and_stores_nothing()
    {
        _screen.EnterBirth();
        // The fields are overwritten after a valid entry, so the 31st of February is the only
        // thing wrong with the form.
        _screen.Parts.Day.Value = "31";
        _screen.Parts.Month.Value = "2";
        _screen.Tap(_screen.Parts.NatalButton.GameObject);
        // A frame of a whole second lets the notice fade in before its alpha is read.
        _screen.Scene.Tick(1);
        Assert.False(Settings.HasKey("Calculation"));
        Assert.True(_screen.Parts.Notification.Alpha > 0.9f);
        Assert.Contains("21:50", _screen.Parts.NotificationText.Text);
    }

    [Fact]
    public void Landscape_shows_the_side_charts_and_portrait_hides_them_again()
    {
        _screen.EnterBirth();
        _screen.Tap(_screen.Parts.NatalButton.GameObject);
        Assert.False(_screen.Parts.ChartLeft.ActiveSelf);

        // Size and sensor change together before the next frame, so no frame sees a wide screen
        // held upright. The harness has no window here and therefore leaves these values alone.
        _screen.Device.ScreenWidth = 1920;
        _screen.Device.ScreenHeight = 1080;
        _screen.Device.SensorOrientation = ScreenOrientation.LandscapeLeft;
        _screen.Scene.Tick(0.02);
        _screen.Scene.Tick(0.02);
        Assert.True(_screen.Parts.ChartLeft.ActiveSelf && _screen.Parts.ChartRight.ActiveSelf);
        Assert.Equal(1.3f, _screen.Parts.GeneralPanel.LocalScale.X, 3);
        // The gate is the number before the dot, so a red Sun label of "12.3" asks the left chart
        // for gate 12.
        Assert.True(_screen.Parts.ChartLeft.GetComponent<GatesMgr>()!.IsDefined(int.Parse(_screen.Parts.NatalButton.SunRed!.Text.Split('.')[0])));

        _screen.Device.ScreenWidth = 1080;
        _screen.Device.ScreenHeight = 1920;
        _screen.Device.SensorOrientation = ScreenOrientation.Portrait;
        _screen.Scene.Tick(0.02);
        _screen.Scene.Tick(0.02);
        Assert.False(_screen.Parts.ChartLeft.ActiveSelf);
        Assert.Equal(1f, _screen.Parts.GeneralPanel.LocalScale.X, 3);
    }

    [Fact]
    public void Picking_a_language_stores_its_key_and_the_next_chart_speaks_it()
    {
        Assert.Equal("English", Settings.GetString("Language"));
        // The list takes the name as displayed, while the setting stores the English key for it.
        _screen.Parts.Languages.Value = "Deutsch";
        Assert.Equal("German", Settings.GetString("Language"));
        Assert.False(_screen.Parts.LiveTransit.ForecastCalculated);

        _screen.EnterBirth();
        _screen.Tap(_screen.Parts.NatalButton.GameObject);
        var english = Settings.GetString("Type");
        // The stored type stays English whatever the display language, so column 1 finds its row
        // and the German column of that row gives the expected label.
        int row = Enumerable.Range(0, 5).First(r => HDConstants.Types[r, 1] == english);
        Assert.Equal(HDConstants.Types[row, HDConstants.GetLanguageIndex("German")], _screen.Parts.NatalButton.ModeLabel!.Text);
    }

    [Fact]
    public void In_Hebrew_the_summary_under_the_chart_is_turned_for_display()
    {
        _screen.Parts.Languages.Value = "Hebrew";
        _screen.EnterBirth();
        _screen.Tap(_screen.Parts.NatalButton.GameObject);
        var centre = _screen.Parts.NatalButton;
        // The expected texts come from the same getters as the labels, so these checks cover the
        // turning and not the wording.
        Assert.Equal(HDAPI.TurnForDisplay(centre.GetHumanDesignType("Hebrew")), centre.ModeLabel!.Text);
        Assert.Equal(HDAPI.TurnForDisplay(centre.GetInnerAuthority("Hebrew")), centre.AuthorityLabel!.Text);
        Assert.Equal(HDAPI.TurnForDisplay(centre.GetDefinition("Hebrew")), centre.DefinitionLabel!.Text);
        // The profile's numbers keep their order: "2/4" stays "2/4" inside the turned name.
        var profile = centre.GetProfile("Hebrew");
        // The first three characters are the numbers with their slash; the next check proves that
        // the rest did turn.
        Assert.Contains(profile[..3], centre.ProfileLabel!.Text);
        Assert.NotEqual(profile, centre.ProfileLabel.Text);
    }
}
