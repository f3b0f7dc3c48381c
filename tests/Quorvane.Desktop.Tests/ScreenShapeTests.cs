/*
 * Checks how ScreenShape.Apply turns a window size and a device's rotation rules into the app's
 * screen. DeviceWith puts a new device under one set of rules, and each row of Cases pairs such a
 * set with a window size and the expected orientation and region. The last test keeps one device
 * through two calls, to show that a lock leaves nothing behind once it is undone.
 */
using Quorvane.Desktop.Window;
using Quorvane.Platform;

namespace Quorvane.Desktop.Tests;

public class ScreenShapeTests
{
    public enum Rotation { Unlocked, PortraitLock, PortraitOnlySwitches, LandscapeRightOnly, LandscapeCommand }

    private static Device DeviceWith(Rotation rotation)
    {
        var d = new Device { AutorotateToPortraitUpsideDown = false };
        // Unlocked has no case here, so that device keeps its default switches apart from
        // upside-down portrait, turned off above.
        switch (rotation)
        {
            case Rotation.PortraitLock:
                // what the app's rotation lock does: forbid both landscapes, then ask for portrait
                d.AutorotateToLandscapeLeft = d.AutorotateToLandscapeRight = false;
                d.SetOrientation(ScreenOrientation.Portrait);
                break;
            case Rotation.PortraitOnlySwitches:
                d.AutorotateToLandscapeLeft = d.AutorotateToLandscapeRight = false;
                // No fixed orientation is requested, so a portrait result has to come from the
                // switches alone.
                d.SetOrientation(ScreenOrientation.AutoRotation);
                break;
            case Rotation.LandscapeRightOnly:
                // With upside-down portrait already off, landscape right is the one orientation
                // left.
                d.AutorotateToPortrait = d.AutorotateToLandscapeLeft = false;
                break;
            case Rotation.LandscapeCommand:
                d.SetOrientation(ScreenOrientation.LandscapeLeft);
                break;
        }
        return d;
    }

    /// <summary>
    /// In the centred rows the short side is 720 * 9 / 16 = 405, and the offset is (1280 - 405) / 2
    /// = 437.5, cut to 437.
    /// </summary>
    public static TheoryData<int, int, Rotation, ScreenOrientation, PixelRect> Cases => new()
    {
        // automatic rotation: the window's shape is the orientation
        { 720, 1280, Rotation.Unlocked, ScreenOrientation.Portrait, new PixelRect(0, 0, 720, 1280) },
        { 1280, 720, Rotation.Unlocked, ScreenOrientation.LandscapeLeft, new PixelRect(0, 0, 1280, 720) },
        { 800, 800, Rotation.Unlocked, ScreenOrientation.Portrait, new PixelRect(0, 0, 800, 800) }, // square is not wider than tall
        // portrait lock in a wide window: a portrait screen in the middle
        { 1280, 720, Rotation.PortraitLock, ScreenOrientation.Portrait, new PixelRect(437, 0, 405, 720) },
        { 720, 1280, Rotation.PortraitLock, ScreenOrientation.Portrait, new PixelRect(0, 0, 720, 1280) },
        { 1280, 720, Rotation.PortraitOnlySwitches, ScreenOrientation.Portrait, new PixelRect(437, 0, 405, 720) },
        // switches that allow only the other landscape
        { 1280, 720, Rotation.LandscapeRightOnly, ScreenOrientation.LandscapeRight, new PixelRect(0, 0, 1280, 720) },
        // a landscape command in a tall window: a landscape screen in the middle
        { 720, 1280, Rotation.LandscapeCommand, ScreenOrientation.LandscapeLeft, new PixelRect(0, 437, 720, 405) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_shape_and_the_rotation_rules_make_the_app_screen(int w, int h, Rotation rotation,
        ScreenOrientation orientation, PixelRect screen)
    {
        var device = DeviceWith(rotation);
        var region = ScreenShape.Apply(device, w, h);
        Assert.Equal(orientation, device.Orientation);
        Assert.Equal(screen, region);
        // The device must report the region's size, not the window's: 405 x 720 for a locked 1280
        // x 720 window.
        Assert.Equal((screen.Width, screen.Height), (device.ScreenWidth, device.ScreenHeight));
    }

    [Fact]
    public void Unlocking_again_follows_the_window()
    {
        var device = DeviceWith(Rotation.PortraitLock);
        Assert.Equal(405, ScreenShape.Apply(device, 1280, 720).Width);
        // The lock changed both the switches and the requested orientation, so both are set back
        // before Apply runs again.
        device.AutorotateToLandscapeLeft = device.AutorotateToLandscapeRight = true;
        device.SetOrientation(ScreenOrientation.AutoRotation);
        Assert.Equal(new PixelRect(0, 0, 1280, 720), ScreenShape.Apply(device, 1280, 720));
        Assert.Equal(ScreenOrientation.LandscapeLeft, device.Orientation);
    }
}
