using Quorvane.Desktop.Rendering;
using Quorvane.Desktop.Scenes;
using Quorvane.Platform;

namespace Quorvane.Desktop.Tests;

/// <summary>
/// The real window on a virtual display: the app draws a scene, writes a screenshot, and the
/// tests look at its pixels. All in one class, so that only one virtual display runs at a time.
/// The 540x960 window keeps the 1080x1920 canvas at half size.
/// </summary>
[Collection(AppWindow.Display)]
public class WindowTests
{
    private const int Width = 540, Height = 960;
    private const float Scale = 0.5f;

    private static int Px(float canvas) => (int)MathF.Round(canvas * Scale);

    private static bool Ink(Picture p, int x, int y, bool darkOnLight) =>
        darkOnLight ? p.Luminance(x, y) < 128 : p.Luminance(x, y) > 128;

    /// <summary>Pixels of ink (text) inside a canvas rectangle.</summary>
    private static int InkCount(Picture p, RectF r, bool darkOnLight)
    {
        int n = 0;
        for (int y = Px(r.Y); y < Px(r.Bottom); y++)
            for (int x = Px(r.X); x < Px(r.Right); x++)
                if (Ink(p, x, y, darkOnLight)) n++;
        return n;
    }

    [Fact]
    public void Every_language_draws_its_glyphs_and_no_missing_glyph_box()
    {
        var (picture, output) = AppWindow.Screenshot("languages", Width, Height);
        var languages = LanguageScene.Languages;

        // The reference: the row of characters that no font has, drawn as boxes. Cut the first box out.
        var missingRow = LanguageScene.Row(languages.Count);
        var box = FirstInkBlob(picture, missingRow);
        Assert.True(box.Width >= 5 && box.Height >= 8, $"the missing-glyph row drew no box ({box})");
        var template = Mask(picture, box);
        // The detector finds the second box of that row too (drawn at another sub-pixel offset).
        var rest = new PixelBox(box.X + box.Width, Px(missingRow.Y), Px(missingRow.Right) - box.X - box.Width, Px(missingRow.Height));
        Assert.True(BestMatch(picture, rest, template) >= MatchThreshold, "the detector misses a missing-glyph box");

        for (int i = 0; i < languages.Count; i++)
        {
            var row = LanguageScene.Row(i);
            int ink = InkCount(picture, row, darkOnLight: true);
            Assert.True(ink > 600, $"{languages[i]}: only {ink} pixels of text drawn");
            var area = new PixelBox(Px(row.X), Px(row.Y), Px(row.Width), Px(row.Height));
            double match = BestMatch(picture, area, template);
            Assert.True(match < MatchThreshold, $"{languages[i]}: a missing-glyph box was drawn (match {match:0.000})");
        }
        // The font library reports each character it has no glyph for; only the reference ones may appear.
        var missing = output.Split('\n').Where(l => l.Contains("no glyph for U+")).ToList();
        Assert.All(missing, l => Assert.Matches("U\\+E00[012]", l));
    }

    [Fact]
    public void Every_planet_glyph_loaded_on_demand_draws_its_own_ink_in_regular_and_bold()
    {
        var (picture, output) = AppWindow.Screenshot("symbols", Width, Height);
        var box = FirstInkBlob(picture, SymbolScene.Cell(SymbolScene.MissingRow, 0));
        Assert.True(box.Width >= 5 && box.Height >= 8, $"the missing-glyph cell drew no box ({box})");
        var template = Mask(picture, box);

        var glyphs = SymbolScene.Glyphs;
        foreach (var (row, weight) in new[] { (SymbolScene.RegularRow, "regular"), (SymbolScene.BoldRow, "bold") })
            for (int i = 0; i < glyphs.Count; i++)
            {
                var cell = SymbolScene.Cell(row, i);
                string what = $"{glyphs[i]} U+{char.ConvertToUtf32(glyphs[i], 0):X4} ({weight})";
                var bounds = InkBounds(picture, cell);
                int ink = InkCount(picture, cell, darkOnLight: true);
                Assert.True(ink > 20 && bounds.Height >= 10, $"{what}: only {ink} pixels drawn ({bounds})");
                // A glyph's strokes cover a part of its bounds; a solid block covers all of them.
                double cover = ink / (double)(bounds.Width * bounds.Height);
                Assert.True(cover < 0.75, $"{what}: a solid block was drawn ({cover:0.00} of {bounds} inked)");
                var area = new PixelBox(Px(cell.X), Px(cell.Y), Px(cell.Width), Px(cell.Height));
                double match = BestMatch(picture, area, template);
                Assert.True(match < MatchThreshold, $"{what}: a missing-glyph box was drawn (match {match:0.000})");
            }
        var missing = output.Split('\n').Where(l => l.Contains("no glyph for U+")).ToList();
        Assert.All(missing, l => Assert.Contains("U+E000", l));
        Assert.Single(missing); // reported once, though drawn every frame
    }

