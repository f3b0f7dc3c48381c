using Quorvane.Platform;
using Quorvane.Tests.Screen;
using Kind = Quorvane.Tests.Layout.ScreenLayoutTests.Kind;

namespace Quorvane.Tests.Layout;

/// <summary>
/// The gate numbers of the full-size chart are readable in every window shape: the height of a
/// drawn number, from the top of its ink to the bottom, is at least nine window pixels on each
/// screen that shows a chart at full size.
/// </summary>
public sealed class GateNumberSizeTests
{
    private const float MinimumPixels = 9;

    private static readonly (int W, int H)[] Shapes =
        [(540, 960), (720, 1280), (1080, 1920), (1280, 720), (1600, 900), (1920, 1080), (720, 1560)];

    private static readonly Kind[] ChartScreens =
        [Kind.Natal, Kind.Overlay, Kind.Composite, Kind.Saturn, Kind.Chiron, Kind.Uranus, Kind.Solar];

    public static TheoryData<Kind, int, int> Cases()
    {
        var data = new TheoryData<Kind, int, int>();
        foreach (var kind in ChartScreens)
            foreach (var (w, h) in Shapes) data.Add(kind, w, h);
        return data;
    }

    /// <summary>
    /// The lowest ink height, in art pixels, of any gate number in either look: the rows of the
    /// number's sprite that are at least half covered.
    /// </summary>
    private static readonly Lazy<float> InkHeight = new(() =>
    {
        int lowest = int.MaxValue;
        for (int gate = 1; gate <= 64; gate++)
            foreach (char look in "DU")
                lowest = Math.Min(lowest, InkRows(BodygraphArt.DrawGate(gate, look)));
        return lowest;
    });

    private static int InkRows(RgbaImage image)
    {
        int top = -1, bottom = -1;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (image.GetPixel(x, y).A >= 128)
                {
                    if (top < 0) top = y;
                    bottom = y;
                    break;
                }
        return top < 0 ? 0 : bottom - top + 1;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Gate_numbers_of_the_full_size_chart_are_at_least_nine_pixels_tall(Kind kind, int width, int height)
    {
        using var screen = new MainScreenHarness(window: (width, height));
        ScreenLayoutTests.Reach(screen, kind);
        var chart = screen.Parts.Chart;
        Assert.True(chart.ActiveInHierarchy, "the chart is not shown");

        // Every gate's number sprite, as the screen draws it: art pixels to canvas units, canvas units to window pixels.
        float windowPerCanvas = screen.Device.ScreenHeight / screen.Scene.CanvasHeight;
        var numbers = chart.GetComponentsInChildren<Sprite>(includeInactive: true)
            .Where(s => s.SpriteName.StartsWith("GateD", StringComparison.Ordinal) || s.SpriteName.StartsWith("GateU", StringComparison.Ordinal))
            .ToList();
        Assert.Equal(128, numbers.Count);
        float lowestScale = numbers.Min(s => s.CanvasRect.Height / BodygraphLayout.GateSpriteSize);
        float pixels = InkHeight.Value * lowestScale * windowPerCanvas;
        Assert.True(pixels >= MinimumPixels,
            $"{kind} at {width}x{height} ({screen.Device.Orientation}): gate numbers are {pixels:0.0} px tall " +
            $"({InkHeight.Value} art px x {lowestScale:0.###} x {windowPerCanvas:0.###})");
    }
}
