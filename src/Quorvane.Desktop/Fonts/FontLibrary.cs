using System.Numerics;
using System.Text;
using Quorvane.Desktop.Text;
using Log = Quorvane.Platform.Log;
using Raylib_cs;

namespace Quorvane.Desktop.Fonts;

/// <summary>Where a character's glyph lives: face and page of a style's chain, index on the page.</summary>
internal readonly record struct GlyphRef(int Face, int Page, int Index, float Advance)
{
    public bool Missing => Face < 0;
}

/// <summary>
/// The fonts of the window: a regular and a bold chain of faces (DejaVu Sans for Latin, Cyrillic
/// and Hebrew, then Noto Sans CJK for Chinese, Japanese and Korean). Each character is taken
/// from the first face of the chain that has it. Glyphs are rasterised into atlas pages: one
/// page per face at start-up for the characters known then (those of the packaged texts), and
/// further small pages when a text shows characters not seen before (typed or pasted text).
/// Pages are only added, never replaced, so a texture in use is never freed mid-frame.
/// Needs the window's graphics context.
/// </summary>
internal sealed class FontLibrary : IGlyphMetrics, IDisposable
{
    /// <summary>Size of one em on the atlases, in pixels; text is scaled from it.</summary>
    public const int EmPixels = 48;

    /// <summary>Advance, width and height of the box drawn for a character no font has, in em.</summary>
    public const float MissingAdvance = 0.6f, MissingWidth = 0.5f, MissingHeight = 0.7f;

    private readonly Style _regular;
    private readonly Style _bold;
    private readonly HashSet<int> _reportedMissing = new();
    private readonly StringBuilder _pending = new();

    public float LineHeight { get; }
    public float Ascent { get; }

    /// <summary>Count of the atlas pages loaded so far (start-up pages and later additions).</summary>
    public int PageCount => _regular.PageCount + _bold.PageCount;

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

    private FontLibrary(Style regular, Style bold)
    {
        _regular = regular;
        _bold = bold;
        var primary = regular.Faces[0].Font;
        LineHeight = (primary.Ascender - primary.Descender + primary.LineGap) / (float)primary.UnitsPerEm;
        Ascent = primary.Ascender / (float)primary.UnitsPerEm;
    }

