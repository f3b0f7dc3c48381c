using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Quorvane;

/// <summary>
/// The only bridge to the native ephemeris library. With <see cref="ApplicationPlatform"/> set
/// to "Device" the wrappers call the library; with any other value (the empty text before the
/// first chart instance starts, "Editor" in the desktop editor) they return fixed values.
/// </summary>
public static unsafe class EphemerisWrapper
{
    private const string Module = "swisseph";

    /// <summary>The Debian package that ships the native library.</summary>
    public const string NativePackage = "libswe2.0";

    /// <summary>Julian day the editor values use for every date.</summary>
    public const double EditorJulianDay = 2444281.127083;

    /// <summary>"Device" calls the native library; anything else selects the editor values.</summary>
    public static string ApplicationPlatform { get; set; } = "";

    private static bool IsDevice => _deviceOnThread || string.Equals(ApplicationPlatform, "Device", StringComparison.Ordinal);

    /// <summary>True on a thread that calls the library whatever the platform switch says (see <see cref="UseLibraryOnThisThread"/>).</summary>
    [ThreadStatic] private static bool _deviceOnThread;

    /// <summary>
    /// Makes the calling thread call the library with the data files of <paramref name="folder"/>
    /// until <see cref="ReleaseLibraryOnThisThread"/>, before any chart instance has set the
    /// switch: for work off the main thread while the app starts. Other threads are not affected.
    /// </summary>
    internal static void UseLibraryOnThisThread(string folder)
    {
        _deviceOnThread = true;
        SetNativePath(folder);
        _ephePathOnThread = folder;
    }

    internal static void ReleaseLibraryOnThisThread()
    {
        _deviceOnThread = false;
        _ephePathOnThread = null;
    }

    // The library keeps its state per thread; the data folder is process-wide for the app, so it
    // is applied again on any thread that has not seen the current folder yet.
    private static volatile string? _ephePath;
    [ThreadStatic] private static string? _ephePathOnThread;

    static EphemerisWrapper()
    {
        NativeLibrary.SetDllImportResolver(typeof(EphemerisWrapper).Assembly, Resolve);
    }

