namespace Quorvane.Desktop.Tests;

/// <summary>The notification panel in a real window: shown by the menu's image button, closed by a tap on it.</summary>
[Collection(AppWindow.Display)]
public class NoticeWindowTests
{
    private const int Width = 540, Height = 960;

    /// <summary>Pixels of the notice's accent frame along its top edge (the chart's brown Throat centre left out).</summary>
    private static int FramePixels(Picture p)
    {
        // The notice is 760 x 300 units around the canvas point (540, 860): at half size its top edge is at y 355.
        int n = 0;
        for (int y = 352; y <= 359; y++)
            for (int x = 90; x < 450; x++)
            {
                if (x is > 230 and < 310) continue;
                var c = p[x, y];
                if (Math.Abs(c.R - 150) < 25 && Math.Abs(c.G - 92) < 25 && Math.Abs(c.B - 48) < 25) n++;
            }
        return n;
    }

    [Fact]
    public void A_tap_on_the_notice_closes_it_and_opens_nothing_beneath()
    {
        var (shown, _) = AppWindow.Screenshot("sample-notice", Width, Height, frames: 75);
        var (closed, output) = AppWindow.Screenshot("sample-notice", Width, Height, frames: 120);
        Assert.True(FramePixels(shown) > 300, $"the notice is not shown: {FramePixels(shown)} frame pixels");
        Assert.True(FramePixels(closed) < 20, $"the notice stays after the tap: {FramePixels(closed)} frame pixels");
        // No pop-up opened under it: the screen's paper is not dimmed by the pop-up's shade.
        closed.AssertColor(60, 600, Quorvane.Platform.Color.FromRgba(248, 246, 240), 6, "the background beside the chart");
        Assert.DoesNotContain("failed", output);
    }
}
