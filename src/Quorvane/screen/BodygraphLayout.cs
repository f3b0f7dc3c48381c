using System.Numerics;

namespace Quorvane;

/// <summary>
/// The geometry of our bodygraph, as data. Units: one unit is one pixel of a sprite shown at
/// scale 1. The drawing fills a canvas of <see cref="CanvasWidth"/> x <see cref="CanvasHeight"/>
/// units with its origin at the canvas centre, x to the right and y upwards (the scene's
/// convention), so a sprite is placed by putting its centre at <c>Frame.Center</c>.
///
/// The nine centres sit in their usual places: Head (triangle pointing up) at the top, Ajna
/// (triangle pointing down) below it, the square Throat, the G diamond, the small Heart triangle
/// to the right of the G, the Spleen on the left and the Solar Plexus on the right (triangles
/// pointing inwards), the square Sacral and the square Root at the bottom. Each gate sits just
/// inside the edge of its centre where its channel leaves. Each channel runs from the position
/// of its first gate to that of its second and is split into two halves, one per gate; the
/// halves start and end under the centres, which are drawn above the channels.
///
/// The six channels among gates 10, 20, 34 and 57 meet at one hub: each of these four gates has
/// one branch from its position to the hub, and each of the six channels is the two branches of
/// its gates. The complex channel drawing is the four branches together.
/// </summary>
public static class BodygraphLayout
{
    public const int CanvasWidth = 720;
    public const int CanvasHeight = 1000;

    /// <summary>Radius of a gate disc; gate sprites are <see cref="GateSpriteSize"/> units square.</summary>
    public const float GateRadius = 15f;
    public const int GateSpriteSize = 32;
    /// <summary>Height of a gate's number (the digits' box, without the stroke), as large as the disc holds.</summary>
    public const float GateNumberHeight = 16f;
    /// <summary>Width of a channel's coloured band, and of the outline on either side of it.</summary>
    public const float ChannelWidth = 12f;
    public const float ChannelOutline = 1.5f;
    /// <summary>Rounding of the centres' corners.</summary>
    public const float CornerRadius = 7f;

    public const int Head = 0, Ajna = 1, Throat = 2, G = 3, Heart = 4, Spleen = 5, Sacral = 6, SolarPlexis = 7, Root = 8;

    /// <summary>Centre names by centre number 0 to 8 (Head to Root).</summary>
    public static readonly IReadOnlyList<string> CenterNames =
        ["Head", "Ajna", "Throat", "G", "Heart", "Spleen", "Sacral", "SolarPlexis", "Root"];

    /// <summary>The 36 channels as gate pairs, row for row in the order of the channel table.</summary>
    public static readonly IReadOnlyList<(int A, int B)> ChannelGates =
        Enumerable.Range(0, 36).Select(row => (HDConstants.Channels[row, 0], HDConstants.Channels[row, 1])).ToArray();

    /// <summary>The four gates of the complex channel, in the order its drawing names them.</summary>
    public static readonly IReadOnlyList<int> ComplexGates = [20, 57, 10, 34];

    private static readonly int[][] GatesOfCenter =
        Enumerable.Range(0, 9).Select(c => Enumerable.Range(0, 64).Where(r => HDConstants.CenterInGates[r, 0] == c)
            .Select(r => HDConstants.CenterInGates[r, 1]).ToArray()).ToArray();

    public static IReadOnlyList<CenterShape> Centers { get; }
    /// <summary>The 64 gates; item i is gate i + 1.</summary>
    public static IReadOnlyList<GatePlace> Gates { get; }
    /// <summary>The 36 channel drawings, row for row.</summary>
    public static IReadOnlyList<ChannelPath> Channels { get; }
    public static ComplexChannelPath Complex { get; }

    /// <summary>Centre number 0 to 8 of a gate 1 to 64; 9 for any other number.</summary>
    public static int CenterOfGate(int gate) => gate is >= 1 and <= 64 ? GateCenter[gate - 1] : 9;

    public static GatePlace Gate(int gate) =>
        gate is >= 1 and <= 64 ? Gates[gate - 1] : throw new ArgumentOutOfRangeException(nameof(gate));

    /// <summary>"64-47": the channel's gates in the row's order, as the channel drawings are matched.</summary>
    public static string ChannelKey(int row) => $"{ChannelGates[row].A}-{ChannelGates[row].B}";

    private static readonly int[] GateCenter = BuildGateCenter();