    [Fact]
    public void Widgets_draw_their_colours_fills_clipping_text_caret_and_open_list()
    {
        var (p, _) = AppWindow.Screenshot("widgets", Width, Height);
        const int tolerance = 4;

        p.AssertColor(Px(WidgetTestScene.Solid.Center.X), Px(WidgetTestScene.Solid.Center.Y), WidgetTestScene.SolidColor, tolerance, "opaque sprite");
        // White under a half-transparent panel: half way between white and the background.
        var bg = WidgetTestScene.Background;
        var half = new Color(0.5f + bg.R * 0.5f, 0.5f + bg.G * 0.5f, 0.5f + bg.B * 0.5f);
        p.AssertColor(Px(WidgetTestScene.Faded.Center.X), Px(WidgetTestScene.Faded.Center.Y), half, tolerance, "panel alpha");
        p.AssertColor(Px(100), Px(1500), bg, tolerance, "background");

        // The slider's fill covers its value's share of the track from the left.
        var track = WidgetTestScene.SliderTrack;
        int y = Px(track.Center.Y);
        foreach (var (share, color) in new[] { (0.05f, WidgetTestScene.FillColor), (0.23f, WidgetTestScene.FillColor),
                     (0.27f, WidgetTestScene.TrackColor), (0.9f, WidgetTestScene.TrackColor) })
            p.AssertColor(Px(track.X + share * track.Width), y, color, tolerance, $"slider at {share}");

        // The scroll view, scrolled half way, shows both halves of its content and nothing outside its view.
        var view = WidgetTestScene.ScrollViewport;
        int cx = Px(view.Center.X);
        p.AssertColor(cx, Px(view.Y + 50), WidgetTestScene.ContentTop, tolerance, "scrolled content, upper half");
        p.AssertColor(cx, Px(view.Y + 250), WidgetTestScene.ContentBottom, tolerance, "scrolled content, lower half");
        p.AssertColor(cx, Px(view.Y - 20), bg, tolerance, "clipped above the view");
        p.AssertColor(cx, Px(view.Bottom + 20), bg, tolerance, "clipped below the view");

        // Bold takes more ink than regular; right alignment leaves the left of the box empty.
        int regular = InkCount(p, WidgetTestScene.RegularWord, darkOnLight: false);
        int bold = InkCount(p, WidgetTestScene.BoldWord, darkOnLight: false);
        Assert.True(regular > 150, $"the regular word drew {regular} pixels");
        Assert.True(bold > regular * 1.2, $"bold {bold} pixels, regular {regular}");
        var right = WidgetTestScene.RightAligned;
        Assert.Equal(0, InkCount(p, right with { Width = right.Width * 0.6f }, darkOnLight: false));
        Assert.True(InkCount(p, right with { X = right.X + right.Width * 0.7f, Width = right.Width * 0.3f }, darkOnLight: false) > 50);

        // Two lines: two bands of ink with empty rows between them.
        var lines = WidgetTestScene.TwoLines;
        var inkRows = Enumerable.Range(Px(lines.Y), Px(lines.Height))
            .Select(row => Enumerable.Range(Px(lines.X), Px(lines.Width)).Any(x => Ink(p, x, row, darkOnLight: false))).ToList();
        int bands = inkRows.Select((ink, i) => ink && (i == 0 || !inkRows[i - 1])).Count(start => start);
        Assert.Equal(2, bands);

        // The selected empty input shows its caret at the start and no placeholder.
        var text = WidgetTestScene.InputText;
        int caretInk = 0;
        for (int yy = Px(text.Center.Y) - 8; yy <= Px(text.Center.Y) + 8; yy++)
            for (int xx = Px(text.X) - 3; xx <= Px(text.X) + 3; xx++)
                if (Ink(p, xx, yy, darkOnLight: false)) caretInk++;
        Assert.True(caretInk >= 10, $"no caret at the start of the selected input ({caretInk} pixels)");
        Assert.Equal(0, InkCount(p, text with { X = text.X + 20, Width = text.Width - 20 }, darkOnLight: false));

        // The clicked drop-down list is open below its box, its value's row highlighted.
        var list = WidgetTestScene.ListBox;
        for (int i = 0; i < WidgetTestScene.ListItems.Length; i++)
        {
            float rowY = list.Bottom + (i + 0.5f) * WidgetTestScene.ListItemHeight;
            var expected = WidgetTestScene.ListItems[i] == WidgetTestScene.ListItems[1] ? WidgetRenderer.ListHighlight : WidgetRenderer.ListBackground;
            p.AssertColor(Px(list.Right - 10), Px(rowY), expected, tolerance, $"open list row {i}");
        }
    }

