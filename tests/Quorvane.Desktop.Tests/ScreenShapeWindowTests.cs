namespace Quorvane.Desktop.Tests;

/// <summary>The start screen, a composite chart and the energy chart drawn in a portrait, a landscape and a tall window.</summary>
public class ScreenShapeWindowTests
{
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "app", "sample-composite-chart", "sample-energy" })
            foreach (var (w, h) in new[] { (720, 1280), (1280, 720), (720, 1560) })
                data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_screen_draws_every_glyph_and_its_title_inside_the_window(string scene, int width, int height)
    {
        var (picture, output) = AppWindow.Screenshot(scene, width, height, frames: 90);
        var missing = output.Split('\n').Where(l => l.Contains("no glyph for U+")).ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        Assert.DoesNotContain(" failed: ", output);

        // The app's title, in the accent colour (dimmed when a card is open), stands whole in the top strip of the window:
        // its ink neither touches the window's left edge nor is missing.
        int ink = 0, atEdge = 0;
        for (int y = 0; y < height / 12; y++)
            for (int x = 0; x < width; x++)
            {
                var c = picture[x, y];
                // the accent brown, also when a card's shade dims it
                if (c.R - c.B > 40 && c.R > c.G + 15 && c.G > c.B)
                {
                    ink++;
                    if (x < 3) atEdge++;
                }
            }
        Assert.True(ink > 150, $"{scene} at {width}x{height}: the title drew {ink} pixels");
        Assert.Equal(0, atEdge);
    }
}
