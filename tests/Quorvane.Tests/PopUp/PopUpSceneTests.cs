/*
 * Runs the pop-up on the fully built main screen, to check the wiring between buttons, panels,
 * text list, scroll bar and chart that a small scene cannot show. The constructor lets a sample
 * birth be calculated over the first frames, and the tests then find their targets through the
 * screen's Parts. Tap presses and releases an object and waits for the fades; the two drag tests
 * send pointer events themselves. A shown report covers the screen, so it has to be closed before
 * something beneath it can be tapped. Usage events are recorded and give the kind of report that
 * was opened.
 */
using Quorvane.Platform;
using Quorvane.Tests.Gestures;
using Quorvane.Tests.Screen;

namespace Quorvane.Tests.PopUp;

/// <summary>The pop-up on the real main screen, after a sample birth was calculated, driven by a finger.</summary>
public sealed class PopUpSceneTests : IDisposable
{
    private readonly RecordingAnalytics _analytics = new();
    private readonly MainScreenHarness _screen;

    public PopUpSceneTests()
    {
        // The sample birth is calculated on the first frames; its return dates are stored a second later.
        _screen = new MainScreenHarness(
            analytics: _analytics,
            linkOpener: _ => { },
            beforeStart: screen => screen.Parts.Background.AddComponent(new MainScene.SampleBirth { Parts = screen.Parts }),
            firstFrames: 30,
            frameSeconds: 0.05);
        // Events from start-up are dropped, so Usage holds just what the test's own taps cause.
        _analytics.Events.Clear();
    }

    public void Dispose() => _screen.Dispose();

    /// <summary>Taps the object and lets the pop-up's fades run.</summary>
    private void Tap(GameObject go)
    {
        _screen.PressAndRelease(go);
        // 15 frames of 0.05 s make 0.75 s, so an assertion after Tap sees the final alpha and not
        // one in mid-fade.
        for (int i = 0; i < 15; i++) _screen.Tick(0.05);
    }

    private List<string> Usage => _analytics.ItemIds(AnalyticsTag.PopUpContentType);

    [Fact]
    public void The_text_size_button_switches_the_report_text_as_a_tap_on_the_text_does()
    {
        Tap(_screen.Parts.ChartInfoButton);
        var text = _screen.Parts.PopUpText.Label!;
        var button = _screen.Parts.PopUpPanel.GameObject.FindChild("TextSize")!;
        // The button must be the topmost object at its centre. If the text lay over it, a tap
        // would still switch the size, and the test would pass without the button working.
        Assert.Same(button, _screen.Scene.HitTest(_screen.CentreOf(button)));
        Assert.Equal(PopUpFontManager.SmallSize, text.FontSize);
        Tap(button);
        Assert.Equal(PopUpFontManager.LargeSize, text.FontSize);
        Tap(_screen.Parts.PopUpText.GameObject);
        Assert.Equal(PopUpFontManager.SmallSize, text.FontSize);
        // Neither the button nor the text may close the pop-up when tapped.
        Assert.Equal(1, _screen.Parts.PopUpPanel.Alpha, 3);
    }

    [Fact]
    public void The_chart_info_button_opens_the_natal_summary_and_the_close_button_closes_it()
    {
        Assert.Equal(0, _screen.Parts.PopUpPanel.Alpha);
        Tap(_screen.Parts.ChartInfoButton);
        Assert.Equal(new[] { "FadeIn_Info" }, Usage);
        Assert.Equal(1, _screen.Parts.PopUpPanel.Alpha, 3);
        // Positions matter here: the name comes first, the location at index 4, the cross at index
        // 6, and the Saturn return fifth from the end.
        var p = _screen.Parts.PopUpText.Paragraphs;
        Assert.Equal("[b]Ada Sample[/b]", p[0]);
        Assert.Equal(Settings.GetString("Location"), p[4]);
        Assert.Equal(Settings.GetString("Cross"), p[6]);
        Assert.StartsWith("Saturn Return: ", p[^5]);
        Assert.Equal(0, _screen.Parts.PopUpScrollBar.Value);
        // A bar size below 1 means that the summary is longer than its box.
        Assert.InRange(_screen.Parts.PopUpScrollBar.BarSize, 0.1f, 0.99f);

        Tap(_screen.Parts.PopUpClose);
        Assert.Equal(0, _screen.Parts.PopUpPanel.Alpha);
        // Closing adds no usage event, so the one from opening is still alone.
        Assert.Single(Usage);
    }

