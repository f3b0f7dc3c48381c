using System.Globalization;
using System.Numerics;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// Fits the main screen to the screen's orientation and to tall phone screens. When the scene
/// starts it measures the screen once; on every frame whose orientation differs from the one it
/// laid out last it lays the screen out again. Its static members are the process-wide layout
/// record that the chart placement, the planet panels and the zoom gesture read.
/// </summary>
public class AutoExpandBackground : Component
{
    // ---- layout record (one per process; a test can use its own) ----

    /// <summary>The layout record: one per process, or one per test flow (<see cref="UseRecord"/>).</summary>
    public sealed class LayoutRecord
    {
        /// <summary>The orientation last laid out; Unknown (0) forces a relayout on the next frame.</summary>
        public ScreenOrientation OldScreenOrientation = ScreenOrientation.Unknown;
        /// <summary>Local scale of a chart drawing at full size.</summary>
        public Vector3 HDUI_Scale_Current = Vector3.Zero;
        /// <summary>Local position of a chart drawing at full size.</summary>
        public Vector3 HDUI_Position_Current = Vector3.Zero;
        /// <summary>Vertical pixel offset of the panel anchors.</summary>
        public float YOffset = -500;
        /// <summary>Extra horizontal pixel offset of the summary panel (landscape).</summary>
        public float XOffset = 100;
        /// <summary>Horizontal pixel offset of the summary panel in portrait.</summary>
        public float InfoPanelXPortrait = 145;
        /// <summary>Horizontal pixel offset of the summary panel in landscape, before <see cref="XOffset"/>.</summary>
        public float InfoPanelXLandscape = 290;
        /// <summary>The screen is tall: width / height below 0.52 when the scene started.</summary>
        public bool ThisPhoneHasNotch;
    }

    private static readonly Ambient<LayoutRecord> Record = new(() => new LayoutRecord());

    /// <summary>Makes <paramref name="record"/> the layout record of this flow until disposed (tests).</summary>
    public static IDisposable UseRecord(LayoutRecord record) => Record.Use(record);

    /// <summary>The orientation last laid out; Unknown (0) forces a relayout on the next frame.</summary>
    public static ScreenOrientation OldScreenOrientation { get => Record.Value.OldScreenOrientation; set => Record.Value.OldScreenOrientation = value; }

    /// <summary>Local scale of a chart drawing at full size.</summary>
    public static Vector3 HDUI_Scale_Current { get => Record.Value.HDUI_Scale_Current; set => Record.Value.HDUI_Scale_Current = value; }

    /// <summary>Local position of a chart drawing at full size.</summary>
    public static Vector3 HDUI_Position_Current { get => Record.Value.HDUI_Position_Current; set => Record.Value.HDUI_Position_Current = value; }

    /// <summary>Vertical pixel offset of the panel anchors.</summary>
    public static float YOffset { get => Record.Value.YOffset; set => Record.Value.YOffset = value; }

    /// <summary>Extra horizontal pixel offset of the summary panel (landscape).</summary>
    public static float XOffset { get => Record.Value.XOffset; set => Record.Value.XOffset = value; }

    /// <summary>Horizontal pixel offset of the summary panel in portrait.</summary>
    public static float InfoPanelXPortrait { get => Record.Value.InfoPanelXPortrait; set => Record.Value.InfoPanelXPortrait = value; }

    /// <summary>Horizontal pixel offset of the summary panel in landscape, before <see cref="XOffset"/>.</summary>
    public static float InfoPanelXLandscape { get => Record.Value.InfoPanelXLandscape; set => Record.Value.InfoPanelXLandscape = value; }

    /// <summary>The screen is tall: width / height below 0.52 when the scene started.</summary>
    public static bool ThisPhoneHasNotch { get => Record.Value.ThisPhoneHasNotch; set => Record.Value.ThisPhoneHasNotch = value; }

    /// <summary>Width / height below which a screen counts as tall.</summary>
    public const double TallScreenRatio = 0.52;

    /// <summary>Setting that keeps the last rotation command ("Lock" or "Unlock").</summary>
    public const string LastRotationKey = "LastRotation";

    // ---- references (set by the screen description) ----

    /// <summary>The background object.</summary>
    public GameObject BG = null!;

    /// <summary>The side chart drawings, shown only in landscape.</summary>
    public GameObject HDUI_Left = null!;
    public GameObject HDUI_Right = null!;

