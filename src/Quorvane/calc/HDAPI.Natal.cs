namespace Quorvane;

public static partial class HDAPI
{
    /// <summary>
    /// The 28 full activation texts of one person from the chart form's texts: place text, year,
    /// month number, day and time ("H:mm"). Fails as <see cref="GetUTCDateTime(string, string, string, string, string)"/>
    /// does on a place without a zone, texts that are no date, or a local time the zone skips or repeats,
    /// and on a birth outside the years the shipped ephemeris files cover.
    /// </summary>
    public static List<string> GetNatalChartGates(string pCity, string pYear, string pMonth, string pDay, string pTime)
    {
        var ut = GetUTCDateTime(pCity, pYear, pMonth, pDay, pTime);
        if (!EphemerisRange.CoversBirth(EphemerisRange.JulianDay(ut)))
            throw new ChartInputException(ChartInputKind.DateTime, EphemerisRange.Refusal(ut));
        return GetNatalChartGatesForJulianDay(PassResult.JulianDayOf(ut));
    }

    /// <summary>
    /// The first seven lines of the natal chart file "Charts/<paramref name="FileName"/>.hd" in the
    /// storage folder; lines the file lacks are null. The name follows the chart library's name rule.
    /// </summary>
    public static string?[] LoadChart(string FileName)
    {
        var path = ChartFiles.PathOf(ChartKind.Natal, FileName);
        var lines = new string?[7];
        using var reader = new StreamReader(path);
        for (int i = 0; i < lines.Length; i++) lines[i] = reader.ReadLine();
        return lines;
    }

    /// <summary>
    /// The 28 full activation texts of a birth at a Julian day (UT): the Personality slots 0 to
    /// 13, then the Design slots 0 to 13, in body slot order; slot 10 holds the mean node.
    /// </summary>
    public static List<string> GetNatalChartGatesForJulianDay(double jd)
    {
        var personality = new string[14];
        var design = new string[14];
        double sun = EphemerisWrapper.getPlanetAngle(Constants.SE_SUN, jd)[0];
        double designJd = HDConstants.getJulianDateForSunAngle(Constants.SE_SUN, HDConstants.getRedAngle(sun), jd - 87, 1, 6);
        for (int body = Constants.SE_SUN; body <= Constants.SE_TRUE_NODE; body++)
        {
            double p = EphemerisWrapper.getPlanetAngle(body, jd)[0];
            double d = EphemerisWrapper.getPlanetAngle(body, designJd)[0];
            personality[body] = FullActivation(p, body);
            design[body] = FullActivation(d, body);
            if (body == Constants.SE_SUN)
            {
                personality[12] = FullActivation(HDConstants.getOppositeAngle(p), 12);
                design[12] = FullActivation(HDConstants.getOppositeAngle(d), 12);
            }
            else if (body == Constants.SE_TRUE_NODE)
            {
                personality[13] = FullActivation(HDConstants.getOppositeAngle(p), 11);
                design[13] = FullActivation(HDConstants.getOppositeAngle(d), 11);
            }
        }
        var result = new List<string>(28);
        result.AddRange(personality);
        result.AddRange(design);
        return result;
    }

    /// <summary>Gate, line, colour, tone and base of a longitude joined by ".".</summary>
    public static string FullActivation(double longitude, int body) =>
        EphemerisWrapper.getGateForPlanetAngle(longitude, body) + "." + EphemerisWrapper.getColorAndToneForPlanetAngle(longitude);
}
