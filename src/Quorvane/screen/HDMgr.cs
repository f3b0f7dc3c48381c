/*
 * Looks up the centre and gate holders of one chart object on first need, and on its first update
 * has both redraw all their sprites once.
 */
using Quorvane.Platform;

namespace Quorvane;

/// <summary>Joins the centre and gate holders of one drawn chart.</summary>
public class HDMgr : Component
{
    /// <summary>The chart drawing object.</summary>
    public GameObject? HDUI;

    public CenterMgr? m_Centers;
    public GatesMgr? m_Gates;
    public bool m_Initialised;

    /// <summary>
    /// Retried on each read while still null, so a holder missing at Awake is picked up later.
    /// </summary>
    public CenterMgr? Centers => m_Centers ??= HDUI?.GetComponent<CenterMgr>();
    public GatesMgr? Gates => m_Gates ??= HDUI?.GetComponent<GatesMgr>();

    public override void Awake()
    {
        m_Centers = HDUI?.GetComponent<CenterMgr>();
        m_Gates = HDUI?.GetComponent<GatesMgr>();
    }

    public override void Update()
    {
        if (m_Initialised) return;
        Centers?.UpdateAllCenters();
        Gates?.UpdateAllGates();
        m_Initialised = true;
    }
}
