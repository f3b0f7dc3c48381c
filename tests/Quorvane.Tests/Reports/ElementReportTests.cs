/*
 * Checks that the static reports of PopUpLoadText turn stored settings, object names and label
 * texts into the paragraphs of a text list. Outside the last class each test opens a
 * ReportFixture, which swaps in its own settings and resources, so settings and texts must be
 * written after it and before the report is called. A report answers true once it has filled the
 * list and false when it found nothing to show. Much of the expected wording comes from the
 * HDConstants tables, so those tests pin selection, order and composition. The last class reads
 * the packaged texts instead of a fixture's.
 */
using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.Reports;

public class CentreGateListTests
{
    /// <summary>
    /// Table rows count from zero, so gate 64 is read from row 63. Entries are joined by the caller
    /// with a blank line between them and none after the last.
    /// </summary>
    private static string Entry(int gate) =>
        "[b]Gate " + gate + " - " + HDConstants.GateNames[gate - 1, 1] + "[/b]\n" + HDConstants.GateNames[gate - 1, 2];

    /// <summary>
    /// The object gets no component and no tag, so its name alone has to tell GetGatesText which
    /// centre is meant.
    /// </summary>
    private static GameObject Head(ReportFixture f) => f.Scene.CreateObject("C0HeadDefined");

    [Fact]
    public void A_natal_chart_lists_the_centres_gates_of_both_sides_including_one_that_only_the_mean_node_activates()
    {
        // Slot 10 of the full list is the only source of gate 61, and slot 14, where the second
        // side begins, the only source of 63. Both would be lost if a natal chart were read from
        // BlackGates and RedGates. The slots run 64, 61, 63 while the expected text runs 61, 63,
        // 64, so the result has to be ordered by gate and not by slot.
        using var f = new ReportFixture();
        Settings.SetString("Calculation", "Natal");
        // The stored lists keep "0" in the empty slot; the full list holds the mean node there.
        Settings.SetStringArray("BlackGates", ReportFixture.List28((0, "64.2"), (14, "1.1")));
        Settings.SetStringArray("RedGates", ReportFixture.List28((0, "5.5")));
        Settings.SetStringArray("FullNatalGates", ReportFixture.List28((0, "64.2.1.1.1"), (10, "61.4.2.3.4"), (14, "63.1.5.5.5")));

        Assert.Equal("\n[b]Activated gates:[/b]\n" + Entry(61) + "\n\n" + Entry(63) + "\n\n" + Entry(64),
            PopUpLoadText.GetGatesText(Head(f), "English"));
    }

    [Theory]
    // Composite and return charts: both people count, the drawn lists do not.
    [InlineData("CompositeChart", "Composite")]
    [InlineData("ReturnChartSaturn", "Composite")]
    // Live transits: the transit side and a list of one empty text.
    [InlineData("Transits", "Drawn")]
    public void The_lists_that_count_follow_the_chart_kind(string calculation, string counted)
    {
        using var f = new ReportFixture();
        Settings.SetString("Calculation", calculation);
        Settings.SetStringArray("BlackGates", ReportFixture.List28((0, "61.1")));
        // This list is shorter than 28 and its one text holds no number; it must be passed over
        // without an exception and without adding a gate.
        Settings.SetStringArray("RedGates", [""]);
        Settings.SetStringArray("CompositeBlackGates", ReportFixture.List28((3, "63.2")));
        Settings.SetStringArray("CompositeRedGates", ReportFixture.List28((20, "64.6")));

        var text = PopUpLoadText.GetGatesText(Head(f), "English");
        // The drawn list holds only gate 61 and the composite lists only 63 and 64, all of them
        // gates of the Head, so the text alone shows which lists were read.
        var expected = counted == "Composite" ? "\n[b]Activated gates:[/b]\n" + Entry(63) + "\n\n" + Entry(64)
                                              : "\n[b]Activated gates:[/b]\n" + Entry(61);
        Assert.Equal(expected, text);
    }

