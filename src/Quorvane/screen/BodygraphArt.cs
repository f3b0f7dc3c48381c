using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quorvane;

/// <summary>
/// The bodygraph's sprites, drawn by code on first use and kept for the rest of the run:
/// <list type="bullet">
/// <item>"Bodygraph": the centres ("C0HeadDefined", "C0HeadUndefined", ... "C8RootUndefined": the
/// centre number at character 1) and the gates, three sprites each: background "GateB01" to
/// "GateB64", defined look "GateD01" to "GateD64", undefined look "GateU01" to "GateU64" (the gate
/// number at characters 5 and 6, so name order is gate order).</item>
/// <item>"Markers": "BlackExalted", "BlackDetriment", "BlackBoth", "RedExalted", "RedDetriment", "RedBoth".</item>
/// <item>"CH-" + the codes of a channel's two halves (as "CH-bbrr"): 36 sprites named by the
/// channel's gates in row order ("64-47"), each half in the colour its code says.</item>
/// <item>"CC_" or "CCT_" + the codes of gates 20 and 57 (as "CC_RBWW"): the complex channel, 16
/// sprites named "20-57-10-34---" + the codes of 20 and 57 + "-" + the codes of 10 and 34, in
/// small letters.</item>
/// </list>
/// Codes of a half: "bb" Personality (black), "rr" Design (red), "rb" both (red and black bands),
/// "ww" not activated (white with a grey edge); for two-chart kinds "bl" the first chart (blue),
/// "gg" (or "gr" on the complex channel) the second chart (green), "gb" both (green and blue bands).
/// Every sprite's frame gives its place on the bodygraph canvas (<see cref="BodygraphLayout"/>).
/// </summary>
public static class BodygraphArt
{
    public const string BodygraphAtlas = "Bodygraph";
    public const string MarkerAtlas = "Markers";
    public const string ChannelAtlasPrefix = "CH-";
    public const string ComplexAtlasPrefix = "CC_";
    public const string ComplexTwoChartAtlasPrefix = "CCT_";
    public const string ComplexSpritePrefix = "20-57-10-34---";

    /// <summary>Half codes of the single-chart kinds and of the two-chart kinds.</summary>
    public static readonly IReadOnlyList<string> SingleChartCodes = ["bb", "rr", "rb", "ww"];
    public static readonly IReadOnlyList<string> TwoChartCodes = ["bl", "gg", "gb", "ww"];
    /// <summary>Complex-channel codes of the two groups (as they stand in atlas names).</summary>
    public static readonly IReadOnlyList<string> SingleChartComplexCodes = ["BB", "RR", "RB", "WW"];
    public static readonly IReadOnlyList<string> TwoChartComplexCodes = ["BL", "GR", "GB", "WW"];

    public static readonly IReadOnlyList<string> MarkerNames =
        ["BlackExalted", "BlackDetriment", "BlackBoth", "RedExalted", "RedDetriment", "RedBoth"];

    // Palette.
    internal static readonly ArtColor Personality = ArtColor.Hex(0x1C1C1C);
    internal static readonly ArtColor Design = ArtColor.Hex(0xD3262B);
    internal static readonly ArtColor FirstChart = ArtColor.Hex(0x2C64C8);
    internal static readonly ArtColor SecondChart = ArtColor.Hex(0x22965A);
    internal static readonly ArtColor Inactive = ArtColor.Hex(0xFFFFFF);
    internal static readonly ArtColor InactiveEdge = ArtColor.Hex(0xA4A4A4);
    internal static readonly ArtColor UndefinedEdge = ArtColor.Hex(0x9C9C9C);
    internal static readonly ArtColor Ink = ArtColor.Hex(0x1A1A1A);
    internal static readonly ArtColor PaleInk = ArtColor.Hex(0x707070);

