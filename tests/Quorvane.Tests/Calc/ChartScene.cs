/*
 * Builds a complete chart screen without a display, so tests can fill in the form, run a
 * calculation and read what was stored and drawn. The constructor first puts its own device,
 * settings, resources and scene in force, then creates the form, the notification panel and three
 * drawings, wires a MainScript to each drawing, and only then starts the scene. The three
 * instances share the labels and the notification, and the centre one is given references to the
 * other two drawings. Tests must dispose the scene, which undoes the replacements in reverse order
 * and deletes its temporary folder.
 */
using Quorvane.Platform;
using Kind = Quorvane.MainScript.CalculationType;

namespace Quorvane.Tests.Calc;

/// <summary>One drawn chart of the test scene: its object, holders, gate sprites and channel drawings.</summary>
internal sealed class Drawing
{
    public required GameObject Root { get; init; }
    public required HDMgr Hd { get; init; }
    public required CenterMgr Centers { get; init; }
    public required GatesMgr Gates { get; init; }
    /// <summary>
    /// Held in the order of the channel table, so an index here is also a table row.
    /// </summary>
    public required GameObject[] Channels { get; init; }
    public required Sprite Complex { get; init; }

    /// <summary>The atlas name on the channel drawing of gates a-b (table order), null when it has none.</summary>
    public string? ChannelAtlas(int a, int b) =>
        Channels.Single(c => c.Name == $"ch {a}-{b} - bbbb").GetComponent<Sprite>()!.Atlas?.Name;

    public bool GateDefined(int gate) => Gates.IsDefined(gate);
    /// <summary>
    /// Centres are numbered 0 to 8 in the order MakeDrawing assigns them, from Head to Root, the
    /// same numbering the channel table uses.
    /// </summary>
    public bool CentreDefined(int centre) => Centers.IsDefined(centre);
}

/// <summary>
/// A headless chart screen: the chart form, the notification panel, and the centre instance
/// on its calculate button driving the left and right instances on their drawings. Settings,
/// device, clock and resources are the scene's own while it lives.
/// </summary>
internal sealed class ChartScene : IDisposable
{
    /// <summary>
    /// A fixed instant, so results that depend on the current time do not change from run to run.
    /// </summary>
    public static readonly DateTime Now = new(2024, 3, 10, 12, 34, 56, DateTimeKind.Utc);

    // The places the chart tests use, in the city table's line format; other suites load their
    // own tables into the same process-wide list, so every scene loads this one again.
    private const string Places =
        "Berlin\tGermany\t16\t3426354\tEurope/Berlin\n" +
        "New York City\tUnited States\tNY\t8804190\tAmerica/New_York\n";

    /// <summary>
    /// The empty Start replaces the inherited one, so starting the scene runs none of it and the
    /// places loaded by the constructor remain the table in use.
    /// </summary>
    private sealed class LoadedCitySearch : CitiesScript
    {
        public override void Start() { }
    }

    /// <summary>
    /// Replacements in the order they were made; Dispose walks the list backwards.
    /// </summary>
    private readonly List<IDisposable> _scopes = new();
    /// <summary>
    /// Belongs to this scene alone. It holds the settings file and links to the ephemeris files,
    /// and it is the device's storage folder.
    /// </summary>
    private readonly string _folder;

    public Scene Scene { get; } = new();
    public SettingsStore Store { get; }
    public Device Device { get; }
    public ManualClock Clock { get; } = new(Now, TimeSpan.FromHours(1));
    public ResourceStore Resources { get; }

    public MainScript Centre { get; }
    public MainScript Left { get; }
    public MainScript Right { get; }
    public Drawing CentreDrawing { get; }
    public Drawing LeftDrawing { get; }
    public Drawing RightDrawing { get; }

    /// <summary>
    /// The first birth data. All three MainScript instances point at these same labels, so setting
    /// one here changes the input for the whole screen.
    /// </summary>
    public Label UIName, UIyear, UImonth, UIday, UItime, UIcity;
    /// <summary>
    /// The second set of inputs: the other person in a composite, or the moment asked for in a
    /// return chart.
    /// </summary>
    public Label UINameComp, UIyearComp, UImonthComp, UIdayComp, UItimeComp, UIcityComp;
    public Label Notification { get; }
    public Panel NotificationPanel { get; }
    public TextInput YearInput { get; }