    private static readonly string[] Candidates =
    {
        "libswe.so.2",
        "/usr/lib/x86_64-linux-gnu/libswe.so.2",
        "/usr/lib/aarch64-linux-gnu/libswe.so.2",
        "/usr/lib/libswe.so.2",
        "libswe.so",
        "swe",
    };

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Module) return IntPtr.Zero;
        foreach (var candidate in Candidates)
            if (NativeLibrary.TryLoad(candidate, out var handle)) return handle;
        throw new DllNotFoundException(
            $"The ephemeris library (libswe.so.2) was not found. Install the Debian package {NativePackage} (scripts/setup does).");
    }

    // Native entry points of the library.
    [DllImport(Module)] private static extern void swe_set_ephe_path(byte* path);
    [DllImport(Module)] private static extern void swe_set_topo(double geolon, double geolat, double geoalt);
    [DllImport(Module)] private static extern double swe_julday(int year, int month, int day, double hour, int gregflag);
    [DllImport(Module)] private static extern void swe_revjul(double tjd, int gregflag, int* year, int* month, int* day, double* hour);
    [DllImport(Module)] private static extern int swe_calc(double tjd, int ipl, int iflag, double* xx, byte* serr);
    [DllImport(Module)] private static extern int swe_calc_ut(double tjdUt, int ipl, int iflag, double* xx, byte* serr);
    [DllImport(Module)] private static extern int swe_houses(double tjdUt, double geolat, double geolon, int hsys, double* cusps, double* ascmc);
    [DllImport(Module)] public static extern double swe_deltat(double tjd);

    private static void ApplyEphePath()
    {
        var path = _ephePath;
        if (path is null || ReferenceEquals(path, _ephePathOnThread)) return;
        SetNativePath(path);
        _ephePathOnThread = path;
    }

    private static void SetNativePath(string path)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, bytes);
        fixed (byte* p = bytes) swe_set_ephe_path(p);
    }

    /// <summary>Points the library at the folder that holds its data files.</summary>
    public static void setEphePath(string path)
    {
        if (!IsDevice) return;
        _ephePath = path;
        SetNativePath(path);
        _ephePathOnThread = path;
    }

    /// <summary>Sets the observer's place for topocentric positions (no caller needs it).</summary>
    public static void setLocation(double geolon, double geolat, double geoalt)
    {
        if (!IsDevice) return;
        ApplyEphePath();
        swe_set_topo(geolon, geolat, geoalt);
    }

    /// <summary>Sets the platform switch to the given value.</summary>
    public static void setEnvironment(string environment) => ApplicationPlatform = environment;

    /// <summary>Julian day (UT) of a calendar date and decimal hour.</summary>
    public static double getJD(int year, int month, int day, double hour, int cal)
    {
        if (!IsDevice) return EditorJulianDay;
        return swe_julday(year, month, day, hour, cal);
    }

    /// <summary>
    /// Position of a body at a Julian day (UT): item 0 is the geocentric ecliptic longitude in
    /// degrees. The library's result code and error text are not read.
    /// </summary>
    public static double[] getPlanetAngle(int ipl, double jdnr)
    {
        var result = new double[8];
        if (!IsDevice)
        {
            for (int i = 0; i < 6; i++) result[i] = 1.0;
            return result;
        }
        ApplyEphePath();
        byte* serr = stackalloc byte[Constants.AS_MAXCH];
        fixed (double* xx = result) swe_calc_ut(jdnr, ipl, Constants.SEFLG_SWIEPH, xx, serr);
        return result;
    }

    /// <summary>Calendar date and decimal hour of a Julian day.</summary>
    public static void ext_swe_revjul(double tjd, int gregflag, out int year, out int month, out int day, out double hour)
    {
        if (!IsDevice)
        {
            var local = FromEpoch(tjd);
            year = local.Year; month = local.Month; day = local.Day; hour = local.Hour;
            return;
        }
        int y, m, d; double h;
        swe_revjul(tjd, gregflag, &y, &m, &d, &h);
        year = y; month = m; day = d; hour = h;
    }

    /// <summary>
    /// Date text of a Julian day (UT), formatted with the device's current culture. The decimal
    /// hour is rounded to the millisecond; seconds are dropped.
    /// </summary>
    public static string ConvertJulianToDateTime(double julianDate, string format)
    {
        if (!IsDevice) return FromEpoch(julianDate).ToString(format, CultureInfo.CurrentCulture);
        int y, m, d; double h;
        swe_revjul(julianDate, Constants.SE_GREG_CAL, &y, &m, &d, &h);
        return ComposeDateTime(y, m, d, h).ToString(format, CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// The date-time of a calendar date and a decimal hour rounded to the millisecond, with the
    /// seconds dropped. An hour that rounds up to 24:00 carries into the next day.
    /// </summary>
    internal static DateTime ComposeDateTime(int year, int month, int day, double hour)
    {
        long ms = (long)Math.Round(hour * 3_600_000.0, MidpointRounding.AwayFromZero);
        long minutes = ms / 60_000;
        return new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Unspecified).AddMinutes(minutes);
    }

    private static DateTime FromEpoch(double tjd) =>
        new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds((tjd - 2440587.5) * 86400.0).ToLocalTime();

    /// <summary>Obliquity of the ecliptic (no caller needs it).</summary>
    public static double getObliquity(double jdnr)
    {
        var x = new double[6];
        ApplyEphePath();
        byte* serr = stackalloc byte[Constants.AS_MAXCH];
        serr[0] = 0;
        fixed (double* xx = x) swe_calc(jdnr, Constants.SE_ECL_NUT, 0, xx, serr);
        return x[1];
    }

    /// <summary>House cusps 0 to 12 then the ten points (no caller needs it).</summary>
    public static double[] getHouses(double jdnr, double lat, double lon, char system)
    {
        var cusps = new double[13];
        var points = new double[10];
        ApplyEphePath();
        fixed (double* c = cusps)
        fixed (double* p = points)
            swe_houses(jdnr, lat, lon, system, c, p);
        var result = new double[23];
        Array.Copy(cusps, 0, result, 0, 13);
        Array.Copy(points, 0, result, 13, 10);
        return result;
    }

    /// <summary>Activation text (gate.line) of a longitude; <paramref name="ipl"/> is ignored.</summary>
    public static string getGateForPlanetAngle(double PlanetAngle, int ipl)
    {
        GateWheel.Locate(PlanetAngle, out int gate, out int line);
        return Constants.GatesArray[gate] + "." + (line + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Colour-tone-base text (colour.tone.base) of a longitude.</summary>
    public static string getColorAndToneForPlanetAngle(double PlanetAngle)
    {
        GateWheel.ColourToneBase(PlanetAngle, out int colour, out int tone, out int @base);
        return colour.ToString(CultureInfo.InvariantCulture) + "." + tone.ToString(CultureInfo.InvariantCulture)
               + "." + @base.ToString(CultureInfo.InvariantCulture);
    }
}
