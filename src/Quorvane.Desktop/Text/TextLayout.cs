using System.Text;

namespace Quorvane.Desktop.Text;

public enum TextAlign { Left, Center, Right }

/// <summary>One character placed by the layout: its left edge and baseline in canvas pixels,
/// relative to the top-left corner of the text block.</summary>
internal readonly record struct PlacedGlyph(int Codepoint, bool Bold, float X, float Baseline);

/// <summary>A place a caret can stand: before the character at <see cref="Index"/> of the source text.</summary>
internal readonly record struct CaretStop(int Index, float X, float Baseline);

/// <summary>The result of laying out a label's text.</summary>
internal sealed class TextBlock
{
    /// <summary>The visible characters (spaces take room but are not listed).</summary>
    public List<PlacedGlyph> Glyphs { get; } = new();

    /// <summary>Caret places: before every character of every line and at the end of each line.</summary>
    public List<CaretStop> Stops { get; } = new();

    public float Width { get; set; }
    public float Height { get; set; }
    public int Lines { get; set; }

    /// <summary>Where a caret before the character at <paramref name="index"/> stands.</summary>
    public CaretStop CaretAt(int index)
    {
        CaretStop best = Stops.Count > 0 ? Stops[0] : default;
        foreach (var s in Stops)
            if (s.Index <= index && s.Index >= best.Index) best = s;
        return best;
    }
}

/// <summary>
/// Lays out label text: the bold mark-up "[b]" ... "[/b]", newlines, word wrap at a width, and
/// left, centred or right alignment. Text is drawn left to right; right-to-left languages come
/// already turned by the app, so a line with Hebrew letters wraps from its right end: its first
/// words in reading order stay on the first line.
/// </summary>
internal static class TextLayout
{
    private const string BoldOn = "[b]", BoldOff = "[/b]";

    private readonly record struct Item(int Cp, bool Bold, float Advance, int Index);

    /// <summary>Splits the mark-up into runs of plain or bold text; newlines stay in the runs.</summary>
    public static List<(string Text, bool Bold)> ParseMarkup(string text)
    {
        var runs = new List<(string, bool)>();
        var current = new StringBuilder();
        bool bold = false;
        for (int i = 0; i < text.Length;)
        {
            int mark = MarkAt(text, i);
            if (mark != 0)
            {
                if (current.Length > 0) { runs.Add((current.ToString(), bold)); current.Clear(); }
                bold = mark > 0;
                i += mark > 0 ? BoldOn.Length : BoldOff.Length;
                continue;
            }
            current.Append(text[i]);
            i++;
        }
        if (current.Length > 0) runs.Add((current.ToString(), bold));
        return runs;
    }

    // 1 for "[b]", -1 for "[/b]" at position i, else 0.
    private static int MarkAt(string text, int i)
    {
        if (text[i] != '[') return 0;
        if (string.CompareOrdinal(text, i, BoldOn, 0, BoldOn.Length) == 0) return 1;
        if (string.CompareOrdinal(text, i, BoldOff, 0, BoldOff.Length) == 0) return -1;
        return 0;
    }

    /// <summary>
    /// Lays the text out at a size (one em in canvas pixels). With a positive width, lines are
    /// aligned within it and, when <paramref name="wrap"/> is set, wrap at spaces (or between
    /// ideographs) to stay within it; without a width they align within the widest line.
    /// </summary>
    public static TextBlock Layout(string text, float size, float width, TextAlign align, IGlyphMetrics metrics, bool wrap = true)
    {
        text ??= "";
        foreach (var (run, bold) in ParseMarkup(text)) metrics.Prepare(run, bold);

        // The characters of each hard line (split at newlines), with their place in the source.
        var hard = new List<List<Item>> { new() };
        var hardEnds = new List<int>();
        bool isBold = false;
        for (int i = 0; i < text.Length;)
        {
            int mark = MarkAt(text, i);
            if (mark != 0)
            {
                isBold = mark > 0;
                i += mark > 0 ? BoldOn.Length : BoldOff.Length;
                continue;
            }
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int length);
            if (rune.Value == '\n')
            {
                hardEnds.Add(i);
                hard.Add(new());
            }
            else if (!Rune.IsControl(rune))
            {
                // A no-break space is as wide as a space (fonts may give it no advance) and never breaks a line.
                int measured = rune.Value == NoBreakSpace ? ' ' : rune.Value;
                hard[^1].Add(new Item(rune.Value, isBold, metrics.Advance(measured, isBold), i));
            }
            i += Math.Max(1, length);
        }
        hardEnds.Add(text.Length);

        float limit = wrap && width > 0 && size > 0 ? width / size : float.PositiveInfinity;
        var lines = new List<(List<Item> Items, int End)>();
        for (int h = 0; h < hard.Count; h++) Wrap(hard[h], hardEnds[h], limit, lines);