    [Theory]
    [InlineData("Chinese")]
    [InlineData("Hebrew")]
    [InlineData("Klingon")]
    [InlineData("")]
    public void Languages_without_a_gate_word_and_unknown_keys(string language)
    {
        using var f = new ReportFixture();
        Settings.SetString("Calculation", "Transits");
        Settings.SetStringArray("BlackGates", ReportFixture.List28((0, "64.1")));
        var text = PopUpLoadText.GetGatesText(Head(f), language);
        switch (language)
        {
            case "Chinese":
                // The Chinese table already carries the gate's label in column 0, so no gate word
                // is put before it and the entry line is not bold.
                var zh = HDConstants.GateNames_Chinese;
                Assert.Equal("\n[b]蓋茨激活[/b]\n" + zh[63, 0] + " - " + zh[63, 1] + "\n" + zh[63, 2], text);
                break;
            case "Hebrew":
                var he = HDConstants.GateNames_Hebrew;
                // The heading is written in turned order already, so only the entry goes through
                // ProcessSentence; turning the whole text would flip the heading back.
                Assert.Equal("\n[b]םיליעפ םירעש[/b]\n" +
                    HDAPI.ProcessSentence(he[63, 0] + " - " + he[63, 1] + "\n" + he[63, 2], "Hebrew"), text);
                break;
            default:
                // Gate 64 is active here too, yet without a table for the language not even the
                // heading may appear.
                Assert.Equal("", text);
                break;
        }
    }

    [Fact]
    public void A_centre_without_active_gates_gets_its_text_and_an_empty_last_paragraph()
    {
        using var f = new ReportFixture();
        f.Text("English", "Centers", "C6SacralUndefined", "Open Sacral\nLine two");
        Settings.SetString("Calculation", "Natal");
        // Gate 64 belongs to the Head, so the chart has an active gate but the Sacral has none.
        // The gate text is still added as a last paragraph, which callers can therefore expect
        // after the text's own lines.
        Settings.SetStringArray("FullNatalGates", ReportFixture.List28((0, "64.1.1.1.1")));
        var sacral = f.Scene.CreateObject("C6SacralUndefined");

        Assert.True(PopUpLoadText.CentreReport(sacral, f.List, "English"));
        Assert.Equal(["[b]Open Sacral[/b]", "Line two", ""], f.List.Paragraphs);
    }
}

public class CentrePulseTests
{
    /// <summary>
    /// Whether a report starts a pulse hangs on whether the tween is playing, not on its style. The
    /// three taps meet it absent, still playing and finished.
    /// </summary>
    [Fact]
    public void A_tap_starts_an_endless_pulse_a_second_tap_lets_it_end_and_a_later_tap_starts_it_again()
    {
        using var f = new ReportFixture();
        f.Text("English", "Centers", "C2ThroatDefined", "Throat");
        var throat = f.Scene.CreateObject("C2ThroatDefined");
        throat.Tag = "Centers";
        throat.LocalScale = new Vector3(1, 1, 1);
        f.Scene.Start();

        Assert.True(PopUpLoadText.CentreReport(throat, f.List, "English"));
        // The test adds no TweenScale itself, so the one found here was put on the centre by the
        // report. The same component is checked to the end, which shows that it is reused for the
        // later pulse.
        var pulse = throat.GetComponent<TweenScale>()!;
        Assert.True(pulse.IsPlaying);
        Assert.Equal(TweenStyle.Loop, pulse.Style);
        Assert.Equal(new Vector3(1.05f, 1.05f, 1), pulse.To);

        // At 0.48 s of the period the centre is at its widest: 0.8 of the growth.
        f.Scene.Tick(0.48);
        // Growth is 0.05, so the widest point is 1 + 0.8 * 0.05 = 1.04, compared to three
        // decimals.
        Assert.Equal(1.04f, throat.LocalScale.X, 3);
        f.Scene.Tick(1.2);
        Assert.True(pulse.IsPlaying);

        // The next release stops the pulse after its cycle (the dispatcher sets it to play once);
        // the report itself must not start a new one.
        pulse.Style = TweenStyle.Once;
        Assert.True(PopUpLoadText.CentreReport(throat, f.List, "English"));
        Assert.Equal(TweenStyle.Once, pulse.Style);
        // Two seconds in small steps let the running cycle finish. The scale must come back to
        // exactly one, or each further pulse would start from a slightly larger centre.
        for (int i = 0; i < 20; i++) f.Scene.Tick(0.1);
        Assert.False(pulse.IsPlaying);
        Assert.Equal(Vector3.One, throat.LocalScale);

        Assert.True(PopUpLoadText.CentreReport(throat, f.List, "English"));
        Assert.True(pulse.IsPlaying);
        Assert.Equal(TweenStyle.Loop, pulse.Style);
    }
}