    private static int[] BuildGateCenter()
    {
        var map = new int[64];
        for (int c = 0; c < GatesOfCenter.Length; c++)
            foreach (int g in GatesOfCenter[c]) map[g - 1] = c;
        return map;
    }

    static BodygraphLayout()
    {
        // The centres and their gates are placed by the plan, then each centre grows about its own
        // middle just enough for its gates' discs (a disc's width inside the edge, two discs apart),
        // so that the numbers can be as large as the discs hold and the channels stay long.
        var plan = CenterOutlines();
        var planned = GatePositions(plan);
        var middles = plan.Select(o => o.Aggregate(Vector2.Zero, (sum, v) => sum + v) / o.Length).ToArray();
        // The Throat grows about a point above its middle, so that it keeps the same room above and
        // below; the Sacral grows down, towards the wide gap over the Root, leaving the channel from
        // the Heart to the Spleen its way between the G and the Sacral.
        middles[Throat] = new Vector2(0, 150);
        middles[Sacral] = new Vector2(0, -179);
        var growth = Enumerable.Range(0, plan.Length).Select(c => GrowthFor(plan[c], GatesOfCenter[c].Select(g => planned[g]).ToArray())).ToArray();
        Vector2 Grow(int c, Vector2 v) => middles[c] + (v - middles[c]) * growth[c];
        var outlines = plan.Select((o, c) => o.Select(v => Grow(c, v) + Shift(c)).ToArray()).ToArray();
        Centers = outlines.Select((o, c) => new CenterShape(c, CenterNames[c], o,
            ArtRect.Around(o, 2))).ToArray();

        var pos = new Vector2[planned.Length];
        for (int g = 1; g <= 64; g++) pos[g] = Grow(GateCenter[g - 1], planned[g]) + Shift(GateCenter[g - 1]);
        Gates = Enumerable.Range(1, 64).Select(g =>
        {
            var p = new Vector2(MathF.Round(pos[g].X), MathF.Round(pos[g].Y));
            int h = GateSpriteSize / 2;
            return new GatePlace(g, GateCenter[g - 1], p, new ArtRect((int)p.X - h, (int)p.Y - h, GateSpriteSize, GateSpriteSize));
        }).ToArray();

        Complex = BuildComplex();
        Channels = Enumerable.Range(0, ChannelGates.Count).Select(BuildChannel).ToArray();
    }

    /// <summary>
    /// How far each centre moves up (Head to Root) once grown: the column spreads to the edges of
    /// the art so that every gap in it stays 26 units high, room for both halves of a channel to
    /// show their colours; the Heart, Spleen and Solar Plexus move with the G and the Sacral.
    /// </summary>
    private static readonly float[] ColumnShift = [9, 9, -1.2f, -9.2f, -9.2f, -9.2f, -9.2f, -9.2f, -12];

    private static Vector2 Shift(int center) => new(0, ColumnShift[center]);

    /// <summary>
    /// How much a planned centre must grow about its middle for discs of <see cref="GateRadius"/>
    /// on its gates: each disc a unit inside the edge and clear of the others, with a unit to spare
    /// for the rounding of the positions.
    /// </summary>
    private static float GrowthFor(Vector2[] outline, Vector2[] gates)
    {
        float need = 1;
        foreach (var p in gates)
            need = Math.Max(need, (GateRadius + 2) / -ArtGeometry.PolygonDistance(outline, p));
        for (int i = 0; i < gates.Length; i++)
            for (int j = i + 1; j < gates.Length; j++)
                need = Math.Max(need, (2 * GateRadius + 1.5f) / Vector2.Distance(gates[i], gates[j]));
        return need;
    }

    /// <summary>How far a drawing reaches beyond its path: half the band, the outline and a pixel for smoothing.</summary>
    internal const float StrokeMargin = ChannelWidth / 2 + ChannelOutline + 1;

    private static Vector2[][] CenterOutlines()
    {
        static Vector2[] Square(float cx, float cy, float half) =>
            [new(cx - half, cy - half), new(cx + half, cy - half), new(cx + half, cy + half), new(cx - half, cy + half)];

        return
        [
            [new(-80, 373), new(80, 373), new(0, 478)],                 // Head, pointing up
            [new(-80, 335), new(0, 223), new(80, 335)],                 // Ajna, pointing down
            Square(0, 127, 62),                                         // Throat
            [new(0, 29), new(84, -55), new(0, -139), new(-84, -55)],    // G diamond
            [new(170, -38), new(228, -147), new(112, -147)],            // Heart
            [new(-340, -120), new(-205, -230), new(-340, -340)],        // Spleen, pointing right
            Square(0, -241, 62),                                        // Sacral
            [new(340, -120), new(340, -340), new(205, -230)],           // Solar Plexus, pointing left
            Square(0, -413, 62),                                        // Root
        ];
    }

