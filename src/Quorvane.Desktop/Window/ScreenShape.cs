namespace Quorvane.Desktop.Window;

/// <summary>A rectangle in pixels.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>Which orientations automatic rotation may turn to.</summary>
public readonly record struct RotationSwitches(bool Portrait, bool PortraitUpsideDown, bool LandscapeLeft, bool LandscapeRight)
{
    public static readonly RotationSwitches All = new(true, true, true, true);
}

/// <summary>
/// The window's shape as the app's screen. A phone turns its picture with the device; a window
/// cannot be turned, so its shape stands for the orientation: wider than tall is landscape
/// (landscape left, 3), otherwise portrait (1). The app's orientation request and its rotation
/// switches decide what is reported. When the reported orientation does not match the window's
/// shape (the app locked itself to portrait while the window is wide), the app is shown in the
/// middle of the window in a screen of the other shape, as the device turned on its side:
/// a 1280x720 window shows a 405x720 portrait screen.
/// </summary>
internal static class ScreenShape
{
    public const int Unknown = 0, Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5;

    public static bool IsLandscape(int orientation) => orientation is LandscapeLeft or LandscapeRight;

    /// <summary>
    /// The orientation the app sees and the part of the window that is its screen.
    /// <paramref name="requested"/> is the app's orientation setting: a fixed orientation (1 to 4)
    /// or automatic rotation (5, also taken for 0).
    /// </summary>
    public static (int Orientation, PixelRect Screen) Resolve(int windowWidth, int windowHeight, int requested, RotationSwitches switches)
    {
        bool wide = windowWidth > windowHeight;
        int orientation = requested is >= Portrait and <= LandscapeRight ? requested : Automatic(wide, switches);
        var screen = new PixelRect(0, 0, windowWidth, windowHeight);
        if (IsLandscape(orientation) != wide && windowWidth > 0 && windowHeight > 0)
        {
            if (wide)
            {
                int w = Math.Max(1, (int)Math.Round((double)windowHeight * windowHeight / windowWidth));
                screen = new PixelRect((windowWidth - w) / 2, 0, w, windowHeight);
            }
            else
            {
                int h = Math.Max(1, (int)Math.Round((double)windowWidth * windowWidth / windowHeight));
                screen = new PixelRect(0, (windowHeight - h) / 2, windowWidth, h);
            }
        }
        return (orientation, screen);
    }

    private static int Automatic(bool wide, RotationSwitches s)
    {
        // The window's own shape when rotation allows it, else the nearest allowed orientation.
        int[] order = wide
            ? new[] { LandscapeLeft, LandscapeRight, Portrait, PortraitUpsideDown }
            : new[] { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight };
        foreach (int o in order)
        {
            bool allowed = o switch
            {
                Portrait => s.Portrait,
                PortraitUpsideDown => s.PortraitUpsideDown,
                LandscapeLeft => s.LandscapeLeft,
                _ => s.LandscapeRight,
            };
            if (allowed) return o;
        }
        return wide ? LandscapeLeft : Portrait;
    }
}
