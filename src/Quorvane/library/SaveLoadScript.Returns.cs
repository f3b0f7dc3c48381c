using System.Globalization;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>Return dates in the chart form: the return moment goes into the second person's labels.</summary>
public sealed partial class SaveLoadScript
{
    /// <summary>Title row (in the chart-details table) and settings key of each return action.</summary>
    public static (int TitleRow, string Key) ReturnOf(ConditionTypes action) => action switch
    {
        ConditionTypes.SaturnReturn => (8, "SaturnReturn1JD"),
        ConditionTypes.ChironReturn => (10, "ChironReturnJD"),
        ConditionTypes.UranusOpposition => (9, "UranusOppositionJD"),
        ConditionTypes.SolarReturn => (20, "SolarReturnJD"),
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "not a return action"),
    };

    /// <summary>One of the four return actions: the solar one first moves the solar return to the typed year.</summary>
    partial void OnReturnHandOff(ConditionTypes action) => RunReturnAction(action, Language);

    /// <summary>One of the four return actions: the solar one first moves the solar return to the typed year.</summary>
    public void RunReturnAction(ConditionTypes action, string? language)
    {
        var (row, key) = ReturnOf(action);
        if (action == ConditionTypes.SolarReturn) CalculateSolarReturn();
        string title = HDConstants.ChartDetails[row, Math.Max(1, HDConstants.GetLanguageIndex(language))];
        LoadChart_Returns(title, key);
    }

    /// <summary>Writes the moment stored under <paramref name="VariableName"/> into person two's labels, titled <paramref name="ReturnType"/>.</summary>
    public void LoadChart_Returns(string ReturnType, string VariableName)
    {
        double jd = ReadJulianDay(VariableName);
        EphemerisWrapper.ext_swe_revjul(jd, Constants.SE_GREG_CAL, out int year, out int month, out int day, out double hour);
        long ms = (long)Math.Round(hour * 3_600_000, MidpointRounding.AwayFromZero);
        long hours = ms / 3_600_000, minutes = ms % 3_600_000 / 60_000;
        var c = CultureInfo.InvariantCulture;
        NameLabelComp!.Text = HDAPI.ConditionalReverse(ReturnType, HDConstants.DisplayLanguage);
        MonthLabelComp!.Text = month.ToString(c);
        DayLabelComp!.Text = day.ToString(c);
        YearLabelComp!.Text = year.ToString(c);
        TimeLabelComp!.Text = hours.ToString(c) + ":" + minutes.ToString(c);
        if (CountryLabelComp != null) CountryLabelComp.Text = "UTC";
        CityLabelComp!.Text = "UTC";
    }

    /// <summary>Rewrites "SolarReturn" and "SolarReturnJD" with the solar return of the year typed in <see cref="YearLabelSolarReturn"/>.</summary>
    public void CalculateSolarReturn()
    {
        double stored = ReadJulianDay("SolarReturnJD");
        Log.Info("Solar");
        double longitude = EphemerisWrapper.getPlanetAngle(Constants.SE_SUN, stored)[0];
        EphemerisWrapper.ext_swe_revjul(stored, Constants.SE_GREG_CAL, out _, out int month, out int day, out double hour);
        string typed = YearLabelSolarReturn?.Value ?? "";
        if (!int.TryParse(typed, NumberStyles.Integer, CultureInfo.CurrentCulture, out int year))
            throw new FormatException($"The solar return year \"{typed}\" is not a whole number.");
        double start = EphemerisWrapper.getJD(year, month, day, hour, Constants.SE_GREG_CAL);
        double moment;
        try
        {
            moment = MainScript.Search(Constants.SE_SUN, longitude, start, 0.5);
        }
        catch (AngleSearchException e)
        {
            // A year the ephemeris files do not cover: no other year's return is left to hand over.
            Settings.SetString("SolarReturn", "");
            Settings.SetString("SolarReturnJD", "");
            throw new FormatException($"No solar return can be computed for the year {year}: {e.Message}", e);
        }
        Settings.SetString("SolarReturn", EphemerisWrapper.ConvertJulianToDateTime(moment, MainScript.ReturnDatePattern));
        Settings.SetString("SolarReturnJD", MainScript.JulianDayText(moment));
    }

    /// <summary>Kept for the screen's buttons; the solar return is handed over by its action.</summary>
    public void LoadChart_SolarReturn() { }

    private static double ReadJulianDay(string key)
    {
        string? text = Settings.GetString(key);
        if (!MainScript.TryParseJulianDay(text, out double jd))
            throw new FormatException($"The setting \"{key}\" holds no Julian day (\"{text}\"); calculate a natal chart first.");
        return jd;
    }
}
