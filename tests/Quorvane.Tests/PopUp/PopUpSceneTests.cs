using System.Globalization;
using Quorvane.Platform;
using Quorvane.Tests.Engine;
using Quorvane.Tests.Gestures;

namespace Quorvane.Tests.PopUp;

/// <summary>The pop-up on the real main screen, after a sample birth was calculated, driven by a finger.</summary>
public sealed class PopUpSceneTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly List<IDisposable> _scopes = new();
    private readonly Scene _scene = new();
    private readonly Device _device;
    private readonly MainScene.Parts _parts;
    private readonly RecordingAnalytics _analytics = new();
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public PopUpSceneTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _device = new Device
        {
            StorageFolder = _dir.Path,
            ScreenWidth = 1080,
            ScreenHeight = 1920,
            Platform = RuntimePlatform.LinuxPlayer,
            Clock = new ManualClock(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc)),
            LinkOpener = _ => { },
        };
        _device.SensorOrientation = ScreenOrientation.Portrait;
        AutoExpandBackground.OldScreenOrientation = ScreenOrientation.Unknown;
        _scopes.Add(Device.Use(_device));
        _scopes.Add(Settings.Use(SettingsStore.InFolder(_dir.Path)));
        _scopes.Add(Resources.Use(new ResourceStore()));
        _scopes.Add(Analytics.Use(_analytics));
        _scopes.Add(_scene.MakeCurrent());
        _scene.ThrowOnError = true;
        _parts = MainScene.Build(_scene);
        _parts.Background.AddComponent(new MainScene.SampleBirth { Parts = _parts });
        _scene.Start();
        // The sample birth is calculated on the first frames; its return dates are stored a second later.
        for (int i = 0; i < 30; i++) _scene.Tick(0.05);
        _analytics.Events.Clear();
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
        var r = go.GetComponent<Widget>()!.CanvasRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private void Tap(GameObject go)
    {
        var p = CentreOf(go);
        _scene.Input.PointerDown(p.X, p.Y);
        _scene.Tick(0.02);
        _scene.Input.PointerUp(p.X, p.Y);
        for (int i = 0; i < 15; i++) _scene.Tick(0.05);
    }

    private List<string> Usage => _analytics.ItemIds(AnalyticsTag.PopUpContentType);

    [Fact]
    public void The_chart_info_button_opens_the_natal_summary_and_the_close_button_closes_it()
    {
        Assert.Equal(0, _parts.PopUpPanel.Alpha);
        Tap(_parts.ChartInfoButton);
        Assert.Equal(new[] { "FadeIn_Info" }, Usage);
        Assert.Equal(1, _parts.PopUpPanel.Alpha, 3);
        var p = _parts.PopUpText.Paragraphs;
        Assert.Equal("[b]Ada Sample[/b]", p[0]);
        Assert.Equal(Settings.GetString("Location"), p[4]);
        Assert.Equal(Settings.GetString("Cross"), p[6]);
        Assert.StartsWith("Saturn Return: ", p[^5]);
        Assert.Equal(0, _parts.PopUpScrollBar.Value);
        Assert.InRange(_parts.PopUpScrollBar.BarSize, 0.1f, 0.99f);

        Tap(_parts.PopUpClose);
        Assert.Equal(0, _parts.PopUpPanel.Alpha);
        Assert.Single(Usage);
    }

    [Fact]
    public void Centres_planets_activation_labels_and_properties_each_open_their_kind_of_report()
    {
        var centre = _parts.NatalButton;
        var centres = _parts.Chart.GetComponent<CenterMgr>()!;
        centres.GetCenterSprites(6, out var open, out var defined);
        var sacral = defined!.ActiveSelf ? defined : open!;
        var sun = _parts.GeneralPanel.FindChild("Sun")!;
        var cases = new (GameObject Target, string Kind)[]
        {
            (sacral, "FadeIn"), (sun, "FadeIn_Planet"), (centre.SunBlack!.GameObject, "FadeIn_Gate"),
            (centre.MarsRed!.GameObject, "FadeIn_Gate"), (centre.ModeLabel!.GameObject, "FadeIn_Type"),
            (centre.DefinitionLabel!.GameObject, "FadeIn_Definition"), (centre.AuthorityLabel!.GameObject, "FadeIn_Authority"),
            (centre.ProfileLabel!.GameObject, "FadeIn_Profile"), (_parts.HelpInfoButton, "FadeIn_Help"),
        };
        foreach (var (target, kind) in cases)
        {
            _analytics.Events.Clear();
            Tap(target);
            Assert.Equal(new[] { kind }, Usage);
            // A shown report covers the screen until it is closed.
            if (_parts.PopUpPanel.Alpha > 0) Tap(_parts.PopUpClose);
            Assert.Equal(0, _parts.PopUpPanel.Alpha);
        }
        var report = sacral.GetComponent<PopUpLoadText>()!;
        Assert.Same(sacral, report.GO);
        Assert.Equal(PopUpLoadText.CentersTag, sacral.Tag);
        Assert.Same(centre.SunBlack, centre.SunBlack!.GameObject.GetComponent<PopUpLoadText>()!.GateLabel);
        Assert.Same(_parts.PopUpText, report.TextList);
    }

    [Fact]
    public void The_return_dates_button_fills_its_panel_and_a_tap_on_the_panel_closes_it()
    {
        Tap(_parts.ReturnDatesButton);
        Assert.Equal(1, _parts.ReturnDatesPanel.Alpha, 3);
        var lines = _parts.ReturnDatesLabel.Text.Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("Saturn Return: ", lines[0]);
        Assert.Equal(0, _parts.PopUpPanel.Alpha);

        Tap(_parts.ReturnDatesLabel.GameObject);
        Assert.Equal(0, _parts.ReturnDatesPanel.Alpha);
    }

    [Fact]
    public void Dragging_the_open_text_raises_the_drag_flag_scrolls_it_and_keeps_the_chart_still()
    {
        Tap(_parts.ChartInfoButton);
        var zoom = _parts.ChartZoomLayer;
        zoom.LocalScale = new Vector3(2, 2, 1);
        var before = zoom.LocalPosition;
        var label = _parts.PopUpText.DisplayLabel!;
        int size = label.FontSize;

        var p = CentreOf(_parts.PopUpText.GameObject);
        _scene.Input.PointerDown(p.X, p.Y);
        _scene.Tick(0.02);
        for (int i = 1; i <= 5; i++)
        {
            _scene.Input.PointerMove(p.X, p.Y - 40 * i);
            _scene.Tick(0.02);
        }
        Assert.Equal("Yes", Settings.GetString("PopUpDrag"));
        _scene.Input.PointerUp(p.X, p.Y - 200);
        _scene.Tick(0.02);

        Assert.Equal("No", Settings.GetString("PopUpDrag"));
        Assert.Equal(before, zoom.LocalPosition);
        Assert.Equal(size, label.FontSize);
        Assert.True(_parts.PopUpText.ScrollValue > 0);

        Tap(_parts.PopUpText.GameObject);
        Assert.NotEqual(size, label.FontSize);
    }

    [Fact]
    public void The_legal_links_of_the_about_tab_open_the_two_pages()
    {
        Tap(_parts.Tab2.GameObject);
        Tap(_parts.PrivacyPolicyLink);
        Tap(_parts.TermsOfUseLink);
        Assert.Equal(new[] { "https://www.quorvane.app/p/privacy-policy.html", "https://www.quorvane.app/p/terms-of-use.html" },
            _device.OpenedLinks);
    }
}
