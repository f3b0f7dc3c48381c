using System.Globalization;

namespace Quorvane;

public partial class MainScript
{
    /// <summary>
    /// Digit sum of a number, repeated until one digit is left; 11, 22 and 33 are kept whole,
    /// also when they turn up as the rest of a number being taken apart (112 gives 11).
    /// </summary>
    public static int ReduceNumber(int number)
    {
        while (true)
        {
            int sum = 0;
            while (true)
            {
                if (number == 11 || number == 22 || number == 33) return number;
                if (number == 0) break;
                sum += number % 10;
                number /= 10;
            }
            if (sum < 10) return sum;
            number = sum;
        }
    }

    /// <summary>The life path number of a birth date: the reduced day, month and year, added and reduced.</summary>
    public static int LifePathOf(int year, int month, int day, Action<string>? log = null)
    {
        int d = ReduceNumber(day);
        log?.Invoke("day " + d.ToString(CultureInfo.InvariantCulture));
        int m = ReduceNumber(month);
        log?.Invoke("month " + m.ToString(CultureInfo.InvariantCulture));
        int y = ReduceNumber(year);
        log?.Invoke("year " + y.ToString(CultureInfo.InvariantCulture));
        int lifePath = ReduceNumber(d + m + y);
        log?.Invoke("Lifepath " + lifePath.ToString(CultureInfo.InvariantCulture));
        return lifePath;
    }

    /// <summary>Degrees as "d:m:s" with the seconds rounded half to even.</summary>
    public static string ConvertDegreeToDMS(double Degree)
    {
        long s = (long)Math.Round(Degree * 3600, MidpointRounding.ToEven);
        long degrees = s / 3600;
        long r = Math.Abs(s % 3600);
        long minutes = r / 60;
        long seconds = r % 60;
        return degrees.ToString(CultureInfo.InvariantCulture) + ":" + minutes.ToString(CultureInfo.InvariantCulture)
               + ":" + seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Text of a Julian day kept under a settings key: the invariant culture's round-trip form, so
    /// that the text reads back to the same double whatever the device's culture is.
    /// </summary>
    public static string JulianDayText(double jd) => jd.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Reads a Julian day written by <see cref="JulianDayText"/>; false for a text that is no number.</summary>
    public static bool TryParseJulianDay(string? text, out double jd) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out jd);
}
