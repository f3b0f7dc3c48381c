using System.Numerics;
using Quorvane.Platform;
using static Quorvane.UiKit;

namespace Quorvane;

/// <summary>
/// The main screen: which objects exist, their tags and names, which components they carry and
/// how those components are wired to each other. Canvas 1080 x 1920 in portrait (the width
/// follows the window's shape); world units, origin at the canvas centre, y up.
/// </summary>
public static partial class MainScene
{
    public const float DesignWidth = 1080;
    public const float DesignHeight = 1920;

    /// <summary>The handles that tests and the other screens reach the main screen's parts by.</summary>
    public sealed class Parts
    {
        public GameObject Background = null!;
        /// <summary>What every chart instance draws into and fills.</summary>
        public readonly ChartScreen Screen = new();
        public CitiesScript Cities = null!;
        public AutoExpandBackground Layout = null!;
        public MainScript NatalButton = null!;
        public MainScript LeftInstance = null!, RightInstance = null!;
        public GameObject Chart = null!, ChartLeft = null!, ChartRight = null!;
        public TextInput Name = null!, Day = null!, Month = null!, Year = null!, Time = null!, Place = null!;
        public CityInput PlaceSearch = null!;
        public GameObject PlacePanel = null!, PlaceGrid = null!, PlaceClear = null!;
        public Panel Notification = null!;
        public Label NotificationText = null!;
        public GameObject GeneralPanel = null!, CompositePanel = null!, TransitsPanel = null!, InfoPanel = null!;
        public Label CrossLabel = null!;
        public PopupList Languages = null!;
        public LoadLanguage LanguageChoice = null!;
        public UpdateCurrentTransit LiveTransit = null!;
        // Reports: the gate activation panel with its open button and its closing card.
        public Panel GateDetailsPanel = null!;
        public GameObject GateDetailsButton = null!, GateDetailsClose = null!;

        // Zoom and pan, version label, usage tags
        public GameObject ChartZoomLayer = null!, TitleZoomLayer = null!;
        public PinchTwistSample Zoom = null!;
        public ResetGraph ZoomReset = null!;
        public Label VersionLabel = null!;
        public AnalyticsTag NatalButtonTag = null!;
        // Navigation: the two tabs, the menu, the back buttons and the about box.
        public Panel ChartTab = null!, AboutTab = null!;
        public Button Tab1 = null!, Tab2 = null!;
        public MenuPopUp Menu = null!;
        public Panel MenuPanel = null!;
        public GameObject MenuNatalButton = null!, MenuHelpButton = null!, MenuClose = null!, MenuLiveTransits = null!;
        public GameObject BackToMain = null!, BackToEdit = null!, BackToLoad = null!;
        public Navigation.TextInput AboutBox = null!;
        public TextList AboutText = null!;
        public ScrollBar AboutScrollBar = null!;
        // Live transits and time travel.
        public MainScript TransitsInstance = null!, TimeTravelInstance = null!;
        public Label Countdown = null!, ChannelForecast = null!;
        public Panel ChartChannels = null!;
        public Slider TimeTravelSlider = null!;
        public TimeTravel TimeTravelIncrease = null!, TimeTravelDecrease = null!, TimeTravelCenter = null!;
        // The transit overlay: its button's chart instance and its own time control.
        public MainScript OverlayButton = null!, OverlayTimeTravel = null!;
        public TimeTravel OverlayTimeTravelCenter = null!;
        // Explanation pop-up: its panel, text and scroll bar, the summary's buttons, the return dates and the legal links.
        public Panel PopUpPanel = null!, ReturnDatesPanel = null!;
        public TextList PopUpText = null!;
        public ScrollBar PopUpScrollBar = null!;
        public PopUpFontManager PopUpFont = null!;
        public GameObject PopUpClose = null!, ChartInfoButton = null!, HelpInfoButton = null!, ReturnDatesButton = null!;
        public Label ReturnDatesLabel = null!;
        public GameObject PrivacyPolicyLink = null!, TermsOfUseLink = null!;
        // Chart library: save button with its overwrite prompt, the name an edit began with, mail and image buttons.
        public SaveLoadScript SaveButton = null!, OverwriteConfirm = null!;
        public Panel OverwritePrompt = null!;
        public GameObject OverwriteKeep = null!;
        public Label OldName = null!;
        public SendEmail BackupMail = null!, SupportMail = null!;
        public SaveImage SaveImageButton = null!;
        // Chart lists, composite creation, return dates and the second person's form.
        public Panel LibraryPanel = null!, PartnerPanel = null!, CompositeConfirm = null!, RelTypePanel = null!, SecondPerson = null!;
        public GameObject LibraryButton = null!, LibraryClose = null!, ListFilterClear = null!;
        public SaveLoadScript ListsStore = null!;
        public CloudChartStore CloudStore = null!;
        public TextInput ListFilter = null!, SolarYear = null!;
        public GameObject NatalList = null!, CompositeList = null!, GroupList = null!, PartnerList = null!;
        public GameObject NatalRowTemplate = null!, CompositeRowTemplate = null!, GroupRowTemplate = null!, PartnerRowTemplate = null!;
        public EnableDelete NatalEdit = null!, CompositeEdit = null!;
        public MainEnergyScript Energy = null!;
        // Energy chart: the panel of the group's bars.
        public GameObject EnergyPanel = null!;
        public List<MainScript> ListInstances = new();
        public Label CompositeConfirmText = null!, PersonOne = null!, PersonTwo = null!, RelTypeName = null!;
        public PopupList RelTypeList = null!, CompositeRelType = null!;
        public GameObject CompositeButton = null!, CompositeSave = null!, CompositeShow = null!, RelTypeSave = null!;
        public GameObject SaturnButton = null!, ChironButton = null!, UranusButton = null!, SolarButton = null!;
        public Label NameComp = null!, DayComp = null!, MonthComp = null!, YearComp = null!, TimeComp = null!, CityComp = null!, CountryComp = null!;
        // The account screen and the cloud start-up.
        public AccountParts Account = null!;
        // The edit card of a saved chart with its own overwrite prompt, and the composite's question before replacing another pair.
        public Panel EditPanel = null!, EditOverwritePrompt = null!, CompositeOverwritePrompt = null!;
        public TextInput EditName = null!, EditDay = null!, EditYear = null!, EditTime = null!, EditPlace = null!;
        public PopupList EditMonth = null!;
        public CityInput EditPlaceSearch = null!;
        public SaveLoadScript EditSave = null!, EditOverwriteConfirm = null!;
        public GameObject EditCancel = null!, EditOverwriteKeep = null!, CompositeOverwriteConfirm = null!, CompositeOverwriteKeep = null!;
    }