    /// <summary>Fill of each defined centre, Head to Root.</summary>
    internal static readonly IReadOnlyList<ArtColor> CenterColors =
    [
        ArtColor.Hex(0xF4D35E), // Head: warm yellow
        ArtColor.Hex(0x8CC47A), // Ajna: green
        ArtColor.Hex(0xC79A5B), // Throat: ochre
        ArtColor.Hex(0xF4D35E), // G: warm yellow
        ArtColor.Hex(0xE0685F), // Heart: red
        ArtColor.Hex(0xC79A5B), // Spleen: ochre
        ArtColor.Hex(0xE0685F), // Sacral: red
        ArtColor.Hex(0xC79A5B), // Solar Plexus: ochre
        ArtColor.Hex(0xC79A5B), // Root: ochre
    ];

    private const float BandPeriod = 8f;

    private static readonly Dictionary<string, Func<ArtAtlas>> Makers = BuildMakers();
    private static readonly ConcurrentDictionary<string, Lazy<ArtAtlas>> Made = new(StringComparer.Ordinal);

    /// <summary>Every atlas name this source makes.</summary>
    public static IReadOnlyCollection<string> AtlasNames => Makers.Keys;

    /// <summary>The atlas of that name (its sprites are drawn when first asked for), or null.</summary>
    public static ArtAtlas? GetAtlas(string atlasName) =>
        Makers.TryGetValue(atlasName, out var make)
            ? Made.GetOrAdd(atlasName, _ => new Lazy<ArtAtlas>(make)).Value
            : null;

    /// <summary>The same atlases behind the engine-facing interface.</summary>
    public static IArtAtlasSource Source { get; } = new AtlasSource();

    private sealed class AtlasSource : IArtAtlasSource
    {
        public IReadOnlyCollection<string> AtlasNames => BodygraphArt.AtlasNames;
        public ArtAtlas? GetAtlas(string atlasName) => BodygraphArt.GetAtlas(atlasName);
    }

    // ---- names -------------------------------------------------------------------------

    public static string CenterSpriteName(int center, bool defined) =>
        $"C{center}{BodygraphLayout.CenterNames[center]}{(defined ? "Defined" : "Undefined")}";

    /// <summary>Gate sprite names: look 'B' background, 'D' defined, 'U' undefined.</summary>
    public static string GateSpriteName(char look, int gate) => $"Gate{look}{gate:00}";

    public static string ChannelAtlasName(string codeA, string codeB) => ChannelAtlasPrefix + codeA + codeB;

    public static string ComplexSpriteName(string c20, string c57, string c10, string c34) =>
        ComplexSpritePrefix + (c20 + c57).ToLowerInvariant() + "-" + (c10 + c34).ToLowerInvariant();

    private static Dictionary<string, Func<ArtAtlas>> BuildMakers()
    {
        var m = new Dictionary<string, Func<ArtAtlas>>(StringComparer.Ordinal)
        {
            [BodygraphAtlas] = MakeBodygraphAtlas,
            [MarkerAtlas] = MakeMarkerAtlas,
        };
        foreach (var group in new[] { SingleChartCodes, TwoChartCodes })
            foreach (var a in group)
                foreach (var b in group)
                {
                    string name = ChannelAtlasName(a, b);
                    m[name] = () => MakeChannelAtlas(name, a, b);
                }
        foreach (var (prefix, group) in new[] { (ComplexAtlasPrefix, SingleChartComplexCodes), (ComplexTwoChartAtlasPrefix, TwoChartComplexCodes) })
            foreach (var c20 in group)
                foreach (var c57 in group)
                {
                    string name = prefix + c20 + c57;
                    m[name] = () => MakeComplexAtlas(name, group, c20, c57);
                }
        return m;
    }

    // ---- atlases -----------------------------------------------------------------------

    private static ArtAtlas MakeBodygraphAtlas()
    {
        var names = new List<string>();
        for (int c = 0; c < 9; c++) { names.Add(CenterSpriteName(c, true)); names.Add(CenterSpriteName(c, false)); }
        foreach (char look in "BDU")
            for (int g = 1; g <= 64; g++) names.Add(GateSpriteName(look, g));
        return new ArtAtlas(BodygraphAtlas, names, name =>
        {
            if (name.StartsWith("Gate", StringComparison.Ordinal))
            {
                int gate = int.Parse(name.AsSpan(5, 2));
                return new ArtSprite(name, BodygraphLayout.Gate(gate).Frame, DrawGate(gate, name[4]));
            }
            int center = name[1] - '0';
            var image = DrawCenter(center, name.EndsWith("Defined", StringComparison.Ordinal) && !name.EndsWith("Undefined", StringComparison.Ordinal));
            return new ArtSprite(name, BodygraphLayout.Centers[center].Frame, image);
        });
    }