    /// <summary>A point on edge (from, to) at a fraction t, moved a distance into the polygon.</summary>
    private static Vector2 OnEdge(Vector2[] poly, Vector2 from, Vector2 to, float t, float inset)
    {
        var p = Vector2.Lerp(from, to, t);
        var dir = Vector2.Normalize(to - from);
        var n = new Vector2(-dir.Y, dir.X);
        var centroid = poly.Aggregate(Vector2.Zero, (s, v) => s + v) / poly.Length;
        if (Vector2.Dot(centroid - p, n) < 0) n = -n;
        return p + n * inset;
    }

    private static Vector2[] GatePositions(Vector2[][] c)
    {
        var p = new Vector2[65];
        const float inset = 15;

        // Head: three gates along the base.
        p[64] = new(-34, 388); p[61] = new(0, 388); p[63] = new(34, 388);

        // Ajna: three along the top, 17 and 11 on the lower sides, 43 at the point.
        p[47] = new(-34, 320); p[24] = new(0, 320); p[4] = new(34, 320);
        var aj = c[Ajna];
        p[17] = OnEdge(aj, aj[0], aj[1], 0.6f, inset);
        p[11] = OnEdge(aj, aj[2], aj[1], 0.6f, inset);
        p[43] = new(0, 249);

        // Throat (x -62..62, y 65..189).
        p[62] = new(-31, 174); p[23] = new(0, 174); p[56] = new(31, 174);
        p[16] = new(-47, 145); p[20] = new(-47, 105);
        p[35] = new(47, 153); p[12] = new(47, 127); p[45] = new(47, 101);
        p[31] = new(-31, 80); p[8] = new(0, 80); p[33] = new(31, 80);

        // G diamond (centre 0, -55).
        // The G is large enough to hold its discs as planned: its gates stand further in.
        var g = c[G];
        const float gInset = 17.5f, gCorner = 25;
        p[1] = new(0, 29 - gCorner); p[2] = new(0, -139 + gCorner);
        p[10] = new(-84 + gCorner, -55); p[25] = new(84 - gCorner, -55);
        p[7] = OnEdge(g, g[3], g[0], 0.5f, gInset);
        p[13] = OnEdge(g, g[0], g[1], 0.5f, gInset);
        p[46] = OnEdge(g, g[1], g[2], 0.5f, gInset);
        p[15] = OnEdge(g, g[2], g[3], 0.5f, gInset);

        // Heart: 21 at the top, 51 on the side facing the G, 26 and 40 along the base.
        var h = c[Heart];
        p[21] = new(170, -72);
        p[51] = OnEdge(h, h[0], h[2], 0.55f, inset);
        p[26] = new(139, -132); p[40] = new(201, -132);

        // Spleen: 48, 57, 44, 50 down the upper edge towards the point, 32, 28, 18 down the lower edge.
        var s = c[Spleen];
        p[48] = OnEdge(s, s[0], s[1], 0.2f, inset);
        p[57] = OnEdge(s, s[0], s[1], 0.41f, inset);
        p[44] = OnEdge(s, s[0], s[1], 0.62f, inset);
        p[50] = OnEdge(s, s[0], s[1], 0.81f, inset);
        p[32] = OnEdge(s, s[1], s[2], 0.27f, inset);
        p[28] = OnEdge(s, s[1], s[2], 0.5f, inset);
        p[18] = OnEdge(s, s[1], s[2], 0.75f, inset);

        // Solar Plexus, the mirror of the Spleen: 36, 22, 37, 6 and 49, 55, 30.
        var sp = c[SolarPlexis];
        p[36] = OnEdge(sp, sp[0], sp[2], 0.2f, inset);
        p[22] = OnEdge(sp, sp[0], sp[2], 0.41f, inset);
        p[37] = OnEdge(sp, sp[0], sp[2], 0.62f, inset);
        p[6] = OnEdge(sp, sp[0], sp[2], 0.81f, inset);
        p[49] = OnEdge(sp, sp[2], sp[1], 0.27f, inset);
        p[55] = OnEdge(sp, sp[2], sp[1], 0.5f, inset);
        p[30] = OnEdge(sp, sp[2], sp[1], 0.75f, inset);

        // Sacral (x -62..62, y -303..-179).
        p[5] = new(-31, -194); p[14] = new(0, -194); p[29] = new(31, -194);
        p[34] = new(-47, -225); p[27] = new(-47, -265); p[59] = new(47, -245);
        p[42] = new(-31, -288); p[3] = new(0, -288); p[9] = new(31, -288);

        // Root (x -62..62, y -475..-351).
        p[53] = new(-31, -366); p[60] = new(0, -366); p[52] = new(31, -366);
        p[54] = new(-47, -395); p[38] = new(-47, -423); p[58] = new(-47, -451);
        p[19] = new(47, -395); p[39] = new(47, -423); p[41] = new(47, -451);
        return p;
    }

