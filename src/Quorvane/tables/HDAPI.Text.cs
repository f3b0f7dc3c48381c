using System.Text;

namespace Quorvane;

/// <summary>Right-to-left text helpers: Hebrew texts are kept in reading order and turned for display here.</summary>
public static partial class HDAPI
{
    /// <summary>Lines are cut once they reach this many UTF-16 units.</summary>
    private const int LineLength = 25;

    /// <summary>The UTF-16 units of <paramref name="s"/> in reverse order (no unit is treated specially).</summary>
    public static string ReverseString(string s)
    {
        if (s.Length < 2) return s;
        return string.Create(s.Length, s, static (span, source) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = source[source.Length - 1 - i];
        });
    }

    /// <summary><paramref name="s"/> turned for display (<see cref="TurnForDisplay"/>) when the language key is exactly "Hebrew", else unchanged.</summary>
    public static string ConditionalReverse(string s, string? Language) =>
        Language == "Hebrew" ? TurnForDisplay(s) : s;

    /// <summary>
    /// A right-to-left text in the order the window draws it (left to right): the characters of
    /// each line reversed, except that a number ("6.5.3", "05:12", "34-20") keeps its own order,
    /// a surrogate pair stays whole, and the bold mark-up still marks the same characters. Lines
    /// keep their order.
    /// </summary>
    public static string TurnForDisplay(string s)
    {
        bool bold = false;
        return TurnForDisplay(s, ref bold);
    }

    // The same for a piece of a longer text: bold says whether the mark-up is open where the piece
    // starts, and on return whether it is open where the piece ends.
    private static string TurnForDisplay(string s, ref bool bold)
    {
        if (s.Length < 2 && !bold) return s;
        if (!bold && s.IndexOf('[') < 0 && !HasNumberOrPair(s) && s.IndexOf('\n') < 0) return ReverseString(s);

        // Each visible unit with its bold state; the mark-up itself is taken out.
        var chars = new List<(char C, bool Bold)>(s.Length);
        for (int i = 0; i < s.Length;)
        {
            if (string.CompareOrdinal(s, i, BoldOn, 0, BoldOn.Length) == 0) { bold = true; i += BoldOn.Length; continue; }
            if (string.CompareOrdinal(s, i, BoldOff, 0, BoldOff.Length) == 0) { bold = false; i += BoldOff.Length; continue; }
            chars.Add((s[i], bold));
            i++;
        }

        var result = new StringBuilder(s.Length + 8);
        int start = 0;
        for (int i = 0; i <= chars.Count; i++)
        {
            if (i < chars.Count && chars[i].C != '\n') continue;
            AppendTurnedLine(chars, start, i, result);
            if (i < chars.Count) result.Append('\n');
            start = i + 1;
        }
        return result.ToString();
    }

    private const string BoldOn = "[b]", BoldOff = "[/b]";

    private static bool HasNumberOrPair(string s)
    {
        for (int i = 1; i < s.Length; i++)
            if ((char.IsAsciiDigit(s[i]) && char.IsAsciiDigit(s[i - 1])) || char.IsSurrogate(s[i])) return true;
        for (int i = 1; i + 1 < s.Length; i++)
            if (IsNumberJoiner(s[i]) && char.IsAsciiDigit(s[i - 1]) && char.IsAsciiDigit(s[i + 1])) return true;
        return false;
    }

    private static bool IsNumberJoiner(char c) => c is '.' or ',' or ':' or '-' or '/';

    // Appends units [from, to) of one line in drawing order, opening and closing the bold mark-up
    // around each bold stretch so the line stands on its own.
    private static void AppendTurnedLine(List<(char C, bool Bold)> chars, int from, int to, StringBuilder result)
    {
        // Cut the line into pieces that keep their inner order: numbers and surrogate pairs.
        var pieces = new List<(int Start, int End)>();
        for (int i = from; i < to;)
        {
            int end = i + 1;
            if (char.IsAsciiDigit(chars[i].C))
            {
                while (end < to && (char.IsAsciiDigit(chars[end].C)
                    || (IsNumberJoiner(chars[end].C) && end + 1 < to && char.IsAsciiDigit(chars[end + 1].C))))
                    end++;
            }
            else if (char.IsHighSurrogate(chars[i].C) && end < to && char.IsLowSurrogate(chars[end].C))
                end++;
            pieces.Add((i, end));
            i = end;
        }
        bool open = false;
        for (int p = pieces.Count - 1; p >= 0; p--)
        {
            for (int k = pieces[p].Start; k < pieces[p].End; k++)
            {
                if (chars[k].Bold != open)
                {
                    result.Append(chars[k].Bold ? BoldOn : BoldOff);
                    open = chars[k].Bold;
                }
                result.Append(chars[k].C);
            }
        }
        if (open) result.Append(BoldOff);
    }

    /// <summary>
    /// For "Hebrew": the sentence in visual order, cut at spaces into lines of at least 25 units
    /// (each line reversed, lines joined by a line feed, top to bottom in reading order).
    /// Any other key returns the sentence unchanged.
    /// </summary>
    public static string ProcessSentence(string Sentence, string? Language)
    {
        if (Language != "Hebrew") return Sentence;
        if (Sentence.Length < LineLength) return TurnForDisplay(Sentence);

        var result = new StringBuilder(Sentence.Length + 8);
        var line = new StringBuilder();
        bool bold = false;
        foreach (var piece in Sentence.Split(' '))
        {
            if (line.Length >= LineLength)
            {
                result.Append(TurnForDisplay(line.ToString(), ref bold)).Append('\n');
                line.Clear();
            }
            line.Append(piece).Append(' ');
        }
        result.Append(TurnForDisplay(line.ToString(), ref bold));
        return result.ToString();
    }

    /// <summary>
    /// One score line of the relationship report: label ": " score " - " level; for "Hebrew" the
    /// level reversed, " - ", the score as it is, " :" and the label reversed.
    /// </summary>
    public static string ProcessBAFString(string string1, string string2, string string3, string? Language) =>
        Language == "Hebrew"
            ? TurnForDisplay(string3) + " - " + string2 + " :" + TurnForDisplay(string1)
            : string1 + ": " + string2 + " - " + string3;
}
