namespace Quorvane;

/// <summary>
/// Puts the bodygraph sprites together the way the chart screen layers them (channels, the
/// complex channel, centres, gate backgrounds, gate looks), for a set of activated gates, and
/// writes sample pictures as PNG files so the art can be looked at without a window.
/// </summary>
internal static class BodygraphPreview
{
    private static readonly ArtColor Paper = ArtColor.Hex(0xFAF8F3);

    /// <summary>Half code of a gate: black and red sides, single-chart or two-chart codes.</summary>
    private static string Code(int gate, ISet<int> black, ISet<int> red, bool twoCharts, bool complex)
    {
        bool b = black.Contains(gate), r = red.Contains(gate);
        if (b && r) return twoCharts ? "gb" : "rb";
        if (b) return twoCharts ? "bl" : "bb";
        if (r) return twoCharts ? (complex ? "gr" : "gg") : "rr";
        return "ww";
    }

    public static RgbaImage Compose(ISet<int> black, ISet<int> red, bool twoCharts)
    {
        var frame = new ArtRect(-BodygraphLayout.CanvasWidth / 2, -BodygraphLayout.CanvasHeight / 2,
            BodygraphLayout.CanvasWidth, BodygraphLayout.CanvasHeight);
        var image = new RgbaImage(frame.Width, frame.Height);
        image.Clear(Paper);

        void Put(ArtSprite? s)
        {
            if (s is null) throw new InvalidOperationException("missing sprite");
            image.DrawImage(s.Image, s.Frame.X - frame.X, frame.Top - s.Frame.Top);
        }

        bool Active(int g) => black.Contains(g) || red.Contains(g);
        var centerDefined = new bool[9];
        foreach (var ch in BodygraphLayout.Channels)
        {
            string code = Code(ch.GateA, black, red, twoCharts, false) + Code(ch.GateB, black, red, twoCharts, false);
            Put(BodygraphArt.GetAtlas(BodygraphArt.ChannelAtlasPrefix + code)?.GetSprite(BodygraphLayout.ChannelKey(ch.Row)));
            if (Active(ch.GateA) && Active(ch.GateB))
            {
                centerDefined[BodygraphLayout.CenterOfGate(ch.GateA)] = true;
                centerDefined[BodygraphLayout.CenterOfGate(ch.GateB)] = true;
            }
        }

        string Cx(int g) => Code(g, black, red, twoCharts, true).ToUpperInvariant();
        string prefix = twoCharts ? BodygraphArt.ComplexTwoChartAtlasPrefix : BodygraphArt.ComplexAtlasPrefix;
        Put(BodygraphArt.GetAtlas(prefix + Cx(20) + Cx(57))?.GetSprite(BodygraphArt.ComplexSpriteName(Cx(20), Cx(57), Cx(10), Cx(34))));

        var atlas = BodygraphArt.GetAtlas(BodygraphArt.BodygraphAtlas)!;
        for (int c = 0; c < 9; c++) Put(atlas.GetSprite(BodygraphArt.CenterSpriteName(c, centerDefined[c])));
        for (int g = 1; g <= 64; g++)
        {
            bool centre = centerDefined[BodygraphLayout.CenterOfGate(g)];
            if (Active(g)) Put(atlas.GetSprite(BodygraphArt.GateSpriteName('B', g)));
            Put(atlas.GetSprite(BodygraphArt.GateSpriteName(Active(g) || centre ? 'D' : 'U', g)));
        }
        return image;
    }

    /// <summary>Each pixel as a block of k x k pixels, to look at small sprites closely.</summary>
    public static RgbaImage Magnify(RgbaImage src, int k)
    {
        var dst = new RgbaImage(src.Width * k, src.Height * k);
        for (int y = 0; y < dst.Height; y++)
            for (int x = 0; x < dst.Width; x++)
                Array.Copy(src.Pixels, ((y / k) * src.Width + x / k) * 4, dst.Pixels, (y * dst.Width + x) * 4, 4);
        return dst;
    }

