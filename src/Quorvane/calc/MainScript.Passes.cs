using System.Globalization;

namespace Quorvane;

public partial class MainScript
{
    /// <summary>
    /// The five texts of one person in the chart form: place, year, month, day, time; and the
    /// zone of the place when it was picked from the result list and the text is still the pick's.
    /// </summary>
    public readonly record struct BirthTexts(string City, string Year, string Month, string Day, string Time)
    {
        public string? PickedZone { get; init; }
    }

    /// <summary>A birth read from the chart form: its universal moment, local moment and date.</summary>
    public readonly record struct Birth(DateTime Utc, DateTime Local, int Year, int Month, int Day);

    /// <summary>
    /// The universal moment of a birth entered in local time, with its local moment and date.
    /// Nothing is stored.
    /// </summary>
    /// <exception cref="ChartInputException">The place has no zone, or the texts are no date and time in it.</exception>
    public static Birth ReadBirth(BirthTexts t)
    {
        var utc = HDAPI.GetUTCDateTime(t.City, t.Year, t.Month, t.Day, t.Time, CitiesScript.FindInScene, t.PickedZone);
        // The conversion has read the same numbers; they are known to be whole numbers of a valid date.
        int year = int.Parse(t.Year, NumberStyles.Integer, CultureInfo.CurrentCulture);
        int month = int.Parse(t.Month, NumberStyles.Integer, CultureInfo.CurrentCulture);
        int day = int.Parse(t.Day.Replace("|", ""), NumberStyles.Integer, CultureInfo.CurrentCulture);
        var clock = t.Time.Split(':');
        int hour = int.Parse(clock[0], NumberStyles.Integer, CultureInfo.CurrentCulture);
        int minute = int.Parse(clock[1], NumberStyles.Integer, CultureInfo.CurrentCulture);
        return new Birth(utc, new DateTime(year, month, day, hour, minute, 0), year, month, day);
    }

    /// <summary>
    /// A return moment written into the second person's texts, taken as universal time as it
    /// stands: whole-number year, month and day, and hours and minutes joined by ":".
    /// </summary>
    /// <exception cref="ChartInputException">The texts are no date and time.</exception>
    public static DateTime ReadReturnMoment(BirthTexts t)
    {
        int year = Whole(t.Year, "year"), month = Whole(t.Month, "month"), day = Whole(t.Day, "day");
        var clock = t.Time?.Split(':');
        if (clock == null || clock.Length < 2)
            throw new ChartInputException(ChartInputKind.DateTime, $"The time \"{t.Time}\" is not hours and minutes joined by \":\" (as 21:50).");
        int hour = Whole(clock[0], "hour"), minute = Whole(clock[1], "minute");
        try
        {
            return new DateTime(year, month, day, hour, minute, 0, DateTimeKind.Utc);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new ChartInputException(ChartInputKind.DateTime, $"{year}-{month}-{day} {hour}:{minute} is no valid date and time.", e);
        }

        static int Whole(string? text, string what) =>
            text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out int v)
                ? v
                : throw new ChartInputException(ChartInputKind.DateTime, $"The {what} \"{text}\" is not a whole number.");
    }

    /// <summary>
    /// Computes one position pass of an instance of the given role without storing anything:
    /// the moment by pass text and role, both sides' positions, and the values the pass writes.
    /// </summary>
    /// <exception cref="ChartInputException">The pass's moment cannot be read, or no design moment exists for it.</exception>
    public static PassResult ComputePass(string pass, HDUIInstance role, BirthTexts main, BirthTexts second, DateTime utcNow, int deltaHours)
    {
        Birth? birth = null;
        DateTime moment;
        switch (pass)
        {
            case "Natal":
                birth = ReadBirth(role == HDUIInstance.Left ? second : main);
                break;
            case "Black" when role == HDUIInstance.Right:
            case "Red" when role == HDUIInstance.Left:
                birth = ReadBirth(main);
                break;
            case "Composite":
                birth = ReadBirth(second);
                break;
            case "SaturnReturn" or "ChironReturn" or "UranusOpposition" or "SolarReturn":
                break;
            case "Transits" or "Black" or "Red":
                break;
            default:
                throw new ArgumentException($"Unknown pass \"{pass}\".", nameof(pass));
        }
        if (birth is { } b) moment = b.Utc;
        else if (pass is "SaturnReturn" or "ChironReturn" or "UranusOpposition" or "SolarReturn") moment = ReadReturnMoment(second);
        else moment = DropSeconds(utcNow).AddHours(deltaHours);

        // Only moments that the shipped ephemeris files cover are computed, a design pass's design moment included.
        double jdOfMoment = EphemerisRange.JulianDay(moment);
        if (PassResult.IsDesignPass(pass) ? !EphemerisRange.CoversBirth(jdOfMoment) : !EphemerisRange.Covers(jdOfMoment))
            throw new ChartInputException(ChartInputKind.DateTime, EphemerisRange.Refusal(moment));

        PassResult r;
        try
        {
            r = PassResult.Compute(pass, moment, birth is { } d ? (d.Year, d.Month, d.Day) : null, birth?.Local);
        }
        catch (AngleSearchException e)
        {
            throw new ChartInputException(ChartInputKind.DateTime, $"No chart can be computed for {moment:yyyy-MM-dd HH:mm} UTC: {e.Message}", e);
        }

        if (pass == "Natal" && role != HDUIInstance.Left) r.FullNatalGates = r.FullActivations();
        if (pass == "Natal" && role == HDUIInstance.Center)
        {
            r.ChironBlack = HDAPI.FullActivation(EphemerisWrapper.getPlanetAngle(Constants.SE_CHIRON, r.Jd)[0], Constants.SE_CHIRON);
            r.ChironRed = HDAPI.FullActivation(EphemerisWrapper.getPlanetAngle(Constants.SE_CHIRON, r.DesignJd)[0], Constants.SE_CHIRON);
            r.StartsReturns = true;
        }
        return r;
    }

    private static DateTime DropSeconds(DateTime t) => new(t.Year, t.Month, t.Day, t.Hour, t.Minute, 0, DateTimeKind.Utc);

    /// <summary>The pass texts a chart kind runs, in order.</summary>
    public static string[] PassesOf(CalculationType kind) => kind switch
    {
        CalculationType.Natal => ["Natal"],
        CalculationType.Transits => ["Transits"],
        CalculationType.Red => ["Red"],
        CalculationType.Black => ["Black"],
        CalculationType.TransitOverlayChart => ["Natal", "Transits"],
        CalculationType.CompositeChart => ["Natal", "Composite"],
        CalculationType.ReturnChartSaturn => ["Natal", "SaturnReturn"],
        CalculationType.ReturnChartChiron => ["Natal", "ChironReturn"],
        CalculationType.ReturnChartUranus => ["Natal", "UranusOpposition"],
        CalculationType.ReturnChartSolar => ["Natal", "SolarReturn"],
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
