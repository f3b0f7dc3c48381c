using System.Globalization;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// One chart instance: its chart kind and role, the activation arrays of its last calculation,
/// and the drawing it calculates into. The centre instance drives the two side instances.
/// </summary>
public partial class MainScript : Component
{
    // ---- Placed settings --------------------------------------------------------------------

    /// <summary>The chart kind; the centre instance rewrites it on the side instances.</summary>
    public CalculationType calculationType;

    /// <summary>The chart role; the centre one unless the placed instance says otherwise.</summary>
    public HDUIInstance HDInstance = HDUIInstance.Center;

    /// <summary>Where the drawing is placed (read by the screen side).</summary>
    public Position GraphPosition;

    /// <summary>Hours added to the present for a transit moment (time travel).</summary>
    public int DeltaHours;

    // ---- Calculation state ------------------------------------------------------------------

    public readonly string[] BlackGatesInputWDecimals = Filled(ChartRules.ListLength, "0");
    public readonly string[] RedGatesInputWDecimals = Filled(ChartRules.ListLength, "0");
    public readonly int[] BlackGatesInput = new int[ChartRules.ListLength];
    public readonly int[] RedGatesInput = new int[ChartRules.ListLength];
    public readonly double[] BlackDesign = new double[ChartRules.Slots];
    public readonly double[] RedDesign = new double[ChartRules.Slots];
    public readonly string[] BlackDesignGates = Filled(ChartRules.Slots, "0");
    public readonly string[] RedDesignGates = Filled(ChartRules.Slots, "0");
    public readonly int[] BlackGates = new int[ChartRules.GateFlagLength];
    public readonly int[] RedGates = new int[ChartRules.GateFlagLength];
    public readonly int[] DefinedCenters = new int[ChartRules.CenterCount];
    public readonly int[] DefinedChannels = new int[ChartRules.ChannelCount];

    /// <summary>The local birth moment of the last pass that read one from the form.</summary>
    public DateTime LocalTime;

    /// <summary>A copy of the gate order of the wheel; nothing reads it.</summary>
    public static readonly string[] GatesArray = (string[])Constants.GatesArray.Clone();

    // ---- References set in the screen description -------------------------------------------

    /// <summary>The chart drawing (bodygraph) this instance draws into; it carries the <see cref="Quorvane.HDMgr"/>.</summary>
    public GameObject? HDUI;

    /// <summary>The two side drawings; on the centre instance each carries the side instance of that role.</summary>
    public GameObject? HDUI_Left, HDUI_Right;

    /// <summary>The drawing of the complex channel of gates 10, 20, 34 and 57.</summary>
    public GameObject? ComplexChannel;

    /// <summary>The year of the solar return.</summary>
    public TextInput? YearLabel;

    /// <summary>The chart form: first person, then the second (composite partner or return moment).</summary>
    public Label? UIName, UIyear, UImonth, UIday, UItime, UIcity;
    public Label? UINameComp, UIyearComp, UImonthComp, UIdayComp, UItimeComp, UIcityComp;

    /// <summary>The notification panel of the birth-data check.</summary>
    public Label? PopUpLabelNotifications;
    public Panel? PopupPanelNotifications;

    /// <summary>The bodygraph this instance works on (found on its drawing when the scene starts).</summary>
    public HDMgr? m_HDMgr;

    /// <summary>The channel drawings of the three bodygraphs, collected by tag when the scene starts.</summary>
    public GameObject[] CenterChannels = [], LeftChannels = [], RightChannels = [];

    private static string[] Filled(int n, string text)
    {
        var a = new string[n];
        Array.Fill(a, text);
        return a;
    }

    // ---- Scene start ------------------------------------------------------------------------

