/*
 * Drives the menu, tab, back-button and about-box components through simulated presses on a small
 * scene and checks the state they leave behind. The constructor installs an isolated environment,
 * settings and resources in a temporary folder, and a current scene, and Dispose takes them down
 * in reverse order. Each test builds its objects, starts the scene, then alternates pointer input
 * with ticks, because presses and fades only take effect as frames run. Some tests call OnPress
 * directly to look at a release without a press before it. Fades are checked at their halfway
 * point and at their end, so both duration and shape are fixed.
 */
using Quorvane.Platform;
using Quorvane.Tests.Engine;
using AboutBox = Quorvane.Navigation.TextInput;

namespace Quorvane.Tests.Navigation;

/// <summary>The menu, tab, back-button and about-box components on small scenes of their own.</summary>
public sealed class NavigationWidgetTests : IDisposable
{
    /// <summary>
    /// Holds both the settings file and the resource root, so it must outlive every scope that
    /// reads from them.
    /// </summary>
    private readonly TempFolder _dir = new();
    private readonly List<IDisposable> _scopes = new();
    /// <summary>
    /// With ThrowOnError set, an exception inside a component fails the test. The missing-text test
    /// switches it off to inspect the collected errors instead.
    /// </summary>
    private readonly Scene _scene = new() { ThrowOnError = true };

    public NavigationWidgetTests()
    {
        // The order counts: Dispose unwinds the list from its end, so the scene stops being
        // current before the resources, settings and environment beneath it go.
        _scopes.Add(TestEnvironment.Isolate());
        _scopes.Add(Settings.Use(SettingsStore.InFolder(_dir.Path)));
        _scopes.Add(Resources.Use(new ResourceStore(_dir.File("resources"))));
        _scopes.Add(_scene.MakeCurrent());
    }

