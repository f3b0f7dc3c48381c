/*
 * Tests the text that the chart info pop-up builds from stored settings, and whether the pop-up
 * opens. A test creates a PopUpKit, stores the settings of a chart, calls Tap, and then reads the
 * paragraphs or the label along with the panel's Alpha, where 1 means open and 0 closed. The
 * "Calculation" setting selects the report: natal, transit overlay, return, composite, or just the
 * name. Settings must be stored before Tap, since that is when they are read. The return-dates
 * panel uses the same kit with another condition and writes to a label instead of the list.
 */
using Quorvane.Platform;
using Quorvane.Tests.Engine;
using Kind = Quorvane.PopUpLoadText.Condition;

namespace Quorvane.Tests.PopUp;

/// <summary>The chart info report of each chart kind and the return-dates panel, read from the current-chart settings.</summary>
public class ChartInfoTests
{
    /// <summary>
    /// The English titles join their words with this character, so an expected text typed with an
    /// ordinary space would not match.
    /// </summary>
    private const string Nbsp = "\u00A0";

    /// <summary>The settings of a natal chart as the calculation and the planet panels leave them.</summary>
    private static void StoreNatal(string kind = "Natal", bool cross = true, bool channels = true)
    {
        // The return dates are Julian days, which begin at noon: 2451545 is 12:00 on 1 January
        // 2000, 2451545.5 is midnight of 2 January, and 2460000.5 is 00:00 on 25 February 2023.
        // "4,12" lists two channels, and each gives a line of its own. An empty cross or channel
        // text stands for a chart without one.
        PopUpKit.Store(
            ("Name", "Ada"), ("Calculation", kind), ("NatalTime", "14:30, Jun 15, 1985"), ("Location", "Berlin, 16, Germany"),
            ("Cross", cross ? "The Right Angle Cross of Eden 2" : ""), ("Channels", channels ? "4,12" : ""),
            ("CurrentTransitTime", "12:00, Dec 27, 2026"), ("DesignSunColor", "6.5.3"), ("DesignNodeColor", "6.6.3"),
            ("SaturnReturn1JD", "2451545"), ("UranusOppositionJD", "2460000.5"), ("ChironReturnJD", "2451545.5"), ("LifePath", "8"));
    }

    /// <summary>
    /// Reads a label from the report's own table in the wanted language, so most tests check which
    /// row is used and where it stands, not its wording.
    /// </summary>
    private static string Row(int r, string language = "English") => HDConstants.ChartDetails[r, HDConstants.GetLanguageIndex(language)];

    /// <summary>
    /// Fixes the full order of the 20 paragraphs, where an empty string is the blank line between
    /// two blocks. Other tests in this class rely on these positions. The returns show only the day
    /// here, while the return-dates panel adds the time.
    /// </summary>
    [Fact]
    public void An_English_natal_chart_reads_birth_place_cross_channels_diet_environment_returns_and_life_path()
    {
        using var kit = new PopUpKit();
        StoreNatal();
        kit.Tap();

        Assert.Equal(new[]
        {
            "[b]Ada[/b]", "",
            "Natal" + Nbsp + "Chart", "Local" + Nbsp + "Time: 14:30, Jun 15, 1985", "Berlin, 16, Germany",
            "", "The Right Angle Cross of Eden 2",
            "", "Defined", "43-23 Structuring", "2-14 The Beat",
            "", "Food: " + HDConstants.GetDiet("6.5.3", "English"), "Scene: " + HDConstants.GetEnvironment("6.6.3", "English"),
            "", "Saturn Return: Jan 1, 2000", "Uranus Opposition: Feb 25, 2023", "Chiron Return: Jan 2, 2000",
            "", Row(11) + "8",
        }, kit.List.Paragraphs);
        Assert.Equal(1, kit.Panel.Alpha, 3);
        // The expected food line above comes from GetDiet itself, so this literal start guards
        // against a wrong answer from that method.
        Assert.StartsWith("Food: Light", kit.List.Paragraphs[12]);
    }

    /// <summary>
    /// The cross block takes 2 paragraphs and the channel block 4, each counting its blank line, so
    /// 20 - 6 = 14 remain and the food line moves from index 12 to 6.
    /// </summary>
    [Fact]
    public void Without_cross_or_channels_their_blocks_and_empty_lines_are_left_out()
    {
        using var kit = new PopUpKit();
        StoreNatal(cross: false, channels: false);
        kit.Tap();
        var p = kit.List.Paragraphs;
        Assert.Equal("Berlin, 16, Germany", p[4]);
        Assert.Equal("", p[5]);
        Assert.StartsWith("Food: ", p[6]);
        Assert.DoesNotContain("Defined", p);
        Assert.Equal(14, p.Count);
    }

