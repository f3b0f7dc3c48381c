/*
 * Checks Device and ResourceStore with their surroundings handed in: environment variables come
 * from a dictionary, opened links go into a list, the clock is moved by hand and text files live
 * in a temporary folder. The results therefore do not depend on the machine's own settings, and no
 * browser or mail program is started.
 */
using Quorvane.Platform;

namespace Quorvane.Tests.Engine;

public class DeviceTests
{
    /// <summary>
    /// The override is used as it stands, while the XDG folder gets "/quorvane" appended. A
    /// relative XDG path is passed over, and an empty override counts as unset; both then fall back
    /// to the home folder.
    /// </summary>
    [Theory]
    [InlineData("/tmp/qd", "/xdg", "/tmp/qd")]
    [InlineData(null, "/xdg", "/xdg/quorvane")]
    [InlineData(null, "relative/xdg", "/home/u/.local/share/quorvane")]
    [InlineData("", null, "/home/u/.local/share/quorvane")]
    public void TheStorageFolderComesFromTheOverrideThenXdgThenHome(string? over, string? xdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["QUORVANE_DATA"] = over, ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, Device.DefaultStorageFolder(k => env.GetValueOrDefault(k), "/home/u"));
    }

    /// <summary>
    /// The scheme alone does not decide: the https link with a line break is refused, while a plain
    /// space is accepted. Accepted links must arrive exactly as given, with the space and the
    /// percent codes untouched.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/p/privacy-policy.html", true)]
    [InlineData("mailto:?subject=Quorvane%20Backup&body=a%0ab", true)]
    [InlineData("http://example.org/a b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/\n--x", false)]
    public void OnlyWebAndMailLinksAreHandedOnUnchanged(string url, bool opened)
    {
        var device = new Device();
        var handed = new List<string>();
        device.LinkOpener = handed.Add;
        using var log = new LogCapture("Link refused");
        Assert.Equal(opened, device.OpenUrl(url));
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), handed);
        Assert.Equal(opened ? 0 : 1, log.Errors.Count);
    }

    /// <summary>
    /// A wide window turns to landscape only under AutoRotation and with landscape allowed. A fixed
    /// Portrait command wins over the shape, and without permission a wide window stays in
    /// Portrait.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, ScreenOrientation.AutoRotation, true, ScreenOrientation.LandscapeLeft)]
    [InlineData(900, 1600, ScreenOrientation.AutoRotation, true, ScreenOrientation.Portrait)]
    [InlineData(1600, 900, ScreenOrientation.Portrait, true, ScreenOrientation.Portrait)]
    [InlineData(1600, 900, ScreenOrientation.AutoRotation, false, ScreenOrientation.Portrait)]
    public void TheOrientationFollowsTheWindowShapeWithinTheRotationRules(int w, int h, ScreenOrientation command, bool landscapeAllowed, ScreenOrientation expected)
    {
        var device = new Device { ScreenWidth = w, ScreenHeight = h };
        device.AutorotateToLandscapeLeft = device.AutorotateToLandscapeRight = landscapeAllowed;
        device.SetOrientation(command);
        Assert.Equal(expected, device.Orientation);
    }

    [Fact]
    public void TheInjectedClockAnswersBothTimes()
    {
        var clock = new ManualClock(new DateTime(2024, 3, 1, 12, 0, 0), TimeSpan.FromHours(2));
        var device = new Device { Clock = clock };
        // The clock moves after the device has received it, so the device must ask it on each
        // read. 12:00 plus 5 minutes is 12:05 in UTC, and the offset of 2 hours makes it 14:05
        // local.
        clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(new DateTime(2024, 3, 1, 12, 5, 0), device.UtcNow);
        Assert.Equal(new DateTime(2024, 3, 1, 14, 5, 0), device.Now);
    }

    [Fact]
    public void AMissingTextResourceIsReportedByPathAndPathsCannotLeaveTheFolder()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("TextAssets/Misc"));
        File.WriteAllText(dir.File("TextAssets/Misc/About.txt"), "About us");
        File.WriteAllText(dir.File("secret"), "no");
        var store = new ResourceStore(dir.File("TextAssets"));

        // Names are relative to the store's folder and leave off ".txt".
        Assert.Equal("About us", store.LoadText("Misc/About"));
        // LoadText throws and names the path asked for, whereas TryLoadText answers null.
        var e = Assert.Throws<ResourceNotFoundException>(() => store.LoadText("English/Centers/Head"));
        Assert.Contains("English/Centers/Head", e.Message);
        Assert.Null(store.TryLoadText("../secret"));
        Assert.Null(store.TryLoadText("/etc/hostname"));
    }
}
