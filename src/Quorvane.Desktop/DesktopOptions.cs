using System.Globalization;

namespace Quorvane.Desktop;

/// <summary>The command line of the desktop app.</summary>
internal sealed record DesktopOptions
{
    public const int DefaultFrames = 3;

    /// <summary>Write a PNG of the window to this file after <see cref="Frames"/> frames, then exit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Frames drawn before the screenshot is taken.</summary>
    public int Frames { get; init; } = DefaultFrames;

    /// <summary>Whether the frames were given on the command line (else the scene's own count applies).</summary>
    public bool FramesGiven { get; init; }

    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;

    /// <summary>Draw this many frames, log their mean and median frame time, then exit.</summary>
    public int BenchFrames { get; init; }

    /// <summary>Which scene to show (see <see cref="SceneCatalog"/>); null: the default one.</summary>
    public string? Scene { get; init; }

    public bool Help { get; init; }

    /// <summary>The cloud server's address; null: the environment or the settings say, else the cloud is off.</summary>
    public string? CloudUrl { get; init; }

    /// <summary>The app id on the cloud server (it holds no secret).</summary>
    public string? CloudAppId { get; init; }

    public const string Usage =
        "usage: Quorvane.Desktop [--size WxH] [--screenshot FILE [--frames N]] [--bench-frames N] [--scene NAME]\n" +
        "                        [--cloud URL --cloud-app-id ID]\n" +
        "  --size WxH         window size in pixels (default 720x1280)\n" +
        "  --screenshot FILE  draw N frames, write the window as a PNG file and exit\n" +
        "  --frames N         frames drawn before the screenshot (default: what the scene needs to show\n" +
        "                     what it names, 3 for most)\n" +
        "  --bench-frames N   draw N frames, log the mean, median and longest frame time and exit\n" +
        "  --scene NAME       the scene to show (default: the app's, else the demo)\n" +
        "  --cloud URL        the cloud server (for example http://127.0.0.1:1337/parse); without it\n" +
        "                     QUORVANE_CLOUD_URL or the settings say, else the cloud is off\n" +
        "  --cloud-app-id ID  the server's app id (QUORVANE_CLOUD_APP_ID; scripts/cloud status shows it)";

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the user.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{arg} needs a value");
                return args[++i];
            }
            options = arg switch
            {
                "--screenshot" => options with { Screenshot = Value() },
                "--frames" => options with { Frames = Count(arg, Value(), 1), FramesGiven = true },
                "--bench-frames" => options with { BenchFrames = Count(arg, Value(), 1) },
                "--size" => WithSize(options, Value()),
                "--scene" => options with { Scene = Value() },
                "--cloud" => options with { CloudUrl = Value() },
                "--cloud-app-id" => options with { CloudAppId = Value() },
                "--help" or "-h" => options with { Help = true },
                _ => throw new ArgumentException($"unknown option {arg}"),
            };
        }
        if (options.Screenshot is { Length: 0 }) throw new ArgumentException("--screenshot needs a file name");
        return options;
    }

    private static int Count(string option, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > 1_000_000)
            throw new ArgumentException($"{option} wants a whole number from {min} to 1000000, not \"{text}\"");
        return n;
    }

    private static DesktopOptions WithSize(DesktopOptions options, string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < 64 || h < 64 || w > 8192 || h > 8192)
            throw new ArgumentException($"--size wants WIDTHxHEIGHT, each 64 to 8192 pixels, not \"{text}\"");
        return options with { Width = w, Height = h };
    }
}