public class ReportTextTests
{
    [Fact]
    public void A_language_without_the_text_shows_the_English_one_and_logs_the_gap()
    {
        using var f = new ReportFixture();
        using var log = new LogCapture("Report text missing");
        f.Text("English", "Types", "Projector", "Projector\nWaits for the invitation.");
        // German has a text of its own for another type, so the gap is a single missing text and
        // not a missing language folder.
        f.Text("German", "Types", "Generator", "Generator\nAntwortet.");
        Settings.SetString("Type", "Projector");

        // Every language ships its texts, so a missing one is a packaging fault worth an error line.
        Assert.True(PopUpLoadText.TypeReport(f.List, "German"));
        Assert.Equal(["[b]Projector[/b]", "Waits for the invitation."], f.List.Paragraphs);
        Assert.Single(log.Errors);

        // With no language set the English text is simply the one to read.
        Assert.True(PopUpLoadText.TypeReport(f.List, ""));
        // The error count runs on from the first call, so still one means that the empty language
        // logged nothing.
        Assert.Single(log.Errors);

        Settings.SetString("Type", "Generator");
        Assert.True(PopUpLoadText.TypeReport(f.List, "German"));
        Assert.Equal("[b]Generator[/b]", f.List.Paragraphs[0]);
    }

    /// <summary>
    /// Turning follows the language the text was found in, not the one asked for. Here the centre
    /// text falls back to English and stays as written, while the gate entries come from the Hebrew
    /// table and are turned.
    /// </summary>
    [Fact]
    public void An_English_stand_in_is_not_turned_right_to_left_while_Hebrew_gate_entries_are()
    {
        using var f = new ReportFixture();
        f.Text("English", "Centers", "C0HeadDefined", "Defined Head\nQuestions and inspiration.");
        Settings.SetString("Calculation", "Transits");
        Settings.SetStringArray("BlackGates", ReportFixture.List28((0, "64.1")));
        var head = f.Scene.CreateObject("C0HeadDefined");

        Assert.True(PopUpLoadText.CentreReport(head, f.List, "Hebrew"));
        Assert.Equal(["[b]Defined Head[/b]", "Questions and inspiration.", PopUpLoadText.GetGatesText(head, "Hebrew")], f.List.Paragraphs);
        Assert.StartsWith("\n[b]םיליעפ םירעש[/b]\n", f.List.Paragraphs[^1]);
    }

