using System.Numerics;
using Quorvane.Platform;

namespace Quorvane.Desktop.Tests;

/// <summary>The chart library's lists in a real window, compared with the same screen run headless.</summary>
[Collection(AppWindow.Display)]
public class ListsWindowTests
{
    private const int Width = 540, Height = 960;
    private const float Scale = Width / MainScene.DesignWidth;

    /// <summary>The sample screen with the library card opened, run headless: the rows' places.</summary>
    private static List<(string Name, RectF Rect)> HeadlessRows(out RectF emptyPart)
    {
        var rows = SampleScreen.Headless(Width, Height, Quorvane.Desktop.Scenes.SampleScenes.BuildSampleLists,
            scene => scene.Find("NatalGrid")!.Children.Select(r => (r.Name, r.GetComponent<Widget>()!.CanvasRect)).ToList(), frames: 60);
        var last = rows[^1].CanvasRect;
        emptyPart = new RectF(last.X, last.Y + last.Height * 1.5f, last.Width, last.Height);
        return rows;
    }

    /// <summary>Dark text pixels inside a canvas rectangle of the screen description.</summary>
    private static int Ink(Picture p, RectF canvas)
    {
        int n = 0;
        for (int y = (int)(canvas.Y * Scale); y < (int)((canvas.Y + canvas.Height) * Scale); y++)
            for (int x = (int)(canvas.X * Scale); x < (int)((canvas.X + canvas.Width) * Scale); x++)
            {
                var c = p[x, y];
                if (c.R < 110 && c.G < 110 && c.B < 110) n++;
            }
        return n;
    }

    [Fact]
    public void The_library_card_shows_the_sample_charts_rows_over_the_chart()
    {
        var rows = HeadlessRows(out var empty);
        Assert.Equal(4, rows.Count);

        var folder = TestFolders.Create("quorvane-window-");
        var (picture, output) = AppWindow.Screenshot("sample-lists", Width, Height, frames: 60, dataFolder: folder);
        Assert.Contains("Path to charts: ", output);

        foreach (var (name, rect) in rows) Assert.True(Ink(picture, rect) > 30, $"the row of {name} shows no name");
        Assert.True(Ink(picture, empty) < 5, "ink below the last row");

        // The card hides the drawing: no Design red where the bodygraph stands.
        int red = 0;
        for (int y = 300; y < 600; y++)
            for (int x = 120; x < 420; x++)
            {
                var c = picture[x, y];
                if (c.R > 170 && c.G < 80 && c.B < 80) red++;
            }
        Assert.True(red < 50, $"{red} red pixels of the chart show through the card");
    }
}