    private static ArtAtlas MakeMarkerAtlas() =>
        new(MarkerAtlas, MarkerNames, name => new ArtSprite(name, MarkerFrame, DrawMarker(name)));

    private static ArtAtlas MakeChannelAtlas(string atlasName, string codeA, string codeB)
    {
        var names = Enumerable.Range(0, BodygraphLayout.Channels.Count).Select(BodygraphLayout.ChannelKey).ToArray();
        return new ArtAtlas(atlasName, names, name =>
        {
            int row = Array.IndexOf(names, name);
            var ch = BodygraphLayout.Channels[row];
            return new ArtSprite(name, ch.Frame, DrawChannel(ch, codeA, codeB));
        });
    }

    private static ArtAtlas MakeComplexAtlas(string atlasName, IReadOnlyList<string> group, string c20, string c57)
    {
        var names = new List<string>();
        var codesByName = new Dictionary<string, (string C10, string C34)>();
        foreach (var c10 in group)
            foreach (var c34 in group)
            {
                string n = ComplexSpriteName(c20, c57, c10, c34);
                names.Add(n);
                codesByName[n] = (c10, c34);
            }
        return new ArtAtlas(atlasName, names, name =>
        {
            var (c10, c34) = codesByName[name];
            var codes = new Dictionary<int, string> { [20] = c20, [57] = c57, [10] = c10, [34] = c34 };
            return new ArtSprite(name, BodygraphLayout.Complex.Frame, DrawComplex(codes));
        });
    }

    // ---- drawing -----------------------------------------------------------------------

    /// <summary>Fill and edge colours of a half by its code (either case).</summary>
    internal static (ArtPaint Fill, ArtColor Edge) HalfPaint(string code) => code.ToLowerInvariant() switch
    {
        "bb" => (ArtPaint.Solid(Personality), Personality),
        "rr" => (ArtPaint.Solid(Design), Design.Scale(0.7f)),
        "rb" => (ArtPaint.Bands(Design, Personality, BandPeriod), Personality),
        "bl" => (ArtPaint.Solid(FirstChart), FirstChart.Scale(0.7f)),
        "gg" or "gr" => (ArtPaint.Solid(SecondChart), SecondChart.Scale(0.7f)),
        "gb" => (ArtPaint.Bands(SecondChart, FirstChart, BandPeriod), FirstChart.Scale(0.7f)),
        _ => (ArtPaint.Solid(Inactive), InactiveEdge),
    };

    internal static RgbaImage DrawCenter(int center, bool defined)
    {
        var shape = BodygraphLayout.Centers[center];
        var cv = new ArtCanvas(shape.Frame);
        var fill = defined ? CenterColors[center] : ArtColor.Hex(0xFFFFFF);
        var edge = defined ? CenterColors[center].Scale(0.72f) : UndefinedEdge;
        cv.FillPolygonWithEdge(shape.Outline, fill, 2f, edge, BodygraphLayout.CornerRadius);
        return cv.Image;
    }

    internal static RgbaImage DrawGate(int gate, char look)
    {
        var place = BodygraphLayout.Gate(gate);
        var cv = new ArtCanvas(place.Frame);
        var c = place.Position;
        switch (look)
        {
            case 'B':
                // The mark of an activated gate: a white disc with a dark ring, under the number.
                cv.FillCircle(c, BodygraphLayout.GateRadius, ArtColor.Hex(0xFFFFFF));
                cv.StrokeCircleInside(c, BodygraphLayout.GateRadius, 1.8f, ArtColor.Hex(0x2A2A2A));
                break;
            case 'D':
                DigitFont.Draw(cv, gate.ToString(), c, BodygraphLayout.GateNumberHeight, 2f, Ink);
                break;
            default:
                DigitFont.Draw(cv, gate.ToString(), c, BodygraphLayout.GateNumberHeight, 1.6f, PaleInk);
                break;
        }
        return cv.Image;
    }