    /// <summary>
    /// Sets the ephemeris bridge's platform switch and data folder, finds the drawing's bodygraph
    /// and collects the channel drawings of the three charts by tag.
    /// </summary>
    public override void Start()
    {
        var device = Device.Current;
        EphemerisWrapper.ApplicationPlatform =
            device.Platform is RuntimePlatform.OSXEditor or RuntimePlatform.WindowsEditor ? "Editor" : "Device";
        EphemerisWrapper.setEphePath(device.StorageFolder);
        m_HDMgr = HDUI?.GetComponent<HDMgr>();
        LeftChannels = Scene.FindGameObjectsWithTag("ChannelsLeft");
        RightChannels = Scene.FindGameObjectsWithTag("ChannelsRight");
        CenterChannels = Scene.FindGameObjectsWithTag("Channels");
        OnScreenStart();
    }

    /// <summary>What the chart screen adds to the scene start of an instance.</summary>
    partial void OnScreenStart();

    // ---- The calculation --------------------------------------------------------------------

    /// <summary>One instance's part of a calculation: its kind and its computed passes.</summary>
    private sealed record Step(MainScript Instance, CalculationType Kind, PassResult[] Passes);

    /// <summary>
    /// Runs one complete calculation of the instance for its kind and role: activation lists,
    /// settings keys, bodygraph, planet panels, relationship scores and, on the centre instance,
    /// the two side instances. Every pass of every instance involved is computed first; when one
    /// of them cannot be (a place without a zone, texts that are no date, a local time the zone
    /// skips or repeats) the notification panel shows why, nothing is stored or redrawn, and the
    /// result is false.
    /// </summary>
    public bool CalculateHD()
    {
        Step own;
        Step? left = null, right = null;
        RequireBodygraph();
        try
        {
            own = Plan(calculationType);
            if (DrivesSides(out var l, out var r))
            {
                var (leftKind, rightKind) = SideKinds(calculationType);
                l.RequireBodygraph();
                r.RequireBodygraph();
                left = l.Plan(leftKind);
                right = r.Plan(rightKind);
            }
        }
        catch (ChartInputException e)
        {
            Log.Error("Chart not calculated: " + e.Message);
            ShowInputFailure(e.Kind);
            return false;
        }
        Run(own, left, right);
        return true;
    }

    /// <summary>Fills the two activation lists for the instance's kind (computes, then stores).</summary>
    public void PrepareInputGates() => StorePasses(Plan(calculationType));

    /// <summary>One position pass: computes and stores it.</summary>
    public void PopulateInputGates(string ChartType) =>
        StorePass(ComputePass(ChartType, HDInstance, MainTexts(), SecondTexts(), Device.Current.UtcNow, DeltaHours));

    private Step Plan(CalculationType kind)
    {
        var passes = PassesOf(kind);
        var results = new PassResult[passes.Length];
        var main = MainTexts();
        var second = SecondTexts();
        var now = Device.Current.UtcNow;
        for (int i = 0; i < passes.Length; i++)
            results[i] = ComputePass(passes[i], HDInstance, main, second, now, DeltaHours);
        return new Step(this, kind, results);
    }

    /// <summary>Whether this calculation goes on to the side instances, and which they are.</summary>
    private bool DrivesSides(out MainScript left, out MainScript right)
    {
        left = right = null!;
        if (HDInstance != HDUIInstance.Center || !ShowsSides(calculationType)) return false;
        left = SideInstance(HDUI_Left, "left");
        right = SideInstance(HDUI_Right, "right");
        return true;
    }

    private static MainScript SideInstance(GameObject? drawing, string which) =>
        drawing?.GetComponent<MainScript>()
        ?? throw new InvalidOperationException($"The {which} side drawing of the centre chart carries no chart instance.");

    /// <summary>Natal, composite and return charts show (and calculate) the side charts.</summary>
    public static bool ShowsSides(CalculationType kind) =>
        kind == CalculationType.Natal || kind == CalculationType.CompositeChart || ChartRules.IsReturnKind(kind);

    /// <summary>The kinds the centre gives its side instances.</summary>
    public static (CalculationType Left, CalculationType Right) SideKinds(CalculationType centre) =>
        centre == CalculationType.Natal
            ? (CalculationType.Red, CalculationType.Black)
            : (CalculationType.Natal, CalculationType.Natal);

