using System.Text;

namespace Quorvane.Desktop.Text;

public enum TextAlign { Left, Center, Right }

/// <summary>One character placed by the layout: its left edge and baseline in canvas pixels,
/// relative to the top-left corner of the text block.</summary>
internal readonly record struct PlacedGlyph(int Codepoint, bool Bold, float X, float Baseline);

/// <summary>The result of laying out a label's text.</summary>
internal sealed class TextBlock
{
    public List<PlacedGlyph> Glyphs { get; } = new();
    public float Width { get; set; }
    public float Height { get; set; }
    public int Lines { get; set; }
}

/// <summary>
/// Lays out label text: the bold mark-up "[b]" ... "[/b]", newlines, word wrap at a width, and
/// left, centred or right alignment. Text is drawn left to right; right-to-left languages come
/// already turned by the app.
/// </summary>
internal static class TextLayout
{
    private const string BoldOn = "[b]", BoldOff = "[/b]";

    /// <summary>Splits the mark-up into runs of plain or bold text; newlines stay in the runs.</summary>
    public static List<(string Text, bool Bold)> ParseMarkup(string text)
    {
        var runs = new List<(string, bool)>();
        var current = new StringBuilder();
        bool bold = false;
        for (int i = 0; i < text.Length;)
        {
            bool on = string.CompareOrdinal(text, i, BoldOn, 0, BoldOn.Length) == 0;
            bool off = !on && string.CompareOrdinal(text, i, BoldOff, 0, BoldOff.Length) == 0;
            if (on || off)
            {
                if (current.Length > 0) { runs.Add((current.ToString(), bold)); current.Clear(); }
                bold = on;
                i += on ? BoldOn.Length : BoldOff.Length;
                continue;
            }
            current.Append(text[i]);
            i++;
        }
        if (current.Length > 0) runs.Add((current.ToString(), bold));
        return runs;
    }

    /// <summary>
    /// Lays the text out at a size (one em in canvas pixels). With a positive width, lines wrap
    /// at spaces (or between ideographs) to stay within it and alignment is within that width;
    /// otherwise alignment is within the widest line.
    /// </summary>
    public static TextBlock Layout(string text, float size, float width, TextAlign align, IGlyphMetrics metrics)
    {
        var runs = ParseMarkup(text ?? "");
        foreach (var (run, bold) in runs) metrics.Prepare(run, bold);

        // Collect the characters of each hard line (split at newlines), then wrap each one.
        var hard = new List<List<(int Cp, bool Bold, float Advance)>> { new() };
        foreach (var (run, bold) in runs)
        {
            foreach (var rune in run.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp == '\n') { hard.Add(new()); continue; }
                if (Rune.IsControl(rune)) continue;
                hard[^1].Add((cp, bold, metrics.Advance(cp, bold)));
            }
        }
        float limit = width > 0 ? width / size : float.PositiveInfinity;
        var lines = new List<List<(int Cp, bool Bold, float Advance)>>();
        var lineWidths = new List<float>();
        foreach (var items in hard) Wrap(items, limit, lines, lineWidths);

        var block = new TextBlock { Lines = lines.Count };
        float[] visible = new float[lines.Count];
        float widest = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            // Trailing spaces do not count for alignment.
            float w = lineWidths[i];
            for (int k = lines[i].Count - 1; k >= 0 && lines[i][k].Cp == ' '; k--) w -= lines[i][k].Advance;
            visible[i] = w * size;
            widest = Math.Max(widest, visible[i]);
        }
        float box = width > 0 ? width : widest;
        for (int i = 0; i < lines.Count; i++)
        {
            float x = align switch
            {
                TextAlign.Right => box - visible[i],
                TextAlign.Center => (box - visible[i]) / 2,
                _ => 0,
            };
            float baseline = (i * metrics.LineHeight + metrics.Ascent) * size;
            foreach (var (cp, bold, advance) in lines[i])
            {
                if (cp != ' ') block.Glyphs.Add(new PlacedGlyph(cp, bold, x, baseline));
                x += advance * size;
            }
        }
        block.Width = widest;
        block.Height = lines.Count * metrics.LineHeight * size;
        return block;
    }

    /// <summary>
    /// Greedy wrap of one hard line: a line breaks after the last space or hyphen that fits, or
    /// between two characters of which one is an ideograph; a word wider than the limit breaks
    /// where it overflows. Spaces that a wrap leaves at the start of a line are dropped.
    /// </summary>
    private static void Wrap(List<(int Cp, bool Bold, float Advance)> items, float limit,
        List<List<(int Cp, bool Bold, float Advance)>> lines, List<float> widths)
    {
        int start = 0, lastBreak = -1;
        float width = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var (cp, _, advance) = items[i];
            if (i > start && (IsIdeograph(cp) || IsIdeograph(items[i - 1].Cp)) && !NoLineStart(cp))
                lastBreak = i - 1;
            if (i > start && cp != ' ' && width + advance > limit)
            {
                int end = lastBreak >= start ? lastBreak + 1 : i;
                Emit(items, start, end, lines, widths);
                start = end;
                while (start < items.Count && items[start].Cp == ' ') start++;
                lastBreak = -1;
                width = 0;
                for (int k = start; k < i; k++) width += items[k].Advance;
            }
            width += advance;
            if (BreaksAfter(cp)) lastBreak = i;
        }
        Emit(items, start, items.Count, lines, widths);
    }

    private static void Emit(List<(int Cp, bool Bold, float Advance)> items, int start, int end,
        List<List<(int Cp, bool Bold, float Advance)>> lines, List<float> widths)
    {
        var line = items.GetRange(start, Math.Max(0, end - start));
        lines.Add(line);
        widths.Add(line.Sum(g => g.Advance));
    }

    /// <summary>Punctuation that must not begin a line (closing marks of East Asian text).</summary>
    private static bool NoLineStart(int cp) => "、。，．：；！？」』）〉》】…ー,.!?:;)".Contains((char)cp) && cp < 0x10000;

    private static bool BreaksAfter(int cp) => cp == ' ' || cp == '-' || cp == '\u2013' || cp == '\u2014';

    /// <summary>Characters of scripts written without spaces: a line may break between any two.</summary>
    internal static bool IsIdeograph(int cp) =>
        cp is >= 0x3040 and <= 0x30FF      // kana
        or >= 0x3400 and <= 0x9FFF         // ideographs
        or >= 0xF900 and <= 0xFAFF
        or >= 0x20000 and <= 0x2FFFF
        or >= 0x3000 and <= 0x303F         // ideographic punctuation
        or >= 0xFF00 and <= 0xFFEF;        // full-width forms
}
