using System.Numerics;
using Quorvane.Platform;
using static Quorvane.UiKit;
using AboutBox = Quorvane.Navigation.TextInput;

namespace Quorvane;

public static partial class MainScene
{
    /// <summary>Panel depths: the about tab above the chart screen and below the header, the tab bar above both, the menu above the place list.</summary>
    private const int AboutDepth = FormDepth + 5, TabBarDepth = FormDepth + 15, MenuDepth = FormDepth + 35;

    /// <summary>Size of the tab bar's buttons and where the bar sits (its right end) above the screen's bottom-right corner.</summary>
    private const float TabWidth = 160, TabHeight = 80;
    private static readonly Vector2 TabBarOffset = new(-20, 110);

    /// <summary>Where the back buttons sit above the bottom-left corner (the tall-screen layout moves them).</summary>
    private static readonly Vector2 BackButtonOffset = new(80, 80);

    /// <summary>
    /// The navigation of the main screen. Two tabs cross-fade: "Chart" (the chart form, the
    /// drawings, the planet panels and the summary, as before) and "About" (the about box with
    /// its back button). The tab bar sits in the bottom-right corner with the pulsing menu
    /// button, whose menu leads to the same two places.
    /// </summary>
    private static void BuildNavigation(Scene scene, Parts parts)
    {
        BuildChartTab(scene, parts);
        BuildAboutTab(scene, parts);
        BuildMenu(scene, parts);
        BuildTabBar(scene, parts);

        // The tab buttons are known now: every tab switch works on the same two tabs.
        foreach (var tabs in scene.Root.GetComponentsInChildren<TabManager>())
        {
            tabs.Tab1 = parts.Tab1;
            tabs.Tab2 = parts.Tab2;
            tabs.Panel1 = parts.ChartTab;
            tabs.Panel2 = parts.AboutTab;
        }
        foreach (var back in scene.Root.GetComponentsInChildren<UpdateBackButton>())
        {
            back.MainPanel = parts.BackToMain;
            back.EditPanel = parts.BackToEdit;
            back.LoadPanel = parts.BackToLoad;
        }

        var aura = parts.Chart.AddComponent<AuraScript>();
        parts.Screen.Aura = aura;
    }

    /// <summary>The first tab: the chart screen's objects move under one panel, where they stay in place.</summary>
    private static void BuildChartTab(Scene scene, Parts parts)
    {
        var form = parts.Name.GameObject.Parent!;
        var title = parts.Screen.CompositeChartLabel!.GameObject.Parent!;
        var members = new[]
        {
            parts.Chart, parts.ChartLeft, parts.ChartRight, parts.GeneralPanel, parts.CompositePanel,
            parts.TransitsPanel, parts.InfoPanel, title, parts.Layout.CompositePopUp, form,
        };
        var tab = Obj(scene, "ChartTab", null);
        tab.SetParent(scene.Root, scene.Root.Children.ToList().IndexOf(parts.Chart));
        parts.ChartTab = tab.AddComponent<Panel>();
        foreach (var member in members) member.SetParent(tab);
        // The time controls belong to the chart screen too.
        foreach (var name in new[] { "TimeTravelSlider", "OverlayTimeTravelSlider" })
            (scene.Find(name) ?? throw new InvalidOperationException("no " + name)).SetParent(tab);
    }