    [Fact]
    public void Centres_planets_activation_labels_and_properties_each_open_their_kind_of_report()
    {
        var centre = _screen.Parts.NatalButton;
        var centres = _screen.Parts.Chart.GetComponent<CenterMgr>()!;
        centres.GetCenterSprites(6, out var open, out var defined);
        // The centre has an open and a defined object, and the birth decides which of them is
        // active. The active one is taken, since that is the one a finger can hit.
        var sacral = defined!.ActiveSelf ? defined : open!;
        var sun = _screen.Parts.GeneralPanel.FindChild("Sun")!;
        var cases = new (GameObject Target, string Kind)[]
        {
            (sacral, "FadeIn"), (sun, "FadeIn_Planet"), (centre.SunBlack!.GameObject, "FadeIn_Gate"),
            (centre.MarsRed!.GameObject, "FadeIn_Gate"), (centre.ModeLabel!.GameObject, "FadeIn_Type"),
            (centre.DefinitionLabel!.GameObject, "FadeIn_Definition"), (centre.AuthorityLabel!.GameObject, "FadeIn_Authority"),
            (centre.ProfileLabel!.GameObject, "FadeIn_Profile"), (_screen.Parts.HelpInfoButton, "FadeIn_Help"),
        };
        foreach (var (target, kind) in cases)
        {
            // Cleared for each target, so the comparison below sees the event of this tap alone.
            _analytics.Events.Clear();
            Tap(target);
            Assert.Equal(new[] { kind }, Usage);
            // A shown report covers the screen until it is closed.
            if (_screen.Parts.PopUpPanel.Alpha > 0) Tap(_screen.Parts.PopUpClose);
            Assert.Equal(0, _screen.Parts.PopUpPanel.Alpha);
        }
        // Besides the taps, the references are checked: the report knows its own object, the gate
        // label is the very label it sits on, and the text goes to the shared list.
        var report = sacral.GetComponent<PopUpLoadText>()!;
        Assert.Same(sacral, report.GO);
        Assert.Equal(PopUpLoadText.CentersTag, sacral.Tag);
        Assert.Same(centre.SunBlack, centre.SunBlack!.GameObject.GetComponent<PopUpLoadText>()!.GateLabel);
        Assert.Same(_screen.Parts.PopUpText, report.TextList);
    }

    [Fact]
    public void The_return_dates_button_fills_its_panel_and_a_tap_on_the_panel_closes_it()
    {
        Tap(_screen.Parts.ReturnDatesButton);
        Assert.Equal(1, _screen.Parts.ReturnDatesPanel.Alpha, 3);
        var lines = _screen.Parts.ReturnDatesLabel.Text.Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("Saturn Return: ", lines[0]);
        // The return dates have a panel of their own, so the main pop-up must stay hidden.
        Assert.Equal(0, _screen.Parts.PopUpPanel.Alpha);

        Tap(_screen.Parts.ReturnDatesLabel.GameObject);
        Assert.Equal(0, _screen.Parts.ReturnDatesPanel.Alpha);
    }

    [Fact]
    public void Dragging_the_open_text_raises_the_drag_flag_scrolls_it_and_keeps_the_chart_still()
    {
        Tap(_screen.Parts.ChartInfoButton);
        var zoom = _screen.Parts.ChartZoomLayer;
        // The chart is enlarged and its position noted; finding it unchanged at the end shows that
        // the drag went to the text and did not move the chart underneath.
        zoom.LocalScale = new Vector3(2, 2, 1);
        var before = zoom.LocalPosition;
        var label = _screen.Parts.PopUpText.DisplayLabel!;
        int size = label.FontSize;

        var p = _screen.CentreOf(_screen.Parts.PopUpText.GameObject);
        // The pointer is driven by hand because the flag has to be read while the finger is still
        // down. Five moves of 40 add up to the 200 at which it is released.
        _screen.Scene.Input.PointerDown(p.X, p.Y);
        _screen.Scene.Tick(0.02);
        for (int i = 1; i <= 5; i++)
        {
            _screen.Scene.Input.PointerMove(p.X, p.Y - 40 * i);
            _screen.Scene.Tick(0.02);
        }
        Assert.Equal("Yes", Settings.GetString("PopUpDrag"));
        _screen.Scene.Input.PointerUp(p.X, p.Y - 200);
        _screen.Scene.Tick(0.02);

        Assert.Equal("No", Settings.GetString("PopUpDrag"));
        Assert.Equal(before, zoom.LocalPosition);
        Assert.Equal(size, label.FontSize);
        Assert.True(_screen.Parts.PopUpText.ScrollValue > 0);

        // A real tap still switches the size, so the unchanged size above was due to the drag and
        // not to a dead toggle.
        Tap(_screen.Parts.PopUpText.GameObject);
        Assert.NotEqual(size, label.FontSize);
    }