    internal static RgbaImage DrawChannel(ChannelPath ch, string codeA, string codeB) =>
        DrawBranches(ch.Frame, [(ch.HalfA, codeA), (ch.HalfB, codeB)]);

    internal static RgbaImage DrawComplex(IReadOnlyDictionary<int, string> codes)
    {
        var cx = BodygraphLayout.Complex;
        return DrawBranches(cx.Frame, BodygraphLayout.ComplexGates.Select(g => (cx.Branches[g], codes[g])).ToArray());
    }

    /// <summary>
    /// Strokes that meet, each in the colours of its code: an edge around them all, and the
    /// bands inside it. Where strokes overlap, each pixel takes the colour of the stroke nearest
    /// to it, blended over one pixel where two are equally near.
    /// </summary>
    private static RgbaImage DrawBranches(ArtRect frame, (Vector2[] Line, string Code)[] branches)
    {
        var cv = new ArtCanvas(frame);
        var paints = branches.Select(b => HalfPaint(b.Code)).ToArray();
        var bounds = new ArtRectF(frame.X, frame.Y, frame.Right, frame.Top);
        float half = BodygraphLayout.ChannelWidth / 2, outer = half + BodygraphLayout.ChannelOutline;
        int n = branches.Length;
        var weight = new float[n];
        var along = new float[n];

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float Nearest(Vector2 p)
        {
            float min = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                weight[i] = ArtGeometry.PolylineDistance(branches[i].Line, p, out along[i]);
                min = MathF.Min(min, weight[i]);
            }
            return min;
        }

        cv.ForEachPixel(bounds, Nearest, outer + 1, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p, at) =>
        {
            float min = Nearest(p);
            float edgeCover = ArtCanvas.Coverage(min - outer);
            if (edgeCover <= 0) return;
            float total = 0;
            for (int i = 0; i < n; i++)
            {
                weight[i] = Math.Clamp(0.5f - (weight[i] - min), 0, 1);
                total += weight[i];
            }
            float er = 0, eg = 0, eb = 0, fr = 0, fg = 0, fb = 0;
            for (int i = 0; i < n; i++)
            {
                float w = weight[i] / total;
                if (w <= 0) continue;
                var e = paints[i].Edge;
                var f = paints[i].Fill.At(along[i]);
                er += e.R * w; eg += e.G * w; eb += e.B * w;
                fr += f.R * w; fg += f.G * w; fb += f.B * w;
            }
            cv.Image.Blend(at, er, eg, eb, edgeCover);
            cv.Image.Blend(at, fr, fg, fb, ArtCanvas.Coverage(min - half));
        });
        return cv.Image;
    }

    internal static readonly ArtRect MarkerFrame = new(-9, -9, 18, 18);

    internal static RgbaImage DrawMarker(string name)
    {
        var cv = new ArtCanvas(MarkerFrame);
        var color = name.StartsWith("Red", StringComparison.Ordinal) ? Design : Personality;
        Vector2[] up = [new(-6.5f, -5.5f), new(6.5f, -5.5f), new(0, 6.5f)];
        Vector2[] down = [new(-6.5f, 5.5f), new(0, -6.5f), new(6.5f, 5.5f)];
        if (name.EndsWith("Exalted", StringComparison.Ordinal)) cv.FillPolygon(up, color, 1f);
        else if (name.EndsWith("Detriment", StringComparison.Ordinal)) cv.FillPolygon(down, color, 1f);
        else
        {
            // Both: a narrow triangle up on the left and one down on the right.
            cv.FillPolygon([new(-8.5f, -5.5f), new(-0.8f, -5.5f), new(-4.65f, 6.5f)], color, 0.8f);
            cv.FillPolygon([new(0.8f, 5.5f), new(4.65f, -6.5f), new(8.5f, 5.5f)], color, 0.8f);
        }
        return cv.Image;
    }
}

