using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Quorvane.Platform;

/// <summary>Screen orientation values; <see cref="AutoRotation"/> is only ever a command.</summary>
public enum ScreenOrientation { Unknown = 0, Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5 }

public static class ScreenOrientations
{
    /// <summary>Either of the two landscapes.</summary>
    public static bool IsLandscape(this ScreenOrientation o) => o is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
}

/// <summary>Where the app runs; the desktop build is a device player, never an editor.</summary>
public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, LinuxEditor, WindowsEditor, OSXEditor, Android, IPhonePlayer }

/// <summary>Kind of device, with its fixed codes.</summary>
public enum DeviceType { Unknown = 0, Handheld = 1, Console = 2, Desktop = 3 }

/// <summary>System languages, numbered in this fixed order; <see cref="Unknown"/> (42) for any other.</summary>
public enum SystemLanguage
{
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English,
    Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian,
    Italian, Japanese, Korean, Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian,
    SerboCroatian, Slovak, Slovenian, Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese,
    ChineseSimplified, ChineseTraditional, Unknown,
}

/// <summary>The local and universal clock.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that stands still until moved (for tests).</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime utcNow, TimeSpan? localOffset = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    public DateTime UtcNow { get; set; }

    /// <summary>Local time minus universal time.</summary>
    public TimeSpan LocalOffset { get; set; }

    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);

    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>
/// Device and application services: screen and orientation, platform and device facts,
/// the storage folder, clocks, a pseudo-random source, opening links, quitting. The window
/// sets the screen facts; tests set whatever they need on their own instance and put it in
/// place with <see cref="Use"/>.
/// </summary>
public sealed class Device
{
    private static readonly Ambient<Device> Ambient = new(() => new Device());

    /// <summary>The device in use.</summary>
    public static Device Current => Ambient.Value;
    public static void SetGlobal(Device device) => Ambient.SetGlobal(device);
    public static IDisposable Use(Device device) => Ambient.Use(device);

    private string? _storageFolder;

    // ---- screen ----

    /// <summary>Screen (window) width and height in pixels.</summary>
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Pixels per inch of the screen.</summary>
    public float Dpi { get; set; } = 96;

    /// <summary>
    /// The orientation the device is held in (the window: landscape when wider than tall),
    /// before rotation rules. Null: taken from the screen size.
    /// </summary>
    public ScreenOrientation? SensorOrientation { get; set; }

    /// <summary>The last orientation command (<see cref="SetOrientation"/>); automatic rotation at first.</summary>
    public ScreenOrientation RequestedOrientation { get; private set; } = ScreenOrientation.AutoRotation;

    public bool AutorotateToPortrait { get; set; } = true;
    public bool AutorotateToPortraitUpsideDown { get; set; } = true;
    public bool AutorotateToLandscapeLeft { get; set; } = true;
    public bool AutorotateToLandscapeRight { get; set; } = true;

    /// <summary>Raised when the app sets an orientation (the window may reshape itself).</summary>
    public event Action<ScreenOrientation>? OrientationRequested;

    private ScreenOrientation _lastAutomatic = ScreenOrientation.Portrait;

    /// <summary>
    /// The current orientation: a fixed command holds the screen in that orientation;
    /// under automatic rotation it follows the sensor where the switches allow it, else it
    /// stays in the last allowed one.
    /// </summary>
    public ScreenOrientation Orientation
    {
        get
        {
            if (RequestedOrientation is not (ScreenOrientation.AutoRotation or ScreenOrientation.Unknown))
                return RequestedOrientation;
            var sensor = SensorOrientation ?? (ScreenWidth > ScreenHeight ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);
            if (Allowed(sensor)) _lastAutomatic = sensor;
            else if (!Allowed(_lastAutomatic)) _lastAutomatic = FirstAllowed();
            return _lastAutomatic;
        }
    }

    /// <summary>Orientation command: a fixed orientation, or <see cref="ScreenOrientation.AutoRotation"/>.</summary>
    public void SetOrientation(ScreenOrientation orientation)
    {
        RequestedOrientation = orientation;
        OrientationRequested?.Invoke(orientation);
    }

    private bool Allowed(ScreenOrientation o) => o switch
    {
        ScreenOrientation.Portrait => AutorotateToPortrait,
        ScreenOrientation.PortraitUpsideDown => AutorotateToPortraitUpsideDown,
        ScreenOrientation.LandscapeLeft => AutorotateToLandscapeLeft,
        ScreenOrientation.LandscapeRight => AutorotateToLandscapeRight,
        _ => false,
    };

    private ScreenOrientation FirstAllowed() =>
        new[] { ScreenOrientation.Portrait, ScreenOrientation.LandscapeLeft, ScreenOrientation.LandscapeRight, ScreenOrientation.PortraitUpsideDown }
            .FirstOrDefault(Allowed, ScreenOrientation.Portrait);

    // ---- platform and device facts ----

    public RuntimePlatform Platform { get; set; } = DetectPlatform();

    /// <summary>True only on the desktop editors.</summary>
    public bool IsEditor => Platform is RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;

    public DeviceType DeviceType { get; set; } = DeviceType.Desktop;
    public string DeviceModel { get; set; } = DetectModel();

    /// <summary>System memory in megabytes.</summary>
    public int SystemMemoryMB { get; set; } = DetectMemory();

