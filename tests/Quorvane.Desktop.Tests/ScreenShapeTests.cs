using Quorvane.Desktop.Window;

namespace Quorvane.Desktop.Tests;

public class ScreenShapeTests
{
    private static readonly RotationSwitches PortraitOnly = new(true, false, false, false);
    private static readonly RotationSwitches AllButUpsideDown = new(true, false, true, true);
    private static readonly RotationSwitches RightOnly = new(false, false, false, true);

    public static TheoryData<int, int, int, RotationSwitches, int, PixelRect> Cases => new()
    {
        // automatic rotation follows the window's shape
        { 720, 1280, 5, AllButUpsideDown, 1, new PixelRect(0, 0, 720, 1280) },
        { 1280, 720, 5, AllButUpsideDown, 3, new PixelRect(0, 0, 1280, 720) },
        { 800, 800, 5, AllButUpsideDown, 1, new PixelRect(0, 0, 800, 800) },     // square is not wider than tall
        { 1280, 720, 0, AllButUpsideDown, 3, new PixelRect(0, 0, 1280, 720) },
        // a switch that forbids the window's shape: the app sees the other shape, in the middle
        { 1280, 720, 5, PortraitOnly, 1, new PixelRect(437, 0, 405, 720) },
        { 1280, 720, 5, RightOnly, 4, new PixelRect(0, 0, 1280, 720) },
        // a fixed orientation (the portrait lock) wins over the window's shape
        { 1280, 720, 1, AllButUpsideDown, 1, new PixelRect(437, 0, 405, 720) },
        { 720, 1280, 3, AllButUpsideDown, 3, new PixelRect(0, 437, 720, 405) },
        { 720, 1280, 1, AllButUpsideDown, 1, new PixelRect(0, 0, 720, 1280) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_shape_is_the_orientation(int w, int h, int requested, RotationSwitches switches,
        int orientation, PixelRect screen)
    {
        var (o, s) = ScreenShape.Resolve(w, h, requested, switches);
        Assert.Equal(orientation, o);
        Assert.Equal(screen, s);
    }
}