    /// <summary>Builds the main screen into an empty scene.</summary>
    public static Parts Build(Scene scene)
    {
        scene.CanvasWidth = DesignWidth;
        scene.CanvasHeight = DesignHeight;
        RegisterArt(Resources.Current);
        ScreenLabels.Register(Resources.Current);

        var parts = new Parts();
        BuildBackground(scene, parts);
        BuildCharts(scene, parts);
        BuildPanels(scene, parts);
        BuildHeader(scene, parts);
        BuildForm(scene, parts);
        BuildNotification(scene, parts);
        BuildReports(scene, parts);
        BuildTransits(scene, parts);
        BuildNavigation(scene, parts);
        BuildGestures(scene, parts);
        BuildPopUp(scene, parts);
        BuildLibrarySave(scene, parts);
        BuildLists(scene, parts);
        BuildEnergy(scene, parts);
        BuildAccount(scene, parts);
        BuildEditForm(scene, parts);
        BuildSummaryLayout(scene, parts);
        Wire(scene, parts);
        return parts;
    }

    /// <summary>Registers the screen's code-made atlases (boxes, bodygraph, markers, channels).</summary>
    public static void RegisterArt(ResourceStore store)
    {
        if (store.LoadAtlas(UiKit.Atlas) == null) UiKit.RegisterAtlas(store);
        ArtAtlasBridge.Register(store);
    }

    private static void BuildBackground(Scene scene, Parts parts)
    {
        // A small sprite that the layout scales to cover the screen (154 in portrait, 450 wide in landscape).
        var bg = Box(scene, "BackGround", null, 0, 0, 8.2f, 12.6f, Paper, depth: -100);
        bg.GameObject.Tag = CitiesScript.HolderTag;
        bg.GameObject.LocalScale = new Vector3(154, 154, 206);
        bg.HitTarget = false;
        parts.Background = bg.GameObject;
        parts.Cities = bg.GameObject.AddComponent<CitiesScript>();
        bg.GameObject.AddComponent<AndroidLoadFiles>();
        parts.Layout = bg.GameObject.AddComponent<AutoExpandBackground>();
        bg.GameObject.AddComponent<StartInPortrait>();
    }

    /// <summary>Connects the components that refer to objects of several areas.</summary>
    private static void Wire(Scene scene, Parts p)
    {
        WireCloudChartStore(p);
        var layout = p.Layout;
        layout.BG = p.Background;
        layout.HDUI_Left = p.ChartLeft;
        layout.HDUI_Right = p.ChartRight;
        layout.PlanetsPanel = p.GeneralPanel;
        layout.TransitsPanel = p.TransitsPanel;
        layout.CompositePanel = p.CompositePanel;
        layout.InfoPanel = p.InfoPanel;
        var fit = p.Chart.GetComponent<GraphFit>()!;
        fit.Title = p.Layout.CompositeChartLabel.GetComponent<Label>();
        fit.TransitsPanel = p.TransitsPanel;
        var titlePlace = p.Layout.CompositeChartLabel.Parent!.GetComponent<TitlePlacement>()!;
        titlePlace.SecondRow = p.SecondPerson.GameObject;
        titlePlace.SecondRowPlace = p.SecondPerson.GameObject.LocalPosition;

        var screen = p.Screen;
        screen.Chart = p.Chart;
        screen.ChartLeft = p.ChartLeft;
        screen.ChartRight = p.ChartRight;
        screen.GeneralPanel = p.GeneralPanel;
        screen.CompositePanel = p.CompositePanel;
        screen.TransitsPanel = p.TransitsPanel;
        screen.InfoPanel = p.InfoPanel;
        foreach (var instance in scene.Root.GetComponentsInChildren<MainScript>()) screen.Connect(instance, p);
        p.PlaceSearch.CS = p.Cities;
    }
}

/// <summary>
/// The screen opens on the live transits, which hold the screen in portrait once they are
/// calculated; holding it so from the start spares a wide window the turn from landscape to
/// portrait a moment after it opened. The hold is stored as the transits will store it, so a
/// chart that unlocks the screen before the transits are worked out still turns it.
/// </summary>
public sealed class StartInPortrait : Component
{
    public override void Awake()
    {
        var device = Device.Current;
        device.AutorotateToLandscapeLeft = device.AutorotateToLandscapeRight = false;
        device.AutorotateToPortrait = true;
        device.AutorotateToPortraitUpsideDown = false;
        device.SetOrientation(ScreenOrientation.Portrait);
        Settings.SetString(AutoExpandBackground.LastRotationKey, "Lock");
    }
}
