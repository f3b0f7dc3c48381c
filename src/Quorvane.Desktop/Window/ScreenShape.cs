using Quorvane.Platform;

namespace Quorvane.Desktop.Window;

/// <summary>A rectangle in pixels.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// The window's shape as the app's screen. A phone turns its picture with the device; a window
/// cannot be turned, so its shape stands for the way the device is held: wider than tall is
/// landscape (landscape left, 3), otherwise portrait (1). The device's rotation switches and
/// orientation command decide what the app sees (<see cref="Device.Orientation"/>). When that
/// does not match the window's shape (the app locked itself to portrait while the window is
/// wide), the app is shown in the middle of the window in a screen of the other shape, as the
/// device turned on its side: a 1280x720 window shows a 405x720 portrait screen.
/// </summary>
internal static class ScreenShape
{
    /// <summary>How a window of this size is held.</summary>
    public static ScreenOrientation SensorOf(int windowWidth, int windowHeight) =>
        windowWidth > windowHeight ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    /// <summary>The part of the window that is the app's screen in this orientation.</summary>
    public static PixelRect Region(int windowWidth, int windowHeight, ScreenOrientation orientation)
    {
        bool wide = windowWidth > windowHeight;
        if (windowWidth <= 0 || windowHeight <= 0 || orientation.IsLandscape() == wide)
            return new PixelRect(0, 0, Math.Max(0, windowWidth), Math.Max(0, windowHeight));
        if (wide)
        {
            int w = Math.Max(1, (int)Math.Round((double)windowHeight * windowHeight / windowWidth));
            return new PixelRect((windowWidth - w) / 2, 0, w, windowHeight);
        }
        int h = Math.Max(1, (int)Math.Round((double)windowWidth * windowWidth / windowHeight));
        return new PixelRect(0, (windowHeight - h) / 2, windowWidth, h);
    }

    /// <summary>
    /// Tells the device how the window is held and gives it the resulting screen size; returns
    /// the part of the window that shows the app.
    /// </summary>
    public static PixelRect Apply(Device device, int windowWidth, int windowHeight)
    {
        device.SensorOrientation = SensorOf(windowWidth, windowHeight);
        var region = Region(windowWidth, windowHeight, device.Orientation);
        device.ScreenWidth = region.Width;
        device.ScreenHeight = region.Height;
        return region;
    }
}