    /// <summary>
    /// The transit block is a blank line, a title and the moment. It stands at index 7, after the
    /// cross and before the channels, and the end of the report stays as it was.
    /// </summary>
    [Fact]
    public void A_transit_overlay_adds_the_transit_moment_after_the_birth_block()
    {
        using var kit = new PopUpKit();
        StoreNatal("TransitOverlayChart");
        kit.Tap();
        var p = kit.List.Paragraphs;
        Assert.Equal(new[] { "", Row(3), Row(4) + "12:00, Dec 27, 2026", "", "Defined" }, p.Skip(7).Take(5));
        Assert.Equal(Row(11) + "8", p[^1]);
    }

    /// <summary>
    /// Each value comes before its label, and the separator is mirrored from ": " to " :". Only the
    /// words are turned for display; dates, times and the gate pair keep their order, as turning
    /// them would make them unreadable.
    /// </summary>
    [Fact]
    public void In_Hebrew_the_parts_of_each_line_stand_in_the_other_order_and_titles_are_turned()
    {
        using var kit = new PopUpKit();
        StoreNatal();
        // Set after the natal settings and before Tap, because the report picks its language when
        // it is built.
        Settings.SetString("Language", "Hebrew");
        kit.Tap();
        var p = kit.List.Paragraphs;
        string P(string x) => HDAPI.ProcessSentence(x, "Hebrew");
        Assert.Equal(P(Row(0, "Hebrew")), p[2]);
        Assert.Equal("14:30, Jun 15, 1985" + P(Row(1, "Hebrew")), p[3]);
        Assert.Equal(P(Row(5, "Hebrew")), p[8]);
        Assert.Equal(HDAPI.TurnForDisplay(HDConstants.ChannelNames[4, 12]) + " 43-23", p[9]);
        Assert.Equal("Jan 1, 2000 :" + HDAPI.TurnForDisplay(Row(8, "Hebrew")), p[15]);
        Assert.Equal("8 :" + HDAPI.TurnForDisplay(Row(11, "Hebrew")), p[^1]);
        Assert.Equal(TextAlignment.Right, kit.Label.Alignment);
    }

    /// <summary>
    /// Both date keys are stored so that one setup serves both kinds. The day number is noon, hence
    /// 12:00 in the moment line.
    /// </summary>
    [Theory]
    [InlineData("ReturnChartSaturn", "2451545", "/Returns/SaturnReturn")]
    [InlineData("ReturnChartSolar", "2451545", "/Returns/SolarReturn")]
    public void A_return_chart_shows_its_moment_in_universal_time_and_its_explanation(string kind, string jd, string suffix)
    {
        using var kit = new PopUpKit();
        PopUpKit.Store(("Name", "Ada"), ("Calculation", kind), ("SaturnReturn1JD", jd), ("SolarReturnJD", jd));
        kit.Tap();
        var lines = PopUpLoadText.LoadReportText("English", suffix).Split('\n');
        // The first line of the explanation becomes a bold title and the others follow unchanged,
        // one paragraph per line.
        Assert.Equal(new[] { "[b]Ada[/b]", "", "UTC: 12:00, Jan 1, 2000", "", "[b]" + lines[0] + "[/b]" }.Concat(lines.Skip(1)),
            kit.List.Paragraphs);
    }

    /// <summary>
    /// The pop-up still opens, so a kind without details is not treated as a failure.
    /// </summary>
    [Fact]
    public void Live_transits_and_an_unknown_kind_show_only_the_name()
    {
        foreach (var kind in new[] { "Transits", "" })
        {
            // Declared inside the loop, so the first kit is disposed before the second kind is
            // tried and no paragraphs carry over.
            using var kit = new PopUpKit();
            PopUpKit.Store(("Name", "Now"), ("Calculation", kind));
            kit.Tap();
            Assert.Equal(new[] { "[b]Now[/b]", "" }, kit.List.Paragraphs);
            Assert.Equal(1, kit.Panel.Alpha, 3);
        }
    }

    /// <summary>
    /// The expected report and score come from a fresh PopUpLoadText that reads the same settings.
    /// The test therefore covers the choice of report, the language and the passing on of the
    /// score, not the wording or the arithmetic.
    /// </summary>
    [Fact]
    public void A_composite_chart_shows_the_relationship_report_in_the_display_language_and_sets_the_scores()
    {
        using var kit = new PopUpKit();
        var slider = kit.Scene.CreateObject("Bonding").AddComponent<Slider>();
        // Must be set before Tap, which writes the score into it.
        kit.Report.BondingSlider = slider;
        string[] first = Enumerable.Repeat("0", 28).ToArray(), second = Enumerable.Repeat("0", 28).ToArray();
        (first[0], first[1], first[14]) = ("59.1", "6.2", "34.3");
        (second[0], second[1], second[14]) = ("6.4", "20.1", "10.5");
        Settings.SetStringArray("CompositeBlackGates", first);
        Settings.SetStringArray("CompositeRedGates", second);
        PopUpKit.Store(("Name", ""), ("Calculation", "CompositeChart"), ("CompName1", "Ann"), ("CompName2", "Ben"), ("Language", "German"));
        kit.Tap();

        var expected = new PopUpLoadText().GetCompositeRelationship("German");
        Assert.Equal(new[] { "[b][/b]", "", expected }, kit.List.Paragraphs);
        Assert.Equal((float)new PopUpLoadText().CalculateFAB()[0], slider.Value);
    }

