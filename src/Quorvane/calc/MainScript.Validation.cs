using System.Globalization;
using NodaTime;
using Quorvane.Platform;

namespace Quorvane;

public partial class MainScript
{
    /// <summary>Row of the chart details table with the message for a place that was not found.</summary>
    public const int PlaceMessageRow = 22;

    /// <summary>Row of the chart details table with the message for a date and time that cannot be used.</summary>
    public const int DateTimeMessageRow = 23;

    /// <summary>
    /// Checks the first person's birth date, time and place in the chart form before a natal
    /// chart is calculated or saved. False after it has shown the matching message on the
    /// notification panel: the date-and-time message for texts that are no date and time, a
    /// local time that the place's zone skips or repeats, or a birth outside the years the
    /// ephemeris covers; the place message for a place no zone is found for. The date is checked
    /// before the place.
    /// </summary>
    public bool ValidateData()
    {
        var failure = CheckBirth(MainTexts());
        if (failure is { } kind)
        {
            // The form check reads the language as it is stored: unset selects column 0.
            ShowInputFailure(kind, HDConstants.DisplayLanguage);
            return false;
        }
        return true;
    }

    /// <summary>What is wrong with a birth's texts for the form check, or null when nothing is.</summary>
    public static ChartInputKind? CheckBirth(BirthTexts t) => CheckBirth(t, CitiesScript.FindInScene);

    internal static ChartInputKind? CheckBirth(BirthTexts t, Func<CitiesScript?> findCities)
    {
        if (!TryReadLocal(t, out var local)) return ChartInputKind.DateTime;

        string zoneId;
        try
        {
            zoneId = t.PickedZone ?? HDAPI.GetTimeZone(t.City, false, findCities);
        }
        catch (ChartInputException e)
        {
            return e.Kind;
        }
        if (zoneId.Contains(CitiesScript.CityNotFound, StringComparison.Ordinal)) return ChartInputKind.Place;

        var zone = TimeZones.GetZoneOrNull(zoneId);
        if (zone == null) return ChartInputKind.Place;
        var mapping = zone.MapLocal(local);
        if (mapping.Count != 1) return ChartInputKind.DateTime;
        // The same span as the calculation: the birth and its design moment need the ephemeris files.
        return EphemerisRange.CoversBirth(EphemerisRange.JulianDay(mapping.Single().ToDateTimeUtc())) ? null : ChartInputKind.DateTime;
    }

    /// <summary>The local date and time of the texts, on the proleptic Gregorian calendar of the years 1 to 9999.</summary>
    private static bool TryReadLocal(BirthTexts t, out LocalDateTime local)
    {
        local = default;
        var clock = t.Time.Split(':');
        if (clock.Length < 2
            || !Whole(t.Year, out int year) || !Whole(t.Month, out int month) || !Whole(t.Day.Replace("|", ""), out int day)
            || !Whole(clock[0], out int hour) || !Whole(clock[1], out int minute))
            return false;
        if (year < 1 || year > 9999 || month < 1 || month > 12 || hour < 0 || hour > 23 || minute < 0 || minute > 59) return false;
        if (day < 1 || day > DateTime.DaysInMonth(year, month)) return false;
        local = new LocalDateTime(year, month, day, hour, minute);
        return true;

        static bool Whole(string text, out int v) => int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out v);
    }

    /// <summary>The notification text for a kind of input failure, in a language.</summary>
    public static string InputFailureMessage(ChartInputKind kind, string? language)
    {
        int column = HDConstants.GetLanguageIndex(language);
        return kind == ChartInputKind.DateTime
            ? "Time and Date" + Environment.NewLine + Environment.NewLine
              + HDAPI.ConditionalReverse(HDConstants.ChartDetails[DateTimeMessageRow, column], language)
            : Environment.NewLine + HDAPI.ConditionalReverse(HDConstants.ChartDetails[PlaceMessageRow, column], language);
    }

    /// <summary>Shows the message of an input failure on the notification panel and fades the panel in.</summary>
    private void ShowInputFailure(ChartInputKind kind) => ShowInputFailure(kind, HDConstants.DisplayLanguage);

    private void ShowInputFailure(ChartInputKind kind, string language)
    {
        var message = InputFailureMessage(kind, language);
        if (PopUpLabelNotifications != null) PopUpLabelNotifications.Text = message;
        if (PopupPanelNotifications != null) TweenAlpha.Begin(PopupPanelNotifications.GameObject, 0.5, 1f);
    }
}