    /// <summary>An anchored object that moves aside on tall screens.</summary>
    public GameObject WebSite = null!;

    /// <summary>The composite label (its widget gets the sizes).</summary>
    public GameObject CompositeChartLabel = null!;

    /// <summary>The anchored panels: general planets, transits, composite, summary.</summary>
    public GameObject PlanetsPanel = null!;
    public GameObject TransitsPanel = null!;
    public GameObject CompositePanel = null!;
    public GameObject InfoPanel = null!;

    public GameObject CompositePopUp = null!;

    /// <summary>The three score sliders (the widget on each object gets the width).</summary>
    public GameObject BondingSlider = null!;
    public GameObject AttractionSlider = null!;
    public GameObject FriendshipSlider = null!;

    /// <summary>Every object tagged "PanelsDialogs", collected when the scene starts.</summary>
    public GameObject[] DialogPanels = [];

    /// <summary>Every object tagged "BackButtons", collected when the scene starts.</summary>
    public GameObject[] BackButtons = [];

    public override void Start()
    {
        OldScreenOrientation = ScreenOrientation.Unknown;
        DialogPanels = Scene.FindGameObjectsWithTag("PanelsDialogs");
        BackButtons = Scene.FindGameObjectsWithTag("BackButtons");
        var device = Device.Current;
        double ratio = (double)device.ScreenWidth / device.ScreenHeight;
        Log.Info("screen ratio: " + ratio.ToString(CultureInfo.InvariantCulture));
        // Measured once: a screen first seen in landscape never counts as tall.
        ThisPhoneHasNotch = ratio < TallScreenRatio;
    }

    public override void Update()
    {
        var orientation = Device.Current.Orientation;
        if (orientation == OldScreenOrientation) return;
        Relayout(orientation);
    }

    private void Relayout(ScreenOrientation orientation)
    {
        bool tall = ThisPhoneHasNotch;

        if (tall)
        {
            HDUI_Scale_Current = new Vector3(0.8f, 0.8f, 0);
            HDUI_Position_Current = new Vector3(0, -60, 0);
            AnchorOf(WebSite, nameof(WebSite)).RelativeOffset = new Vector2(-0.04f, 0.02f);
        }
        else
        {
            HDUI_Scale_Current = new Vector3(1, 1, 0);
            HDUI_Position_Current = Vector3.Zero;
        }
        float sliderWidth = tall ? 280 : 200;
        WidgetOf(BondingSlider, nameof(BondingSlider)).Width = sliderWidth;
        WidgetOf(FriendshipSlider, nameof(FriendshipSlider)).Width = sliderWidth;
        WidgetOf(AttractionSlider, nameof(AttractionSlider)).Width = sliderWidth;

        bool overlay = Settings.GetString("Calculation") == "TransitOverlayChart";
        var info = AnchorOf(InfoPanel, nameof(InfoPanel));

        if (orientation.IsLandscape())
        {
            YOffset = -650;
            XOffset = tall ? 65 : 0;
            float y = YOffset;
            foreach (var dialog in DialogPanels) dialog.LocalScale = new Vector3(1.8f, 1.8f, 0);
            if (tall)
                foreach (var back in BackButtons) AnchorOf(back, "back button").PixelOffset = new Vector2(250, 80);
            Require(PlanetsPanel, nameof(PlanetsPanel)).LocalScale = new Vector3(1.3f, 1.3f, 0);
            AnchorOf(PlanetsPanel, nameof(PlanetsPanel)).PixelOffset = new Vector2(tall ? -380 : -300, y);
            Require(CompositePanel, nameof(CompositePanel)).LocalScale = new Vector3(1.3f, 1.3f, 0);
            AnchorOf(CompositePanel, nameof(CompositePanel)).PixelOffset = new Vector2(tall ? 380 : 200, y);
            // A transit overlay keeps its summary panel's x; only its y follows the layout.
            info.PixelOffset = overlay
                ? new Vector2(info.PixelOffset.X, y)
                : new Vector2(InfoPanelXLandscape + XOffset, y - 200);
            if (tall) Log.Info("before: Landscape: " + info.PixelOffset.X.ToString(CultureInfo.InvariantCulture));

            Require(CompositeChartLabel, nameof(CompositeChartLabel)).LocalPosition = new Vector3(0, 1000, 0);
            Require(CompositePopUp, nameof(CompositePopUp)).LocalScale = new Vector3(1, 1, 0);
            Require(BG, nameof(BG)).LocalScale = new Vector3(450, 154, 206);
            WidgetOf(CompositeChartLabel, nameof(CompositeChartLabel)).SetSize(640, 120);
            Require(HDUI_Left, nameof(HDUI_Left)).SetActive(true);
            Require(HDUI_Right, nameof(HDUI_Right)).SetActive(true);
        }
        else
        {
            YOffset = tall ? -470 : -500;
            XOffset = 0;
            float y = YOffset;
            var dialogScale = tall ? new Vector3(0.8f, 0.8f, 0) : new Vector3(1, 1, 0);
            foreach (var dialog in DialogPanels) dialog.LocalScale = dialogScale;
            if (tall)
                foreach (var back in BackButtons) AnchorOf(back, "back button").PixelOffset = new Vector2(80, 80);
            // Landscape enlarges these two panels; portrait gives them their normal size again.
            Require(PlanetsPanel, nameof(PlanetsPanel)).LocalScale = new Vector3(1, 1, 0);
            AnchorOf(PlanetsPanel, nameof(PlanetsPanel)).PixelOffset = new Vector2(tall ? -180 : -230, y);
            Require(CompositePanel, nameof(CompositePanel)).LocalScale = new Vector3(1, 1, 0);
            AnchorOf(CompositePanel, nameof(CompositePanel)).PixelOffset = new Vector2(tall ? 110 : 145, y);
            Require(CompositeChartLabel, nameof(CompositeChartLabel)).LocalPosition = new Vector3(0, tall ? 920 : 1000, 0);
            WidgetOf(CompositeChartLabel, nameof(CompositeChartLabel)).SetSize(tall ? 380 : 420, 120);
            var transits = AnchorOf(TransitsPanel, nameof(TransitsPanel));
            transits.PixelOffset = new Vector2(transits.PixelOffset.X, y);
            info.PixelOffset = new Vector2(overlay ? info.PixelOffset.X : InfoPanelXPortrait, y);
            if (tall) Log.Info("before: Portrait: " + info.PixelOffset.X.ToString(CultureInfo.InvariantCulture));

            Require(HDUI_Left, nameof(HDUI_Left)).SetActive(false);
            Require(HDUI_Right, nameof(HDUI_Right)).SetActive(false);
            Require(BG, nameof(BG)).LocalScale = new Vector3(154, 154, 206);
        }

        OldScreenOrientation = orientation;
    }

