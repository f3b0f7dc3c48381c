/*
 * Checks how command-line arguments become DesktopOptions, and how many frames a scene's
 * screenshot gets by default, without starting the app. Parse is called directly with argument
 * arrays: good ones are read back through its properties, bad ones must throw an
 * ArgumentException.
 */
namespace Quorvane.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        var o = DesktopOptions.Parse(new[] { "--size", "1280x720", "--screenshot", "out.png", "--frames", "7", "--scene", "demo" });
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal("out.png", o.Screenshot);
        Assert.Equal(7, o.Frames);
        Assert.Equal("demo", o.Scene);
        // Without --frames the default count applies, and FramesGiven tells that default apart
        // from a number the user asked for.
        Assert.Equal(DesktopOptions.DefaultFrames, DesktopOptions.Parse(new[] { "--screenshot", "a.png" }).Frames);
        Assert.True(o.FramesGiven);
        Assert.False(DesktopOptions.Parse(new[] { "--screenshot", "a.png" }).FramesGiven);
    }

    [Theory]
    // A sample that taps after its return dates are stored (1.5 s) and fades a panel in (0.5 s)
    // needs more than two seconds of frames by default; a plain scene needs only a few.
    [InlineData("sample-popup", 121)]
    [InlineData("sample-info", 121)]
    [InlineData("sample-gates", 91)]
    [InlineData("demo", 1)]
    [InlineData(null, 1)]
    public void A_sample_screenshot_draws_enough_frames_to_show_what_it_names(string? scene, int atLeast)
    {
        // Both bounds are inclusive. At 60 frames a second, 121 frames is just over two seconds
        // and 91 just over one and a half; the upper bound keeps a screenshot run from growing
        // without limit.
        Assert.InRange(Scenes.SceneCatalog.ScreenshotFrames(scene), atLeast, 1000);
    }

    [Fact]
    public void Reads_the_cloud_server_and_its_app_id_and_leaves_the_cloud_off_without_them()
    {
        var o = DesktopOptions.Parse(new[] { "--cloud", "http://127.0.0.1:1337/parse", "--cloud-app-id", "quorvane-1" });
        Assert.Equal(("http://127.0.0.1:1337/parse", "quorvane-1"), (o.CloudUrl, o.CloudAppId));
        Assert.Null(DesktopOptions.Parse(Array.Empty<string>()).CloudUrl);
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(new[] { "--cloud" }));
    }

    [Theory]
    [InlineData("--size", "1280")]
    [InlineData("--size", "12x720")]
    [InlineData("--size", "-5x720")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--bench-frames", "1e3")]
    [InlineData("--screenshot", "")]
    [InlineData("--colour", "red")]
    [InlineData("--frames", null)]
    public void Refuses_bad_arguments_with_a_message(string option, string? value)
    {
        // A null value leaves the option as the last argument with nothing after it, whereas an
        // empty string is passed on as a real but empty value.
        var args = value == null ? new[] { option } : new[] { option, value };
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        // The message must name the option, so that the user can see which argument was refused.
        Assert.Contains(option, e.Message);
    }
}
