using System.Diagnostics;
using Quorvane.Platform;
using Raylib_cs;
using Color = Quorvane.Platform.Color;

namespace Quorvane.Desktop.Tests;

/// <summary>A screenshot read back: pixels as 8-bit RGBA, rows top to bottom.</summary>
public sealed class Picture
{
    private readonly (byte R, byte G, byte B, byte A)[] _pixels;

    public int Width { get; }
    public int Height { get; }

    private Picture(int width, int height, (byte, byte, byte, byte)[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public static unsafe Picture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"the screenshot {path} could not be read");
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var pixels = new (byte, byte, byte, byte)[image.Width * image.Height];
            for (int i = 0; i < pixels.Length; i++) pixels[i] = (colors[i].R, colors[i].G, colors[i].B, colors[i].A);
            Raylib.UnloadImageColors(colors);
            return new Picture(image.Width, image.Height, pixels);
        }
        finally { Raylib.UnloadImage(image); }
    }

    public (byte R, byte G, byte B, byte A) this[int x, int y] => _pixels[y * Width + x];

    public float Luminance(int x, int y)
    {
        var p = this[x, y];
        return 0.299f * p.R + 0.587f * p.G + 0.114f * p.B;
    }

    /// <summary>Asserts that the pixel is the colour within a tolerance per channel.</summary>
    public void AssertColor(int x, int y, Color expected, int tolerance, string what)
    {
        var p = this[x, y];
        var (r, g, b, _) = expected.ToRgba();
        bool near = Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
        Assert.True(near, $"{what}: pixel ({x}, {y}) is ({p.R}, {p.G}, {p.B}), expected about ({r}, {g}, {b})");
    }
}

/// <summary>
/// Temporary folders of the window tests, removed when the test run ends (an app started on one
/// may still be writing it while its test reads the screenshot).
/// </summary>
public static class TestFolders
{
    private static readonly List<string> Made = new();

    static TestFolders() => AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveAll();

    /// <summary>A new temporary folder whose name starts with <paramref name="prefix"/>.</summary>
    public static string Create(string prefix) => Remember(Directory.CreateTempSubdirectory(prefix).FullName);

    /// <summary>Removes <paramref name="folder"/> (made by the tests or by an app they started) at the end of the run.</summary>
    public static string Remember(string folder)
    {
        lock (Made) Made.Add(folder);
        return folder;
    }

    /// <summary>Removes a folder made here at the end of the scope (what is left then goes at the end of the run).</summary>
    public static IDisposable Removing(string folder) => new Remover(folder);

    /// <summary>Removes the folder now when it is one of those made here.</summary>
    public static void RemoveIfMade(string folder)
    {
        lock (Made) if (!Made.Contains(folder)) return;
        Remove(folder);
    }

    private static void Remove(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private sealed class Remover(string folder) : IDisposable
    {
        public void Dispose() => Remove(folder);
    }

    private static void RemoveAll()
    {
        string[] folders;
        lock (Made) folders = Made.ToArray();
        foreach (var folder in folders) Remove(folder);
    }
}

/// <summary>
/// The classes that open windows: one display at a time, so they run one after another (the
/// other test classes run beside them).
/// </summary>
[CollectionDefinition(AppWindow.Display)]
public sealed class DisplayCollection
{
}

/// <summary>
/// Runs the desktop app in its own process on a virtual display (Xvfb through xvfb-run, or
/// the real display when there is one and no Xvfb) and returns its screenshot.
/// </summary>
public static class AppWindow
{
    /// <summary>The collection of the classes that open windows.</summary>
    public const string Display = "Display";

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public sealed record Result(int ExitCode, string Output, string? Screenshot);

    public static Result Run(params string[] appArguments) => RunIn(null, appArguments);

    /// <summary>Runs the app with its storage folder at <paramref name="dataFolder"/> (null: the run's own temporary one).</summary>
    public static Result RunIn(string? dataFolder, params string[] appArguments) => RunWith(dataFolder, null, appArguments);

    /// <summary>Runs the app with its storage folder at <paramref name="dataFolder"/> and these environment variables set.</summary>
    public static Result RunWith(string? dataFolder, IReadOnlyDictionary<string, string>? environment, params string[] appArguments)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Quorvane.Desktop.dll");
        Assert.True(File.Exists(app), $"{app} is missing");
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb != null)
        {
            psi.FileName = xvfb;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1920x24", "dotnet", app }) psi.ArgumentList.Add(a);
        }
        else
        {
            Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
                "neither xvfb-run nor a display: run scripts/setup (it installs xvfb)");
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(app);
        }
        foreach (var a in appArguments) psi.ArgumentList.Add(a);
        psi.Environment["QUORVANE_DATA"] = dataFolder ?? TestFolders.Remember(Path.Combine(Path.GetTempPath(), $"quorvane-desktop-test-{Environment.ProcessId}"));
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;

        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the app did not finish within {Timeout.TotalSeconds} s");
        }
        process.WaitForExit();
        var output = stdout.Result + stderr.Result;
        int shot = Array.IndexOf(appArguments, "--screenshot");
        return new Result(process.ExitCode, output, shot >= 0 ? appArguments[shot + 1] : null);
    }

    /// <summary>Runs a scene and returns its screenshot (and the app's output for log checks).</summary>
    public static (Picture Picture, string Output) Screenshot(string scene, int width, int height, int frames = 3, string? dataFolder = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var file = Path.Combine(Path.GetTempPath(), $"quorvane-{scene}-{Guid.NewGuid():N}.png");
        try
        {
            var result = RunWith(dataFolder, environment, "--scene", scene, "--size", $"{width}x{height}", "--frames", frames.ToString(), "--screenshot", file);
            Assert.True(result.ExitCode == 0, $"the app ended with {result.ExitCode}:\n{result.Output}");
            Assert.True(File.Exists(file), $"no screenshot was written:\n{result.Output}");
            var picture = Picture.Load(file);
            Assert.Equal((width, height), (picture.Width, picture.Height));
            return (picture, result.Output);
        }
        finally
        {
            if (File.Exists(file)) File.Delete(file);
            // The app has ended: a data folder the tests made for it goes now.
            if (dataFolder != null) TestFolders.RemoveIfMade(dataFolder);
        }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