    [Fact]
    public void The_longest_texts_are_shown_whole_and_a_drag_scrolls_them_to_their_last_line()
    {
        // The help is the longest text file; a defined centre adds its gate list to its text.
        var longest = ExplanationTexts.Files().MaxBy(f => Resources.LoadText("TextAssets/English/" + f).Length);
        // Pins the longest file by name. If another text outgrows it, this fails, and the targets
        // below need to be chosen again.
        Assert.Equal("Misc/Help", longest);
        _screen.Parts.Chart.GetComponent<CenterMgr>()!.GetCenterSprites(6, out _, out var sacral);
        // The sample birth must have this centre defined, or its object would be inactive and the
        // tap below would miss it.
        Assert.True(sacral!.ActiveSelf);

        foreach (var (target, file) in new[] { (_screen.Parts.HelpInfoButton, "Misc/Help"), (sacral, "Centers/C6SacralDefined") })
        {
            Tap(target);
            var list = _screen.Parts.PopUpText;
            var label = list.DisplayLabel!;
            // The last line serves as a marker: finding it in the label shows that the text was
            // not cut off at its end.
            string lastLine = Resources.LoadText("TextAssets/English/" + file).Split('\n')[^1];
            Assert.Contains(lastLine, label.Text);
            Assert.True(list.OverflowHeight > label.Height, file + " should need scrolling");
            Assert.Equal(0, list.ScrollValue);
            Assert.InRange(_screen.Parts.PopUpScrollBar.BarSize, 0.05f, 0.9f);

            // Drag the text upwards, a box height at a time, until it stops moving.
            var p = _screen.CentreOf(list.GameObject);
            // One round moves the finger from 150 below the centre to 150 above it, in six steps
            // of 50, then lifts it to start again. The limit of 100 rounds ends the loop if the
            // text stops short, and the assertion after it then fails.
            for (int round = 0; round < 100 && list.ScrollValue < 1; round++)
            {
                _screen.Scene.Input.PointerDown(p.X, p.Y + 150);
                _screen.Scene.Tick(0.02);
                for (int i = 1; i <= 6; i++)
                {
                    _screen.Scene.Input.PointerMove(p.X, p.Y + 150 - 50 * i);
                    _screen.Scene.Tick(0.02);
                }
                _screen.Scene.Input.PointerUp(p.X, p.Y - 150);
                _screen.Scene.Tick(0.02);
            }
            // At the end the window draws the text's last line at the bottom of the box.
            Assert.Equal(1, list.ScrollValue);
            // List, label and bar hold their positions separately, so all three must agree on the
            // end.
            Assert.Equal(1, label.ScrollFraction);
            Assert.Equal(1, _screen.Parts.PopUpScrollBar.Value);
            // The open report would cover the next target.
            Tap(_screen.Parts.PopUpClose);
        }
    }

    [Fact]
    public void The_legal_links_of_the_about_tab_open_the_two_pages()
    {
        // The links sit on this tab, so it is opened first. The expected pages follow the order of
        // the two taps.
        Tap(_screen.Parts.Tab2.GameObject);
        Tap(_screen.Parts.PrivacyPolicyLink);
        Tap(_screen.Parts.TermsOfUseLink);
        Assert.Equal(new[] { "https://www.quorvane.app/p/privacy-policy.html", "https://www.quorvane.app/p/terms-of-use.html" },
            _screen.Device.OpenedLinks);
    }
}