    /// <summary>
    /// The second name would lead back to the existing Projector text if it were simply joined to
    /// the folder path, so a false answer shows that the name itself is refused. The text is looked
    /// for before the list is cleared, which is why "old" survives, and the failure is logged once
    /// although both French and English lack the text.
    /// </summary>
    [Theory]
    [InlineData("Manifestor")]   // no text in any language
    [InlineData("../Types/Projector")]
    [InlineData("")]
    public void A_text_that_is_missing_or_names_no_plain_file_ends_the_report_and_keeps_the_old_text(string type)
    {
        using var f = new ReportFixture();
        using var log = new LogCapture("Report text");
        f.Text("English", "Types", "Projector", "Projector");
        f.List.Add("old");
        Settings.SetString("Type", type);

        Assert.False(PopUpLoadText.TypeReport(f.List, "French"));
        Assert.Equal(["old"], f.List.Paragraphs);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Hebrew_text_lines_are_turned_for_right_to_left_and_the_first_is_bold()
    {
        using var f = new ReportFixture();
        f.Text("Hebrew", "Authorities", "Sacral Authority", "אבג\nדה");
        Settings.SetString("Authority", "Sacral Authority");
        Assert.True(PopUpLoadText.AuthorityReport(f.List, "Hebrew"));
        // Each line is turned by itself and the lines keep their order. The bold tags are put on
        // after turning, since otherwise their letters would be reversed too.
        Assert.Equal(["[b]גבא[/b]", "הד"], f.List.Paragraphs);
    }

    [Fact]
    public void The_stored_profile_names_its_text_without_the_slash_and_the_label_is_logged()
    {
        using var f = new ReportFixture();
        // A slash in the name would be read as a folder, so "4/1" has to become "41" to reach this
        // text. The log line carries "4:1" instead, so the two forms must not be swapped.
        f.Text("English", "Profiles", "41 Opportunistic Investigator", "Profile 4/1\nText");
        Settings.SetString("Profile", "4/1 Opportunistic Investigator");
        var label = f.ActivationLabel("ProfileLabel", "4/1 Opportunistic Investigator", null);
        var lines = new List<string>();
        using var sink = Log.Attach((_, line) => lines.Add(line));

        Assert.True(PopUpLoadText.ProfileReport(label, f.List, "English"));
        Assert.Equal("[b]Profile 4/1[/b]", f.List.Paragraphs[0]);
        Assert.Contains("4:1 Opportunistic Investigator", lines);
    }

    /// <summary>
    /// Help is neither split into lines nor given a bold title, so its blank line and own tags
    /// survive. Only an English text exists, so the Hebrew case also goes through the fallback and
    /// must not be turned.
    /// </summary>
    [Theory]
    [InlineData("English")]
    [InlineData("Hebrew")]
    public void The_help_text_is_one_paragraph_kept_as_written(string language)
    {
        using var f = new ReportFixture();
        const string help = "[b]Help[/b]\nFirst line\n\nSecond line";
        f.Text("English", "Misc", "Help", help);
        Assert.True(PopUpLoadText.HelpReport(f.List, language));
        Assert.Equal([help], f.List.Paragraphs);
    }
}

public class GateLineReportTests
{
    private static string Line(int gate, int line, int column = 1)
    {
        // Each gate takes six rows: 41.3 gives (41 - 1) * 6 + 3 - 1 = row 242. The language
        // columns start after the first three, so column 1, English, is read at index 4.
        int row = (gate - 1) * 6 + line - 1;
        return HDConstants.IChings[row, 3 + column];
    }

    /// <summary>
    /// The last case has a hidden marker whose sprite is still named "BlackExalted" by the fixture,
    /// so the suffix must depend on the marker being shown and not on its name alone. The longer
    /// activation shows that parts after the line number are ignored.
    /// </summary>
    [Theory]
    [InlineData("41.3", "BlackExalted", " - exalted")]
    [InlineData("41.3.2.4.5", "RedDetriment", " - in detriment")]
    [InlineData("41.3", "RedBoth", " - exalted and in detriment")]
    [InlineData("41.3", null, "")]
    public void The_line_name_carries_the_fixing_that_the_marker_shows(string activation, string? marker, string suffix)
    {
        using var f = new ReportFixture();
        var label = f.ActivationLabel("SunBlack", activation, marker);
        Assert.True(PopUpLoadText.GateReport(label, f.List, "English"));
        var n = HDConstants.GateNames;
        Assert.Equal(["[b]Gate 41[/b] - " + n[40, 1] + "\nLine 3 - " + Line(41, 3) + suffix + "\n\n" + n[40, 2]], f.List.Paragraphs);
    }

    [Fact]
    public void A_line_missing_from_the_table_gives_no_line_name_and_no_fixing()
    {
        using var f = new ReportFixture();
        var label = f.ActivationLabel("SunBlack", "41.9", "BlackExalted");
        Assert.True(PopUpLoadText.GateReport(label, f.List, "English"));
        Assert.StartsWith("[b]Gate 41[/b] - " + HDConstants.GateNames[40, 1] + "\nLine 9 - \n\n", f.List.Paragraphs[0]);
    }