        var block = new TextBlock { Lines = lines.Count };
        float[] visible = new float[lines.Count];
        float widest = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            // Trailing spaces do not count for alignment.
            var items = lines[i].Items;
            int last = items.Count - 1;
            while (last >= 0 && items[last].Cp == ' ') last--;
            float w = 0;
            for (int k = 0; k <= last; k++) w += items[k].Advance;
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
            foreach (var item in lines[i].Items)
            {
                block.Stops.Add(new CaretStop(item.Index, x, baseline));
                if (item.Cp != ' ' && item.Cp != NoBreakSpace) block.Glyphs.Add(new PlacedGlyph(item.Cp, item.Bold, x, baseline));
                x += item.Advance * size;
            }
            block.Stops.Add(new CaretStop(lines[i].End, x, baseline));
        }
        block.Width = widest;
        block.Height = lines.Count * metrics.LineHeight * size;
        return block;
    }

    /// <summary>
    /// Greedy wrap of one hard line: a line breaks after the last space or hyphen that fits, or
    /// between two characters of which one is an ideograph; a word wider than the limit breaks
    /// where it overflows. Spaces that a wrap leaves at the start of a line are dropped.
    /// <paramref name="end"/> is the source index just after the hard line.
    /// </summary>
    private static void Wrap(List<Item> items, int end, float limit, List<(List<Item>, int)> lines)
    {
        if (limit < float.PositiveInfinity && items.Exists(i => IsRightToLeft(i.Cp)))
        {
            // A turned line reads from its right end: bring it back to reading order (a number or
            // a Latin phrase inside it reads left to right), wrap that, then turn each piece again.
            var reading = Turn(items);
            var pieces = new List<(List<Item> Items, int End)>();
            WrapLeftToRight(reading, end, limit, pieces);
            foreach (var (piece, _) in pieces)
            {
                int pieceEnd = piece.Count > 0 ? piece.Max(i => i.Index) + 1 : end;
                lines.Add((Turn(piece), Math.Min(pieceEnd, end)));
            }
            return;
        }
        WrapLeftToRight(items, end, limit, lines);
    }

    // Reverses a line, except that each stretch from one left-to-right letter or digit to the last
    // before the next right-to-left letter keeps its order. Turning twice gives the line back.
    private static List<Item> Turn(List<Item> items)
    {
        var turned = new List<Item>(items);
        turned.Reverse();
        for (int i = 0; i < turned.Count; i++)
        {
            if (!IsLeftToRight(turned[i].Cp)) continue;
            int last = i;
            for (int k = i + 1; k < turned.Count && !IsRightToLeft(turned[k].Cp); k++)
                if (IsLeftToRight(turned[k].Cp)) last = k;
            turned.Reverse(i, last - i + 1);
            i = last;
        }
        return turned;
    }

    private static bool IsLeftToRight(int cp) =>
        !IsRightToLeft(cp) && Rune.IsValid(cp) && Rune.IsLetterOrDigit(new Rune(cp));

    private static void WrapLeftToRight(List<Item> items, int end, float limit, List<(List<Item>, int)> lines)
    {
        int start = 0, lastBreak = -1;
        float width = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (i > start && (IsIdeograph(item.Cp) || IsIdeograph(items[i - 1].Cp)) && !NoLineStart(item.Cp))
                lastBreak = i - 1;
            if (i > start && item.Cp != ' ' && width + item.Advance > limit)
            {
                int cut = lastBreak >= start ? lastBreak + 1 : i;
                lines.Add((items.GetRange(start, cut - start), items[cut].Index));
                start = cut;
                while (start < i && items[start].Cp == ' ') start++;
                lastBreak = -1;
                width = 0;
                for (int k = start; k < i; k++) width += items[k].Advance;
            }
            width += item.Advance;
            if (BreaksAfter(item.Cp)) lastBreak = i;
        }
        lines.Add((items.GetRange(start, items.Count - start), end));
    }

    private const int NoBreakSpace = 0xA0;

    /// <summary>Letters of a right-to-left script (Hebrew).</summary>
    internal static bool IsRightToLeft(int cp) => cp is >= 0x0590 and <= 0x05FF or >= 0xFB1D and <= 0xFB4F;

    /// <summary>Whether a text holds right-to-left letters.</summary>
    internal static bool HasRightToLeft(string text)
    {
        foreach (char c in text) if (IsRightToLeft(c)) return true;
        return false;
    }

    private static bool BreaksAfter(int cp) => cp == ' ' || cp == '-' || cp == '\u2013' || cp == '\u2014';

    /// <summary>Punctuation that must not begin a line (closing marks of East Asian text).</summary>
    private static bool NoLineStart(int cp) => cp < 0x10000 && "、。，．：；！？」』）〉》】…ー,.!?:;)".Contains((char)cp);

    /// <summary>Characters of scripts written without spaces: a line may break between any two.</summary>
    internal static bool IsIdeograph(int cp) =>
        cp is >= 0x3040 and <= 0x30FF      // kana
        or >= 0x3400 and <= 0x9FFF         // ideographs
        or >= 0xF900 and <= 0xFAFF
        or >= 0x20000 and <= 0x2FFFF
        or >= 0x3000 and <= 0x303F         // ideographic punctuation
        or >= 0xFF00 and <= 0xFFEF;        // full-width forms
}
