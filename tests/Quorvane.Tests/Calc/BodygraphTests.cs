/*
 * Exercises the gate and centre holders of a ChartScene's three drawings, first directly and then
 * through MainScript. The direct tests call Define and Undefine and read which sprites are active.
 * The others use Draw, which puts gate numbers straight into an instance's input lists and
 * redraws, so no birth data or ephemeris is involved. What they then read back are flags, atlas
 * names and sprite names, which show how a gate's place in the black or red list decides its
 * colour code.
 */
using Quorvane.Platform;
using Kind = Quorvane.MainScript.CalculationType;

namespace Quorvane.Tests.Calc;

/// <summary>The gate and centre holders of a drawing, and how a chart's lists reach them.</summary>
public class BodygraphTests
{
    private static (bool Bg, bool Def, bool Undef) Look(Drawing d, int gate)
    {
        // GetGateSprites takes a zero-based index, so gate 34 is 33. Its out order (background,
        // undefined, defined) differs from the tuple's (Bg, Def, Undef).
        d.Gates.GetGateSprites(gate - 1, out var bg, out var undef, out var def);
        return (bg!.ActiveSelf, def!.ActiveSelf, undef!.ActiveSelf);
    }

    private static bool CentreShowsDefined(Drawing d, int centre)
    {
        // Centres are numbered from 0, so the number goes in unchanged. Both sprites are tested,
        // so a centre showing both looks does not count as defined.
        d.Centers.GetCenterSprites(centre, out var undef, out var def);
        return def!.ActiveSelf && !undef!.ActiveSelf;
    }

    [Fact]
    public void Sprites_are_collected_by_tag_in_name_order_and_start_undefined()
    {
        using var s = new ChartScene();
        // Each drawing has its own tag, which keeps the holders from collecting one another's
        // sprites.
        foreach (var (d, prefixTag) in new[] { (s.CentreDrawing, "GatesDefined"), (s.LeftDrawing, "GatesDefinedLeft"), (s.RightDrawing, "GatesDefinedRight") })
        {
            // Name order puts gate g at index g - 1, and the holders' index-based access depends
            // on it.
            Assert.Equal(Enumerable.Range(1, 64).Select(g => $"GateD{g:D2}"), d.Gates.m_DefinedGates.Select(o => o.Name));
            Assert.Equal(Enumerable.Range(1, 64).Select(g => $"GateB{g:D2}"), d.Gates.m_GateBgnds.Select(o => o.Name));
            Assert.All(d.Gates.m_DefinedGates, o => Assert.Equal(prefixTag, o.Tag));
            Assert.All(d.Gates.m_DefinedGates, o => Assert.Same(d.Root, o.Parent));
            Assert.All(Enumerable.Range(1, 64), g => Assert.Equal((false, false, true), Look(d, g)));
            Assert.All(Enumerable.Range(0, 9), c => Assert.False(CentreShowsDefined(d, c)));
        }
    }

    [Fact]
    public void Gate_and_centre_looks()
    {
        using var s = new ChartScene();
        var d = s.CentreDrawing;
        d.Gates.Define(34);
        // A gate defined on its own shows its background and the defined number.
        Assert.Equal((true, true, false), Look(d, 34));
        d.Gates.Undefine(34);
        Assert.Equal((false, false, true), Look(d, 34));

        d.Centers.Define((int)HDDefns.Center.Sacral);
        Assert.True(CentreShowsDefined(d, 6));
        // Defining a centre gives its gates a third look: the defined number without the
        // background. Gate 57 belongs to another centre and stays as it was.
        foreach (var g in new[] { 3, 5, 9, 14, 27, 29, 34, 42, 59 }) Assert.Equal((false, true, false), Look(d, g));
        Assert.Equal((false, false, true), Look(d, 57));

        // Defining a defined centre redraws nothing; defining a defined gate redraws that gate.
        d.Gates.GetGateSprites(2, out _, out var undef3, out _);
        // Switched on by hand as a mark: if Define(6) redrew the gates of the defined centre, this
        // sprite would go off again.
        undef3!.SetActive(true);
        d.Centers.Define(6);
        Assert.True(undef3.ActiveSelf);
        // Gate 3 lies in the defined centre, so undefining it brings back the centre's look, not
        // the undefined sprite, and the mark goes off.
        d.Gates.Undefine(3);
        Assert.False(undef3.ActiveSelf);

        // 0 and 65 are the first numbers outside 1 to 64. They must be ignored without an
        // exception and without changing any gate.
        var before = Enumerable.Range(1, 64).Select(g => Look(d, g)).ToList();
        d.Gates.Define(0);
        d.Gates.Define(65);
        Assert.Equal(before, Enumerable.Range(1, 64).Select(g => Look(d, g)).ToList());
        Assert.Equal(HDDefns.Center.Unknown, d.Gates.CenterFromGateID(0));
        Assert.Equal(HDDefns.Center.Unknown, d.Gates.CenterFromGateID(65));
        Assert.False(d.Gates.IsDefined(65));
    }