    /// <summary>
    /// The counts follow from the natal order. An empty Chiron date fails after the Uranus line,
    /// keeping 17; a bad Saturn date fails after the blank line before it, keeping 15; "4,x" still
    /// yields its first channel, keeping 10. A return chart without its date keeps only the name
    /// and a blank line.
    /// </summary>
    public static TheoryData<string, string, string, int> Failures() => new()
    {
        // key, value, Calculation, paragraphs kept
        { "ChironReturnJD", "", "Natal", 17 },
        { "SaturnReturn1JD", "soon", "Natal", 15 },
        { "Channels", "4,x", "Natal", 10 },
        { "SaturnReturn1JD", "", "ReturnChartSaturn", 2 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_missing_or_malformed_value_ends_the_report_keeping_what_was_added_and_the_pop_up_closed(
        string key, string value, string kind, int kept)
    {
        using var kit = new PopUpKit();
        StoreNatal(kind);
        // Overwrites one of the values just stored, so the others stay valid and the failure has a
        // single cause.
        Settings.SetString(key, value);
        kit.Tap();
        Assert.Equal(kept, kit.List.Paragraphs.Count);
        Assert.Equal(0, kit.Panel.Alpha);
        Assert.Single(kit.Scene.Errors);
    }

    /// <summary>
    /// The resource store points to an empty folder, so no language can supply the text. The moment
    /// line and the blank line after it are added before the text is loaded, which is why they
    /// remain.
    /// </summary>
    [Fact]
    public void A_return_chart_whose_text_is_missing_in_every_language_keeps_its_moment_line_and_stays_closed()
    {
        using var dir = new TempFolder();
        using var kit = new PopUpKit(resources: new ResourceStore(dir.Path));
        PopUpKit.Store(("Name", "Ada"), ("Calculation", "ReturnChartChiron"), ("ChironReturnJD", "2451545"));
        kit.Tap();
        Assert.Equal(new[] { "[b]Ada[/b]", "", "UTC: 12:00, Jan 1, 2000", "" }, kit.List.Paragraphs);
        Assert.Equal(0, kit.Panel.Alpha);
    }

    /// <summary>
    /// This panel writes the dates to a label. The paragraph put in the list and the ScrollReset
    /// flag must both survive, which shows that this path leaves the report's list and scroll state
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("English")]
    [InlineData("Hebrew")]
    public void The_return_dates_panel_lists_Saturn_Uranus_and_Chiron_with_their_times(string language)
    {
        using var kit = new PopUpKit(Kind.FadeIn_Returns);
        var label = kit.Scene.CreateObject("Dates").AddComponent<Label>();
        kit.Report.PopUpLabel = label;
        StoreNatal();
        // The solar return is stored as well, but the expected text has only the three rows 8, 9
        // and 10.
        Settings.SetString("SolarReturnJD", "2451545");
        Settings.SetString("Language", language);
        kit.List.Add("untouched");
        kit.Report.ScrollReset = true;
        kit.Tap();

        // The same Julian days as in StoreNatal, here with their times: whole numbers fall at noon
        // and halves at midnight.
        string[] dates = { "12:00, Jan 1, 2000", "00:00, Feb 25, 2023", "00:00, Jan 2, 2000" };
        int[] rows = { 8, 9, 10 };
        var expected = rows.Select((r, i) => language == "Hebrew"
            ? dates[i] + " :" + HDAPI.ReverseString(Row(r, language))
            : Row(r, language) + ": " + dates[i]);
        Assert.Equal(string.Join("\n", expected), label.Text);
        Assert.Equal(language == "Hebrew" ? TextAlignment.Right : TextAlignment.Left, label.Alignment);
        Assert.Equal(1, kit.Panel.Alpha, 3);
        Assert.Equal(new[] { "untouched" }, kit.List.Paragraphs);
        Assert.True(kit.Report.ScrollReset);
    }

    /// <summary>
    /// With no settings stored the label keeps its old text and the panel stays closed, so the
    /// label must not be cleared before the dates have been read.
    /// </summary>
    [Fact]
    public void The_return_dates_panel_keeps_its_text_when_no_dates_were_stored_yet()
    {
        using var kit = new PopUpKit(Kind.FadeIn_Returns);
        var label = kit.Scene.CreateObject("Dates").AddComponent<Label>();
        label.Text = "previous";
        kit.Report.PopUpLabel = label;
        kit.Tap();
        Assert.Equal("previous", label.Text);
        Assert.Equal(0, kit.Panel.Alpha);
    }
}
