/*
 * Checks what a release on a pop-up element sets off, and how report text is loaded and split.
 * Most tests build a PopUpKit, whose panel starts hidden, store chart settings, call Tap and then
 * read the panel's alpha, the recorded usage ids, the paragraphs or the scroll bar. Settings must
 * be stored after the kit is built, since its constructor puts the temporary store in place. The
 * last two tests need no scene: they swap the current Resources and call the static loader.
 */
using Quorvane.Platform;
using Quorvane.Tests.Engine;
using Kind = Quorvane.PopUpLoadText.Condition;

namespace Quorvane.Tests.PopUp;

/// <summary>A release on an element: drags, usage events, fades, alignment, centre pulses and the scroll reset.</summary>
public class PopUpDispatchTests
{
    [Fact]
    public void A_tap_that_turns_into_a_drag_opens_and_logs_nothing_and_the_next_tap_opens_the_report()
    {
        using var kit = new PopUpKit();
        PopUpKit.Store(("Name", "Live"), ("Calculation", "Transits"));

        // The alpha stays at the 0 set by the kit, so the drag's release started no fade.
        kit.Tap(dragBy: 60);
        Assert.Empty(kit.UsageIds);
        Assert.Equal(0, kit.Panel.Alpha);
        Assert.False(kit.Report.Dragging);

        kit.Tap();
        Assert.Equal(new[] { "FadeIn_Info" }, kit.UsageIds);
        Assert.Equal(new[] { "[b]Live[/b]", "" }, kit.List.Paragraphs);
        Assert.Equal(1, kit.Panel.Alpha, 3);
    }

    /// <summary>
    /// The cases come from the enum itself, so a newly added kind is tested at once and has to log
    /// its own name.
    /// </summary>
    public static TheoryData<Kind> CountedKinds() => new(Enum.GetValues<Kind>().Where(k => k != Kind.FadeOut));

    [Theory]
    [MemberData(nameof(CountedKinds))]
    public void Every_kind_but_fade_out_logs_one_usage_event_named_after_it(Kind kind)
    {
        using var kit = new PopUpKit(kind);
        PopUpKit.Store(("Calculation", "Transits"), ("Name", "x"));
        kit.Tap();
        Assert.Equal(new[] { kind.ToString() }, kit.UsageIds);
    }

    [Fact]
    public void A_disabled_component_that_only_holds_an_analysis_ignores_the_finger()
    {
        using var kit = new PopUpKit(Kind.Calc_BAF);
        kit.Report.Enabled = false;
        kit.Tap();
        Assert.Empty(kit.UsageIds);
    }

