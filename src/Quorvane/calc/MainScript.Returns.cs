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
    /// and a Julian day. A search that fails is logged and leaves its keys as they were; the
    /// others are still stored.
    /// </summary>
    public IEnumerator CalculateReturns(double BlackJD)
    {
        yield return new WaitForSeconds(1f);
        RunReturnSearches(BlackJD);
    }

    /// <summary>The four searches of the returns routine, each on its own.</summary>
    internal void RunReturnSearches(double B)
    {
        Attempt("Saturn return", () =>
        {
            double s = Longitude(Constants.SE_SATURN, B);
            double jd = HDConstants.getJulianDateForSunAngle(Constants.SE_SATURN, s, B + 9855, 15, 6);
            Log.Info("Saturn1: " + N(s) + " - " + N(B) + " - " + N(jd));
            StoreReturn("SaturnReturn1", jd);
            Log.Info("526 Saturn BJ:" + N(B) + " - ProppD: " + N(B) + "10767" + " - CRD: " + N(jd) + " - Delt: " + N(jd - B - 9855));
        });
        Attempt("Chiron return", () =>
        {
            double c = Longitude(Constants.SE_CHIRON, B);
            double jd = HDConstants.getJulianDateForSunAngle(Constants.SE_CHIRON, c, B + 17500, 15, 6);
            Log.Info("Chiron1: " + N(c) + " - " + N(B) + " - " + N(jd));
            StoreReturn("ChironReturn", jd);
        });
        Attempt("Uranus opposition", () =>
        {
            double u = Longitude(Constants.SE_URANUS, B);
            double jd = HDConstants.getJulianDateForSunAngle(Constants.SE_URANUS, HDConstants.getOppositeAngle(u), B + 14300, 15, 6);
            Log.Info("Uranus1: " + N(u) + " - " + N(B) + " - " + N(jd));
            StoreReturn("UranusOpposition", jd);
        });
        Attempt("Solar return", () =>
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
            double jd = HDConstants.getJulianDateForSunAngle(Constants.SE_SUN, sun, start, 0.5, 6);
            StoreReturn("SolarReturn", jd);
        });
    }

    private static void Attempt(string what, Action search)
    {
        try
        {
            search();
        }
        catch (Exception e) when (e is AngleSearchException or FormatException or ArgumentException)
        {
            Log.Error(what + " not stored: " + e.Message);
        }
    }

    private static void StoreReturn(string key, double jd)
    {
        Settings.SetString(key, EphemerisWrapper.ConvertJulianToDateTime(jd, ReturnDatePattern));
        Settings.SetString(key + "JD", JulianDayText(jd));
    }

    private static double Longitude(int body, double jd) => EphemerisWrapper.getPlanetAngle(body, jd)[0];

    private static string N(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}
