namespace Quorvane.Desktop.Text;

/// <summary>
/// Horizontal and vertical metrics that text layout needs, in em (multiply by the font size to
/// get canvas pixels). The font library implements it; tests use a fixed-width stand-in.
/// </summary>
internal interface IGlyphMetrics
{
    /// <summary>Distance between the baselines of two lines.</summary>
    float LineHeight { get; }

    /// <summary>Distance from the top of a line to its baseline.</summary>
    float Ascent { get; }

    /// <summary>Makes sure the glyphs of the text are available before advances are asked.</summary>
    void Prepare(string text, bool bold);

    /// <summary>Advance of the character; a character no font has gets the missing-glyph box's advance.</summary>
    float Advance(int codepoint, bool bold);
}