    /// <summary>The second tab: the about box (a scrolled text list) and the back buttons.</summary>
    private static void BuildAboutTab(Scene scene, Parts parts)
    {
        var tab = Obj(scene, "AboutTab", null);
        var panel = tab.AddComponent<Panel>();
        panel.Depth = AboutDepth;
        panel.Alpha = 0;
        parts.AboutTab = panel;

        const float width = 880, height = 1550, y = -15;
        Box(scene, "Frame", tab, 0, y, width, height, FieldEdge, depth: 0).HitTarget = false;
        Box(scene, "Face", tab, 0, y, width - 4, height - 4, Field, depth: 1).HitTarget = false;

        var text = Text(scene, "AboutText", tab, -15, y + height / 2 - 40, width - 110, height - 80, "", 30, Ink,
            depth: 2, pivot: Pivot.Top);
        text.ClipToBox = true;
        var list = text.GameObject.AddComponent<TextList>();
        list.Label = text;

        var bar = VerticalBar(scene, "AboutScrollBar", tab, width / 2 - 30, y, height - 80, depth: 2);
        list.ScrollBar = bar;

        parts.AboutText = list;
        parts.AboutScrollBar = bar;
        parts.AboutBox = AboutTextInput(text.GameObject, parts);

        // One back button for each panel it can lead back to; the main one returns to the chart.
        GameObject Back(string name, bool active)
        {
            var face = ButtonFace(scene, name, tab, 0, 0, 150, TabHeight, "Back", 28, TabManager.NotSelectedColor, Ink, depth: 4);
            face.GameObject.Tag = "BackButtons";
            var anchor = face.GameObject.AddComponent<Anchor>();
            anchor.Side = AnchorSide.BottomLeft;
            anchor.PixelOffset = BackButtonOffset;
            face.GameObject.SetActive(active);
            return face.GameObject;
        }
        parts.BackToMain = Back("BackToMain", true);
        parts.BackToMain.AddComponent(new TabManager { activetab = TabManager.ActiveTab.Tab1 });
        // The chart library's edit and list panels, which these lead back to, come with the library.
        parts.BackToEdit = Back("BackToEdit", false);
        parts.BackToLoad = Back("BackToLoad", false);
    }

    /// <summary>The menu: a card over a dimmed screen, closed by its cross or by a tap beside it.</summary>
    private static void BuildMenu(Scene scene, Parts parts)
    {
        var menu = Obj(scene, "MenuPanel", null);
        var panel = menu.AddComponent<Panel>();
        panel.Depth = MenuDepth;
        panel.Alpha = 0;
        parts.MenuPanel = panel;
        menu.AddComponent<RightMenuMgr>();

        var shade = Box(scene, "Shade", menu, 0, 0, 8000, 4000, Color.FromRgba(20, 20, 24, 110), depth: 0);
        shade.GameObject.AddComponent(new MenuPopUp { PopUpPanel = panel, condition = MenuPopUp.Condition.FadeOut });

        // The card takes the taps that land on it, so that only a tap beside it closes the menu;
        // its height follows the rows it holds (see MenuSlots).
        const float cardX = MenuSlots.CentreX, cardTop = MenuSlots.CardTop;
        var card = Box(scene, "Card", menu, cardX, cardTop - 200, 860, 400, FieldEdge, depth: 1);
        card.HitTarget = true;
        var face = Box(scene, "Face", menu, cardX, cardTop - 200, 856, 396, Paper, depth: 2);
        face.HitTarget = false;
        Text(scene, "Title", menu, cardX, -125, 700, 60, "[b]Quorvane[/b]", 44, Accent, TextAlignment.Center, depth: 3);
        Text(scene, "Subtitle", menu, cardX, -190, 700, 40, "Human Design charts", 26, Dim, TextAlignment.Center, depth: 3);

        var close = ButtonFace(scene, "MenuClose", menu, cardX + 375, cardTop - 45, 70, 70, "×", 40, Paper, Ink, depth: 4);
        close.GameObject.AddComponent(new MenuPopUp { PopUpPanel = panel, condition = MenuPopUp.Condition.FadeOut });
        parts.MenuClose = close.GameObject;

        // The natal button leads to the chart form; the help button to the about box, beside it or alone.
        var natal = ButtonFace(scene, "NatalButton", menu, MenuPopUp.HelpAlone.X, MenuPopUp.HelpAlone.Y, 240, 110,
            "[b]Natal chart[/b]", 30, Accent, Paper, depth: 4);
        natal.GameObject.AddComponent(new MenuPopUp { PopUpPanel = panel, condition = MenuPopUp.Condition.FadeOut });
        natal.GameObject.AddComponent(new TabManager { activetab = TabManager.ActiveTab.Tab1 });
        parts.MenuNatalButton = natal.GameObject;

        var help = ButtonFace(scene, "HelpButton", menu, MenuPopUp.HelpBesideNatal.X, MenuPopUp.HelpBesideNatal.Y, 240, 110,
            "[b]About[/b]", 30, Accent, Paper, depth: 4);
        help.GameObject.AddComponent(new MenuPopUp { PopUpPanel = panel, condition = MenuPopUp.Condition.FadeOut });
        help.GameObject.AddComponent(new TabManager { activetab = TabManager.ActiveTab.Tab2 });
        help.GameObject.AddComponent(new UpdateBackButton { Back2Panel = UpdateBackButton.BackToPanel.MainPanel });
        AboutTextInput(help.GameObject, parts);
        parts.MenuHelpButton = help.GameObject;

        // The way back to the live transits: a chart instance of the present sky at the menu placement.
        var live = ButtonFace(scene, "LiveTransitsButton", menu, 0, 0, 260, 110, "[b]Live transits[/b]", 26, Accent, Paper, depth: 4);
        var liveChart = live.GameObject.AddComponent<MainScript>();
        liveChart.calculationType = MainScript.CalculationType.Transits;
        liveChart.HDInstance = MainScript.HDUIInstance.Center;
        liveChart.GraphPosition = MainScript.Position.MenuPanel;
        live.GameObject.AddComponent(new MenuPopUp { PopUpPanel = panel, condition = MenuPopUp.Condition.FadeOut });
        live.GameObject.AddComponent(new TabManager { activetab = TabManager.ActiveTab.Tab1 });
        live.GameObject.AddComponent(new AnalyticsTag { condition = AnalyticsTag.Condition.CurrentTransits });
        parts.MenuLiveTransits = live.GameObject;
        menu.AddComponent(new MenuSlots { Natal = natal.GameObject, Live = live.GameObject, Card = card, Face = face });
    }

