using Quorvane.Desktop.Fonts;
using Raylib_cs;

namespace Quorvane.Desktop.Text;

/// <summary>
/// Draws label text with the font library. Layouts are kept between frames (a label's text
/// rarely changes), keyed by text, size, width and alignment; the cache is emptied when it grows
/// past a limit, so texts that change every frame (a countdown) cannot make it grow for ever.
/// </summary>
internal sealed class TextPainter(FontLibrary fonts)
{
    private const int CacheLimit = 4096;
    private readonly Dictionary<(string, float, float, TextAlign, bool), TextBlock> _cache = new();

    public FontLibrary Fonts { get; } = fonts;

    public TextBlock Measure(string text, float size, float width = 0, TextAlign align = TextAlign.Left, bool wrap = true)
    {
        var key = (text, size, width, align, wrap);
        if (_cache.TryGetValue(key, out var block)) return block;
        if (_cache.Count >= CacheLimit) _cache.Clear();
        block = TextLayout.Layout(text, size, width, align, Fonts, wrap);
        _cache[key] = block;
        return block;
    }

    /// <summary>Draws the text with its block's top-left corner at (x, y), in canvas pixels.</summary>
    public TextBlock Draw(string text, float x, float y, float size, Color color, float width = 0, TextAlign align = TextAlign.Left)
    {
        var block = Measure(text, size, width, align);
        foreach (var g in block.Glyphs)
            Fonts.Draw(Fonts.Glyph(g.Codepoint, g.Bold), x + g.X, y + g.Baseline, size, color);
        return block;
    }
}