    /// <summary>
    /// Opens the faces and rasterises the given characters. A missing face file is logged and
    /// skipped; with no regular face at all the window cannot show text, which is an error.
    /// </summary>
    public static FontLibrary Load(CodepointSet characters,
        IReadOnlyList<(string Path, string? Face)>? regularFaces = null,
        IReadOnlyList<(string Path, string? Face)>? boldFaces = null)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var regular = Style.Open(regularFaces ?? RegularFaces, "regular");
        if (regular.Faces.Count == 0)
            throw new InvalidOperationException("no font found: run scripts/setup (packages fonts-dejavu-core and fonts-noto-cjk)");
        var bold = Style.Open(boldFaces ?? BoldFaces, "bold");
        if (bold.Faces.Count == 0)
        {
            Log.Error("no bold font found; bold text is drawn with the regular font");
            bold = regular;
        }
        var library = new FontLibrary(regular, bold);
        regular.Add(characters);
        if (!ReferenceEquals(bold, regular)) bold.Add(characters);
        Log.Info($"fonts: {characters.Count} characters on {library.PageCount} pages in {started.ElapsedMilliseconds} ms");
        return library;
    }

    public void Prepare(string text, bool bold)
    {
        var style = bold ? _bold : _regular;
        _pending.Clear();
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsControl(rune) && !style.Known(rune.Value)) _pending.Append(rune.ToString());
        if (_pending.Length == 0) return;
        var set = new CodepointSet();
        set.AddText(_pending.ToString());
        style.Add(set);
    }

    public float Advance(int codepoint, bool bold) => Glyph(codepoint, bold).Advance;

    /// <summary>The glyph of a character; characters not prepared are loaded now.</summary>
    public GlyphRef Glyph(int codepoint, bool bold)
    {
        var style = bold ? _bold : _regular;
        if (!style.TryGet(codepoint, out var glyph))
        {
            var one = new CodepointSet();
            one.Add(codepoint);
            style.Add(one);
            style.TryGet(codepoint, out glyph);
        }
        if (glyph.Missing && _reportedMissing.Add(codepoint))
            Log.Error($"font: no glyph for U+{codepoint:X4}");
        return glyph;
    }

    /// <summary>
    /// Draws one glyph with its baseline origin at (x, baseline) in canvas pixels, at the given
    /// size (em in canvas pixels). A missing glyph is drawn as a crossed box.
    /// </summary>
    public unsafe void Draw(GlyphRef glyph, bool bold, float x, float baseline, float size, Color color)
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
        var face = (bold ? _bold : _regular).Faces[glyph.Face];
        var font = face.Pages[glyph.Page];
        var rec = font.Recs[glyph.Index];
        if (rec.Width <= 0 || rec.Height <= 0) return;
        var info = font.Glyphs[glyph.Index];
        float scale = size / face.EmSize;
        float pad = font.GlyphPadding;
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var target = new Rectangle(
            x + (info.OffsetX - pad) * scale,
            baseline + (info.OffsetY - face.AscentPixels - pad) * scale,
            source.Width * scale, source.Height * scale);
        Raylib.DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0, color);
    }

    public void Dispose()
    {
        _regular.Dispose();
        if (!ReferenceEquals(_bold, _regular)) _bold.Dispose();
    }

    /// <summary>One face of a chain with its atlas pages.</summary>
    private sealed class Face(SfntFont font)
    {
        public SfntFont Font { get; } = font;
        public List<Font> Pages { get; } = new();

        // The rasteriser sizes a font by ascender minus descender; pick that size so that one em
        // comes out at EmPixels for every face, which keeps the faces' letters the same size.
        public int RasterSize { get; } = (int)MathF.Round(FontLibrary.EmPixels * (font.Ascender - font.Descender) / (float)font.UnitsPerEm);
        public float EmSize => RasterSize * Font.UnitsPerEm / (float)(Font.Ascender - Font.Descender);
        // The rasteriser's glyph offsets count from the top of the line: baseline minus this.
        public int AscentPixels => (int)(Font.Ascender * (RasterSize / (float)(Font.Ascender - Font.Descender)));
        public string FileType => Font.Path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? ".ttf" : ".otf";
    }

    /// <summary>A chain of faces for one weight, with the place of every character loaded so far.</summary>
    private sealed class Style : IDisposable
    {
        private readonly Dictionary<int, GlyphRef> _glyphs = new();
        public List<Face> Faces { get; } = new();
        public int PageCount => Faces.Sum(f => f.Pages.Count);

        public static Style Open(IReadOnlyList<(string Path, string? Face)> faces, string weight)
        {
            var style = new Style();
            foreach (var (path, face) in faces)
            {
                if (!File.Exists(path))
                {
                    Log.Error($"font missing: {path} ({weight}); run scripts/setup");
                    continue;
                }
                try { style.Faces.Add(new Face(SfntFont.Load(path, face))); }
                catch (Exception e) when (e is InvalidDataException or IOException or ArgumentOutOfRangeException)
                {
                    Log.Error($"font unreadable: {path}: {e.Message}");
                }
            }
            return style;
        }

        public bool Known(int cp) => _glyphs.ContainsKey(cp);

        public bool TryGet(int cp, out GlyphRef glyph) => _glyphs.TryGetValue(cp, out glyph);

        /// <summary>Rasterises the characters not yet known, one new page per face that has some.</summary>
        public unsafe void Add(CodepointSet characters)
        {
            var perFace = new List<int>[Faces.Count];
            foreach (int cp in characters)
            {
                if (_glyphs.ContainsKey(cp)) continue;
                int face = Faces.FindIndex(f => f.Font.HasGlyph(cp));
                if (face < 0)
                {
                    _glyphs[cp] = new GlyphRef(-1, 0, 0, MissingAdvance);
                    continue;
                }
                (perFace[face] ??= new List<int>()).Add(cp);
            }
            for (int f = 0; f < Faces.Count; f++)
            {
                if (perFace[f] is not { Count: > 0 } list) continue;
                var face = Faces[f];
                int[] codepoints = list.ToArray();
                var page = Raylib.LoadFontFromMemory(face.FileType, face.Font.Data, face.RasterSize, codepoints, codepoints.Length);
                if (page.GlyphCount <= 0 || page.Glyphs == null)
                {
                    Log.Error($"font: could not rasterise {codepoints.Length} characters of {face.Font.FamilyName}");
                    foreach (int cp in codepoints) _glyphs[cp] = new GlyphRef(-1, 0, 0, MissingAdvance);
                    continue;
                }
                // Smaller-than-atlas text reads better from mipmaps than from one bilinear sample.
                Raylib.GenTextureMipmaps(ref page.Texture);
                Raylib.SetTextureFilter(page.Texture, TextureFilter.Trilinear);
                int pageIndex = face.Pages.Count;
                face.Pages.Add(page);
                for (int i = 0; i < page.GlyphCount; i++)
                {
                    var info = page.Glyphs[i];
                    _glyphs[info.Value] = new GlyphRef(f, pageIndex, i, info.AdvanceX / face.EmSize);
                }
                foreach (int cp in codepoints)
                    if (!_glyphs.ContainsKey(cp)) _glyphs[cp] = new GlyphRef(-1, 0, 0, MissingAdvance);
            }
        }

        public void Dispose()
        {
            foreach (var face in Faces)
            {
                foreach (var page in face.Pages) Raylib.UnloadFont(page);
                face.Pages.Clear();
            }
            _glyphs.Clear();
        }
    }
}
