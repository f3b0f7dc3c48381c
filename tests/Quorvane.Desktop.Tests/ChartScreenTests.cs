/*
 * Compares the main screen drawn by the app process with a headless run of the same sample in this
 * process. Each test takes labels, centres and positions from the headless model, then reads the
 * pixels at those places in the window's screenshot. The two agree only while both use the same
 * Width, Height and language. Pixel and CountInk turn model coordinates into screenshot pixels,
 * and the app's output is searched for log messages that a picture can't show.
 */
using System.Numerics;
using Quorvane.Platform;

namespace Quorvane.Desktop.Tests;

/// <summary>
/// The app's main screen in a real window, with the sample birth calculated: what the window
/// shows is compared with the same screen run headless in this process.
/// </summary>
[Collection(AppWindow.Display)]
public class ChartScreenTests
{
    private const int Width = 540, Height = 960;
    /// <summary>
    /// Screenshot pixels per design unit, taken from the width and used for both axes, so Width and
    /// Height must keep the design's proportions.
    /// </summary>
    private const float Scale = Width / MainScene.DesignWidth;

    /// <summary>The sample screen run headless: its parts after the calculation.</summary>
    private static MainScene.Parts Headless(string language) => SampleScreen.Headless(language, Width, Height);

    /// <summary>
    /// World coordinates have their origin in the middle of the screen with y up, while picture
    /// rows run down from the top: x is shifted by half the design width and y is flipped. World
    /// (0, 0) lands on column 270.
    /// </summary>
    private static (int X, int Y) Pixel(Vector3 world) =>
        ((int)MathF.Round((world.X + MainScene.DesignWidth / 2) * Scale), (int)MathF.Round((MainScene.DesignHeight / 2 - world.Y) * Scale));

    /// <summary>The most common colour of a small square around a point.</summary>
    private static (byte R, byte G, byte B) Typical(Picture p, (int X, int Y) at, int radius = 3)
    {
        // The square must lie inside the picture, as neither loop checks the edges. The default
        // radius of 3 reads 7 x 7 = 49 pixels.
        var counts = new Dictionary<(byte, byte, byte), int>();
        for (int y = at.Y - radius; y <= at.Y + radius; y++)
            for (int x = at.X - radius; x <= at.X + radius; x++)
            {
                var c = p[x, y];
                // Dropping the low four bits puts nearly equal shades into one bucket, so
                // smoothing doesn't split the vote. Results are multiples of 16: pure white comes
                // back as 240, which is why the caller tests for more than 220.
                var key = ((byte)(c.R & 0xF0), (byte)(c.G & 0xF0), (byte)(c.B & 0xF0));
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        return counts.MaxBy(kv => kv.Value).Key;
    }

    private static (Picture, string) Window(string language) => SampleScreen.Window("sample", language, Width, Height, frames: 60);

    [Fact]
    public void The_calculated_chart_shows_its_centres_channels_and_planet_columns()
    {
        var model = Headless("English");
        var (picture, output) = Window("English");
        Assert.DoesNotContain("Chart not calculated", output);

        // Every centre is drawn in its state: coloured when defined, white when open.
        var centres = model.Chart.GetComponent<CenterMgr>()!;
        int defined = 0;
        for (int c = 0; c < 9; c++)
        {
            centres.GetCenterSprites(c, out var open, out var filled);
            bool isDefined = centres.IsDefined(c);
            defined += isDefined ? 1 : 0;
            var (r, g, b) = Typical(picture, Pixel((isDefined ? filled : open)!.WorldPosition));
            // The spread between the strongest and weakest channel tells a colour from a grey or
            // white: (240, 240, 224) gives 16, (240, 192, 64) gives 176.
            int spread = Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b));
            if (isDefined) Assert.True(spread > 40, $"centre {c} is defined but drawn ({r}, {g}, {b})");
            else Assert.True(r > 220 && g > 220 && b > 220 && spread < 30, $"centre {c} is open but drawn ({r}, {g}, {b})");
        }
        // With nine centres, 1 to 8 defined means that both the coloured and the white check ran
        // at least once.
        Assert.InRange(defined, 1, 8);

        // Channels: both Personality black and Design red ink inside the drawing.
        int black = 0, red = 0;
        // The corners are given in world units with y up, so the larger y is the top edge and
        // becomes the smaller row.
        var top = Pixel(new Vector3(-300, 560, 0));
        var bottom = Pixel(new Vector3(300, -290, 0));
        for (int y = top.Y; y < bottom.Y; y++)
            for (int x = top.X; x < bottom.X; x++)
            {
                var p = picture[x, y];
                if (p.R < 50 && p.G < 50 && p.B < 50) black++;
                if (p.R > 170 && p.G < 80 && p.B < 80) red++;
            }
        Assert.True(black > 300 && red > 300, $"channel ink: {black} black, {red} red pixels");

        // The planet columns: red Design text on the left, dark Personality text on the right.
        var centre = model.NatalButton;
        Assert.True(CountInk(picture, centre.SunRed!, p => p.R > 150 && p.G < 110) > 20, "no red Design activation drawn");
        Assert.True(CountInk(picture, centre.SunBlack!, p => p.R < 140 && p.G < 140 && p.B < 140) > 20, "no Personality activation drawn");
        Assert.True(CountInk(picture, centre.ModeLabel!, p => p.R < 120 && p.G < 120) > 40, "no chart type drawn");
    }

    public static TheoryData<string> Languages => new() { "Russian", "Chinese", "Korean", "Japanese", "Hebrew" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_chart_summary_speaks_the_chosen_language_with_real_glyphs(string language)
    {
        var model = Headless(language);
        var centre = model.NatalButton;
        var english = Headless("English").NatalButton;
        // A label that stayed in English would still draw ink and pass the checks below, so the
        // text itself must differ first.
        Assert.NotEqual(english.ModeLabel!.Text, centre.ModeLabel!.Text);

        var (picture, output) = Window(language);
        Assert.DoesNotContain("no glyph for U+", output);
        foreach (var label in new[] { centre.ModeLabel, centre.AuthorityLabel!, centre.DefinitionLabel!, centre.ProfileLabel! })
            Assert.True(CountInk(picture, label, p => p.R < 140 && p.G < 140 && p.B < 140) > 30,
                $"{language}: the label {label.GameObject.Name} ({label.Text}) drew no text");
    }

    /// <summary>
    /// Counts the pixels in a label's rectangle that satisfy the ink test. CanvasRect is only
    /// scaled, not flipped as in Pixel, because its y already runs down from the top. Parts of the
    /// rectangle outside the picture are skipped, so a label that is off the screen counts 0.
    /// </summary>
    private static int CountInk(Picture picture, Label label, Func<(byte R, byte G, byte B, byte A), bool> ink)
    {
        var r = label.CanvasRect;
        int n = 0;
        for (int y = (int)(r.Y * Scale); y < (int)((r.Y + r.Height) * Scale); y++)
            for (int x = (int)(r.X * Scale); x < (int)((r.X + r.Width) * Scale); x++)
                if (x >= 0 && y >= 0 && x < picture.Width && y < picture.Height && ink(picture[x, y])) n++;
        return n;
    }
}