    /// <summary>The tab bar: the menu button, then the two tabs.</summary>
    private static void BuildTabBar(Scene scene, Parts parts)
    {
        var bar = Obj(scene, "TabBar", null);
        bar.AddComponent<Panel>().Depth = TabBarDepth;
        var anchor = bar.AddComponent<Anchor>();
        anchor.Side = AnchorSide.BottomRight;
        anchor.PixelOffset = TabBarOffset;

        float X(int slot) => -TabWidth / 2 - slot * (TabWidth + 10);

        var chart = ButtonFace(scene, "ChartTabButton", bar, X(1), 0, TabWidth, TabHeight, "Chart", 28, TabManager.SelectedColor, Ink);
        chart.GameObject.AddComponent(new TabManager { activetab = TabManager.ActiveTab.Tab1 });
        parts.Tab1 = chart.GameObject.GetComponent<Button>()!;

        var about = ButtonFace(scene, "AboutTabButton", bar, X(0), 0, TabWidth, TabHeight, "About", 28, TabManager.NotSelectedColor, Ink);
        about.GameObject.AddComponent(new TabManager { activetab = TabManager.ActiveTab.Tab2 });
        about.GameObject.AddComponent(new UpdateBackButton { Back2Panel = UpdateBackButton.BackToPanel.MainPanel });
        AboutTextInput(about.GameObject, parts);
        parts.Tab2 = about.GameObject.GetComponent<Button>()!;

        // The menu button pulses until the menu has been opened once.
        var menuButton = ButtonFace(scene, "MenuButton", bar, X(2), 0, TabWidth, TabHeight, "[b]Menu[/b]", 28, Accent, Paper);
        parts.Menu = menuButton.GameObject.AddComponent(new MenuPopUp
        {
            PopUpPanel = parts.MenuPanel,
            NatalButton = parts.MenuNatalButton,
            HelpButton = parts.MenuHelpButton,
            condition = MenuPopUp.Condition.FadeIn,
            CheckMenuButton = true,
        });
        var pulse = menuButton.GameObject.AddComponent(new TweenScale
        {
            From = Vector3.One,
            To = new Vector3(1.08f, 1.08f, 1),
            Duration = 1.2,
            Style = TweenStyle.Loop,
            Curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0)),
        });
        pulse.Play();
    }

    /// <summary>An about-box component on an object, filling the screen's about text list.</summary>
    private static AboutBox AboutTextInput(GameObject go, Parts parts) =>
        go.AddComponent(new AboutBox { TextList = parts.AboutText, ScrollBar = parts.AboutScrollBar });

    /// <summary>The sample screen with the menu opened by a tap on the menu button after the chart was calculated.</summary>
    public static void BuildSampleMenu(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new SampleTaps { Targets = { parts.Menu.GameObject } });
    }

    /// <summary>The sample screen with the about tab opened by a tap on its tab button.</summary>
    public static void BuildSampleAbout(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new SampleTaps { Targets = { parts.Tab2.GameObject } });
    }

    /// <summary>
    /// The sample screen with the save-image notice shown from the menu, then closed by a tap on it
    /// 40 frames later, where the chart lies beneath.
    /// </summary>
    public static void BuildSampleNotice(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        var frame = parts.Notification.GameObject.FindChild("Frame")!;
        parts.Background.AddComponent(new SampleTaps { Targets = { parts.Menu.GameObject, parts.SaveImageButton.GameObject, frame }, FramesApart = 40 });
    }

    /// <summary>The sample chart with the transit overlay opened by its button.</summary>
    public static void BuildSampleOverlay(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new SampleTaps { Targets = { parts.Screen.TOButton! } });
    }

    /// <summary>The sample chart with its Saturn return opened once the return dates are stored (a second after the chart).</summary>
    public static void BuildSampleReturn(Scene scene)
    {
        var parts = BuildSampleParts(scene);
        parts.Background.AddComponent(new SampleTaps { Targets = { parts.SaturnButton }, FirstFrame = 80 });
    }

    /// <summary>Taps objects one after the other with the finger, once the sample birth was calculated.</summary>
    public sealed class SampleTaps : Component
    {
        public List<GameObject> Targets = new();
        /// <summary>Frames from one tap to the next (the finger is down for one frame of them).</summary>
        public int FramesApart = 2;
        /// <summary>The frame of the first tap.</summary>
        public int FirstFrame = 6;
        private int _frame;

        public override void Update()
        {
            _frame++;
            int step = _frame - FirstFrame;
            int gap = Math.Max(2, FramesApart);
            if (step < 0 || step / gap >= Targets.Count || step % gap > 1) return;
            var r = Targets[step / gap].GetComponent<Widget>()!.CanvasRect;
            float x = r.X + r.Width / 2, y = r.Y + r.Height / 2;
            if (step % gap == 0) Scene.Input.PointerDown(x, y);
            else Scene.Input.PointerUp(x, y);
        }
    }
}

