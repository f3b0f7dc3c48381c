using System.Text;
using Quorvane.Desktop.Text;
using Raylib_cs;
using AtlasPacker = Quorvane.Platform.AtlasPacker;
using Log = Quorvane.Platform.Log;

namespace Quorvane.Desktop.Fonts;

/// <summary>Where a character's glyph lives: the atlas page and the entry on it (page -1: no font has it).</summary>
internal readonly record struct GlyphRef(int Page, int Index, float Advance)
{
    public bool Missing => Page < 0;
}

/// <summary>
/// The fonts of the window: a regular and a bold chain of faces (DejaVu Sans for Latin, Cyrillic
/// and Hebrew, then Noto Sans CJK for Chinese, Japanese and Korean). Each character is taken
/// from the first face of its chain that has it. Glyphs of all faces and both weights are
/// rasterised together into atlas pages: at start-up one page set for the characters known
/// then, later a small page whenever a text shows characters not seen before (typed or pasted
/// text). Sharing one texture keeps mixed-script text in one draw call. Pages are only added,
/// never replaced, so a texture in use is never freed mid-frame. Needs the window's graphics
/// context.
/// </summary>
internal sealed class FontLibrary : IGlyphMetrics, IDisposable
{
    /// <summary>Size of one em on the atlases, in pixels; text is scaled from it.</summary>
    public const int EmPixels = 40;

    /// <summary>Advance, width and height of the box drawn for a character no font has, in em.</summary>
    public const float MissingAdvance = 0.6f, MissingWidth = 0.5f, MissingHeight = 0.7f;

    private const int Padding = 3, Margin = 1;
    private const int MaxGlyphsPerPage = 4000; // keeps a page within a 4096 x 4096 texture

    private readonly Chain _regular;
    private readonly Chain _bold;
    private readonly List<Page> _pages = new();
    private readonly HashSet<int> _reportedMissing = new();

    public float LineHeight { get; }
    public float Ascent { get; }

    /// <summary>Count of the atlas pages loaded so far.</summary>
    public int PageCount => _pages.Count;

    /// <summary>Standard places of the Debian packages' fonts (fonts-dejavu-core, fonts-noto-cjk).</summary>
    public static readonly (string Path, string? Face)[] RegularFaces =
    {
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", null),
        ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", "Noto Sans CJK TC"),
    };

    public static readonly (string Path, string? Face)[] BoldFaces =
    {
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", null),
        ("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", "Noto Sans CJK TC"),
    };

    private FontLibrary(Chain regular, Chain bold)
    {
        _regular = regular;
        _bold = bold;
        var primary = regular.Faces[0].Font;
        LineHeight = (primary.Ascender - primary.Descender + primary.LineGap) / (float)primary.UnitsPerEm;
        Ascent = primary.Ascender / (float)primary.UnitsPerEm;
    }

    private static Task<FontLibrary>? s_preparing;

    /// <summary>
    /// Starts opening the system's fonts and rasterising the characters that
    /// <paramref name="characters"/> gives on other threads (the app does this before its
    /// window opens); <see cref="LoadBegun"/> then only puts the pages on the graphics card.
    /// </summary>
    public static void BeginLoading(Func<(CodepointSet Regular, CodepointSet Bold)> characters) =>
        s_preparing ??= Task.Run(() => { var (regular, bold) = characters(); return Prepare(regular, bold, null, null); });

    /// <summary>The fonts that <see cref="BeginLoading"/> started, ready to draw with; null when none were started.</summary>
    public static FontLibrary? LoadBegun()
    {
        var preparing = Interlocked.Exchange(ref s_preparing, null);
        if (preparing == null) return null;
        var started = System.Diagnostics.Stopwatch.StartNew();
        var library = preparing.GetAwaiter().GetResult();
        library.UploadPending();
        library.LogLoaded(started.Elapsed);
        return library;
    }