    [Fact]
    public void Fade_out_logs_nothing_fades_the_panel_out_and_lets_pulsing_centres_finish_their_cycle()
    {
        using var kit = new PopUpKit(Kind.FadeOut);
        // The kit hides the panel, so it is shown first to give the fade something to do.
        kit.Panel.Alpha = 1;
        var centre = kit.Scene.CreateObject("C6SacralDefined");
        centre.Tag = PopUpLoadText.CentersTag;
        // The curve is back at 0 when its time reaches 1, so a finished cycle ends at From, a
        // scale of 1. Its peak of 0.8 comes at 0.4 of 1.2 s, that is 0.48 s, so the tap after 0.3
        // s catches the pulse still growing.
        var pulse = centre.AddComponent(new TweenScale { From = Vector3.One, To = new Vector3(1.05f, 1.05f, 1), Duration = 1.2, Style = TweenStyle.Loop,
            Curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.4f, 0.8f), new Keyframe(1, 0)) });
        pulse.Play();
        kit.Scene.Tick(0.3);

        // Settling for 0.1 s adds two frames of 0.05 s to the 0.02 s frame after the release.
        // About 0.12 s of the 0.2 s fade have then passed, so the alpha lies strictly between 0
        // and 1.
        kit.Tap(settle: 0.1);
        Assert.Empty(kit.UsageIds);
        Assert.Equal(TweenStyle.Once, pulse.Style);
        Assert.True(kit.Panel.Alpha is > 0 and < 1, "the fade takes 0.2 s from the current alpha");
        // 40 frames make 2 s, longer than the rest of both the fade and the 1.2 s cycle.
        for (int i = 0; i < 40; i++) kit.Scene.Tick(0.05);
        Assert.Equal(0, kit.Panel.Alpha);
        Assert.False(pulse.IsPlaying);
        Assert.Equal(new Vector3(1, 1, 1), centre.LocalScale);
    }

    [Theory]
    [InlineData("Hebrew", TextAlignment.Right)]
    [InlineData("English", TextAlignment.Left)]
    [InlineData("Chinese", TextAlignment.Left)]
    public void The_text_is_aligned_right_for_Hebrew_only_also_when_closing(string language, TextAlignment expected)
    {
        foreach (var kind in new[] { Kind.FadeOut, Kind.FadeIn_Mode })
        {
            using var kit = new PopUpKit(kind);
            // The label starts with the opposite alignment, so a tap that left it untouched would
            // fail the test.
            kit.Label.Alignment = expected == TextAlignment.Left ? TextAlignment.Right : TextAlignment.Left;
            Settings.SetString("Language", language);
            kit.Tap();
            Assert.Equal(expected, kit.Label.Alignment);
        }
    }

    [Fact]
    public void A_failing_analytics_service_is_logged_and_the_report_still_opens()
    {
        using var kit = new PopUpKit();
        // The error is raised while the tap is handled; the fade and the text below must come
        // through regardless.
        kit.Analytics.FailWith = new InvalidOperationException("analytics down");
        using var log = new LogCapture("analytics down");
        PopUpKit.Store(("Calculation", "Transits"), ("Name", "x"));
        kit.Tap();
        Assert.Equal(1, kit.Panel.Alpha, 3);
        Assert.Equal("[b]x[/b]", kit.List.Paragraphs[0]);
    }

    [Fact]
    public void The_scroll_bar_goes_to_the_top_once_after_new_text_and_then_stays_where_the_user_puts_it()
    {
        using var kit = new PopUpKit();
        PopUpKit.Store(("Calculation", "Transits"), ("Name", "x"));
        Assert.True(kit.Report.ScrollReset, "the first frame resets the bar too");

        kit.Bar.Value = 0.7f;
        // A settle of 0 leaves just the two frames inside Tap, so the reset has to happen right
        // around the release.
        kit.Tap(settle: 0);
        Assert.Equal(0, kit.Bar.Value);
        Assert.True(kit.Report.ScrollReset);

        // ScrollReset being true means the reset is done. If it were repeated on later frames, the
        // 0.4 set here would be lost and the user could not scroll.
        kit.Bar.Value = 0.4f;
        kit.Scene.TickFrames(3, 0.02);
        Assert.Equal(0.4f, kit.Bar.Value);
    }

    [Fact]
    public void Opening_the_composite_panel_fades_it_in_and_leaves_text_and_scroll_alone()
    {
        using var kit = new PopUpKit(Kind.FadeIn_Composites);
        kit.List.Add("kept");
        kit.Tap();
        Assert.Equal(1, kit.Panel.Alpha, 3);
        Assert.Equal(new[] { "kept" }, kit.List.Paragraphs);
        // Still true after the tap, so no new scroll reset was left pending.
        Assert.True(kit.Report.ScrollReset);
    }

    [Fact]
    public void Fade_out_from_other_code_fades_the_panel_out()
    {
        using var kit = new PopUpKit(Kind.FadeIn_Mode);
        kit.Panel.Alpha = 1;
        kit.Report.PopUpFadeOut();
        // Ten frames make 0.5 s, enough for the 0.2 s fade.
        kit.Scene.TickFrames(10, 0.05);
        Assert.Equal(0, kit.Panel.Alpha);
    }

    /// <summary>
    /// Lines split at the line feed alone, so a carriage return stays inside the bold tags. Empty
    /// lines are kept, and empty content still gives one bold, empty paragraph. For Hebrew the
    /// characters of each line are put in reverse order.
    /// </summary>
    [Theory]
    [InlineData("First\r\nsecond\n\nlast", "English", new[] { "[b]First\r[/b]", "second", "", "last" })]
    [InlineData("", "English", new[] { "[b][/b]" })]
    [InlineData("\nbody", "German", new[] { "[b][/b]", "body" })]
    [InlineData("םולש\nאבה", "Hebrew", new[] { "[b]שלום[/b]", "הבא" })]
    public void Text_lines_become_paragraphs_the_first_bold_turned_for_Hebrew(string content, string language, string[] expected)
    {
        using var kit = new PopUpKit(Kind.FadeIn_Mode);
        // The earlier paragraph must survive, because ProcessTextList appends and does not clear
        // the list.
        kit.List.Add("before");
        kit.Report.ProcessTextList(content, language);
        Assert.Equal(new[] { "before" }.Concat(expected), kit.List.Paragraphs);
    }

    [Fact]
    public void A_language_without_a_text_shows_the_English_one_and_logs_the_stand_in()
    {
        using var dir = new TempFolder();
        // Just the solar return exists, in two languages. German finds its own file, while Dutch,
        // Klingon and a name containing a path end up with the English text. The Chiron return
        // exists in neither, so the loader throws even after trying English.
        Directory.CreateDirectory(dir.File("TextAssets/English/Returns"));
        Directory.CreateDirectory(dir.File("TextAssets/German/Returns"));
        File.WriteAllText(dir.File("TextAssets/English/Returns/SolarReturn"), "english");
        File.WriteAllText(dir.File("TextAssets/German/Returns/SolarReturn"), "deutsch");
        using var _ = Resources.Use(new ResourceStore(dir.Path));
        using var log = new LogCapture("Returns/ChironReturn");

        Assert.Equal("deutsch", PopUpLoadText.LoadReportText("German", "/Returns/SolarReturn"));
        Assert.Equal("english", PopUpLoadText.LoadReportText("Dutch", "/Returns/SolarReturn"));
        Assert.Equal("english", PopUpLoadText.LoadReportText("Klingon", "/Returns/SolarReturn"));
        Assert.Equal("english", PopUpLoadText.LoadReportText("../English", "/Returns/SolarReturn"));
        Assert.Throws<ResourceNotFoundException>(() => PopUpLoadText.LoadReportText("German", "/Returns/ChironReturn"));
        Assert.Throws<ResourceNotFoundException>(() => PopUpLoadText.LoadReportText("English", "/Returns/ChironReturn"));
        Assert.Single(log.Errors, e => e.Contains("German/Returns/ChironReturn"));
    }

    [Fact]
    public void The_packaged_return_texts_exist_in_English()
    {
        using var _ = Resources.Use(new ResourceStore());
        // The suffix doubles as the assertion message, so a failure names the chart whose text is
        // blank.
        foreach (var (suffix, _) in PopUpLoadText.ReturnCharts.Values)
            Assert.False(string.IsNullOrWhiteSpace(PopUpLoadText.LoadReportText("English", suffix)), suffix);
    }
}