/// <summary>
/// The menu's rows: the natal and about buttons where the menu places them; the live-transits
/// button in the slot the hidden natal button leaves, else in a row of its own; then the row of
/// the mail and image buttons. The card grows to hold them.
/// </summary>
public sealed class MenuSlots : Component
{
    public const float CentreX = 27, CardTop = -40, RowStep = 130;

    public GameObject Natal = null!, Live = null!;
    public Sprite Card = null!, Face = null!;
    public GameObject[] Row = [];

    public override void Update()
    {
        float rowY = MenuPopUp.HelpAlone.Y;
        if (Natal.ActiveSelf)
        {
            rowY -= RowStep;
            Live.LocalPosition = new Vector3(CentreX, rowY, 0);
        }
        else Live.LocalPosition = MenuPopUp.HelpBesideNatal;
        rowY -= RowStep - 15;
        for (int i = 0; i < Row.Length; i++)
            Row[i].LocalPosition = new Vector3(CentreX + (i - (Row.Length - 1) / 2f) * 270, rowY, 0);
        float bottom = rowY - 40 - 45;
        float height = CardTop - bottom;
        Card.SetSize(860, height);
        Face.SetSize(856, height - 4);
        Card.GameObject.LocalPosition = Face.GameObject.LocalPosition = new Vector3(CentreX, CardTop - height / 2, 0);
    }
}
