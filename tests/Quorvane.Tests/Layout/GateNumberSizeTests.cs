using Quorvane.Platform;
using Quorvane.Tests.Screen;
using Kind = Quorvane.Tests.Layout.ScreenLayoutTests.Kind;

namespace Quorvane.Tests.Layout;

/// <summary>
/// How tall the gate numbers of the full-size chart stand on the window, on each screen that shows
/// a chart at full size, in every window shape: the height of a drawn number, from the top of its
/// ink to the bottom, in window pixels. Nine pixels is what reads well. Two places have less room
/// than that needs, and there the floor is what the chart reaches, so that nothing makes the
/// numbers smaller again: a window of 540x960 shows the portrait screen at half its size, and the
/// transit overlay holds the screen in portrait, which a wide window shows as a narrow portrait
/// screen in its middle.
/// </summary>
public sealed class GateNumberSizeTests
{
    private const float ReadablePixels = 9;

    private static readonly (int W, int H)[] Shapes =
    [
        (540, 960), (720, 1280), (1080, 1920),
        (1280, 720), (1600, 900), (1920, 1080),
        (720, 1560),
    ];

    /// <summary>The screens and shapes with less room than nine pixels need, with what they reach.</summary>
    private static float Floor(Kind kind, int width, int height) => (kind, width, height) switch
    {
        (_, 540, 960) => 7.1f,
        (Kind.Overlay, 1280, 720) => 5.3f,
        (Kind.Overlay, 1600, 900) => 6.6f,
        (Kind.Overlay, 1920, 1080) => 8,
        _ => ReadablePixels,
    };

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
    public void Gate_numbers_of_the_full_size_chart_are_as_tall_as_the_window_shape_allows(Kind kind, int width, int height)
    {
        using var screen = new MainScreenHarness(window: (width, height));
        ScreenLayoutTests.Reach(screen, kind);
        var chart = screen.Parts.Chart;
        Assert.True(chart.ActiveInHierarchy, "the chart is not shown");

        // Every gate's number sprite, as the screen draws it: art pixels to canvas units, canvas units to window pixels.
        float windowPerCanvas = screen.Device.ScreenHeight / screen.Scene.CanvasHeight;
        var numbers = chart.GetComponentsInChildren<Sprite>(includeInactive: true)
            .Where(s => s.SpriteName is { } name && (name.StartsWith("GateD", StringComparison.Ordinal) || name.StartsWith("GateU", StringComparison.Ordinal)))
            .ToList();
        Assert.Equal(128, numbers.Count);
        float lowestScale = numbers.Min(s => s.CanvasRect.Height / BodygraphLayout.GateSpriteSize);
        float pixels = InkHeight.Value * lowestScale * windowPerCanvas;
        float floor = Floor(kind, width, height);
        Assert.True(pixels >= floor,
            $"{kind} at {width}x{height} ({screen.Device.Orientation}): gate numbers are {pixels:0.0} px tall " +
            $"({InkHeight.Value} art px x {lowestScale:0.###} x {windowPerCanvas:0.###}), below {floor} px");
    }

    [Fact]
    public void The_menus_small_chart_keeps_its_size_where_the_full_size_chart_grows()
    {
        // A tall screen draws the natal chart larger; back on the live transits the same drawing is shown small, under the buttons.
        using var screen = new MainScreenHarness(window: (720, 1560));
        ScreenLayoutTests.Reach(screen, Kind.Natal);
        var graph = screen.Parts.Chart.Children.Single(c => c.Name == "Graph");
        Assert.True(graph.LocalScale.X > MainScene.GraphScale * 1.2f);

        screen.Tap(screen.Parts.Menu.GameObject);
        for (int i = 0; i < 40; i++) screen.Tick();
        screen.Tap(screen.Parts.MenuLiveTransits);
        for (int i = 0; i < 40; i++) screen.Tick();
        Assert.Equal(MainScript.MenuScale.X, screen.Parts.Chart.LocalScale.X, 3);
        Assert.Equal(MainScene.GraphScale, graph.LocalScale.X, 3);
    }
}