    [Fact]
    public void Centre_of_every_gate_matches_the_reference_table()
    {
        using var s = new ChartScene();
        for (int row = 0; row < 64; row++)
            Assert.Equal((HDDefns.Center)HDConstants.CenterInGates[row, 0], s.CentreDrawing.Gates.CenterFromGateID(HDConstants.CenterInGates[row, 1]));
    }

    [Fact]
    public void Tapping_a_gate_flips_that_gate_only()
    {
        using var s = ChartKindTests.SceneWithPeople(Kind.Natal);
        Assert.True(s.Centre.CalculateHD());
        var d = s.CentreDrawing;
        bool was = d.Gates.IsDefined(7);
        var centres = Enumerable.Range(0, 9).Select(d.Centers.IsDefined).ToList();
        // Index 6 holds gate 7; the name check guards against an error of one.
        var tapped = d.Gates.m_DefinedGates[6];
        Assert.Equal("GateD07", tapped.Name);

        // Each click toggles, so the second restores the state whichever way the gate began.
        tapped.GetComponent<EventListener>()!.OnClick();
        Assert.Equal(!was, d.Gates.IsDefined(7));
        tapped.GetComponent<EventListener>()!.OnClick();
        Assert.Equal(was, d.Gates.IsDefined(7));
        Assert.Equal(centres, Enumerable.Range(0, 9).Select(d.Centers.IsDefined).ToList());

        // A name with no gate number at its end must not throw or flip gate 7.
        d.Gates.OnToggleGate(new GameObject("GateDxx"));
        Assert.Equal(was, d.Gates.IsDefined(7));
    }

    // ---- Lists to gates, channels, centres and atlases ----------------------------------------

    /// <summary>Puts gates into an instance's int lists and redraws its chart.</summary>
    private static void Draw(MainScript m, Kind kind, int[] black, int[] red)
    {
        m.calculationType = kind;
        // The arrays passed in may be shorter than the lists. Without clearing, drawing [64] after
        // [34, 57] would leave 57 in item 1.
        Array.Clear(m.BlackGatesInput);
        Array.Clear(m.RedGatesInput);
        black.CopyTo(m.BlackGatesInput, 0);
        red.CopyTo(m.RedGatesInput, 0);
        // The reset must come before the update, so that flags of the chart drawn earlier do not
        // remain.
        m.ResetHDChart();
        m.UpdateHDChart();
    }

    [Fact]
    public void Natal_channels_centres_and_atlases()
    {
        using var s = new ChartScene();
        var m = s.Centre;
        // 34-57 personality only; 59 personality and 6 design; 25 on both sides; 64 alone; 20 design.
        Draw(m, Kind.Natal, [34, 57, 59, 25, 64], [6, 25, 20]);
        var d = s.CentreDrawing;

        // A code describes one half: "bb" for a gate in the black list, "rr" for red, "rb" for
        // both, "ww" for neither. The code of the first gate comes first.
        Assert.Equal("CH-bbbb", d.ChannelAtlas(34, 57));
        Assert.Equal("CH-bbrr", d.ChannelAtlas(59, 6));
        Assert.Equal("CH-rbww", d.ChannelAtlas(25, 51));
        Assert.Equal("CH-bbww", d.ChannelAtlas(64, 47));
        Assert.Equal("CH-wwww", d.ChannelAtlas(24, 61));
        Assert.Equal("CH-rrbb", d.ChannelAtlas(20, 57));
        Assert.Equal("CC_RRBB", d.Complex.Atlas?.Name);
        // After the dashes come gates 20 and 57 (red, black), then 10 and 34 (absent, black).
        Assert.Equal("20-57-10-34---rrbb-wwbb", d.Complex.SpriteName);

        // Four channels have both gates set: 34-57, 59-6, 20-57 and 20-34. The two gates may come
        // from different lists, as 59 (black) and 6 (red) do.
        Assert.Equal([16, 17, 24, 35], Enumerable.Range(0, 36).Where(k => m.DefinedChannels[k] == 1));
        // The position is the centre's number; 2, 5, 6 and 7 are the centres those four channels
        // join.
        Assert.Equal(new[] { 0, 0, 1, 0, 0, 1, 1, 1, 0 }, m.DefinedCenters);
        Assert.Equal(new[] { 0, 0, 1, 0, 0, 1, 1, 1, 0 }.Select(v => v == 1), Enumerable.Range(0, 9).Select(d.CentreDefined));
        Assert.True(d.GateDefined(64));
        Assert.False(d.CentreDefined(0)); // a gate without its channel leaves the Head open

        // The side drawings are not touched by the centre instance.
        Assert.Null(s.LeftDrawing.ChannelAtlas(34, 57));
    }