    /// <summary>A rectangle of an image, in pixels from the top-left corner.</summary>
    public static RgbaImage Crop(RgbaImage src, int x, int y, int w, int h)
    {
        var dst = new RgbaImage(w, h);
        for (int row = 0; row < h; row++)
            Array.Copy(src.Pixels, ((y + row) * src.Width + x) * 4, dst.Pixels, row * w * 4, w * 4);
        return dst;
    }

    /// <summary>Sprites side by side on paper, in rows of a given count.</summary>
    public static RgbaImage Sheet(IReadOnlyList<ArtSprite> sprites, int perRow, int pad = 6)
    {
        int cellW = sprites.Max(s => s.Width) + pad, cellH = sprites.Max(s => s.Height) + pad;
        int rows = (sprites.Count + perRow - 1) / perRow;
        var sheet = new RgbaImage(cellW * Math.Min(perRow, sprites.Count) + pad, cellH * rows + pad);
        sheet.Clear(Paper);
        for (int i = 0; i < sprites.Count; i++)
            sheet.DrawImage(sprites[i].Image, pad + (i % perRow) * cellW, pad + (i / perRow) * cellH);
        return sheet;
    }

    /// <summary>
    /// Writes the sample pictures into a folder: a natal chart, a two-chart chart, an empty
    /// chart, the gate sprites and the markers enlarged. Returns the files written.
    /// </summary>
    public static IReadOnlyList<string> DumpArt(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        void Save(string name, RgbaImage img)
        {
            string path = Path.Combine(folder, name);
            PngEncoder.Write(img, path);
            written.Add(path);
        }

        var (black, red) = SampleNatal();
        var natal = Compose(black, red, false);
        Save("bodygraph-natal.png", natal);
        Save("detail-throat-x3.png", Magnify(Crop(natal, 200, 150, 320, 300), 3));
        Save("detail-spleen-x3.png", Magnify(Crop(natal, 0, 520, 330, 320), 3));
        Save("detail-hub-x6.png", Magnify(Crop(natal, 180, 530, 100, 100), 6));
        var two = Compose(new HashSet<int> { 64, 47, 20, 34, 10, 59, 6, 2, 14, 40, 37 },
            new HashSet<int> { 47, 57, 34, 25, 51, 18, 58, 41, 30, 44 }, true);
        Save("bodygraph-two-charts.png", two);
        Save("detail-two-x3.png", Magnify(Crop(two, 180, 100, 260, 620), 3));
        Save("detail-bands-x6.png", Magnify(Crop(two, 235, 580, 70, 90), 6));
        Save("bodygraph-empty.png", Compose(new HashSet<int>(), new HashSet<int>(), false));

        var atlas = BodygraphArt.GetAtlas(BodygraphArt.BodygraphAtlas)!;
        var gates = new List<ArtSprite>();
        foreach (char look in "BDU")
            for (int g = 1; g <= 64; g++) gates.Add(atlas.GetSprite(BodygraphArt.GateSpriteName(look, g))!);
        Save("gates-x3.png", Magnify(Sheet(gates, 16), 3));
        var markers = BodygraphArt.GetAtlas(BodygraphArt.MarkerAtlas)!;
        Save("markers-x4.png", Magnify(Sheet(BodygraphArt.MarkerNames.Select(n => markers.GetSprite(n)!).ToList(), 6), 4));
        return written;
    }

    /// <summary>A natal sample with channels in every single-chart code and one gate on both sides.</summary>
    public static (HashSet<int> Black, HashSet<int> Red) SampleNatal() =>
        (new HashSet<int> { 64, 47, 61, 17, 62, 20, 34, 1, 8, 59, 36, 55, 26 },
         new HashSet<int> { 24, 62, 57, 10, 6, 35, 39, 3, 60, 44, 12 });
}