    /// <param name="atlases">Whether the resources answer the channel atlas names (CH-, CC_, CCT_).</param>
    public ChartScene(Kind kind = Kind.Natal, bool landscape = false, bool atlases = true)
    {
        // Isolation is taken first and therefore released last, after the scene's own replacements
        // are gone.
        _scopes.Add(TestEnvironment.Isolate());
        CitiesScript.LoadCityTable(Places);
        // The random part of the name keeps scenes that exist at the same time out of each other's
        // settings.
        _folder = Path.Combine(Path.GetTempPath(), "quorvane-chart-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        // The calculation looks for ephemeris files in the device's storage folder, so they have
        // to appear there. Links avoid copying them, and deleting the folder later removes the
        // links but not the files they point to.
        foreach (var file in Directory.GetFiles(TestSetup.EpheFolder, "*.se1"))
            File.CreateSymbolicLink(Path.Combine(_folder, Path.GetFileName(file)), file);

        Device = new Device { StorageFolder = _folder, Clock = Clock, Platform = RuntimePlatform.LinuxPlayer };
        // The orientation is expressed only through the screen size, 1920 by 1080 for landscape
        // and the reverse for portrait.
        Device.ScreenWidth = landscape ? 1920 : 1080;
        Device.ScreenHeight = landscape ? 1080 : 1920;
        Store = new SettingsStore(Path.Combine(_folder, SettingsStore.FileName));
        Resources = new ResourceStore();
        if (atlases)
            foreach (var prefix in new[] { "CH-", "CC_", "CCT_" })
                Resources.RegisterAtlasGenerator(prefix, name => new Atlas(name));
        // The replacements go in before the first object is created, so that no component can meet
        // the settings or device of another test.
        _scopes.Add(Platform.Device.Use(Device));
        _scopes.Add(Settings.Use(Store));
        _scopes.Add(Platform.Resources.Use(Resources));
        _scopes.Add(Scene.MakeCurrent());
        Scene.ThrowOnError = true;

        var background = Scene.CreateObject("BackGround");
        background.Tag = CitiesScript.HolderTag;
        background.AddComponent<LoadedCitySearch>();

        var form = Scene.CreateObject("Form");
        // Local shorthand for a label on its own child object of the form.
        Label L(string name) => Scene.CreateObject(name, form).AddComponent<Label>();
        UIName = L("UIName"); UIyear = L("UIyear"); UImonth = L("UImonth"); UIday = L("UIday"); UItime = L("UItime"); UIcity = L("UIcity");
        UINameComp = L("UINameComp"); UIyearComp = L("UIyearComp"); UImonthComp = L("UImonthComp");
        UIdayComp = L("UIdayComp"); UItimeComp = L("UItimeComp"); UIcityComp = L("UIcityComp");
        YearInput = Scene.CreateObject("SolarYear", form).AddComponent<TextInput>();

        var panel = Scene.CreateObject("PopupPanelNotifications");
        NotificationPanel = panel.AddComponent<Panel>();
        // Starts invisible, so a test that later finds an alpha of 1 knows that a message was
        // shown.
        NotificationPanel.Alpha = 0;
        Notification = Scene.CreateObject("PopUpLabelNotifications", panel).AddComponent<Label>();

        // Each drawing has its own role and channel tag, so objects found by tag in one are not
        // mixed up with the same-named objects of the other two.
        CentreDrawing = MakeDrawing("HDUI", GatesMgr.HDUIInstance.Center, "Channels");
        LeftDrawing = MakeDrawing("HDUI_Left", GatesMgr.HDUIInstance.Left, "ChannelsLeft");
        RightDrawing = MakeDrawing("HDUI_Right", GatesMgr.HDUIInstance.Right, "ChannelsRight");

        // The centre instance sits on the button, while the side instances sit on the roots of
        // their drawings. That is why the centre is given HDUI_Left and HDUI_Right as objects: the
        // instances to drive are components on them.
        Centre = Wire(Scene.CreateObject("CalculateButton").AddComponent<MainScript>(), CentreDrawing, MainScript.HDUIInstance.Center);
        Centre.calculationType = kind;
        Centre.HDUI_Left = LeftDrawing.Root;
        Centre.HDUI_Right = RightDrawing.Root;
        Left = Wire(LeftDrawing.Root.AddComponent<MainScript>(), LeftDrawing, MainScript.HDUIInstance.Left);
        Right = Wire(RightDrawing.Root.AddComponent<MainScript>(), RightDrawing, MainScript.HDUIInstance.Right);

        // Starting comes last because the components receive their references through the
        // assignments above. One short tick then lets the first frame pass before a test touches
        // anything.
        Scene.Start();
        Scene.Tick(0.02);
    }

    /// <summary>
    /// Role, drawing root and complex channel are the parts that differ between the instances; the
    /// form and notification are common to all three. A new form label has to be assigned here or
    /// it stays unset in each instance.
    /// </summary>
    private MainScript Wire(MainScript m, Drawing drawing, MainScript.HDUIInstance role)
    {
        m.HDInstance = role;
        m.HDUI = drawing.Root;
        m.ComplexChannel = drawing.Complex.GameObject;
        m.UIName = UIName; m.UIyear = UIyear; m.UImonth = UImonth; m.UIday = UIday; m.UItime = UItime; m.UIcity = UIcity;
        m.UINameComp = UINameComp; m.UIyearComp = UIyearComp; m.UImonthComp = UImonthComp;
        m.UIdayComp = UIdayComp; m.UItimeComp = UItimeComp; m.UIcityComp = UIcityComp;
        m.PopUpLabelNotifications = Notification;
        m.PopupPanelNotifications = NotificationPanel;
        m.YearLabel = YearInput;
        return m;
    }

    private Drawing MakeDrawing(string name, GatesMgr.HDUIInstance role, string channelTag)
    {
        var root = Scene.CreateObject(name);
        var hd = root.AddComponent<HDMgr>();
        hd.HDUI = root;
        var centers = root.AddComponent<CenterMgr>();
        centers.HDUI = root;
        var gates = root.AddComponent<GatesMgr>();
        gates.HDUI = root;
        gates.HDInstance = role;

        // Defined and undefined objects alternate: centre c uses slot 2c for the defined one and
        // 2c + 1 for the other. Centre 5 therefore has slots 10 and 11, which go to Spleen below.
        var centreObjects = new GameObject[18];
        for (int c = 0; c < 9; c++)
        {
            centreObjects[2 * c] = Scene.CreateObject($"C{c}Defined", root);
            centreObjects[2 * c + 1] = Scene.CreateObject($"C{c}Undefined", root);
            centreObjects[2 * c].AddComponent<Sprite>();
            centreObjects[2 * c + 1].AddComponent<Sprite>();
        }
        (centers.m_HeadDefined, centers.m_HeadUndefined) = (centreObjects[0], centreObjects[1]);
        (centers.m_AjnaDefined, centers.m_AjnaUndefined) = (centreObjects[2], centreObjects[3]);
        (centers.m_ThroatDefined, centers.m_ThroatUndefined) = (centreObjects[4], centreObjects[5]);
        (centers.m_GDefined, centers.m_GUndefined) = (centreObjects[6], centreObjects[7]);
        (centers.m_HeartDefined, centers.m_HeartUndefined) = (centreObjects[8], centreObjects[9]);
        (centers.m_SpleenDefined, centers.m_SpleenUndefined) = (centreObjects[10], centreObjects[11]);
        (centers.m_SacralDefined, centers.m_SacralUndefined) = (centreObjects[12], centreObjects[13]);
        (centers.m_SolarDefined, centers.m_SolarUndefined) = (centreObjects[14], centreObjects[15]);
        (centers.m_RootDefined, centers.m_RootUndefined) = (centreObjects[16], centreObjects[17]);

        // Gate sprites in a scrambled order, so the holder's sort by name is what puts them in gate order.
        var (bgTag, defTag, undefTag) = GatesMgr.TagsOf(role);
        // Since 37 is odd, g * 37 modulo 64 gives a different key for each of the 64 gates, so the
        // order is scrambled but the same on each run: 64, 45, 26, 7 and so on.
        foreach (int g in Enumerable.Range(1, 64).OrderBy(g => (g * 37) % 64))
        {
            foreach (var (prefix, tag) in new[] { ("GateB", bgTag), ("GateD", defTag), ("GateU", undefTag) })
            {
                // The number is padded to two digits so that sorting by name equals sorting by
                // gate. Unpadded, GateB10 would come before GateB2.
                var go = Scene.CreateObject($"{prefix}{g:D2}", root);
                go.Tag = tag;
                go.AddComponent<Sprite>();
            }
        }

        var channels = new GameObject[36];
        for (int k = 0; k < 36; k++)
        {
            // The name spells the gates in table order, the form in which ChannelAtlas searches
            // for it and ChannelRowOfDrawing recognises it.
            channels[k] = Scene.CreateObject($"ch {HDConstants.Channels[k, 0]}-{HDConstants.Channels[k, 1]} - bbbb", root);
            channels[k].Tag = channelTag;
            channels[k].AddComponent<Sprite>();
        }
        var complex = Scene.CreateObject("ComplexChannel", root).AddComponent<Sprite>();

        return new Drawing { Root = root, Hd = hd, Centers = centers, Gates = gates, Channels = channels, Complex = complex };
    }

    // ---- Form helpers ---------------------------------------------------------------------

    public void SetFirst(string name, int year, int month, string day, string time, string city)
    {
        // Day and time are passed as text, so a test can enter exactly what a user might type,
        // including values that do not parse.
        UIName.Text = name; UIyear.Text = year.ToString(); UImonth.Text = month.ToString(); UIday.Text = day;
        UItime.Text = time; UIcity.Text = city;
    }

    public void SetSecond(string name, int year, int month, string day, string time, string city)
    {
        UINameComp.Text = name; UIyearComp.Text = year.ToString(); UImonthComp.Text = month.ToString(); UIdayComp.Text = day;
        UItimeComp.Text = time; UIcityComp.Text = city;
    }

    public string[] List(string key) => Store.GetStringArray(key);

    public string Key(string key) => Store.GetString(key);

    /// <summary>Every key and value of the settings store, for before/after comparisons.</summary>
    public Dictionary<string, string> Snapshot() => Store.Keys.ToDictionary(k => k, k => Store.GetString(k));

    public void Dispose()
    {
        // Newest first, so each replacement is undone while the one it was laid over is still in
        // place.
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        // The chart instances pointed the ephemeris bridge at this scene's folder.
        EphemerisWrapper.ApplicationPlatform = "Device";
        // The bridge's path is static and would outlast the scene, so it is moved to the shared
        // folder before this one is deleted.
        EphemerisWrapper.setEphePath(TestSetup.EpheFolder);
        // A file still in use leaves the folder behind without failing a test that has otherwise
        // passed. Errors other than IOException still surface.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