    /// <summary>Where the four branches of gates 10, 20, 34 and 57 meet, left of the G.</summary>
    public static readonly Vector2 Hub = new(-132, -89);

    private static ComplexChannelPath BuildComplex()
    {
        var branches = new Dictionary<int, Vector2[]>();
        var mids = new Dictionary<int, Vector2>();
        foreach (int gate in ComplexGates)
        {
            Vector2[] line = [Gates[gate - 1].Position, Hub];
            branches[gate] = line;
            float exit = ExitAlong(line, Centers[GateCenter[gate - 1]].Outline);
            mids[gate] = ArtGeometry.PointAt(line, (exit + ArtGeometry.Length(line)) / 2);
        }
        var frame = ArtRect.Around(branches.Values.SelectMany(b => b), StrokeMargin);
        return new ComplexChannelPath(Hub, branches, mids, frame);
    }

    private static ChannelPath BuildChannel(int row)
    {
        var (a, b) = ChannelGates[row];
        bool complex = ComplexGates.Contains(a) && ComplexGates.Contains(b);
        Vector2[] halfA, halfB;
        Vector2 midA, midB;
        if (complex)
        {
            halfA = Complex.Branches[a];
            halfB = Complex.Branches[b].Reverse().ToArray();
            midA = Complex.Mids[a];
            midB = Complex.Mids[b];
        }
        else
        {
            var pa = Gates[a - 1].Position;
            var pb = Gates[b - 1].Position;
            Vector2[] whole = [pa, pb];
            float len = ArtGeometry.Length(whole);
            float exitA = ExitAlong(whole, Centers[GateCenter[a - 1]].Outline);
            float exitB = len - ExitAlong([pb, pa], Centers[GateCenter[b - 1]].Outline);
            float split = (exitA + exitB) / 2;
            var sp = ArtGeometry.PointAt(whole, split);
            halfA = [pa, sp];
            halfB = [sp, pb];
            midA = ArtGeometry.PointAt(whole, (exitA + split) / 2);
            midB = ArtGeometry.PointAt(whole, (split + exitB) / 2);
        }
        var frame = ArtRect.Around(halfA.Concat(halfB), StrokeMargin);
        return new ChannelPath(row, a, b, halfA, halfB, midA, midB, frame, complex);
    }

    /// <summary>Length along a polyline, starting inside a polygon, at which it leaves the polygon.</summary>
    private static float ExitAlong(Vector2[] line, Vector2[] poly)
    {
        float len = ArtGeometry.Length(line);
        for (float s = 0; s <= len; s += 0.25f)
            if (!ArtGeometry.Inside(poly, ArtGeometry.PointAt(line, s))) return s;
        return len;
    }
}

/// <summary>A centre's outline (a convex polygon, drawn with rounded corners) and its sprite frame.</summary>
public sealed record CenterShape(int Number, string Name, Vector2[] Outline, ArtRect Frame);

/// <summary>A gate's disc position (whole units) and the frame of its three sprites.</summary>
public readonly record struct GatePlace(int Gate, int Center, Vector2 Position, ArtRect Frame);

/// <summary>
/// One channel drawing: half A runs from gate A's position to the split point, half B from the
/// split point to gate B's position. MidA and MidB are the middles of the visible parts of the
/// halves (between the centre's edge and the split). Frame is the sprite's frame.
/// </summary>
public sealed record ChannelPath(int Row, int GateA, int GateB, Vector2[] HalfA, Vector2[] HalfB,
    Vector2 MidA, Vector2 MidB, ArtRect Frame, bool InComplex);

/// <summary>The complex channel: one branch per gate (from the gate to the hub), the middles of their visible parts, and the sprite frame.</summary>
public sealed record ComplexChannelPath(Vector2 Hub, IReadOnlyDictionary<int, Vector2[]> Branches,
    IReadOnlyDictionary<int, Vector2> Mids, ArtRect Frame);
