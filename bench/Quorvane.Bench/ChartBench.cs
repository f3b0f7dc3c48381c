/*
 * Setup builds everything one calculation needs (ephemeris links, global settings and resources,
 * form labels, three drawings), so that the benchmark methods spend their time in CalculateHD and
 * the occasional queue trim. Drawing makes one object tree and the local function Instance binds a
 * MainScript to it, so the drawings have to come first. The natal and composite instances share
 * the centre drawing, the side drawings and the form labels. The scene is started only when all
 * components are wired.
 */
using BenchmarkDotNet.Attributes;
using Quorvane.Platform;

namespace Quorvane.Bench;

/// <summary>
/// One complete chart calculation of the centre instance in a headless chart screen: the
/// natal chart with its two side charts, and a composite chart (two people, three drawings).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ChartBench
{
    private Scene _scene = null!;
    private MainScript _natal = null!;
    private MainScript _composite = null!;
    private string _folder = null!;
    /// <summary>
    /// Shared by both benchmark methods; it only sets the rhythm of Trim.
    /// </summary>
    private int _calls;

    [GlobalSetup]
    public void Setup()
    {
        // Comes first because the settings file is placed in this folder, and Cleanup needs the
        // path to delete it.
        _folder = BenchFolder.WithEphemeris();
        Settings.SetGlobal(new SettingsStore(Path.Combine(_folder, SettingsStore.FileName)));
        var resources = new ResourceStore();
        // Each prefix gets a generator that answers with an Atlas built from the name alone, so no
        // packaged image is read here.
        foreach (var prefix in new[] { "CH-", "CC_", "CCT_" }) resources.RegisterAtlasGenerator(prefix, n => new Atlas(n));
        Resources.SetGlobal(resources);
        _scene = new Scene();
        _scene.MakeGlobal();
        var background = _scene.CreateObject("BackGround");
        background.Tag = CitiesScript.HolderTag;
        background.AddComponent<CitiesScript>();
        var form = _scene.CreateObject("Form");
        var labels = new Dictionary<string, Label>();
        foreach (var n in new[] { "UIName", "UIyear", "UImonth", "UIday", "UItime", "UIcity" })
        {
            // Every field exists twice, for example "UIName" for the first person and "UINameComp"
            // for the second. All MainScript instances receive the same labels.
            labels[n] = _scene.CreateObject(n, form).AddComponent<Label>();
            labels[n + "Comp"] = _scene.CreateObject(n + "Comp", form).AddComponent<Label>();
        }
        (labels["UIName"].Text, labels["UIyear"].Text, labels["UImonth"].Text, labels["UIday"].Text, labels["UItime"].Text, labels["UIcity"].Text) =
            ("Ada", "1985", "6", "15", "15:30", "Berlin, 16, Germany");
        (labels["UINameComp"].Text, labels["UIyearComp"].Text, labels["UImonthComp"].Text, labels["UIdayComp"].Text, labels["UItimeComp"].Text, labels["UIcityComp"].Text) =
            ("Ben", "1990", "11", "22", "8:05", "New York City, NY, United States");

        var centre = Drawing("HDUI", GatesMgr.HDUIInstance.Center, "Channels");
        var left = Drawing("HDUI_Left", GatesMgr.HDUIInstance.Left, "ChannelsLeft");
        var right = Drawing("HDUI_Right", GatesMgr.HDUIInstance.Right, "ChannelsRight");

        // Captures labels, left and right, so it can be called only after those are assigned. The
        // fields are filled after AddComponent but before the scene starts.
        MainScript Instance(GameObject host, GameObject drawing, MainScript.HDUIInstance role, MainScript.CalculationType kind)
        {
            var m = host.AddComponent<MainScript>();
            m.HDInstance = role;
            m.calculationType = kind;
            m.HDUI = drawing;
            // Looked up by name, so the drawing must already hold a child called "ComplexChannel".
            m.ComplexChannel = drawing.FindChild("ComplexChannel");
            m.UIName = labels["UIName"]; m.UIyear = labels["UIyear"]; m.UImonth = labels["UImonth"];
            m.UIday = labels["UIday"]; m.UItime = labels["UItime"]; m.UIcity = labels["UIcity"];
            m.UINameComp = labels["UINameComp"]; m.UIyearComp = labels["UIyearComp"]; m.UImonthComp = labels["UImonthComp"];
            m.UIdayComp = labels["UIdayComp"]; m.UItimeComp = labels["UItimeComp"]; m.UIcityComp = labels["UIcityComp"];
            // Only centre instances are given the side drawings; the side instances keep these two
            // fields as they were.
            if (role == MainScript.HDUIInstance.Center) { m.HDUI_Left = left; m.HDUI_Right = right; }
            return m;
        }
        _natal = Instance(_scene.CreateObject("NatalButton"), centre, MainScript.HDUIInstance.Center, MainScript.CalculationType.Natal);
        _composite = Instance(_scene.CreateObject("CompositeButton"), centre, MainScript.HDUIInstance.Center, MainScript.CalculationType.CompositeChart);
        // The side instances sit on their own drawings and are not kept in fields, as no benchmark
        // calls them directly.
        Instance(left, left, MainScript.HDUIInstance.Left, MainScript.CalculationType.Red);
        Instance(right, right, MainScript.HDUIInstance.Right, MainScript.CalculationType.Black);

        _scene.Start();
        _scene.Tick(0.02);
        Log.WriteToConsole = false;
        // Runs both charts once before measuring, so that a broken setup stops the run instead of
        // timing a calculation that fails early. The composite is tried only if the natal chart
        // succeeds.
        if (!_natal.CalculateHD() || !_composite.CalculateHD()) throw new InvalidOperationException("The benchmark charts do not calculate.");
    }

    private GameObject Drawing(string name, GatesMgr.HDUIInstance role, string channelTag)
    {
        var root = _scene.CreateObject(name);
        root.AddComponent<HDMgr>().HDUI = root;
        var centers = root.AddComponent<CenterMgr>();
        centers.HDUI = root;
        var gates = root.AddComponent<GatesMgr>();
        gates.HDUI = root;
        gates.HDInstance = role;
        // Two objects per centre, defined at the even index and undefined at the odd one: i = 5
        // gives "C2Und", which becomes m_ThroatUndefined below. The assignments depend on this
        // order.
        var c = new GameObject[18];
        for (int i = 0; i < 18; i++) { c[i] = _scene.CreateObject($"C{i / 2}{(i % 2 == 0 ? "Def" : "Und")}", root); c[i].AddComponent<Sprite>(); }
        (centers.m_HeadDefined, centers.m_HeadUndefined, centers.m_AjnaDefined, centers.m_AjnaUndefined) = (c[0], c[1], c[2], c[3]);
        (centers.m_ThroatDefined, centers.m_ThroatUndefined, centers.m_GDefined, centers.m_GUndefined) = (c[4], c[5], c[6], c[7]);
        (centers.m_HeartDefined, centers.m_HeartUndefined, centers.m_SpleenDefined, centers.m_SpleenUndefined) = (c[8], c[9], c[10], c[11]);
        (centers.m_SacralDefined, centers.m_SacralUndefined, centers.m_SolarDefined, centers.m_SolarUndefined) = (c[12], c[13], c[14], c[15]);
        (centers.m_RootDefined, centers.m_RootUndefined) = (c[16], c[17]);
        var (bg, def, undef) = GatesMgr.TagsOf(role);
        // Three sprites per gate, 192 in all, with the number padded to two digits: gate 5 gives
        // GateB05, GateD05 and GateU05. The tags depend on the role, which keeps the three
        // drawings apart.
        for (int g = 1; g <= 64; g++)
            foreach (var (prefix, tag) in new[] { ("GateB", bg), ("GateD", def), ("GateU", undef) })
            {
                var go = _scene.CreateObject($"{prefix}{g:D2}", root);
                go.Tag = tag;
                go.AddComponent<Sprite>();
            }
        for (int k = 0; k < 36; k++)
        {
            var ch = _scene.CreateObject($"ch {HDConstants.Channels[k, 0]}-{HDConstants.Channels[k, 1]} - bbbb", root);
            ch.Tag = channelTag;
            ch.AddComponent<Sprite>();
        }
        _scene.CreateObject("ComplexChannel", root).AddComponent<Sprite>();
        return root;
    }

    // Each calculation queues its returns routine; they are dropped now and then so that the
    // queue stays short, as it does in the app where a second later they run.
    private void Trim(MainScript m)
    {
        // Acts on calls 256, 512 and so on, so its cost is spread thinly over the measured calls.
        // The zero-length tick runs a frame without advancing time.
        if (++_calls % 256 != 0) return;
        m.StopAllCoroutines();
        _scene.Tick(0);
    }

    [Benchmark]
    public bool NatalWithBothSides()
    {
        bool ok = _natal.CalculateHD();
        Trim(_natal);
        return ok;
    }

    [Benchmark]
    public bool Composite()
    {
        bool ok = _composite.CalculateHD();
        Trim(_composite);
        return ok;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchFolder.Remove(_folder);
    }
}