    [Fact]
    public void A_portrait_lock_shows_a_wide_window_as_a_portrait_screen_in_the_middle()
    {
        var (p, _) = AppWindow.Screenshot("portrait-lock", 960, 540);
        // The portrait screen is 540 * 540 / 960 = 304 pixels wide, centred: x 328 to 632.
        p.AssertColor(100, 270, Color.Black, 2, "left of the portrait screen");
        p.AssertColor(900, 270, Color.Black, 2, "right of the portrait screen");
        p.AssertColor(340, 40, Color.White, 2, "inside the portrait screen, left edge");
        p.AssertColor(620, 500, Color.White, 2, "inside the portrait screen, right edge");
        int ink = 0;
        for (int y = 0; y < 540; y++)
            for (int x = 328; x < 632; x++)
                if (p.Luminance(x, y) < 128) ink++;
        Assert.True(ink > 100, "the caption is not drawn inside the portrait screen");
    }

    [Fact]
    public void A_frame_time_run_reports_its_measurement_and_ends()
    {
        var result = AppWindow.Run("--scene", "bench", "--size", $"{Width}x{Height}", "--bench-frames", "20");
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Matches(@"frame time \(\d+ widgets drawn, 540x960\): 20 frames, mean [0-9.]+ ms, median [0-9.]+ ms", result.Output);
        Assert.Matches(@"longest frame after the first: [0-9]+\.[0-9]{2} ms", result.Output);
    }

    /// <summary>
    /// Frames that draw again only what changed end with the same picture as frames that draw all
    /// of it: moving sliders over a grid of cells, and the widget scene whose list opens, whose
    /// field gets its caret and whose caret then blinks off. Where the window's back buffer keeps
    /// the last frame, the picture is drawn straight into it; elsewhere (and when told to) into a
    /// picture texture that is copied to the window. Both ways are compared.
    /// </summary>
    [Theory]
    [InlineData("bench", 25, false)]
    [InlineData("bench", 25, true)]
    [InlineData("widgets", 40, false)]
    [InlineData("widgets", 40, true)]
    public void Drawing_only_what_changed_gives_the_same_picture_as_drawing_everything(string scene, int frames, bool inTexture)
    {
        var partly = new Dictionary<string, string>();
        if (inTexture) partly["QUORVANE_PICTURE_TEXTURE"] = "1";
        var (parts, _) = AppWindow.Screenshot(scene, Width, Height, frames, environment: partly);
        var (whole, _) = AppWindow.Screenshot(scene, Width, Height, frames,
            environment: new Dictionary<string, string>(partly) { ["QUORVANE_DRAW_ALL"] = "1" });
        int differing = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (parts[x, y] != whole[x, y]) differing++;
        Assert.Equal(0, differing);
    }