    /// <summary>
    /// Locks the screen to portrait ("Lock") or lets it turn to both landscapes and portrait
    /// ("Unlock"); a command equal to the stored one changes nothing. The command is stored under
    /// "LastRotation" in every case, also when it is neither.
    /// </summary>
    public static void UpdateRotation(string Command)
    {
        var last = Settings.GetString(LastRotationKey);
        var device = Device.Current;
        if (Command == "Unlock" && last != "Unlock")
        {
            device.AutorotateToLandscapeLeft = true;
            device.AutorotateToLandscapeRight = true;
            device.AutorotateToPortrait = true;
            device.AutorotateToPortraitUpsideDown = false;
            device.SetOrientation(ScreenOrientation.AutoRotation);
        }
        else if (Command == "Lock" && last != "Lock")
        {
            device.AutorotateToLandscapeLeft = false;
            device.AutorotateToLandscapeRight = false;
            device.AutorotateToPortrait = true;
            device.AutorotateToPortraitUpsideDown = false;
            device.SetOrientation(ScreenOrientation.Portrait);
        }
        Settings.SetString(LastRotationKey, Command);
    }

    // The layout has no fallback for a missing reference: it fails with a message that names it.
    private static GameObject Require(GameObject? go, string what) =>
        go ?? throw new InvalidOperationException($"{nameof(AutoExpandBackground)}: {what} is not set.");

    private static Anchor AnchorOf(GameObject? go, string what) =>
        Require(go, what).GetComponent<Anchor>()
        ?? throw new InvalidOperationException($"{nameof(AutoExpandBackground)}: {what} ('{go!.Name}') has no anchor.");

    private static Widget WidgetOf(GameObject? go, string what) =>
        Require(go, what).GetComponent<Widget>()
        ?? throw new InvalidOperationException($"{nameof(AutoExpandBackground)}: {what} ('{go!.Name}') has no widget.");
}
