using System.Text;

namespace Quorvane.Platform;

/// <summary>
/// The one text mark-up there is: "[b]" starts bold text and "[/b]" ends it; nothing else is
/// mark-up. Every reader of marked-up text (labels, the window's text layout, the right-to-left
/// turn) goes through here.
/// </summary>
public static class Markup
{
    public const string BoldOn = "[b]", BoldOff = "[/b]";

    /// <summary>
    /// The length of the mark at <paramref name="i"/> (3 for "[b]", 4 for "[/b]") and whether it
    /// turns bold on; 0 when no mark starts there.
    /// </summary>
    public static int MarkAt(string text, int i, out bool boldOn)
    {
        boldOn = false;
        if (text[i] != '[') return 0;
        if (string.CompareOrdinal(text, i, BoldOn, 0, BoldOn.Length) == 0) { boldOn = true; return BoldOn.Length; }
        if (string.CompareOrdinal(text, i, BoldOff, 0, BoldOff.Length) == 0) return BoldOff.Length;
        return 0;
    }

    /// <summary>Whether the text holds a mark at all.</summary>
    public static bool HasMarks(string text) =>
        text.Contains(BoldOn, StringComparison.Ordinal) || text.Contains(BoldOff, StringComparison.Ordinal);

    /// <summary>Splits the text into runs of plain or bold text; newlines stay in the runs.</summary>
    public static List<TextRun> Runs(string text)
    {
        var runs = new List<TextRun>();
        var current = new StringBuilder();
        bool bold = false;
        for (int i = 0; i < text.Length;)
        {
            int mark = MarkAt(text, i, out bool on);
            if (mark > 0)
            {
                if (current.Length > 0) { runs.Add(new TextRun(current.ToString(), bold)); current.Clear(); }
                bold = on;
                i += mark;
                continue;
            }
            current.Append(text[i]);
            i++;
        }
        if (current.Length > 0) runs.Add(new TextRun(current.ToString(), bold));
        return runs;
    }

    /// <summary>The text without its marks.</summary>
    public static string Strip(string text) =>
        text.IndexOf('[') < 0 ? text : text.Replace(BoldOn, "").Replace(BoldOff, "");
}
