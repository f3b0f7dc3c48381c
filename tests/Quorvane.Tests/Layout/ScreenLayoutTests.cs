/*
 * Walks a fresh MainScreenHarness from its start screen to a chosen Kind and then checks what came
 * up, either through LayoutCheck.Problems or through a setting or panel that shows the walk
 * arrived. Reach holds the tap paths and is shared with GateNumberSizeTests, so a change to a path
 * affects both classes. Each tap is hit-tested first and followed by Settle, because the next hit
 * test has to see the screen after its fades. The chart kinds build on one another: birth data and
 * the natal calculation come first, then the button of the kind.
 */
using Quorvane.Platform;
using Quorvane.Tests.Screen;

namespace Quorvane.Tests.Layout;

/// <summary>
/// Every screen of the main screen, reached with the finger from the start screen, in every window
/// shape: portrait, landscape and a tall phone.
/// </summary>
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Cases takes its kinds from this enum, so a new member is tested in each shape at once. It
    /// also needs a branch in Reach: the switch there has no default, and a kind without a case
    /// ends on the natal chart.
    /// </summary>
    public enum Kind
    {
        Start, Natal, Overlay, Composite, Saturn, Chiron, Uranus, Solar, Energy,
        Library, PopUp, ChartInfo, GatePanel, ReturnDates, Menu, About, Account,
    }

    private static readonly (int W, int H)[] Shapes =
        [(540, 960), (720, 1280), (1080, 1920), (1280, 720), (1600, 900), (1920, 1080), (720, 1560)];

    /// <summary>
    /// Pairs the 17 kinds with the 7 shapes, which gives 119 cases.
    /// </summary>
    public static TheoryData<Kind, int, int> Cases()
    {
        var data = new TheoryData<Kind, int, int>();
        foreach (var kind in Enum.GetValues<Kind>())
            foreach (var (w, h) in Shapes) data.Add(kind, w, h);
        return data;
    }

    /// <summary>Brings the screen from its start to the screen of this kind, tapping as a person would.</summary>
    internal static void Reach(MainScreenHarness screen, Kind kind)
    {
        var parts = screen.Parts;
        void Tap(GameObject go)
        {
            Assert.True(go.ActiveInHierarchy, go.Name + " is not shown");
            // The finger lands on the middle of what it aims at: that must be the object (or a part of it).
            var hit = screen.Scene.HitTest(screen.CentreOf(go));
            Assert.True(hit != null && IsUnder(hit, go), $"{go.Name} is not reachable: {(hit == null ? "nothing" : hit.Name)} takes the tap");
            screen.Tap(go);
            Settle(screen);
        }
        GameObject Named(string name) => screen.Scene.Find(name) ?? throw new Xunit.Sdk.XunitException($"the screen has no {name}");

        Settle(screen);
        // The kinds handled from here down to Energy return before any birth data is entered, so
        // their screens are checked without a natal calculation.
        if (kind == Kind.Start) return;
        if (kind is Kind.Menu) { Tap(parts.Menu.GameObject); return; }
        if (kind is Kind.About) { Tap(parts.Tab2.GameObject); return; }
        if (kind is Kind.Account) { Tap(parts.Menu.GameObject); Tap(Named("AccountButton")); return; }
        if (kind is Kind.Library) { Tap(parts.LibraryButton); return; }
        if (kind is Kind.Energy)
        {
            Tap(parts.LibraryButton);
            // First throws when the list has no such row, so the group list must already be filled
            // when the library has settled.
            Tap(parts.GroupList.Children.First(r => r.Name == "Ludkane"));
            return;
        }

        // The remaining kinds all start from a calculated natal chart. Natal itself has no case in
        // the switch, since it is reached once this step is done.
        screen.EnterBirth();
        Tap(parts.NatalButton.GameObject);
        screen.Scene.Tick(1.1); // the return dates are stored a second after the calculation
        Settle(screen);
        switch (kind)
        {
            case Kind.Overlay: Tap(Named("TOButton")); break;
            case Kind.Composite:
                Tap(parts.CompositeButton);
                Tap(parts.PartnerList.Children.First(r => r.Name == "Torvek"));
                Tap(parts.CompositeShow);
                break;
            case Kind.Saturn: Tap(parts.SaturnButton); break;
            case Kind.Chiron: Tap(parts.ChironButton); break;
            case Kind.Uranus: Tap(parts.UranusButton); break;
            case Kind.Solar: Tap(parts.SolarButton); break;
            // The pop-up opens from a centre of the drawing. Tap asserts that its target is
            // active, so the birth data of EnterBirth has to give a chart in which this object is
            // shown.
            case Kind.PopUp: Tap(parts.Chart.GetComponent<CenterMgr>()!.m_SacralDefined!); break;
            case Kind.ChartInfo: Tap(parts.ChartInfoButton); break;
            case Kind.GatePanel: Tap(parts.GateDetailsButton); break;
            case Kind.ReturnDates: Tap(parts.ReturnDatesButton); break;
        }
        screen.Scene.Tick(1.1);
        Settle(screen);
    }

    /// <summary>Lets the fades run out; the device's clock moves with the frames.</summary>
    private static void Settle(MainScreenHarness screen)
    {
        // Three frames of 0.4 s give the fades 1.2 s. The clock moves before each frame, so code
        // that reads the time during the frame sees the later value.
        for (int i = 0; i < 3; i++)
        {
            screen.Clock.UtcNow = screen.Clock.UtcNow.AddSeconds(0.4);
            screen.Tick(0.4);
        }
    }

    /// <summary>
    /// Climbs the parents from the hit object. The root counts as under itself, and a hit on a
    /// sibling or on a covering panel climbs to the top and gives false.
    /// </summary>
    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (var o = go; o != null; o = o.Parent) if (o == root) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_lays_out_inside_the_window_without_covering_itself(Kind kind, int width, int height)
    {
        using var screen = new MainScreenHarness(window: (width, height));
        Reach(screen, kind);
        var problems = LayoutCheck.Problems(screen.Scene);
        Assert.True(problems.Count == 0, $"{kind} at {width}x{height}:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// The expected text is what the Calculation setting holds once the kind is on show. Start
    /// expects Transits without a tap, so the start screen has to store its own calculation.
    /// </summary>
    public static TheoryData<Kind, string> ChartKinds => new()
    {
        { Kind.Start, "Transits" }, { Kind.Natal, "Natal" }, { Kind.Overlay, "TransitOverlayChart" },
        { Kind.Composite, "CompositeChart" }, { Kind.Saturn, "ReturnChartSaturn" }, { Kind.Chiron, "ReturnChartChiron" },
        { Kind.Uranus, "ReturnChartUranus" }, { Kind.Solar, "ReturnChartSolar" },
    };

    [Theory]
    [MemberData(nameof(ChartKinds))]
    public void Each_chart_kind_is_reached_with_the_finger_from_the_start_screen(Kind kind, string calculation)
    {
        // One portrait and one landscape shape are enough here, since the layout test above runs
        // the same paths in all the shapes.
        foreach (var shape in new[] { (720, 1280), (1280, 720) })
        {
            using var screen = new MainScreenHarness(window: shape);
            Reach(screen, kind);
            Assert.Equal(calculation, Settings.GetString("Calculation"));
        }
    }

    [Fact]
    public void The_energy_chart_is_reached_from_the_library()
    {
        using var screen = new MainScreenHarness(window: (720, 1280));
        Reach(screen, Kind.Energy);
        // The pattern accepts null too, so a panel without a Widget passes on being active alone.
        // With a Widget it must be nearly opaque: an alpha of 0.5, half way through a fade, fails.
        Assert.True(screen.Parts.EnergyPanel.ActiveInHierarchy && screen.Parts.EnergyPanel.GetComponent<Widget>()?.FinalAlpha is null or > 0.9f);
    }
}
