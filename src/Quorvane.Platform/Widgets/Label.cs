using System.Text;

namespace Quorvane.Platform;

public enum TextAlignment { Left, Center, Right }

/// <summary>A piece of one line of label text, bold or not.</summary>
public readonly record struct TextRun(string Text, bool Bold);

/// <summary>
/// A text widget. The text may hold newlines and the bold mark-up "[b]" and "[/b]"; nothing
/// else is mark-up. The box is <see cref="Widget.Width"/> by <see cref="Widget.Height"/>;
/// text wraps at the width when <see cref="Wrap"/> is set.
/// </summary>
public sealed class Label : Widget
{
    private string _text = "";

    public string Text { get => _text; set => _text = value ?? ""; }

    public int FontSize { get; set; } = 24;
    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    /// <summary>Whether long lines wrap at the widget's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>
    /// For labels that show more text than fits (a text list): the part scrolled out of view,
    /// from 0 (top) to 1 (bottom). Drawing clips the text to the widget's box when set above 0
    /// or when <see cref="ClipToBox"/> is true.
    /// </summary>
    public float ScrollFraction { get; set; }

    public bool ClipToBox { get; set; }

    /// <summary>
    /// Measures text as drawn: (text with its bold mark-up, font size, wrap width or 0) to
    /// (width, height); bold text is measured bold. The window replaces the estimate with its
    /// font's real metrics.
    /// </summary>
    public static Func<string, int, float, Vector2> Measure
    {
        get => MeasureAmbient.Value;
        set => MeasureAmbient.SetGlobal(value);
    }

    private static readonly Ambient<Func<string, int, float, Vector2>> MeasureAmbient = new(() => EstimateSize);

    /// <summary>Makes <paramref name="measure"/> this flow's measure until disposed (tests).</summary>
    public static IDisposable UseMeasure(Func<string, int, float, Vector2> measure) => MeasureAmbient.Use(measure);

    /// <summary>The size of this label's text as drawn.</summary>
    public Vector2 TextSize => Measure(Text, FontSize, Wrap ? Width : 0);

    /// <summary>The text's lines, each split into bold and plain runs.</summary>
    public IReadOnlyList<IReadOnlyList<TextRun>> Lines => ParseMarkup(Text);

    /// <summary>Splits text into lines (at "\n"; a "\r" before it is dropped) of bold and plain runs.</summary>
    public static List<IReadOnlyList<TextRun>> ParseMarkup(string text)
    {
        var lines = new List<IReadOnlyList<TextRun>>();
        bool bold = false;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            var runs = new List<TextRun>();
            var sb = new StringBuilder();
            int i = 0;
            while (i < line.Length)
            {
                int mark = Markup.MarkAt(line, i, out bool open);
                if (mark > 0)
                {
                    if (sb.Length > 0) { runs.Add(new TextRun(sb.ToString(), bold)); sb.Clear(); }
                    bold = open;
                    i += mark;
                    continue;
                }
                sb.Append(line[i++]);
            }
            if (sb.Length > 0 || runs.Count == 0) runs.Add(new TextRun(sb.ToString(), bold));
            lines.Add(runs);
        }
        return lines;
    }

    /// <summary>The text without the bold marks.</summary>
    public static string StripMarkup(string text) => Markup.Strip(text);

    /// <summary>A rough measure (half an em per character, 1.2 em line height) for headless use; the marks take no room.</summary>
    public static Vector2 EstimateSize(string text, int fontSize, float wrapWidth)
    {
        text = Markup.Strip(text);
        float charW = fontSize * 0.5f, lineH = fontSize * 1.2f;
        int lines = 0;
        float widest = 0;
        foreach (var raw in text.Split('\n'))
        {
            float w = raw.TrimEnd('\r').Length * charW;
            int n = wrapWidth > 0 && w > wrapWidth ? (int)Math.Ceiling(w / wrapWidth) : 1;
            lines += n;
            widest = Math.Max(widest, wrapWidth > 0 ? Math.Min(w, wrapWidth) : w);
        }
        return new Vector2(widest, lines * lineH);
    }
}
