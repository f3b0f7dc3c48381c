/*
 * Checks the geometry of BodygraphLayout by calculation, without drawing anything. Gate discs,
 * channel paths, the complex channel and sprite frames are measured against the centre outlines,
 * against each other and against one canvas rectangle. ArtGeometry.PolygonDistance is signed,
 * negative inside an outline, and the tests rely on that for both "inside" and "clear of".
 */
using System.Numerics;

namespace Quorvane.Tests.Art;

public class BodygraphLayoutTests
{
    /// <summary>
    /// Centred on the origin: x runs from -360 to 360 and y from -500 to 500.
    /// </summary>
    private static readonly ArtRect Canvas = new(-360, -500, 720, 1000);

    [Fact]
    public void Every_gate_disc_lies_inside_its_centre_and_clear_of_the_others()
    {
        foreach (var g in BodygraphLayout.Gates)
        {
            var outline = BodygraphLayout.Centers[g.Center].Outline;
            // The disc's middle must lie at least its radius plus 1 inside the outline, so the
            // whole disc fits with a unit to spare.
            Assert.True(ArtGeometry.PolygonDistance(outline, g.Position) <= -BodygraphLayout.GateRadius - 1, $"gate {g.Gate}");
            Assert.True(g.Frame.Contains(g.Position));
            // Taking higher gate numbers only tests each pair once and never a gate against
            // itself. Discs may touch but not overlap.
            foreach (var o in BodygraphLayout.Gates.Where(o => o.Gate > g.Gate))
                Assert.True(Vector2.Distance(g.Position, o.Position) >= 2 * BodygraphLayout.GateRadius, $"gates {g.Gate} and {o.Gate}");
        }
    }

    [Fact]
    public void Channels_run_between_their_gates_and_pass_no_other_centre()
    {
        Assert.Equal(36, BodygraphLayout.Channels.Count);
        foreach (var ch in BodygraphLayout.Channels)
        {
            // Half A runs from gate A to the middle and half B from the middle to gate B, so the
            // two join into one path.
            Assert.Equal(BodygraphLayout.Gate(ch.GateA).Position, ch.HalfA[0]);
            Assert.Equal(BodygraphLayout.Gate(ch.GateB).Position, ch.HalfB[^1]);
            Assert.Equal(ch.HalfA[^1], ch.HalfB[0]);
            Assert.NotEqual(BodygraphLayout.CenterOfGate(ch.GateA), BodygraphLayout.CenterOfGate(ch.GateB));

            // The midpoints of the halves are in the open, not under a centre.
            foreach (var c in BodygraphLayout.Centers)
            {
                Assert.False(ArtGeometry.Inside(c.Outline, ch.MidA), $"{ch.GateA}-{ch.GateB} under {c.Name}");
                Assert.False(ArtGeometry.Inside(c.Outline, ch.MidB), $"{ch.GateA}-{ch.GateB} under {c.Name}");
            }

            // The stroke, edge included, keeps clear of every centre but its own two.
            var own = new[] { BodygraphLayout.CenterOfGate(ch.GateA), BodygraphLayout.CenterOfGate(ch.GateB) };
            // The middle point belongs to both halves; Skip(1) keeps it from appearing twice in
            // the joined path.
            var path = ch.HalfA.Concat(ch.HalfB.Skip(1)).ToArray();
            float len = ArtGeometry.Length(path);
            // Walks the path in steps of one unit, so bends are tested as well as the end points.
            for (float s = 0; s <= len; s += 1)
            {
                var p = ArtGeometry.PointAt(path, s);
                Assert.True(ch.Frame.Contains(p) && Canvas.Contains(p));
                // The path is the stroke's centre line, hence the margin of half the width plus
                // the outline.
                foreach (var c in BodygraphLayout.Centers.Where(c => !own.Contains(c.Number)))
                    Assert.True(ArtGeometry.PolygonDistance(c.Outline, p) > BodygraphLayout.ChannelWidth / 2 + BodygraphLayout.ChannelOutline,
                        $"{ch.GateA}-{ch.GateB} touches {c.Name}");
            }
        }
    }

    [Fact]
    public void The_six_channels_among_gates_10_20_34_57_are_the_complex_channel_branches()
    {
        var complex = BodygraphLayout.Channels.Where(c => c.InComplex).ToList();
        // The sequence is compared, so the order of these channels in the layout counts too.
        Assert.Equal(new[] { "20-10", "10-34", "10-57", "34-57", "20-57", "20-34" },
            complex.Select(c => $"{c.GateA}-{c.GateB}"));
        var cx = BodygraphLayout.Complex;
        foreach (var ch in complex)
        {
            Assert.Equal(cx.Hub, ch.HalfA[^1]);
            Assert.Equal(cx.Branches[ch.GateA], ch.HalfA);
            // Branches run from gate to hub while half B runs from hub to gate, hence the
            // reversal.
            Assert.Equal(cx.Branches[ch.GateB].Reverse(), ch.HalfB);
        }
        foreach (var b in cx.Branches.Values) Assert.All(b, p => Assert.True(cx.Frame.Contains(p)));
    }

    [Fact]
    public void Sprite_frames_lie_on_the_canvas()
    {
        var frames = BodygraphLayout.Centers.Select(c => c.Frame)
            .Concat(BodygraphLayout.Gates.Select(g => g.Frame))
            .Concat(BodygraphLayout.Channels.Select(c => c.Frame))
            .Append(BodygraphLayout.Complex.Frame);
        Assert.All(frames, f => Assert.True(f.X >= Canvas.X && f.Y >= Canvas.Y && f.Right <= Canvas.Right && f.Top <= Canvas.Top, f.ToString()));
    }
}