    public void Dispose()
    {
        // Last in, first out, so each scope puts back what was in force when it was opened.
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// A 100 by 60 box, large enough to be hit by a pointer placed at its centre.
    /// </summary>
    private GameObject Button(string name, float x, float y, GameObject? parent = null) => SceneKit.Box(_scene, name, x, y, 100, 60, parent);

    /// <summary>
    /// Uses the world position, so objects with a parent are hit as well. The tick is needed for
    /// the scene to act on the pointer.
    /// </summary>
    private void Down(GameObject go) { _scene.Down(go.WorldPosition.X, go.WorldPosition.Y); _scene.Tick(0.02); }
    private void Up(GameObject go) { _scene.Up(go.WorldPosition.X, go.WorldPosition.Y); _scene.Tick(0.02); }
    private void Tap(GameObject go) { Down(go); Up(go); }

    // ---- menu ----

    private (MenuPopUp Menu, Panel Panel, GameObject Natal, GameObject Help) Menu(MenuPopUp.Condition condition, float startAlpha)
    {
        // The panel and its buttons are set up in a state that differs from what opening the menu
        // produces, so each change, or its absence, can be seen. The menu button itself sits apart
        // at (0, -600).
        var panelObject = _scene.CreateObject("MenuPanel");
        var panel = panelObject.AddComponent<Panel>();
        panel.Alpha = startAlpha;
        panel.Enabled = false;
        var natal = Button("NatalButton", 300, 0, panelObject);
        var help = Button("HelpButton", 0, 0, panelObject);
        // A position no case expects as a result: still finding (5, 5, 0) proves the button was
        // not moved.
        help.LocalPosition = new Vector3(5, 5, 0);
        var menu = Button("MenuButton", 0, -600).AddComponent(new MenuPopUp
        {
            PopUpPanel = panel, NatalButton = natal, HelpButton = help, condition = condition,
        });
        // Start and one frame run before the tuple is returned, so tests begin with components
        // that are already initialised.
        _scene.Start();
        _scene.Tick(0.02);
        return (menu, panel, natal, help);
    }

    /// <summary>
    /// A null calculation leaves the setting absent, which gives the same layout as a chart other
    /// than "Natal". Only "Natal" hides the natal button and moves the help button to x = 160.
    /// </summary>
    [Theory]
    [InlineData(null, true, -106f)]
    [InlineData("Natal", false, 160f)]
    [InlineData("Transits", true, -106f)]
    [InlineData("Composite", true, -106f)]
    public void Opening_the_menu_stores_its_flag_and_places_its_buttons_by_the_current_chart(string? calculation, bool natalShown, float helpX)
    {
        // Stored before the menu is used, since the layout depends on the setting.
        if (calculation != null) Settings.SetString("Calculation", calculation);
        var (menu, panel, natal, help) = Menu(MenuPopUp.Condition.FadeIn, startAlpha: 0.6f);

        // The press alone must change nothing; the work happens on release.
        Down(menu.GameObject);
        Assert.False(Settings.HasKey(MenuPopUp.MenuClickedKey));
        Assert.False(panel.Enabled);

        Up(menu.GameObject);
        Assert.Equal(1, Settings.GetInt(MenuPopUp.MenuClickedKey));
        Assert.True(panel.Enabled);
        Assert.Equal(natalShown, natal.ActiveSelf);
        Assert.Equal(new Vector3(helpX, -336, 0), help.LocalPosition);
        // The fade starts from 0 whatever the panel's alpha was and takes half a second.
        Assert.Equal(0f, panel.Alpha, 3);
        // The 0.02 s frame inside Up did not advance the fade, or alpha would already read 0.04.
        // So 0.25 s of 0.5 s gives exactly 0.5.
        _scene.Tick(0.25);
        Assert.Equal(0.5f, panel.Alpha, 3);
        _scene.Tick(0.25);
        Assert.Equal(1f, panel.Alpha, 3);
    }

    /// <summary>
    /// Each row gives the start alpha, the fade time and the end alpha. FadeOut takes 0.2 s and
    /// FadeInComposites 0.5 s. The undefined value 7 starts no fade, so start and end are both 0.4.
    /// </summary>
    [Theory]
    [InlineData(MenuPopUp.Condition.FadeOut, 1f, 0.2, 0f)]
    [InlineData(MenuPopUp.Condition.FadeInComposites, 0f, 0.5, 1f)]
    [InlineData((MenuPopUp.Condition)7, 0.4f, 0.5, 0.4f)]
    public void Closing_and_opening_a_panel_only_fade_it(MenuPopUp.Condition condition, float from, double seconds, float to)
    {
        var (menu, panel, natal, help) = Menu(condition, startAlpha: from);
        // Switched on beforehand so that the last assertion can tell whether a fade-out turns the
        // panel off.
        panel.Enabled = true;

        Tap(menu.GameObject);
        _scene.Tick(seconds / 2);
        // The fade is linear: FadeOut from 1 to 0 reads 0.5 after 0.1 s. For the undefined value
        // the midpoint is 0.4 as well.
        Assert.Equal((from + to) / 2, panel.Alpha, 3);
        _scene.Tick(seconds / 2);
        Assert.Equal(to, panel.Alpha, 3);

        // No set-up: the flag, the buttons and the panel's switch stay as they were.
        Assert.False(Settings.HasKey(MenuPopUp.MenuClickedKey));
        Assert.True(natal.ActiveSelf);
        Assert.Equal(new Vector3(5, 5, 0), help.LocalPosition);
        Assert.True(panel.Enabled && panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_disabled_menu_button_does_nothing()
    {
        var (menu, panel, _, _) = Menu(MenuPopUp.Condition.FadeIn, startAlpha: 0.6f);
        menu.Enabled = false;
        Tap(menu.GameObject);
        // Waits as long as a full fade would take, so an alpha still at 0.6 means that none was
        // started.
        _scene.Tick(0.5);
        Assert.False(Settings.HasKey(MenuPopUp.MenuClickedKey));
        Assert.Equal(0.6f, panel.Alpha, 3);
    }

    [Fact]
    public void The_pulse_stops_on_the_frame_the_menu_is_opened_and_only_on_the_menu_button()
    {
        var (menu, _, _, _) = Menu(MenuPopUp.Condition.FadeIn, startAlpha: 0);
        // Marks this button as the one whose pulse is to end on opening; the second MenuPopUp
        // below leaves the flag unset.
        menu.CheckMenuButton = true;
        TweenScale Pulse(GameObject go)
        {
            // One loop lasts a second: the curve rises to 1 at half time and falls back to 0, so
            // the scale goes from 1 to 1.1 and back to 1.
            var t = go.AddComponent(new TweenScale
            {
                From = Vector3.One, To = new Vector3(1.1f, 1.1f, 1), Duration = 1, Style = TweenStyle.Loop,
                Curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0)),
            });
            t.Play();
            return t;
        }
        var pulse = Pulse(menu.GameObject);
        var other = Button("Other", 300, -600);
        var otherPulse = Pulse(other);
        other.AddComponent(new MenuPopUp { condition = MenuPopUp.Condition.FadeOut });

        // Ten frames of 0.03 s make 0.3 s, when the curve is still climbing to its peak at 0.5 s,
        // so the scale is clearly above 1.
        _scene.TickFrames(10, 0.03);
        Assert.True(pulse.IsPlaying);
        Assert.True(menu.GameObject.LocalScale.X > 1.01f);

        // Pressed by coordinates, (0, -600) being where Menu puts the button. The other button at
        // x = 300 is out of reach.
        _scene.Down(0, -600);
        _scene.Tick(0.02);
        _scene.Up(0, -600);
        _scene.Tick(0.02);
        Assert.False(pulse.IsPlaying);
        // Stopping also resets the scale, and the reset writes 0 for z, not the 1 the tween was
        // using.
        Assert.Equal(new Vector3(1, 1, 0), menu.GameObject.LocalScale);
        Assert.True(otherPulse.IsPlaying);
    }

    // ---- tabs ----

    [Theory]
    [InlineData(TabManager.ActiveTab.Tab1, true, false, 1f, 0f)]
    [InlineData(TabManager.ActiveTab.Tab2, false, true, 0f, 1f)]
    [InlineData(TabManager.ActiveTab.Tab3, false, false, 0f, 0f)]
    public void A_tab_press_colours_the_two_tabs_and_cross_fades_their_panels_when_the_finger_goes_down(
        TabManager.ActiveTab tab, bool firstSelected, bool secondSelected, float firstAlpha, float secondAlpha)
    {
        // Neither the selected nor the unselected colour, so a tab still grey has not been
        // touched.
        var grey = Color.FromRgba(90, 90, 90);
        Button Tab(string name, float x)
        {
            var b = Button(name, x, 600).AddComponent<Button>();
            b.DefaultColor = grey;
            return b;
        }
        Panel PanelAt(string name)
        {
            var p = _scene.CreateObject(name).AddComponent<Panel>();
            // Starting halfway lets a fade to 0 and a fade to 1 both show as a change.
            p.Alpha = 0.5f;
            return p;
        }
        var (tab1, tab2, tab3) = (Tab("Tab1", -300), Tab("Tab2", 0), Tab("Tab3", 300));
        var (panel1, panel2, panel3) = (PanelAt("Panel1"), PanelAt("Panel2"), PanelAt("Panel3"));
        var switcher = Button("Switch", 0, -600).AddComponent(new TabManager
        {
            Tab1 = tab1, Tab2 = tab2, Tab3 = tab3, Panel1 = panel1, Panel2 = panel2, Panel3 = panel3, activetab = tab,
        });
        _scene.Start();
        _scene.Tick(0.02);

        // The release alone does nothing.
        switcher.OnPress(false);
        _scene.Tick(0.1);
        Assert.Equal(grey, tab1.DefaultColor);
        Assert.Equal(0.5f, panel1.Alpha);

        // Only the press is sent; everything checked from here on happens without a release.
        Down(switcher.GameObject);
        // With Tab3 as the target neither flag is set, so both tabs get the unselected colour.
        Assert.Equal(firstSelected ? TabManager.SelectedColor : TabManager.NotSelectedColor, tab1.DefaultColor);
        Assert.Equal(secondSelected ? TabManager.SelectedColor : TabManager.NotSelectedColor, tab2.DefaultColor);
        Assert.Equal((227, 167, 47, 255), TabManager.SelectedColor.ToRgba());
        Assert.Equal((227, 212, 181, 255), TabManager.NotSelectedColor.ToRgba());
        // The colour reaches the drawn widget in the same frame, not only the button's default.
        Assert.Equal(tab1.DefaultColor.ToRgba(), tab1.GameObject.GetComponent<Widget>()!.Color.ToRgba());

        // Half of the 0.1 s fade. A panel going from 0.5 to 1 reads 0.75 here, and one going to 0
        // reads 0.25.
        _scene.Tick(0.05);
        Assert.Equal((0.5f + firstAlpha) / 2, panel1.Alpha, 3);
        Assert.Equal((0.5f + secondAlpha) / 2, panel2.Alpha, 3);
        _scene.Tick(0.05);
        Assert.Equal(firstAlpha, panel1.Alpha, 3);
        Assert.Equal(secondAlpha, panel2.Alpha, 3);

        // The third tab and panel keep their state in every row, including the one that names
        // Tab3.
        Assert.Equal(grey, tab3.DefaultColor);
        Assert.Equal(0.5f, panel3.Alpha);
    }

    [Fact]
    public void A_tab_switch_that_is_disabled_or_names_no_tab_does_nothing()
    {
        var panel = _scene.CreateObject("Panel1").AddComponent<Panel>();
        // Tab2 would fade Panel1 out if the switch acted, so an alpha still at 1 shows that being
        // disabled is respected.
        var disabled = Button("Disabled", -200, 0).AddComponent(new TabManager { Panel1 = panel, activetab = TabManager.ActiveTab.Tab2 });
        disabled.Enabled = false;
        Button("Unknown", 200, 0).AddComponent(new TabManager { Panel1 = panel, activetab = (TabManager.ActiveTab)9 });
        _scene.Start();
        foreach (var go in new[] { disabled.GameObject, _scene.Find("Unknown")! })
        {
            Tap(go);
            // Twice the length of a tab fade, so one started by mistake would have finished.
            _scene.Tick(0.2);
            Assert.Equal(1f, panel.Alpha);
        }
    }

    // ---- back buttons ----

    [Theory]
    [InlineData(UpdateBackButton.BackToPanel.MainPanel, true, false, false)]
    [InlineData(UpdateBackButton.BackToPanel.EditPanel, false, true, false)]
    [InlineData(UpdateBackButton.BackToPanel.LoadPanel, false, false, true)]
    [InlineData((UpdateBackButton.BackToPanel)4, false, false, false)]
    public void The_back_button_switch_shows_exactly_the_named_back_button_when_the_finger_goes_down(
        UpdateBackButton.BackToPanel target, bool main, bool edit, bool load)
    {
        // Three buttons at x = -300, 0 and 300, all active at first, in the same order as the
        // main, edit and load flags.
        var buttons = new[] { "Main", "Edit", "Load" }.Select((n, i) => Button(n, -300 + 300 * i, 600)).ToArray();
        var switcher = Button("Switch", 0, 0).AddComponent(new UpdateBackButton
        {
            MainPanel = buttons[0], EditPanel = buttons[1], LoadPanel = buttons[2], Back2Panel = target,
        });
        _scene.Start();

        // A release without a press leaves all three visible.
        switcher.OnPress(false);
        Assert.All(buttons, b => Assert.True(b.ActiveSelf));

        // The switch both shows and hides: the undefined target 4 matches no button, so all three
        // end up inactive.
        Down(switcher.GameObject);
        Assert.Equal(new[] { main, edit, load }, buttons.Select(b => b.ActiveSelf));
        Up(switcher.GameObject);
        Assert.Equal(new[] { main, edit, load }, buttons.Select(b => b.ActiveSelf));
    }

    // ---- about box ----

    private string WriteAbout(string text)
    {
        // The path mirrors the resource's name under the root given to the ResourceStore. Calling
        // this again overwrites the text, which is how the tests detect a fresh read.
        var path = _dir.File("resources/TextAssets/Misc/About");
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    private (AboutBox Box, TextList List, ScrollBar Bar) AboutBoxScene()
    {
        var box = _scene.CreateObject("About");
        var label = box.AddComponent<Label>();
        // The label is 200 high, far too little for 40 lines at font size 24, so the long text
        // leaves something to scroll.
        label.SetSize(600, 200);
        label.FontSize = 24;
        var list = box.AddComponent<TextList>();
        var bar = SceneKit.Box(_scene, "Bar", 320, 0, 14, 200).AddComponent<ScrollBar>();
        // The list and the about box share one bar: the list follows its value, and the box resets
        // it.
        list.ScrollBar = bar;
        var about = box.AddComponent(new AboutBox { TextList = list, ScrollBar = bar });
        _scene.Start();
        return (about, list, bar);
    }

    /// <summary>
    /// Forty numbered lines joined into a single string, so the list holds it as one paragraph.
    /// </summary>
    private static string Long(string word) => string.Join("\n", Enumerable.Range(1, 40).Select(i => $"{word} line {i}"));

    [Fact]
    public void A_tap_reads_the_about_text_and_the_scroll_bar_goes_back_to_the_top()
    {
        WriteAbout(Long("first"));
        var (about, list, bar) = AboutBoxScene();
        // Moved off 0 before the first frame, otherwise the reset could not be seen.
        bar.Value = 0.7f;
        Assert.False(about.ScrollReset);
        _scene.Tick(0.02);
        Assert.True(about.ScrollReset);
        Assert.Equal(0f, bar.Value);   // the first frame resets it too

        Tap(about.GameObject);
        Assert.Equal(new[] { Long("first") }, list.Paragraphs);
        Assert.True(about.ScrollReset);
        Assert.Equal(0f, bar.Value);
        Assert.Equal(0f, list.ScrollValue);

        // Scrolled down by the bar, a tap on the box reads the text again and puts it back at the top.
        bar.Value = 0.5f;
        // The list follows the bar at once, with no frame in between.
        Assert.Equal(0.5f, list.ScrollValue);
        WriteAbout(Long("second"));
        // The release clears ScrollReset, and the next frame brings the bar back to 0. That is why
        // the flag is checked before the tick.
        about.OnPress(false);
        Assert.False(about.ScrollReset);
        _scene.Tick(0.02);
        Assert.Equal(new[] { Long("second") }, list.Paragraphs);
        Assert.Equal(0f, bar.Value);
        Assert.Equal(0f, list.ScrollValue);
    }

    [Fact]
    public void A_drag_on_the_about_box_scrolls_it_without_reading_the_text_again_and_the_next_tap_does()
    {
        WriteAbout(Long("first"));
        var (about, list, bar) = AboutBoxScene();
        _scene.Tick(0.02);
        Tap(about.GameObject);

        // The file changes before the drag, so a read caused by releasing the drag would show the
        // second text.
        WriteAbout(Long("second"));
        _scene.Down(0, 0);
        _scene.Tick(0.02);
        // Moving 60 units between press and release turns the gesture into a drag, which scrolls
        // the list and must not count as a tap.
        _scene.Move(0, 60);
        _scene.Tick(0.02);
        Assert.True(about.Dragging);
        _scene.Up(0, 60);
        _scene.Tick(0.02);
        Assert.False(about.Dragging);
        Assert.Equal(new[] { Long("first") }, list.Paragraphs);
        Assert.True(bar.Value > 0);

        // The earlier drag must not linger: this tap reads the new text and returns to the top.
        Tap(about.GameObject);
        Assert.Equal(new[] { Long("second") }, list.Paragraphs);
        Assert.Equal(0f, bar.Value);
    }

    [Fact]
    public void A_missing_about_text_ends_the_tap_and_keeps_the_text_shown()
    {
        var path = WriteAbout("shown");
        var (about, list, _) = AboutBoxScene();
        _scene.Tick(0.02);
        Tap(about.GameObject);

        File.Delete(path);
        // From here the scene collects exceptions in Errors instead of throwing them out of Tick.
        _scene.ThrowOnError = false;
        Tap(about.GameObject);
        Assert.IsType<ResourceNotFoundException>(Assert.Single(_scene.Errors));
        // The failed read happens before the list is altered, so the old paragraph stays.
        Assert.Equal(new[] { "shown" }, list.Paragraphs);
    }
}
