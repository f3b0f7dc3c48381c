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

    /// <summary><paramref name="s"/> reversed when the language key is exactly "Hebrew", else unchanged.</summary>
    public static string ConditionalReverse(string s, string? Language) =>
        Language == "Hebrew" ? ReverseString(s) : s;

    /// <summary>
    /// For "Hebrew": the sentence in visual order, cut at spaces into lines of at least 25 units
    /// (each line reversed, lines joined by a line feed, top to bottom in reading order).
    /// Any other key returns the sentence unchanged.
    /// </summary>
    public static string ProcessSentence(string Sentence, string? Language)
    {
        if (Language != "Hebrew") return Sentence;
        if (Sentence.Length < LineLength) return ReverseString(Sentence);

        var result = new StringBuilder(Sentence.Length + 8);
        var line = new StringBuilder();
        foreach (var piece in Sentence.Split(' '))
        {
            if (line.Length >= LineLength)
            {
                result.Append(ReverseString(line.ToString())).Append('\n');
                line.Clear();
            }
            line.Append(piece).Append(' ');
        }
        result.Append(ReverseString(line.ToString()));
        return result.ToString();
    }

    /// <summary>
    /// One score line of the relationship report: label ": " score " - " level; for "Hebrew" the
    /// level reversed, " - ", the score as it is, " :" and the label reversed.
    /// </summary>
    public static string ProcessBAFString(string string1, string string2, string string3, string? Language) =>
        Language == "Hebrew"
            ? ReverseString(string3) + " - " + string2 + " :" + ReverseString(string1)
            : string1 + ": " + string2 + " - " + string3;
}