    private void Run(Step own, Step? left, Step? right)
    {
        StorePasses(own);
        var kind = own.Kind;
        Settings.SetStringArray("BlackGates", BlackGatesInputWDecimals);
        if (kind == CalculationType.Transits) Settings.SetStringArray("RedGates", [""]);
        else if (kind is CalculationType.Natal or CalculationType.TransitOverlayChart)
            Settings.SetStringArray("RedGates", RedGatesInputWDecimals);
        if (kind == CalculationType.CompositeChart || ChartRules.IsReturnKind(kind))
        {
            Settings.SetStringArray("CompositeBlackGates", BlackGatesInputWDecimals);
            Settings.SetStringArray("CompositeRedGates", RedGatesInputWDecimals);
        }

        ResetHDChart();
        UpdateHDChart();
        PopulatePlanets();
        if (kind == CalculationType.CompositeChart) OnCompositeCalculated();

        if (!ShowsSides(kind))
        {
            HDUI_Left?.SetActive(false);
            HDUI_Right?.SetActive(false);
            return;
        }
        var orientation = Device.Current.Orientation;
        bool landscape = orientation.IsLandscape();
        HDUI_Left?.SetActive(landscape);
        HDUI_Right?.SetActive(landscape);
        Log.Info("123: " + HDInstance + ", " + kind);
        if (HDInstance != HDUIInstance.Center || left == null || right == null) return;

        left.Instance.calculationType = left.Kind;
        right.Instance.calculationType = right.Kind;
        Log.Info(kind == CalculationType.Natal ? "123: Natal" : "123: Other");
        left.Instance.Run(left, null, null);
        right.Instance.Run(right, null, null);
    }

    /// <summary>Stores the passes of one instance's calculation into its lists, as its kind combines them.</summary>
    private void StorePasses(Step step)
    {
        Array.Fill(BlackGatesInputWDecimals, "0");
        Array.Fill(RedGatesInputWDecimals, "0");
        // The int lists stay the gate numbers of the text lists.
        Array.Clear(BlackGatesInput);
        Array.Clear(RedGatesInput);
        if (step.Passes.Length == 1)
        {
            StorePass(step.Passes[0]);
            return;
        }
        StorePass(step.Passes[0]);
        var a = new string[ChartRules.ListLength];
        Array.Copy(BlackGatesInputWDecimals, 0, a, 0, 14);
        Array.Copy(RedGatesInputWDecimals, 0, a, 14, 14);
        StorePass(step.Passes[1]);
        var b = new string[ChartRules.ListLength];
        Array.Copy(BlackGatesInputWDecimals, 0, b, 0, 14);
        if (step.Kind == CalculationType.TransitOverlayChart) Array.Fill(b, "0", 14, 14);
        else Array.Copy(RedGatesInputWDecimals, 0, b, 14, 14);
        for (int k = 0; k < ChartRules.ListLength; k++)
        {
            BlackGatesInputWDecimals[k] = a[k];
            RedGatesInputWDecimals[k] = b[k];
            BlackGatesInput[k] = ChartRules.GateNumber(a[k]);
            RedGatesInput[k] = ChartRules.GateNumber(b[k]);
        }
    }