    /// <summary>
    /// Opens the faces and rasterises the given characters (<paramref name="bold"/>: those
    /// wanted in bold too). A missing face file is logged and skipped; with no regular face at
    /// all the window cannot show text, which is an error.
    /// </summary>
    public static FontLibrary Load(CodepointSet regular, CodepointSet bold,
        IReadOnlyList<(string Path, string? Face)>? regularFaces = null,
        IReadOnlyList<(string Path, string? Face)>? boldFaces = null)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var library = Prepare(regular, bold, regularFaces, boldFaces);
        library.UploadPending();
        library.LogLoaded(started.Elapsed);
        return library;
    }

    /// <summary>Opens the faces and rasterises the characters onto pages not yet uploaded (needs no graphics context).</summary>
    private static FontLibrary Prepare(CodepointSet regular, CodepointSet bold,
        IReadOnlyList<(string Path, string? Face)>? regularFaces, IReadOnlyList<(string Path, string? Face)>? boldFaces)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var regularChain = Chain.Open(regularFaces ?? RegularFaces, "regular");
        if (regularChain.Faces.Count == 0)
            throw new InvalidOperationException("no font found: run scripts/setup (packages fonts-dejavu-core and fonts-noto-cjk)");
        var boldChain = Chain.Open(boldFaces ?? BoldFaces, "bold");
        if (boldChain.Faces.Count == 0)
        {
            Log.Error("no bold font found; bold text is drawn with the regular font");
            boldChain = regularChain;
        }
        var library = new FontLibrary(regularChain, boldChain);
        library._pendingPages = new List<PagePlan>();
        library.Add(regular, bold);
        library._loaded = (regular.Count, bold.Count, started.Elapsed);
        return library;
    }

    private List<PagePlan>? _pendingPages;
    private (int Regular, int Bold, TimeSpan Prepared) _loaded;

    /// <summary>Puts the pages prepared without a graphics context on the graphics card; later pages go there at once.</summary>
    private void UploadPending()
    {
        var pending = _pendingPages;
        _pendingPages = null;
        foreach (var plan in pending ?? new()) UploadPage(plan);
    }

    private void LogLoaded(TimeSpan uploaded) =>
        Log.Info($"fonts: {_loaded.Regular} characters, {_loaded.Bold} in bold, on {PageCount} atlas pages in {(long)(_loaded.Prepared + uploaded).TotalMilliseconds} ms");

    public void Prepare(string text, bool bold)
    {
        var chain = bold ? _bold : _regular;
        CodepointSet? wanted = null;
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsControl(rune) && !chain.Glyphs.ContainsKey(rune.Value))
                (wanted ??= new CodepointSet()).Add(rune.Value);
        if (wanted == null) return;
        if (bold && !ReferenceEquals(_bold, _regular)) Add(new CodepointSet(), wanted);
        else Add(wanted, new CodepointSet());
    }

    public float Advance(int codepoint, bool bold) => Glyph(codepoint, bold).Advance;

    /// <summary>The glyph of a character; characters not prepared are loaded now.</summary>
    public GlyphRef Glyph(int codepoint, bool bold)
    {
        var chain = bold ? _bold : _regular;
        if (!chain.Glyphs.TryGetValue(codepoint, out var glyph))
        {
            var one = new CodepointSet();
            one.Add(codepoint);
            if (bold && !ReferenceEquals(_bold, _regular)) Add(new CodepointSet(), one);
            else Add(one, new CodepointSet());
            chain.Glyphs.TryGetValue(codepoint, out glyph);
        }
        if (glyph.Missing && _reportedMissing.Add(codepoint))
            Log.Error($"font: no glyph for U+{codepoint:X4}");
        return glyph;
    }

    /// <summary>The canvas rectangle that <see cref="Draw"/> paints for this glyph (empty for one with no picture).</summary>
    public Quorvane.Platform.RectF Bounds(GlyphRef glyph, float x, float baseline, float size)
    {
        if (glyph.Missing)
        {
            // The box and its lines, with their thickness on either side.
            float thick = MathF.Max(1f, 0.06f * size);
            return new Quorvane.Platform.RectF(x + 0.05f * size - thick, baseline - MissingHeight * size - thick,
                MissingWidth * size + 2 * thick, MissingHeight * size + 2 * thick);
        }
        ref readonly var e = ref _pages[glyph.Page].Entries[glyph.Index];
        if (e.Source.Width <= 0) return default;
        float scale = size * e.Scale;
        return new Quorvane.Platform.RectF(x + e.OffsetX * scale, baseline + e.OffsetY * scale, e.Source.Width * scale, e.Source.Height * scale);
    }

    /// <summary>
    /// Draws one glyph with its baseline origin at (x, baseline) in canvas pixels, at the given
    /// size (em in canvas pixels). A missing glyph is drawn as a crossed box.
    /// </summary>
    public void Draw(GlyphRef glyph, float x, float baseline, float size, Color color)
    {
        if (glyph.Missing)
        {
            var box = new Rectangle(x + 0.05f * size, baseline - MissingHeight * size, MissingWidth * size, MissingHeight * size);
            float thick = MathF.Max(1f, 0.06f * size);
            Raylib.DrawRectangleLinesEx(box, thick, color);
            Raylib.DrawLineEx(new Vector2(box.X, box.Y), new Vector2(box.X + box.Width, box.Y + box.Height), thick, color);
            Raylib.DrawLineEx(new Vector2(box.X + box.Width, box.Y), new Vector2(box.X, box.Y + box.Height), thick, color);
            return;
        }
        var page = _pages[glyph.Page];
        ref readonly var e = ref page.Entries[glyph.Index];
        if (e.Source.Width <= 0) return;
        float scale = size * e.Scale;
        var target = new Rectangle(x + e.OffsetX * scale, baseline + e.OffsetY * scale, e.Source.Width * scale, e.Source.Height * scale);
        Raylib.DrawTexturePro(page.Texture, e.Source, target, Vector2.Zero, 0, color);
    }

    /// <summary>
    /// Lets the system take back the pages of the font files that rasterising read: they are
    /// only wanted again for characters not seen yet, and are then read from the files again.
    /// </summary>
    public void ReleaseFilePages()
    {
        foreach (var face in _regular.Faces.Concat(_bold.Faces).Distinct()) face.Font.ReleaseFilePages();
    }

    public void Dispose()
    {
        foreach (var page in _pages) Raylib.UnloadTexture(page.Texture);
        _pages.Clear();
        _regular.Glyphs.Clear();
        _bold.Glyphs.Clear();
        foreach (var face in _regular.Faces.Concat(_bold.Faces).Distinct()) face.Font.Dispose();
    }

    /// <summary>
    /// Rasterises the characters not yet known of each weight: each goes to the first face of
    /// its chain that has it (or is marked missing), then all go onto new pages together.
    /// </summary>
    private unsafe void Add(CodepointSet regular, CodepointSet bold)
    {
        var groups = new List<(Chain Chain, Face Face, List<int> Codepoints)>();
        var queued = new HashSet<(Chain, int)>();
        void Assign(Chain chain, CodepointSet set)
        {
            var perFace = new List<int>?[chain.Faces.Count];
            foreach (int cp in set)
            {
                if (chain.Glyphs.ContainsKey(cp) || !queued.Add((chain, cp))) continue;
                int f = chain.Faces.FindIndex(face => face.Font.HasGlyph(cp));
                if (f < 0) chain.Glyphs[cp] = new GlyphRef(-1, 0, MissingAdvance);
                else (perFace[f] ??= new List<int>()).Add(cp);
            }
            for (int f = 0; f < perFace.Length; f++)
                if (perFace[f] is { Count: > 0 } list) groups.Add((chain, chain.Faces[f], list));
        }
        Assign(_regular, regular);
        Assign(_bold, bold);

        // Split into pages of a bounded glyph count, keeping each group's order.
        var pages = new List<List<(Chain Chain, Face Face, int[] Codepoints)>>();
        var pending = new List<(Chain Chain, Face Face, int[] Codepoints)>();
        int inPage = 0;
        foreach (var (chain, face, cps) in groups)
        {
            for (int start = 0; start < cps.Count;)
            {
                int take = Math.Min(cps.Count - start, MaxGlyphsPerPage - inPage);
                pending.Add((chain, face, cps.GetRange(start, take).ToArray()));
                start += take;
                inPage += take;
                if (inPage >= MaxGlyphsPerPage) { pages.Add(pending); pending = new(); inPage = 0; }
            }
        }
        if (pending.Count > 0) pages.Add(pending);

        // Rasterising is pure work on each face's data: all pages' characters are rasterised
        // side by side in small runs; the pages are then put together and uploaded here.
        var runs = new List<(int Page, Chain Chain, Face Face, int[] Codepoints)>();
        for (int p = 0; p < pages.Count; p++)
            foreach (var (chain, face, cps) in pages[p])
                for (int start = 0; start < cps.Length; start += RasterRun)
                    runs.Add((p, chain, face, cps[start..Math.Min(cps.Length, start + RasterRun)]));
        var rasters = new Raster[runs.Count];
        if (runs.Count == 1) rasters[0] = Rasterise(runs[0].Chain, runs[0].Face, runs[0].Codepoints);
        else Parallel.For(0, runs.Count, i => rasters[i] = Rasterise(runs[i].Chain, runs[i].Face, runs[i].Codepoints));
        for (int p = 0; p < pages.Count; p++)
        {
            var plan = PreparePage(Enumerable.Range(0, runs.Count).Where(i => runs[i].Page == p).Select(i => rasters[i]).ToList());
            if (plan == null) continue;
            if (_pendingPages != null) _pendingPages.Add(plan);
            else UploadPage(plan);
        }
    }

    /// <summary>Characters rasterised in one go; small enough that the runs spread over the cores.</summary>
    private const int RasterRun = 128;

    /// <summary>Glyph images of some characters of one face (null glyphs when the rasteriser failed).</summary>
    private readonly record struct Raster(IntPtr Glyphs, int Count, Chain Chain, Face Face, int[] Codepoints);

    private static unsafe Raster Rasterise(Chain chain, Face face, int[] cps)
    {
        GlyphInfo* glyphs;
        fixed (int* codepoints = cps)
            glyphs = Raylib.LoadFontData(face.Font.Data, face.Font.Length, face.RasterSize, codepoints, cps.Length, FontType.Default);
        GC.KeepAlive(face.Font); // its bytes stay mapped while the rasteriser reads them
        return new Raster((IntPtr)glyphs, cps.Length, chain, face, cps);
    }

    /// <summary>
    /// A page put together but not yet on the graphics card: its image (the coverage, one byte a
    /// pixel, followed by its smaller mipmaps: <paramref name="Levels"/> images in all), its
    /// entries and the characters on it.
    /// </summary>
    private sealed record PagePlan(byte[] Pixels, int Width, int Height, int Levels, Entry[] Entries, (Chain Chain, int Codepoint, float Advance)[] Glyphs);

    /// <summary>
    /// Packs all glyph images of the page's rasterised characters into one atlas image (needs no
    /// graphics context). Characters that could not be rasterised are marked missing; null when
    /// none could.
    /// </summary>
    private unsafe PagePlan? PreparePage(List<Raster> parts)
    {
        var rasters = new List<Raster>();
        try
        {
            foreach (var part in parts)
            {
                if (part.Glyphs == IntPtr.Zero)
                {
                    Log.Error($"font: could not rasterise {part.Count} characters of {part.Face.Font.FamilyName}");
                    foreach (int cp in part.Codepoints) part.Chain.Glyphs[cp] = new GlyphRef(-1, 0, MissingAdvance);
                    continue;
                }
                rasters.Add(part);
            }
            int total = rasters.Sum(r => r.Count);
            if (total == 0) return null;

            var all = new GlyphInfo[total];
            int n = 0;
            foreach (var r in rasters)
                for (int i = 0; i < r.Count; i++) all[n++] = ((GlyphInfo*)r.Glyphs)[i];

            // Our own packing: every glyph gets its place whatever its shape. (The rasteriser's
            // atlas builder sizes its image from the glyphs' widths and the line height, and a lone
            // tall, narrow glyph does not fit the half-height image it picks; it is then left out
            // with a mere warning and its rectangle points outside the image.)
            var layout = AtlasPacker.Pack(all.Select(g => (g.Image.Width + 2 * Padding, g.Image.Height + 2 * Padding)).ToArray());
            var pixels = Atlas(all, layout, out int levels);
            var entries = new Entry[total];
            var glyphs = new (Chain, int, float)[total];
            n = 0;
            foreach (var r in rasters)
            {
                float scale = 1f / r.Face.EmSize;
                for (int i = 0; i < r.Count; i++, n++)
                {
                    var info = all[n];
                    var (px, py) = layout.Places[n];
                    // The glyph's image sits inside its padding; it is drawn with a one-pixel margin,
                    // so that smoothing keeps the glyph's soft edge (the wider padding on the atlas
                    // keeps the smaller mipmaps from bleeding).
                    entries[n] = new Entry(
                        new Rectangle(px + Padding - Margin, py + Padding - Margin, info.Image.Width + 2 * Margin, info.Image.Height + 2 * Margin),
                        info.OffsetX - Margin, info.OffsetY - r.Face.AscentPixels - Margin, scale);
                    glyphs[n] = (r.Chain, info.Value, info.AdvanceX * scale);
                }
            }
            return new PagePlan(pixels, layout.Width, layout.Height, levels, entries, glyphs);
        }
        finally
        {
            foreach (var r in rasters) Raylib.UnloadFontData((GlyphInfo*)r.Glyphs, r.Count);
        }
    }

    /// <summary>Puts a page on the graphics card and its characters in their chains; when the card refuses it, they are marked missing.</summary>
    private unsafe void UploadPage(PagePlan plan)
    {
        // Text smaller than the atlas reads better from mipmaps than from one bilinear sample.
        var texture = Rendering.CoverageTextures.Load(plan.Pixels, plan.Width, plan.Height, plan.Levels) ?? LoadWhiteWithAlpha(plan);
        if (texture.Id == 0)
        {
            Log.Error($"font: could not load a {plan.Width} x {plan.Height} glyph atlas");
            foreach (var (chain, cp, _) in plan.Glyphs)
                if (!chain.Glyphs.ContainsKey(cp)) chain.Glyphs[cp] = new GlyphRef(-1, 0, MissingAdvance);
            return;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        int pageIndex = _pages.Count;
        for (int i = 0; i < plan.Glyphs.Length; i++)
        {
            var (chain, cp, advance) = plan.Glyphs[i];
            chain.Glyphs[cp] = new GlyphRef(pageIndex, i, advance);
        }
        _pages.Add(new Page(texture, plan.Entries));
    }

    /// <summary>The page as a grey-and-alpha texture (white, with the coverage as alpha).</summary>
    private static unsafe Texture2D LoadWhiteWithAlpha(PagePlan plan)
    {
        var pixels = new byte[plan.Pixels.Length * 2];
        for (int i = 0; i < plan.Pixels.Length; i++)
        {
            pixels[2 * i] = 255;
            pixels[2 * i + 1] = plan.Pixels[i];
        }
        fixed (byte* data = pixels)
        {
            var atlas = new Image
            {
                Data = data, Width = plan.Width, Height = plan.Height, Mipmaps = plan.Levels,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
            return Raylib.LoadTextureFromImage(atlas);
        }
    }

    /// <summary>The page's image with its mipmaps: one byte a pixel, the glyphs' coverage (they are drawn white, tinted when drawn).</summary>
    private static unsafe byte[] Atlas(GlyphInfo[] glyphs, AtlasPacker.Layout layout, out int levels)
    {
        var pixels = new byte[Rendering.CoverageTextures.ChainLength(layout.Width, layout.Height, out levels)];
        for (int g = 0; g < glyphs.Length; g++)
        {
            var image = glyphs[g].Image;
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) continue;
            if (image.Format != PixelFormat.UncompressedGrayscale)
            {
                Log.Error($"font: glyph U+{glyphs[g].Value:X4} came as {image.Format}, not grayscale; left blank");
                continue;
            }
            var source = (byte*)image.Data;
            var (x0, y0) = layout.Places[g];
            x0 += Padding;
            y0 += Padding;
            for (int y = 0; y < image.Height; y++)
            {
                new ReadOnlySpan<byte>(source + y * image.Width, image.Width).CopyTo(pixels.AsSpan((y0 + y) * layout.Width + x0));
            }
        }
        Rendering.CoverageTextures.FillLevels(pixels, layout.Width, layout.Height);
        return pixels;
    }

    /// <summary>
    /// The metrics the window's text has (the same faces, raster size and advances), read
    /// without a window or atlas: for measuring labels where no graphics context exists.
    /// </summary>
    public static IGlyphMetrics OpenMetrics() =>
        new WindowlessMetrics(Chain.Open(RegularFaces, "regular"), Chain.Open(BoldFaces, "bold"));

    private sealed class WindowlessMetrics : IGlyphMetrics
    {
        private readonly Chain _regular, _bold;

        public WindowlessMetrics(Chain regular, Chain bold)
        {
            if (regular.Faces.Count == 0)
                throw new InvalidOperationException("no font found: run scripts/setup (packages fonts-dejavu-core and fonts-noto-cjk)");
            _regular = regular;
            _bold = bold.Faces.Count > 0 ? bold : regular;
            var primary = regular.Faces[0].Font;
            LineHeight = (primary.Ascender - primary.Descender + primary.LineGap) / (float)primary.UnitsPerEm;
            Ascent = primary.Ascender / (float)primary.UnitsPerEm;
        }

        public float LineHeight { get; }
        public float Ascent { get; }

        public void Prepare(string text, bool bold)
        {
            var chain = bold ? _bold : _regular;
            var wanted = new List<int>();
            foreach (var rune in text.EnumerateRunes())
                if (!Rune.IsControl(rune) && !chain.Glyphs.ContainsKey(rune.Value) && !wanted.Contains(rune.Value)) wanted.Add(rune.Value);
            Load(chain, wanted);
        }

        public float Advance(int codepoint, bool bold)
        {
            var chain = bold ? _bold : _regular;
            if (!chain.Glyphs.ContainsKey(codepoint)) Load(chain, [codepoint]);
            return chain.Glyphs[codepoint].Advance;
        }

        // The rasteriser's advances at the atlas size, as the window's pages hold them.
        private static unsafe void Load(Chain chain, List<int> codepoints)
        {
            foreach (var group in codepoints.GroupBy(cp => chain.Faces.FindIndex(f => f.Font.HasGlyph(cp))))
            {
                var cps = group.ToArray();
                if (group.Key < 0)
                {
                    foreach (int cp in cps) chain.Glyphs[cp] = new GlyphRef(-1, 0, MissingAdvance);
                    continue;
                }
                var face = chain.Faces[group.Key];
                GlyphInfo* glyphs;
                fixed (int* points = cps)
                    glyphs = Raylib.LoadFontData(face.Font.Data, face.Font.Length, face.RasterSize, points, cps.Length, FontType.Default);
                GC.KeepAlive(face.Font);
                if (glyphs == null) throw new InvalidOperationException($"font: could not read {cps.Length} characters of {face.Font.FamilyName}");
                try
                {
                    for (int i = 0; i < cps.Length; i++)
                        chain.Glyphs[glyphs[i].Value] = new GlyphRef(0, 0, glyphs[i].AdvanceX / face.EmSize);
                }
                finally { Raylib.UnloadFontData(glyphs, cps.Length); }
            }
        }
    }

    /// <summary>A glyph's place on its page and its offsets from the pen position, in raster pixels.</summary>
    private readonly record struct Entry(Rectangle Source, float OffsetX, float OffsetY, float Scale);

    private sealed record Page(Texture2D Texture, Entry[] Entries);

    /// <summary>One face of a chain.</summary>
    private sealed class Face(SfntFont font)
    {
        public SfntFont Font { get; } = font;

        // The rasteriser sizes a font by ascender minus descender; pick that size so that one em
        // comes out at EmPixels for every face, which keeps the faces' letters the same size.
        public int RasterSize { get; } = (int)MathF.Round(EmPixels * (font.Ascender - font.Descender) / (float)font.UnitsPerEm);
        public float EmSize => RasterSize * Font.UnitsPerEm / (float)(Font.Ascender - Font.Descender);
        // The rasteriser's glyph offsets count from the top of the line: baseline minus this.
        public int AscentPixels => (int)(Font.Ascender * (RasterSize / (float)(Font.Ascender - Font.Descender)));
    }

    /// <summary>A chain of faces for one weight, with the glyph of every character loaded so far.</summary>
    private sealed class Chain
    {
        public Dictionary<int, GlyphRef> Glyphs { get; } = new();
        public List<Face> Faces { get; } = new();

        public static Chain Open(IReadOnlyList<(string Path, string? Face)> faces, string weight)
        {
            var chain = new Chain();
            foreach (var (path, face) in faces)
            {
                if (!File.Exists(path))
                {
                    Log.Error($"font missing: {path} ({weight}); run scripts/setup");
                    continue;
                }
                try { chain.Faces.Add(new Face(SfntFont.Load(path, face))); }
                catch (Exception e) when (e is InvalidDataException or IOException or ArgumentOutOfRangeException or UnauthorizedAccessException)
                {
                    Log.Error($"font unreadable: {path}: {e.Message}");
                }
            }
            return chain;
        }
    }
}