/// <summary>
/// Our stroke font for the ten digits: each digit is a few polylines in a box 6 wide and 10
/// tall (y upwards), drawn with round ends at any size, narrowed to <see cref="Narrow"/> of its
/// width so that a two-digit number is nearly as tall as its disc allows.
/// </summary>
internal static class DigitFont
{
    private const float BoxWidth = 6, BoxHeight = 10, Gap = 1.5f, Narrow = 0.85f;

    private static readonly Vector2[][][] Glyphs = BuildGlyphs();

    private static Vector2[][][] BuildGlyphs()
    {
        static Vector2[] Arc(float cx, float cy, float rx, float ry, float a0, float a1, int steps = 16) =>
            ArtGeometry.Arc(new Vector2(cx, cy), rx, ry, a0, a1, steps).ToArray();
        static Vector2[] Line(params float[] xy) =>
            Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();
        static Vector2[] Join(params Vector2[][] parts) => parts.SelectMany(p => p).ToArray();

        var g = new Vector2[10][][];
        // 0: a rounded oblong.
        g[0] = [Join(Arc(3, 7, 3, 3, 0, 180, 12), Arc(3, 3, 3, 3, 180, 360, 12), [new(6, 7)])];
        // 1: a stem with a flag.
        g[1] = [Line(1.1f, 7.9f, 3.6f, 10, 3.6f, 0)];
        // 2: a hook over a diagonal and a base.
        g[2] = [Join(Arc(3, 7, 2.9f, 3, 160, -35, 14), Line(0.2f, 0, 6, 0))];
        // 3: two bowls.
        g[3] = [Join(Arc(3, 7.55f, 2.6f, 2.45f, 150, -90, 14), Arc(3, 2.75f, 2.9f, 2.75f, 90, -150, 14))];
        // 4: an open four.
        g[4] = [Line(4.4f, 0, 4.4f, 10, 0, 3.1f, 6, 3.1f)];
        // 5: a flag, a stem and a bowl.
        g[5] = [Join(Line(5.6f, 10, 1f, 10, 0.6f, 5.4f), Arc(3, 3.2f, 3, 3.2f, 128, -150, 16))];
        // 6: a bowl with a rising stroke.
        g[6] = [Arc(3, 3.1f, 3, 3.1f, 0, 360, 20), Arc(6.6f, 3.1f, 6.6f, 7, 180, 112, 10)];
        // 7: a top and a diagonal.
        g[7] = [Line(0, 10, 6, 10, 2.1f, 0)];
        // 8: a small bowl on a larger one.
        g[8] = [Arc(3, 7.55f, 2.6f, 2.45f, 0, 360, 18), Arc(3, 2.75f, 3, 2.75f, 0, 360, 20)];
        // 9: the six turned round.
        g[9] = g[6].Select(l => l.Select(p => new Vector2(BoxWidth - p.X, BoxHeight - p.Y)).ToArray()).ToArray();
        return g;
    }

    /// <summary>Polylines of a number centred on a point, with digits the given height.</summary>
    public static List<Vector2[]> Layout(string digits, Vector2 center, float height)
    {
        float k = height / BoxHeight;
        var glyphScale = new Vector2(k * Narrow, k);
        float advance = BoxWidth * Narrow + Gap;
        float width = digits.Length * advance - Gap;
        var origin = new Vector2(center.X - width * k / 2, center.Y - height / 2);
        var lines = new List<Vector2[]>();
        for (int i = 0; i < digits.Length; i++)
        {
            var at = origin + new Vector2(i * advance * k, 0);
            foreach (var l in Glyphs[digits[i] - '0'])
                lines.Add(l.Select(p => at + p * glyphScale).ToArray());
        }
        return lines;
    }

    public static void Draw(ArtCanvas cv, string digits, Vector2 center, float height, float stroke, ArtColor color) =>
        cv.StrokePolylines(Layout(digits, center, height), stroke, color);
}