    /// <summary>The operating system's name and version.</summary>
    public string OperatingSystem { get; set; } = RuntimeInformation.OSDescription;

    /// <summary>The name of the current region ("" when none).</summary>
    public string Region { get; set; } = DetectRegion();

    public SystemLanguage SystemLanguage { get; set; } = LanguageOf(CultureInfo.CurrentUICulture);

    // ---- storage ----

    /// <summary>
    /// The app's storage folder: QUORVANE_DATA when set, else $XDG_DATA_HOME/quorvane, else
    /// ~/.local/share/quorvane. It is made when first asked for.
    /// </summary>
    public string StorageFolder
    {
        get
        {
            var folder = _storageFolder ??= DefaultStorageFolder();
            Directory.CreateDirectory(folder);
            return folder;
        }
        set => _storageFolder = Path.GetFullPath(value);
    }

    public static string DefaultStorageFolder() =>
        DefaultStorageFolder(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The storage folder for these environment variables and home folder.</summary>
    public static string DefaultStorageFolder(Func<string, string?> environment, string home)
    {
        var over = environment("QUORVANE_DATA");
        if (!string.IsNullOrWhiteSpace(over)) return Path.GetFullPath(over);
        // A relative XDG_DATA_HOME is invalid and ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "quorvane");
        return Path.Combine(home, ".local", "share", "quorvane");
    }

    // ---- time and chance ----

    public IClock Clock { get; set; } = SystemClock.Instance;

    /// <summary>Local time now.</summary>
    public DateTime Now => Clock.Now;

    /// <summary>Universal time now.</summary>
    public DateTime UtcNow => Clock.UtcNow;

    /// <summary>The pseudo-random source (replace it with a seeded one for tests).</summary>
    public Random Random { get; set; } = new();

    // ---- links and quitting ----

    /// <summary>
    /// How links are handed to another program. The default starts "xdg-open" with the link
    /// as its one argument (an argument list, never a shell line).
    /// </summary>
    public Action<string> LinkOpener { get; set; } = DefaultOpenLink;

    /// <summary>Links opened so far (for tests and the log).</summary>
    public List<string> OpenedLinks { get; } = new();

    /// <summary>
    /// Opens a web page (http, https) or a mail link (mailto) in another program. Any other
    /// scheme, or a text that is no absolute link, is refused with an error log line.
    /// Returns whether the link was handed on.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            uri.Scheme is not ("http" or "https" or "mailto") || url.Any(char.IsControl))
        {
            Log.Error($"Link refused (only http, https and mailto links open): {Shorten(url)}");
            return false;
        }
        OpenedLinks.Add(url);
        try
        {
            LinkOpener(url);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Link could not be opened: {e.Message}");
            return false;
        }
    }

    private static string Shorten(string s) => s.Length <= 80 ? s : s[..80] + "...";

    private static void DefaultOpenLink(string url)
    {
        var psi = new ProcessStartInfo
        {
            FileName = OperatingSystemIs(OSPlatform.OSX) ? "open" : "xdg-open",
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(url);
        using var _ = Process.Start(psi);
    }

    /// <summary>True after <see cref="Quit"/>.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised by <see cref="Quit"/>; the window closes itself.</summary>
    public event Action? QuitCalled;

    /// <summary>Asks the app to end: pending settings are written and the window is told.</summary>
    public void Quit()
    {
        QuitRequested = true;
        Settings.FlushCurrent();
        QuitCalled?.Invoke();
    }

    // ---- detection ----

    private static bool OperatingSystemIs(OSPlatform p) => RuntimeInformation.IsOSPlatform(p);

    private static RuntimePlatform DetectPlatform() =>
        OperatingSystemIs(OSPlatform.Windows) ? RuntimePlatform.WindowsPlayer :
        OperatingSystemIs(OSPlatform.OSX) ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    private static string DetectModel()
    {
        try
        {
            const string dmi = "/sys/devices/virtual/dmi/id/product_name";
            if (File.Exists(dmi))
            {
                var name = File.ReadAllText(dmi).Trim();
                if (name.Length > 0) return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return "PC";
    }

    private static int DetectMemory()
    {
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 0;
    }

    private static string DetectRegion()
    {
        try { return RegionInfo.CurrentRegion.EnglishName; }
        catch (ArgumentException) { return ""; }
    }

    /// <summary>The system language of a culture.</summary>
    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        var name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW") || name.EndsWith("HK") || name.EndsWith("MO")
                ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans, "ar" => SystemLanguage.Arabic, "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian, "bg" => SystemLanguage.Bulgarian, "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech, "da" => SystemLanguage.Danish, "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English, "et" => SystemLanguage.Estonian, "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish, "fr" => SystemLanguage.French, "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek, "he" => SystemLanguage.Hebrew, "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic, "id" => SystemLanguage.Indonesian, "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean, "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian, "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish, "pt" => SystemLanguage.Portuguese, "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian, "sr" or "hr" or "bs" or "sh" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak, "sl" => SystemLanguage.Slovenian, "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish, "th" => SystemLanguage.Thai, "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian, "vi" => SystemLanguage.Vietnamese,
            "iv" => SystemLanguage.English, // the invariant culture
            _ => SystemLanguage.Unknown,
        };
    }
}