    [Fact]
    public void Two_chart_kinds_use_their_own_codes_and_item_ranges()
    {
        using var s = new ChartScene();
        var m = s.Centre;
        // 28 items: 0 to 13 for personality, 14 to 27 for design. In a composite the black list is
        // one person and the red list the other.
        var black = new int[28];
        var red = new int[28];
        black[20] = 34;   // first person's design half
        red[15] = 20;     // second person's design half
        red[3] = 57;      // second person's personality
        Draw(m, Kind.CompositeChart, black, red);
        var d = s.CentreDrawing;
        Assert.Equal("CH-blgg", d.ChannelAtlas(34, 57));
        // The order follows the channel's gates, 20 then 34, so the red gate's "gg" comes first
        // here.
        Assert.Equal("CH-ggbl", d.ChannelAtlas(20, 34));
        Assert.Equal("CCT_GRGR", d.Complex.Atlas?.Name);
        Assert.Equal("20-57-10-34---grgr-wwbl", d.Complex.SpriteName);

        // A transit overlay takes red flags from items 0-13 only.
        Draw(m, Kind.TransitOverlayChart, black, red);
        Assert.Equal("CH-blgg", d.ChannelAtlas(34, 57));
        // 20 stands in red item 15, past the limit, and drops out; 57 in item 3 counts. Black item
        // 20 still counts, so 34 keeps its colour.
        Assert.Equal("CH-wwbl", d.ChannelAtlas(20, 34));
        Assert.False(d.GateDefined(20));

        // Transits set black flags from items 0-13 only.
        Draw(m, Kind.Transits, [20, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 57], [34]);
        // 57 is in black item 14, the first one past the limit, so its half stays "ww".
        Assert.Equal("CH-bbww", d.ChannelAtlas(20, 57));
        Assert.Equal("CC_BBWW", d.Complex.Atlas?.Name);
    }

    [Theory]
    [InlineData(Kind.Red, false, true)]
    [InlineData(Kind.Black, true, false)]
    public void Side_kinds_flag_one_side_only(Kind kind, bool blackShown, bool redShown)
    {
        using var s = new ChartScene();
        // Both lists are filled on purpose, so the test shows that the kind drops the other side.
        Draw(s.Left, kind, [34], [57]);
        Assert.Equal(blackShown, s.LeftDrawing.GateDefined(34));
        Assert.Equal(redShown, s.LeftDrawing.GateDefined(57));
        // The left instance colours the left chart's channel drawings.
        Assert.Equal(blackShown ? "CH-bbww" : "CH-wwrr", s.LeftDrawing.ChannelAtlas(34, 57));
        Assert.Null(s.CentreDrawing.ChannelAtlas(34, 57));
    }

    [Fact]
    public void A_name_without_atlas_leaves_the_sprite_without_one()
    {
        using var s = new ChartScene(atlases: false);
        Draw(s.Centre, Kind.Natal, [34, 57], []);
        Assert.Null(s.CentreDrawing.ChannelAtlas(34, 57));
        Assert.Null(s.CentreDrawing.Complex.Atlas);
        // The sprite name is built from the flags and does not need an atlas; the centre flags do
        // not either.
        Assert.Equal("20-57-10-34---wwbb-wwbb", s.CentreDrawing.Complex.SpriteName);
        Assert.True(s.CentreDrawing.CentreDefined(6));
    }

    [Fact]
    public void Reset_clears_flags_and_states_of_the_previous_chart()
    {
        using var s = new ChartScene();
        Draw(s.Centre, Kind.Natal, [34, 57], [1, 8]);
        // The second chart shares no gate with the first and completes no channel, so whatever
        // else is still set must be left over.
        Draw(s.Centre, Kind.Natal, [64], []);
        Assert.Equal([64], Enumerable.Range(1, 64).Where(s.CentreDrawing.GateDefined));
        Assert.All(s.Centre.DefinedChannels, v => Assert.Equal(0, v));
        Assert.All(Enumerable.Range(0, 9), c => Assert.False(s.CentreDrawing.CentreDefined(c)));
        Assert.Equal(0, s.Centre.RedGates[1]);
    }
}