    /// <summary>
    /// Sprites of the large code-made atlases (the bodygraph's centres and channels) are drawn
    /// from textures of their own; the chart looks as it does drawn from one texture of the whole
    /// atlas (a sampled pixel may round a step or two differently). The clock at the top is left
    /// out: it may tick between the runs.
    /// </summary>
    [Theory]
    [InlineData("sample", 30)]
    [InlineData("sample-composite-chart", 40)]
    public void Sprites_drawn_from_their_own_textures_look_as_drawn_from_the_whole_atlas(string scene, int frames)
    {
        var (own, _) = AppWindow.Screenshot(scene, Width, Height, frames);
        var (whole, _) = AppWindow.Screenshot(scene, Width, Height, frames,
            environment: new Dictionary<string, string> { ["QUORVANE_WHOLE_ATLASES"] = "1" });
        int worst = 0, inked = 0;
        for (int y = Height / 20; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var (a, b) = (own[x, y], whole[x, y]);
                worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
                if (a.R + a.G + a.B < 3 * 128) inked++;
            }
        Assert.True(worst <= 3, $"a pixel differs by {worst}");
        Assert.True(inked > Width * Height / 100, "the chart is not drawn");
    }

    [Fact]
    public void Bad_arguments_end_with_a_message_and_no_window()
    {
        var result = AppWindow.Run("--size", "huge");
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--size wants WIDTHxHEIGHT", result.Output);
    }

    // ---- missing-glyph box detection ----

    private const double MatchThreshold = 0.9;

    private readonly record struct PixelBox(int X, int Y, int Width, int Height);

    /// <summary>The bounding box of the first run of inked columns in the row (left to right).</summary>
    private static PixelBox FirstInkBlob(Picture p, RectF row)
    {
        int x0 = Px(row.X), x1 = Px(row.Right), y0 = Px(row.Y), y1 = Px(row.Bottom);
        bool ColumnHasInk(int x) { for (int y = y0; y < y1; y++) if (Ink(p, x, y, true)) return true; return false; }
        int start = x0;
        while (start < x1 && !ColumnHasInk(start)) start++;
        int end = start;
        while (end < x1 && ColumnHasInk(end)) end++;
        int top = y1, bottom = y0;
        for (int x = start; x < end; x++)
            for (int y = y0; y < y1; y++)
                if (Ink(p, x, y, true)) { top = Math.Min(top, y); bottom = Math.Max(bottom, y + 1); }
        return new PixelBox(start, top, end - start, Math.Max(0, bottom - top));
    }

    /// <summary>The bounding box of all ink inside a canvas rectangle (empty when there is none).</summary>
    private static PixelBox InkBounds(Picture p, RectF r)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = Px(r.Y); y < Px(r.Bottom); y++)
            for (int x = Px(r.X); x < Px(r.Right); x++)
                if (Ink(p, x, y, true))
                {
                    left = Math.Min(left, x); right = Math.Max(right, x + 1);
                    top = Math.Min(top, y); bottom = Math.Max(bottom, y + 1);
                }
        return right < 0 ? new PixelBox(Px(r.X), Px(r.Y), 0, 0) : new PixelBox(left, top, right - left, bottom - top);
    }

    private static bool[,] Mask(Picture p, PixelBox b)
    {
        var m = new bool[b.Width, b.Height];
        for (int x = 0; x < b.Width; x++)
            for (int y = 0; y < b.Height; y++)
                m[x, y] = Ink(p, b.X + x, b.Y + y, true);
        return m;
    }

    /// <summary>The best share of agreeing pixels (ink and blank) of the template anywhere in the area.</summary>
    private static double BestMatch(Picture p, PixelBox area, bool[,] template)
    {
        int tw = template.GetLength(0), th = template.GetLength(1);
        var ink = new bool[area.Width, area.Height];
        for (int x = 0; x < area.Width; x++)
            for (int y = 0; y < area.Height; y++)
                ink[x, y] = area.X + x < p.Width && area.Y + y < p.Height && Ink(p, area.X + x, area.Y + y, true);
        double best = 0;
        int total = tw * th;
        for (int ox = 0; ox + tw <= area.Width; ox++)
            for (int oy = 0; oy + th <= area.Height; oy++)
            {
                int misses = 0, allowed = (int)(total * (1 - best));
                for (int x = 0; x < tw && misses <= allowed; x++)
                    for (int y = 0; y < th; y++)
                        if (ink[ox + x, oy + y] != template[x, y]) misses++;
                best = Math.Max(best, 1 - (double)misses / total);
            }
        return best;
    }
}
