using Quorvane.Desktop.Text;

namespace Quorvane.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character 0.5 em wide (bold 0.6), lines 1.2 em apart, ascent 1.</summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        public float LineHeight => 1.2f;
        public float Ascent => 1f;
        public List<(string, bool)> Prepared { get; } = new();
        public void Prepare(string text, bool bold) => Prepared.Add((text, bold));
        public float Advance(int codepoint, bool bold) => bold ? 0.6f : 0.5f;
    }

    private static string Line(TextBlock block, int line, float size, IGlyphMetrics m)
    {
        float baseline = (line * m.LineHeight + m.Ascent) * size;
        return string.Concat(block.Glyphs.Where(g => Math.Abs(g.Baseline - baseline) < 0.01f)
            .Select(g => char.ConvertFromUtf32(g.Codepoint)));
    }

    [Theory]
    [InlineData("plain", new[] { "plain:False" })]
    [InlineData("a [b]bold[/b] c", new[] { "a :False", "bold:True", " c:False" })]
    [InlineData("[b]open to the end", new[] { "open to the end:True" })]
    [InlineData("[/b]x[b][/b]y", new[] { "x:False", "y:False" })]
    [InlineData("[B] and [i] stay text", new[] { "[B] and [i] stay text:False" })]
    public void Markup_splits_into_plain_and_bold_runs(string text, string[] expected)
    {
        var runs = TextLayout.ParseMarkup(text).Select(r => $"{r.Text}:{r.Bold}");
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void Bold_characters_use_bold_advances_and_mark_up_takes_no_room()
    {
        var m = new FixedMetrics();
        var block = TextLayout.Layout("ab[b]cd[/b]e", 10, 0, TextAlign.Left, m);
        Assert.Equal(new[] { 0f, 5f, 10f, 16f, 22f }, block.Glyphs.Select(g => g.X));
        Assert.Equal(new[] { false, false, true, true, false }, block.Glyphs.Select(g => g.Bold));
        Assert.Equal(27f, block.Width, 3);
        Assert.Contains(("cd", true), m.Prepared);
    }

    [Theory]
    // A turned Hebrew line (drawn left to right) whose reading starts at its right end: the words
    // that are read first stay on the first line, the rest wraps below.
    [InlineData("גגג בבב אאא", 4f, new[] { "בבב אאא", "גגג" })]
    [InlineData("דד גג בב אא", 3f, new[] { "בב אא", "דד גג" })]
    // A date inside the line reads left to right: its first part stays beside the heading, the
    // comma that ends it stands on its reading side.
    [InlineData("14:30, Jun 15 :אא", 6f, new[] { ",14:30 :אא", "Jun 15" })]
    // Left-to-right text wraps from its left end as before.
    [InlineData("aaa bbb ccc", 4f, new[] { "aaa bbb", "ccc" })]
    public void A_turned_right_to_left_line_wraps_from_its_right_end(string text, float widthEm, string[] expected)
    {
        var m = new FixedMetrics();
        var block = TextLayout.Layout(text, 10, widthEm * 10, TextAlign.Right, m);
        Assert.Equal(expected.Length, block.Lines);
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i].Replace(" ", ""), Line(block, i, 10, m));
        // Right-aligned: each line ends at the right edge of the box.
        var last = block.Glyphs.Where(g => Math.Abs(g.Baseline - 10f) < 0.01f).Max(g => g.X) + 5f;
        Assert.Equal(widthEm * 10, last, 3);
    }

    [Fact]
    public void Newlines_start_lines_one_line_height_apart()
    {
        var m = new FixedMetrics();
        var block = TextLayout.Layout("one\r\ntwo\n\nfour", 10, 0, TextAlign.Left, m);
        Assert.Equal(4, block.Lines);
        Assert.Equal(48f, block.Height, 3);
        Assert.Equal("one", Line(block, 0, 10, m));
        Assert.Equal("two", Line(block, 1, 10, m));
        Assert.Equal("", Line(block, 2, 10, m));
        Assert.Equal("four", Line(block, 3, 10, m));
        Assert.Equal(10f, block.Glyphs[0].Baseline, 3);
    }

    [Theory]
    // width in canvas pixels at size 10 (a character is 5 px): 40 px holds 8 characters
    [InlineData("aaa bbb ccc", 40, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 1000, new[] { "aaa bbb ccc" })]
    [InlineData("aaaaaaaaaaaa", 40, new[] { "aaaaaaaa", "aaaa" })]      // a word longer than the line breaks where it overflows
    [InlineData("aaa    bbbbbbb", 40, new[] { "aaa", "bbbbbbb" })]        // spaces at the wrap are dropped
    [InlineData("well-known word", 40, new[] { "well-", "known", "word" })]
    [InlineData("日本語のテキストです", 25, new[] { "日本語のテ", "キストです" })] // ideographs break anywhere
    [InlineData("一二三四。五", 20, new[] { "一二三", "四。五" })]          // but not before a closing mark
    public void Wraps_at_the_width(string text, float width, string[] expected)
    {
        var m = new FixedMetrics();
        var block = TextLayout.Layout(text, 10, width, TextAlign.Left, m);
        Assert.Equal(expected.Length, block.Lines);
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i].Replace(" ", ""), Line(block, i, 10, m));
    }

    [Theory]
    [InlineData(TextAlign.Left, 0f, 0f)]
    [InlineData(TextAlign.Right, 100f - 15f, 100f - 10f)]
    [InlineData(TextAlign.Center, (100f - 15f) / 2, (100f - 10f) / 2)]
    public void Aligns_each_line_within_the_width(TextAlign align, float firstX, float secondX)
    {
        var m = new FixedMetrics();
        var block = TextLayout.Layout("abc  \nde", 10, 100, align, m); // trailing spaces do not count
        Assert.Equal(firstX, block.Glyphs[0].X, 3);
        Assert.Equal(secondX, block.Glyphs[3].X, 3);
    }

    [Fact]
    public void Without_a_width_lines_align_within_the_widest()
    {
        var m = new FixedMetrics();
        var block = TextLayout.Layout("abcd\nab", 10, 0, TextAlign.Right, m);
        Assert.Equal(20f, block.Width, 3);
        Assert.Equal(10f, block.Glyphs[4].X, 3);
    }

    [Theory]
    [InlineData("abc", 100, TextAlign.Left, 0, 0f, 0)]
    [InlineData("abc", 100, TextAlign.Left, 3, 15f, 0)]          // after the last character
    [InlineData("ab cd", 100, TextAlign.Left, 3, 15f, 0)]        // after the space
    [InlineData("abc", 100, TextAlign.Right, 0, 85f, 0)]
    [InlineData("ab\ncd", 100, TextAlign.Left, 4, 5f, 1)]        // on the second line
    [InlineData("[b]ab[/b]c", 100, TextAlign.Left, 9, 12f, 0)]   // before "c", after two bold characters
    [InlineData("aaaa bbbb", 30, TextAlign.Left, 9, 20f, 1)]     // wrapped: the end is on the second line
    public void Caret_stops_follow_the_laid_out_characters(string text, float width, TextAlign align, int index, float x, int line)
    {
        var m = new FixedMetrics();
        var block = TextLayout.Layout(System.Text.RegularExpressions.Regex.Unescape(text), 10, width, align, m);
        var stop = block.CaretAt(index);
        Assert.Equal(x, stop.X, 3);
        Assert.Equal((line * m.LineHeight + m.Ascent) * 10, stop.Baseline, 3);
    }

    /// <summary>A font that gives the no-break space no advance, as some do.</summary>
    private sealed class NarrowNoBreakSpace : IGlyphMetrics
    {
        public float LineHeight => 1.2f;
        public float Ascent => 1f;
        public void Prepare(string text, bool bold) { }
        public float Advance(int codepoint, bool bold) => codepoint switch { 0xA0 => 0f, ' ' => 0.3f, _ => 0.5f };
    }

    [Fact]
    public void A_no_break_space_is_as_wide_as_a_space_and_keeps_its_words_together()
    {
        var m = new NarrowNoBreakSpace();
        var block = TextLayout.Layout("Natal\u00A0Chart", 10, 0, TextAlign.Left, m);
        var c = block.Glyphs.Single(g => g.Codepoint == 'C');
        Assert.Equal(5 * 0.5f * 10 + 0.3f * 10, c.X, 3);
        Assert.DoesNotContain(block.Glyphs, g => g.Codepoint == 0xA0);

        var wrapped = TextLayout.Layout("aa\u00A0bb cc", 10, 30, TextAlign.Left, m);
        Assert.Equal(2, wrapped.Lines);
    }
}
