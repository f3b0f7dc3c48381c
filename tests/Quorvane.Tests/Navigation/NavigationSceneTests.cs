/*
 * Walks the main screen's menu, tabs, back button and about box with simulated touches, and checks
 * the layout on several screen shapes. StartApp builds a fresh scene over the same device and
 * storage folder, so calling it again within a test acts as a restart that keeps the saved
 * settings. It replaces _scene and _parts, so parts fetched before a restart belong to the old
 * scene. The tap helpers send pointer input at an object's centre, while Reachable asks separately
 * whether that object is on top there.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.Navigation;

/// <summary>The main screen's menu, tabs, back button and about box, driven by a finger.</summary>
public sealed class NavigationSceneTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly List<IDisposable> _scopes = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the culture from before
    /// the test changes it, ready for Dispose to restore.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly Device _device;
    private Scene _scene = null!;
    private MainScene.Parts _parts = null!;

    public NavigationSceneTests()
    {
        // Keeps number and date text independent of the machine's regional settings.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var device = _device = new Device
        {
            StorageFolder = _dir.Path,
            ScreenWidth = 1080,
            ScreenHeight = 1920,
            Platform = RuntimePlatform.LinuxPlayer,
            Clock = new ManualClock(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc)),
            SensorOrientation = ScreenOrientation.Portrait,
        };
        _scopes.Add(Device.Use(device));
        _scopes.Add(Resources.Use(new ResourceStore()));
        StartApp();
    }

    /// <summary>Starts the app's screen on the settings kept in the storage folder, as a new start of the app does.</summary>
    private void StartApp()
    {
        // This value is static and outlives a scene; without the reset a new start would inherit
        // the orientation of the previous screen or test.
        AutoExpandBackground.OldScreenOrientation = ScreenOrientation.Unknown;
        // A restart lays new scopes over the earlier ones, and they stay in the list until Dispose
        // unwinds them all.
        _scopes.Add(Settings.Use(SettingsStore.InFolder(_dir.Path)));
        _scene = new Scene { ThrowOnError = true };
        _scopes.Add(_scene.MakeCurrent());
        _parts = MainScene.Build(_scene);
        // Comes before Start, so the first layout already sees the right canvas width.
        FitCanvas();
        _scene.Start();
        _scene.Tick(0.02);
    }

    /// <summary>The canvas keeps its height and takes the screen's shape, as the window makes it.</summary>
    private void FitCanvas() => _scene.CanvasWidth = MainScene.DesignHeight * _device.ScreenWidth / _device.ScreenHeight;

    public void Dispose()
    {
        // Reverse order matters here, as a test that restarts the app has two sets of settings and
        // scene scopes stacked up.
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

    /// <summary>
    /// Press and release fall in separate frames. Only about 0.04 seconds pass, so a caller that
    /// checks a faded panel must tick further itself.
    /// </summary>
    private void TapAt(Vector2 p)
    {
        _scene.Input.PointerDown(p.X, p.Y);
        _scene.Tick(0.02);
        _scene.Input.PointerUp(p.X, p.Y);
        _scene.Tick(0.02);
    }

    /// <summary>Taps an object where it is drawn, then lets the fades run out.</summary>
    private void Tap(GameObject go)
    {
        // Nothing checks that the object is uncovered: the tap goes to whatever lies on top at
        // that point.
        TapAt(CentreOf(go));
        _scene.Tick(0.6);
    }

    private bool Reachable(GameObject go) => _scene.HitTest(CentreOf(go)) == go;

    private void CalculateSampleBirth()
    {
        // The place comes last because its text, Berl, fills the suggestion list from which Berlin
        // is picked below. The birth needs a picked row, and First throws if no active one has
        // that name.
        foreach (var (input, text) in new[] { (_parts.Name, "Ada"), (_parts.Day, "15"), (_parts.Month, "6"), (_parts.Year, "1985"), (_parts.Time, "14:30"), (_parts.Place, "Berl") })
        {
            TapAt(CentreOf(input.GameObject));
            _scene.Input.TypeText(text);
            _scene.Tick(0.02);
            _scene.Tick(0.02);
        }
        TapAt(CentreOf(_parts.PlaceGrid.Children.First(r => r.Name == "Berlin" && r.ActiveSelf)));
        Tap(_parts.NatalButton.GameObject);
        Assert.Equal("Natal", Settings.GetString("Calculation"));
    }

    /// <summary>
    /// Opacity, tab colours and reachability are checked together, since a faded-out tab could
    /// still catch touches or the visible one could lie under something else.
    /// </summary>
    private void AssertChartTabShown(bool shown)
    {
        Assert.Equal(shown ? 1f : 0f, _parts.ChartTab.Alpha, 3);
        Assert.Equal(shown ? 0f : 1f, _parts.AboutTab.Alpha, 3);
        Assert.Equal(shown ? TabManager.SelectedColor : TabManager.NotSelectedColor, _parts.Tab1.DefaultColor);
        Assert.Equal(shown ? TabManager.NotSelectedColor : TabManager.SelectedColor, _parts.Tab2.DefaultColor);
        Assert.Equal(shown, Reachable(_parts.NatalButton.GameObject));
        Assert.Equal(!shown, Reachable(_parts.BackToMain));
    }

    [Fact]
    public void The_about_tab_shows_the_packaged_text_and_its_back_button_leads_to_a_working_chart_form()
    {
        AssertChartTabShown(true);
        // The about text is loaded only when it is first asked for, not at start-up.
        Assert.Empty(_parts.AboutText.Paragraphs);

        Tap(_parts.Tab2.GameObject);
        AssertChartTabShown(false);
        Assert.Equal(new[] { Resources.LoadText("TextAssets/Misc/About") }, _parts.AboutText.Paragraphs);
        Assert.True(_parts.BackToMain.ActiveSelf);
        Assert.False(_parts.BackToEdit.ActiveSelf || _parts.BackToLoad.ActiveSelf);

        Tap(_parts.BackToMain);
        AssertChartTabShown(true);
        CalculateSampleBirth();

        // The chart tab button leads back from the about tab as well.
        Tap(_parts.Tab2.GameObject);
        Tap(_parts.Tab1.GameObject);
        AssertChartTabShown(true);
    }

    [Fact]
    public void The_menu_opens_over_the_screen_closes_beside_its_card_and_leads_to_the_about_box_and_the_chart()
    {
        var pulse = _parts.Menu.GetComponent<TweenScale>()!;
        // The settings folder is new, so the menu counts as never opened and its button pulses.
        Assert.True(pulse.IsPlaying);

        Tap(_parts.Menu.GameObject);
        Assert.Equal(1f, _parts.MenuPanel.Alpha, 3);
        Assert.True(Settings.GetBool(MenuPopUp.MenuClickedKey));
        Assert.False(pulse.IsPlaying);
        // Stopping the pulse must also put the size back to 1, or the button would stay at
        // whatever scale the tween had reached.
        Assert.Equal(1f, _parts.Menu.GameObject.LocalScale.X);
        Assert.True(_parts.MenuNatalButton.ActiveSelf);
        Assert.Equal(MenuPopUp.HelpBesideNatal, _parts.MenuHelpButton.LocalPosition);
        // The open menu must block the form beneath it, not merely be drawn over it.
        Assert.False(Reachable(_parts.NatalButton.GameObject));

        // A tap on the card keeps the menu open; one beside it closes it.
        TapAt(_scene.WorldToCanvas(new Vector2(-300, -350)));
        _scene.Tick(0.3);
        Assert.Equal(1f, _parts.MenuPanel.Alpha, 3);
        TapAt(_scene.WorldToCanvas(new Vector2(0, 300)));
        _scene.Tick(0.3);
        Assert.Equal(0f, _parts.MenuPanel.Alpha, 3);
        Assert.True(Reachable(_parts.NatalButton.GameObject));

        Tap(_parts.Menu.GameObject);
        Tap(_parts.MenuHelpButton);
        Assert.Equal(0f, _parts.MenuPanel.Alpha, 3);
        AssertChartTabShown(false);
        Assert.NotEmpty(_parts.AboutText.Paragraphs);

        Tap(_parts.Menu.GameObject);
        Tap(_parts.MenuNatalButton);
        Assert.Equal(0f, _parts.MenuPanel.Alpha, 3);
        AssertChartTabShown(true);

        // With a natal chart shown the menu has no natal button, and the help button takes its place.
        CalculateSampleBirth();
        Tap(_parts.Menu.GameObject);
        Assert.False(_parts.MenuNatalButton.ActiveSelf);
        Assert.Equal(MenuPopUp.HelpAlone, _parts.MenuHelpButton.LocalPosition);
        Tap(_parts.MenuClose);
        Assert.Equal(0f, _parts.MenuPanel.Alpha, 3);
    }

    [Fact]
    public void Once_the_menu_was_opened_the_menu_button_no_longer_pulses_at_the_next_start()
    {
        Tap(_parts.Menu.GameObject);
        Tap(_parts.MenuClose);
        _scene.Tick(0.02);

        // The flag saved by the first run has to come back from the storage folder, as the scene
        // and its parts are all new.
        StartApp();
        Assert.False(_parts.Menu.GetComponent<TweenScale>()!.IsPlaying);
        Assert.Equal(new Vector3(1, 1, 0), _parts.Menu.GameObject.LocalScale);
    }

    [Theory]
    [InlineData(1080, 2340, false, 80f)]    // a tall phone
    [InlineData(1080, 2340, true, 250f)]    // a tall phone turned to landscape
    [InlineData(1920, 1080, false, 80f)]    // started in landscape: laid out as a normal screen
    public void On_tall_screens_and_in_landscape_the_tab_bar_and_the_back_button_stay_on_the_screen(int width, int height, bool turn, float backX)
    {
        (_device.ScreenWidth, _device.ScreenHeight) = (width, height);
        // Size and orientation are set before the restart because FitCanvas derives the width from
        // them: 1080 by 2340 gives about 0.46 of the design height, and 1920 by 1080 about 1.78.
        _device.SensorOrientation = width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        StartApp();
        if (turn)
        {
            // The start screen holds itself in portrait; a chart that may turn lets it.
            AutoExpandBackground.UpdateRotation("Unlock");
            (_device.ScreenWidth, _device.ScreenHeight) = (height, width);
            _device.SensorOrientation = ScreenOrientation.LandscapeLeft;
            // The swapped device size does not reach the canvas by itself in this test, so the
            // width is worked out again before the next frames lay out the screen.
            FitCanvas();
            _scene.Tick(0.02);
            _scene.Tick(0.02);
        }

        Tap(_parts.Tab2.GameObject);
        AssertChartTabShown(false);
        foreach (var go in new[] { _parts.Menu.GameObject, _parts.Tab1.GameObject, _parts.Tab2.GameObject, _parts.BackToMain })
        {
            var r = go.GetComponent<Widget>()!.CanvasRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= _scene.CanvasWidth && r.Bottom <= _scene.CanvasHeight, $"{go.Name} at {r}");
        }
        var tall = AutoExpandBackground.ThisPhoneHasNotch;
        // Compares with the size at the start, not the present one: a 1080 by 2340 phone still
        // counts as tall after it is turned, while a start at 1920 by 1080 does not.
        Assert.Equal(height > width, tall);
        // Only the tall phone's sideways offset changes, from 80 upright to 250 when turned; the
        // vertical offset is 80 in each case.
        Assert.Equal(new Vector2(tall ? backX : 80, 80), _parts.BackToMain.GetComponent<Anchor>()!.PixelOffset);
        Tap(_parts.BackToMain);
        AssertChartTabShown(true);
    }

    [Fact]
    public void The_packaged_about_text_credits_the_place_list_and_the_ephemeris_and_uses_only_label_mark_up()
    {
        var text = Resources.LoadText(Quorvane.Navigation.TextInput.AboutResource);
        foreach (var credit in new[] { "GeoNames", "cities500", "CC BY 4.0", "Swiss Ephemeris" })
            Assert.Contains(credit, text);
        // Matches an opening bracket that starts neither [b] nor [/b], so any other bracketed
        // text, such as [i], fails.
        Assert.DoesNotMatch(@"\[(?!b\]|/b\])", text);
        var tags = Regex.Matches(text, @"\[/?b\]").Select(m => m.Value).ToList();
        // Tags must alternate, starting with an opening one, which rules out nesting. The even
        // count checked below then proves that the last one is closed: [b]x[/b] passes with two,
        // [b]x fails with one.
        for (int i = 0; i < tags.Count; i++) Assert.Equal(i % 2 == 0 ? "[b]" : "[/b]", tags[i]);
        Assert.Equal(0, tags.Count % 2);
    }
}