    /// <summary>Writes one computed pass into the arrays and the settings keys it owns.</summary>
    private void StorePass(PassResult r)
    {
        if (r.BirthDate is var (year, month, day))
        {
            LocalTime = r.LocalTime!.Value;
            SetLifePath(year, month, day);
        }
        if (r.FullNatalGates != null)
        {
            Settings.SetStringArray("FullNatalGates", r.FullNatalGates);
            Log.Info(string.Join(" ", r.FullNatalGates));
        }
        Settings.SetString("NatalUTCJD", JulianDayText(r.Jd));
        Log.Info("UTCJDate " + JulianDayText(r.Jd) + ", UTC: " + r.Moment.ToString(CultureInfo.InvariantCulture));

        Array.Copy(r.Black, BlackDesign, ChartRules.Slots);
        Array.Copy(r.BlackTexts, BlackDesignGates, ChartRules.Slots);
        if (r.Design)
        {
            Array.Copy(r.Red, RedDesign, ChartRules.Slots);
            Array.Copy(r.RedTexts, RedDesignGates, ChartRules.Slots);
        }
        if (r.DesignSunColor != null)
        {
            Settings.SetString("DesignSunColor", r.DesignSunColor);
            Log.Info("DesignSunColor: " + r.Pass + r.DesignSunColor);
        }
        Log.Info("Sun " + BlackDesign[0].ToString("0.000000000", CultureInfo.InvariantCulture));
        Log.Info("Moon " + BlackDesign[1].ToString("0.000000000", CultureInfo.InvariantCulture));
        if (r.DesignNodeColor != null)
        {
            Settings.SetString("DesignNodeColor", r.DesignNodeColor);
            Log.Info("DesignNodeColor: " + r.Pass + r.DesignNodeColor);
        }

        if (!IsMacEditor())
        {
            for (int s = 0; s < ChartRules.Slots; s++)
            {
                BlackGatesInputWDecimals[s] = r.BlackTexts[s];
                RedGatesInputWDecimals[s] = r.RedTexts[s];
                BlackGatesInput[s] = ChartRules.GateNumber(r.BlackTexts[s]);
                RedGatesInput[s] = ChartRules.GateNumber(r.RedTexts[s]);
            }
        }
        BlackGatesInputWDecimals[10] = "0";
        RedGatesInputWDecimals[10] = "0";
        BlackGatesInput[10] = 0;
        RedGatesInput[10] = 0;

        if (r.ChironBlack != null)
        {
            Settings.SetString("ChironBlack", r.ChironBlack);
            Settings.SetString("ChironRed", r.ChironRed!);
        }
        if (r.StartsReturns) StartCoroutine(CalculateReturns(r.Jd));
    }

    /// <summary>
    /// The universal moment of a birth entered in the form, keeping its local moment and storing
    /// its life path. Nothing is stored when the texts cannot be read.
    /// </summary>
    /// <exception cref="ChartInputException">The place has no zone, or the texts are no date and time in it.</exception>
    public DateTime GetUTCDateTime(string pCity, string pYear, string pMonth, string pDay, string pTime)
    {
        var birth = ReadBirth(new BirthTexts(pCity, pYear, pMonth, pDay, pTime));
        SetLifePath(birth.Year, birth.Month, birth.Day);
        LocalTime = birth.Local;
        return birth.Utc;
    }

    /// <summary>Computes the life path of a birth date and stores it under "LifePath".</summary>
    public void SetLifePath(int year, int month, int day)
    {
        int lifePath = LifePathOf(year, month, day, Log.Info);
        Settings.SetString("LifePath", lifePath.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Whether the host reports the macOS desktop editor (then a pass copies no activations).</summary>
    private static bool IsMacEditor() => Device.Current.Platform == RuntimePlatform.OSXEditor;

    private BirthTexts MainTexts() =>
        new(Text(UIcity), Text(UIyear), Text(UImonth), Text(UIday), Text(UItime)) { PickedZone = CitiesScript.PickedZone(UIcity, Text(UIcity)) };

    private BirthTexts SecondTexts() =>
        new(Text(UIcityComp), Text(UIyearComp), Text(UImonthComp), Text(UIdayComp), Text(UItimeComp)) { PickedZone = CitiesScript.PickedZone(UIcityComp, Text(UIcityComp)) };

    private static string Text(Label? label) => label?.Text ?? "";

    // ---- Steps that the chart screen and the reports fill in ----------------------------------

    /// <summary>
    /// Turns the screen to the chart kind just calculated; acts only on the centre instance. It
    /// stores the chart kind under "Calculation"; the planet panels and the chart summary follow
    /// when the screen provides them.
    /// </summary>
    public void PopulatePlanets()
    {
        if (HDInstance != HDUIInstance.Center) return;
        Settings.SetString("Calculation", calculationType.ToString());
        if (calculationType is CalculationType.Red or CalculationType.Black) return;
        FillPlanetPanels();
    }

    /// <summary>The planet panels, labels, markers and summary keys of the chart screen.</summary>
    partial void FillPlanetPanels();

    /// <summary>The relationship analysis of a composite chart, which sets the score sliders.</summary>
    partial void OnCompositeCalculated();
}
