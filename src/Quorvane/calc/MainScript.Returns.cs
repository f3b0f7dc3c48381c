using System.Collections;
using System.Globalization;
using Quorvane.Platform;

namespace Quorvane;

public partial class MainScript
{
    public const string ReturnDatePattern = "HH:mm, MMM d, yyyy";

    /// <summary>
    /// The returns routine of a natal Julian day: one second later it searches the first Saturn
    /// return, the Chiron return, the Uranus opposition and the solar return in the year of
    /// <see cref="YearLabel"/> (the current year when it is empty) and stores each as a date text
    /// and a Julian day. A search that fails (a year that is no number, a return the ephemeris
    /// files do not cover) is logged and empties its two keys, so that no earlier chart's date is
    /// shown for it; the others are still stored.
    /// </summary>
    public IEnumerator CalculateReturns(double BlackJD)
    {
        yield return new WaitForSeconds(1f);
        RunReturnSearches(BlackJD);
    }

    /// <summary>The four searches of the returns routine, each on its own.</summary>
    internal void RunReturnSearches(double B)
    {
        Attempt("Saturn return", "SaturnReturn1", () =>
        {
            double s = Longitude(Constants.SE_SATURN, B);
            double jd = Search(Constants.SE_SATURN, s, B + 9855, 15);
            Log.Info("Saturn1: " + N(s) + " - " + N(B) + " - " + N(jd));
            StoreReturn("SaturnReturn1", jd);
            Log.Info("526 Saturn BJ:" + N(B) + " - ProppD: " + N(B) + "10767" + " - CRD: " + N(jd) + " - Delt: " + N(jd - B - 9855));
        });
        Attempt("Chiron return", "ChironReturn", () =>
        {
            double c = Longitude(Constants.SE_CHIRON, B);
            double jd = Search(Constants.SE_CHIRON, c, B + 17500, 15);
            Log.Info("Chiron1: " + N(c) + " - " + N(B) + " - " + N(jd));
            StoreReturn("ChironReturn", jd);
        });
        Attempt("Uranus opposition", "UranusOpposition", () =>
        {
            double u = Longitude(Constants.SE_URANUS, B);
            double jd = Search(Constants.SE_URANUS, HDConstants.getOppositeAngle(u), B + 14300, 15);
            Log.Info("Uranus1: " + N(u) + " - " + N(B) + " - " + N(jd));
            StoreReturn("UranusOpposition", jd);
        });
        Attempt("Solar return", "SolarReturn", () =>
        {
            if (YearLabel != null && YearLabel.Value.Length == 0)
                YearLabel.Value = Device.Current.Now.Year.ToString(CultureInfo.InvariantCulture);
            var yearText = YearLabel?.Value ?? Device.Current.Now.Year.ToString(CultureInfo.InvariantCulture);
            Log.Info("Solar");
            if (!int.TryParse(yearText, NumberStyles.Integer, CultureInfo.CurrentCulture, out int year))
                throw new FormatException($"The solar return year \"{yearText}\" is not a whole number.");
            double sun = Longitude(Constants.SE_SUN, B);
            EphemerisWrapper.ext_swe_revjul(B, Constants.SE_GREG_CAL, out _, out int month, out int day, out double hour);
            double start = EphemerisWrapper.getJD(year, month, day, hour, Constants.SE_GREG_CAL);
            double jd = Search(Constants.SE_SUN, sun, start, 0.5);
            StoreReturn("SolarReturn", jd);
        });
    }

    private static void Attempt(string what, string key, Action search)
    {
        try
        {
            search();
        }
        catch (Exception e) when (e is AngleSearchException or FormatException or ArgumentException)
        {
            Log.Error(what + " not stored: " + e.Message);
            Settings.SetString(key, "");
            Settings.SetString(key + "JD", "");
        }
    }

    /// <summary>
    /// A return search that stays where the shipped ephemeris files have positions: it starts
    /// there, and the moment it finds lies there with the body at the sought longitude (outside
    /// the files Chiron reads 0 degrees, and a search running past them would stop at that jump).
    /// </summary>
    internal static double Search(int body, double longitude, double start, double step)
    {
        bool device = EphemerisWrapper.ApplicationPlatform == "Device";
        if (device && !EphemerisRange.Covers(start))
            throw new AngleSearchException($"The search would start at Julian day {N(start)}, outside the ephemeris files.");
        double jd = HDConstants.getJulianDateForSunAngle(body, longitude, start, step, 6);
        if (!device) return jd;
        if (!EphemerisRange.Covers(jd))
            throw new AngleSearchException($"The return at Julian day {N(jd)} lies outside the ephemeris files.");
        double gap = ((Longitude(body, jd) - longitude) % 360 + 360) % 360;
        if (Math.Min(gap, 360 - gap) > 0.001)
            throw new AngleSearchException($"No return was found before the end of the ephemeris files (Julian day {N(jd)}).");
        return jd;
    }

    private static void StoreReturn(string key, double jd)
    {
        Settings.SetString(key, EphemerisWrapper.ConvertJulianToDateTime(jd, ReturnDatePattern));
        Settings.SetString(key + "JD", JulianDayText(jd));
    }

    private static double Longitude(int body, double jd) => EphemerisWrapper.getPlanetAngle(body, jd)[0];

    private static string N(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}
