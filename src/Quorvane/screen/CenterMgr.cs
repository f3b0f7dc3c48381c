using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The defined or undefined state of the nine centres of one drawn chart, each shown by one of
/// its two sprites. A change of a centre redraws every gate of the drawing, since an inactive
/// gate takes the look of its centre.
/// </summary>
public class CenterMgr : Component
{
    /// <summary>The state of one centre.</summary>
    public sealed class CenterState
    {
        public CenterState(int center) => this.center = (HDDefns.Center)center;

        public HDDefns.Center center;
        public HDDefns.HDState currstate = HDDefns.HDState.Undefined;

        public HDDefns.HDState state
        {
            get => currstate;
            set => currstate = value;
        }
    }

    /// <summary>The chart drawing object.</summary>
    public GameObject? HDUI;

    public GameObject? m_HeadDefined, m_HeadUndefined, m_AjnaDefined, m_AjnaUndefined;
    public GameObject? m_ThroatDefined, m_ThroatUndefined, m_GDefined, m_GUndefined;
    public GameObject? m_HeartDefined, m_HeartUndefined, m_SpleenDefined, m_SpleenUndefined;
    public GameObject? m_SacralDefined, m_SacralUndefined, m_SolarDefined, m_SolarUndefined;
    public GameObject? m_RootDefined, m_RootUndefined;

    public HDMgr? m_HDMgr;
    public bool m_Initialised;

    /// <summary>Item k is the state of centre k (Head 0 to Root 8).</summary>
    public readonly CenterState[] Centers = Enumerable.Range(0, 9).Select(c => new CenterState(c)).ToArray();

    public override void Awake()
    {
        m_HDMgr = HDUI?.GetComponent<HDMgr>();
    }

    public override void Update()
    {
        if (m_Initialised) return;
        SetCallbacks();
        UpdateAllCenters();
        m_Initialised = true;
    }

    /// <summary>Defines a centre (0 to 8) and redraws it and every gate; nothing when it already is defined.</summary>
    public void Define(int center) => Set(center, HDDefns.HDState.Defined);

    /// <summary>Undefines a centre (0 to 8) and redraws it and every gate; nothing when it already is undefined.</summary>
    public void Undefine(int center) => Set(center, HDDefns.HDState.Undefined);

    private void Set(int center, HDDefns.HDState state)
    {
        if ((uint)center > 8) return;
        if (Centers[center].currstate == state) return;
        Centers[center].currstate = state;
        UpdateCenterSprites(center);
        Gates?.UpdateAllGates();
    }

    /// <summary>Flips a centre and redraws it and every gate.</summary>
    public void Toggle(int center)
    {
        if ((uint)center > 8) return;
        Centers[center].currstate = Centers[center].currstate == HDDefns.HDState.Undefined
            ? HDDefns.HDState.Defined
            : HDDefns.HDState.Undefined;
        UpdateCenterSprites(center);
        Gates?.UpdateAllGates();
    }

    public bool IsDefined(int center) => (uint)center <= 8 && Centers[center].currstate == HDDefns.HDState.Defined;

    private GatesMgr? Gates => (m_HDMgr ??= HDUI?.GetComponent<HDMgr>())?.Gates;

    /// <summary>Shows the defined sprite of a defined centre and the undefined sprite of an undefined one.</summary>
    public void UpdateCenterSprites(int center_index)
    {
        GetCenterSprites(center_index, out var undefined, out var defined);
        if (center_index < 0 || center_index > 8) return;
        bool isDefined = IsDefined(center_index);
        defined?.SetActive(isDefined);
        undefined?.SetActive(!isDefined);
    }

    public void UpdateAllCenters()
    {
        for (int c = 0; c < 9; c++) UpdateCenterSprites(c);
    }

    /// <summary>The two sprites of a centre; both null for an index outside 0 to 8.</summary>
    public void GetCenterSprites(int center_index, out GameObject? undefined, out GameObject? defined)
    {
        (defined, undefined) = center_index switch
        {
            0 => (m_HeadDefined, m_HeadUndefined),
            1 => (m_AjnaDefined, m_AjnaUndefined),
            2 => (m_ThroatDefined, m_ThroatUndefined),
            3 => (m_GDefined, m_GUndefined),
            4 => (m_HeartDefined, m_HeartUndefined),
            5 => (m_SpleenDefined, m_SpleenUndefined),
            6 => (m_SacralDefined, m_SacralUndefined),
            7 => (m_SolarDefined, m_SolarUndefined),
            8 => (m_RootDefined, m_RootUndefined),
            _ => ((GameObject?)null, (GameObject?)null),
        };
    }

    /// <summary>Adds the centre tap listener to each of the eighteen centre sprites.</summary>
    public void SetCallbacks()
    {
        for (int c = 0; c < 9; c++)
        {
            GetCenterSprites(c, out var undefined, out var defined);
            if (defined != null) EventListener.Get(defined).Click += OnToggleCenter;
            if (undefined != null) EventListener.Get(undefined).Click += OnToggleCenter;
        }
    }

    /// <summary>
    /// A tap on a centre sprite. The centre's state follows the chart, so a tap changes nothing
    /// here; the centre's number is character 1 of the sprite's name (the reports read it).
    /// </summary>
    public void OnToggleCenter(GameObject button)
    {
    }
}
