using System.Globalization;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The state of the 64 gates of one drawn chart, each shown by up to three sprites: its
/// background (the gate's own activation), its defined look and its undefined look. An
/// undefined gate takes the look of its centre.
/// </summary>
public class GatesMgr : Component
{
    /// <summary>Which drawing a gate holder serves.</summary>
    public enum HDUIInstance { Left = 0, Center = 1, Right = 2 }

    /// <summary>The state of one gate.</summary>
    public sealed class GateState
    {
        public GateState(int index) => gate_index = index;

        /// <summary>The gate number minus 1.</summary>
        public readonly int gate_index;
        public HDDefns.HDState currstate = HDDefns.HDState.Undefined;

        public HDDefns.HDState state
        {
            get => currstate;
            set => currstate = value;
        }
    }

    /// <summary>Centre of each gate, indexed by gate number minus 1.</summary>
    private static readonly HDDefns.Center[] GateCenters = BuildGateCenters();

    public GameObject? HDUI;
    public HDUIInstance HDInstance = HDUIInstance.Center;

    public List<GameObject> m_GateBgnds = new();
    public List<GameObject> m_DefinedGates = new();
    public List<GameObject> m_UndefinedGates = new();
    public HDMgr? m_HDMgr;
    public bool m_Initialised;
    public List<GateState> m_GateStates = new();

    /// <summary>The tags of the background, defined and undefined gate sprites of a drawing.</summary>
    public static (string Background, string Defined, string Undefined) TagsOf(HDUIInstance instance) => instance switch
    {
        HDUIInstance.Left => ("GatesBGLeft", "GatesDefinedLeft", "GatesUndefinedLeft"),
        HDUIInstance.Right => ("GatesBGRight", "GatesDefinedRight", "GatesUndefinedRight"),
        _ => ("GatesBackground", "GatesDefined", "GatesUndefined"),
    };

    /// <summary>Collects the drawing's gate sprites by tag, each list sorted by object name, and makes 64 undefined states.</summary>
    public override void Awake()
    {
        m_HDMgr = HDUI?.GetComponent<HDMgr>();
        m_GateBgnds = new List<GameObject>();
        m_DefinedGates = new List<GameObject>();
        m_UndefinedGates = new List<GameObject>();
        m_GateStates = new List<GateState>();
        var (background, defined, undefined) = TagsOf(HDInstance);
        Collect(background, m_GateBgnds);
        Collect(defined, m_DefinedGates);
        Collect(undefined, m_UndefinedGates);
        for (int i = 0; i < 64; i++) m_GateStates.Add(new GateState(i));
    }

    private void Collect(string tag, List<GameObject> list)
    {
        var found = Scene.FindGameObjectsWithTag(tag);
        for (int i = 0; i < found.Length && i < 64; i++) list.Add(found[i]);
        if (list.Count < 64) Log.Error($"Only {list.Count} gate sprites are tagged \"{tag}\"; a drawing needs 64.");
        // Ordinal order: the names sort in gate order whatever the device's culture.
        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
    }

    public override void Update()
    {
        if (m_Initialised) return;
        SetCallbacks();
        UpdateAllGates();
        m_Initialised = true;
    }

    /// <summary>Defines gate 1 to 64 and redraws it; any other number is ignored.</summary>
    public void Define(int gate_id) => Set(gate_id, HDDefns.HDState.Defined);

    /// <summary>Undefines gate 1 to 64 and redraws it; any other number is ignored.</summary>
    public void Undefine(int gate_id) => Set(gate_id, HDDefns.HDState.Undefined);

    private void Set(int gate_id, HDDefns.HDState state)
    {
        if (gate_id < 1 || gate_id > 64) return;
        m_GateStates[gate_id - 1].currstate = state;
        UpdateGateSprites(gate_id - 1);
    }

    /// <summary>Whether gate 1 to 64 is defined; false for any other number.</summary>
    public bool IsDefined(int gate_id) =>
        gate_id >= 1 && gate_id <= 64 && m_GateStates[gate_id - 1].currstate == HDDefns.HDState.Defined;

    /// <summary>Flips the gate of index 0 to 63 and redraws it.</summary>
    public void Toggle(int gate_index)
    {
        if (gate_index < 0 || gate_index > 63) return;
        var g = m_GateStates[gate_index];
        g.currstate = g.currstate == HDDefns.HDState.Undefined ? HDDefns.HDState.Defined : HDDefns.HDState.Undefined;
        UpdateGateSprites(gate_index);
    }

    /// <summary>
    /// Shows the sprites of gate index 0 to 63: a defined gate its background and defined look;
    /// an undefined gate the defined look when its centre is defined, else the undefined look.
    /// </summary>
    public void UpdateGateSprites(int gate_index)
    {
        if (gate_index < 0 || gate_index > 63) return;
        GetGateSprites(gate_index, out var background, out var undefined, out var defined);
        bool gateDefined = m_GateStates[gate_index].currstate == HDDefns.HDState.Defined;
        var centers = (m_HDMgr ??= HDUI?.GetComponent<HDMgr>())?.Centers;
        bool centreDefined = centers != null && centers.IsDefined((int)CenterFromGateID(gate_index + 1));
        background?.SetActive(gateDefined);
        defined?.SetActive(gateDefined || centreDefined);
        undefined?.SetActive(!gateDefined && !centreDefined);
    }

    public void UpdateAllGates()
    {
        for (int i = 0; i < 64; i++) UpdateGateSprites(i);
    }

    /// <summary>The three sprites of gate index 0 to 63; all null outside that range.</summary>
    public void GetGateSprites(int gate_index, out GameObject? background, out GameObject? undefined, out GameObject? defined)
    {
        background = At(m_GateBgnds, gate_index);
        undefined = At(m_UndefinedGates, gate_index);
        defined = At(m_DefinedGates, gate_index);
    }

    private static GameObject? At(List<GameObject> list, int i) => i >= 0 && i < 64 && i < list.Count ? list[i] : null;

    /// <summary>The centre of gate 1 to 64; <see cref="HDDefns.Center.Unknown"/> for any other number.</summary>
    public HDDefns.Center CenterFromGateID(int gate_id) =>
        gate_id >= 1 && gate_id <= 64 ? GateCenters[gate_id - 1] : HDDefns.Center.Unknown;

    /// <summary>Adds the gate tap listener to the defined and undefined look of every gate.</summary>
    public void SetCallbacks()
    {
        for (int i = 0; i < 64; i++)
        {
            if (At(m_DefinedGates, i) is { } d) EventListener.Get(d).Click += OnToggleGate;
            if (At(m_UndefinedGates, i) is { } u) EventListener.Get(u).Click += OnToggleGate;
        }
    }

    /// <summary>A tap on a gate sprite flips that gate in this drawing only; its number is characters 5 and 6 of the name.</summary>
    public void OnToggleGate(GameObject button)
    {
        var name = button.Name;
        if (name.Length < 7) return;
        if (!int.TryParse(name.AsSpan(5, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return;
        Toggle(n - 1);
    }

    private static HDDefns.Center[] BuildGateCenters()
    {
        var map = HDConstants.CenterInGates;
        var table = new HDDefns.Center[64];
        for (int row = 0; row < map.GetLength(0); row++) table[map[row, 1] - 1] = (HDDefns.Center)map[row, 0];
        return table;
    }
}