    [Theory]
    [InlineData("Chinese")]
    [InlineData("Hebrew")]
    [InlineData("Klingon")]
    public void Other_languages_compose_the_text_their_own_way(string language)
    {
        using var f = new ReportFixture();
        var label = f.ActivationLabel("SunBlack", "12.1", "BlackExalted");
        Assert.True(PopUpLoadText.GateReport(label, f.List, language));
        string text = f.List.Paragraphs.Single();
        // An unknown language still counts as a finished report: it answers true and adds one
        // empty paragraph.
        if (language == "Klingon") { Assert.Equal("", text); return; }
        int col = HDConstants.GetLanguageIndex(language);
        var names = language == "Chinese" ? HDConstants.GateNames_Chinese : HDConstants.GateNames_Hebrew;
        // For Hebrew the fixing is reversed on its own first and then passes through
        // ProcessSentence with the rest, so the order of the two steps matters.
        var fixing = HDAPI.ConditionalReverse(HDConstants.ChartDetails[16, col], language);
        string body = HDConstants.ChartDetails[31, col] + " 1 - " + Line(12, 1, col) + fixing + "\n\n" + names[11, 2];
        string expected = language == "Chinese"
            ? names[11, 0] + " - " + names[11, 1] + "\n" + body
            : HDAPI.ProcessSentence(names[11, 0] + " - " + names[11, 1] + "\n" + body, "Hebrew");
        Assert.Equal(expected, text);
    }

    /// <summary>
    /// The cases are a gate that is no number, a missing line part, an empty text and a gate above
    /// 64. Unlike the reports that read a text file, this one clears the list before it parses, so
    /// "old" is gone although the answer is false.
    /// </summary>
    [Theory]
    [InlineData("x.3")]
    [InlineData("41")]
    [InlineData("")]
    [InlineData("65.1")]
    public void An_activation_text_that_names_no_gate_ends_the_report_after_the_list_was_cleared(string activation)
    {
        using var f = new ReportFixture();
        f.List.Add("old");
        var label = f.ActivationLabel("SunBlack", activation, null);
        Assert.False(PopUpLoadText.GateReport(label, f.List, "English"));
        Assert.Empty(f.List.Paragraphs);
    }
}

/// <summary>The packaged English texts cover every name the reports can ask for.</summary>
public class PackagedTextTests
{
    public static IEnumerable<object[]> Names()
    {
        for (int c = 0; c < 9; c++)
        {
            yield return ["Centers", BodygraphArt.CenterSpriteName(c, true)];
            yield return ["Centers", BodygraphArt.CenterSpriteName(c, false)];
        }
        foreach (var (body, _) in MainScene.PanelBodies) yield return ["Planets", body];
        for (int r = 0; r < 5; r++) yield return ["Types", HDConstants.Types[r, 1]];
        for (int r = 0; r < 5; r++) yield return ["Definitions", HDConstants.Definitions[r, 1]];
        for (int r = 0; r < 6; r++) yield return ["Authorities", HDConstants.Authorities[r, 1]];
        // The two columns joined by a space must give the name that ProfileReport opens once it
        // has dropped the slash, such as "41 Opportunistic Investigator".
        for (int r = 0; r < 12; r++)
            yield return ["Profiles", HDConstants.Profiles[r, 0] + " " + HDConstants.Profiles[r, 1]];
        yield return ["Misc", "Help"];
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_report_name_has_an_English_text_with_a_title_line(string folder, string name)
    {
        // No fixture is open here, so the lookup goes to the packaged resources. The path is
        // spelled out in English to keep a fallback from hiding a gap.
        var text = new ResourceStore().TryLoadText("TextAssets/English/" + folder + "/" + name);
        Assert.NotNull(text);
        Assert.False(string.IsNullOrWhiteSpace(text!.Split('\n')[0]));
    }
}
