using System.Globalization;
using NodaTime;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>Place texts to IANA time zones, and local birth moments to universal time.</summary>
public static partial class HDAPI
{
    /// <summary>
    /// Place names that the city table may spell otherwise, with their zones: tried by the first
    /// part of a place text (exact, case-sensitive) when the city table finds nothing.
    /// </summary>
    public static readonly string[,] LegacyCities =
    {
        { "Bangalore", "Asia/Kolkata" },
        { "Berlin Schoeneberg", "Europe/Berlin" },
        { "Calcutta", "Asia/Kolkata" },
        { "Gavle", "Europe/Stockholm" },
        { "Hull", "Europe/London" },
        { "Hurth", "Europe/Berlin" },
        { "Ibbenburen", "Europe/Berlin" },
        { "Jonkoping", "Europe/Stockholm" },
        { "Linkoping", "Europe/Stockholm" },
        { "Lunen", "Europe/Berlin" },
        { "Milano", "Europe/Rome" },
        { "Monchengladbach", "Europe/Berlin" },
        { "Muelheim (Ruhr)", "Europe/Berlin" },
        { "Napoli", "Europe/Rome" },
        { "Neumunster", "Europe/Berlin" },
        { "Nicastro-Sambiase", "Europe/Rome" },
        { "Norrkoping", "Europe/Stockholm" },
        { "Orebro", "Europe/Stockholm" },
        { "Russelsheim", "Europe/Berlin" },
        { "Saarbrucken", "Europe/Berlin" },
        { "Vasteras", "Europe/Stockholm" },
        { "Fukushima-shi", "Asia/Tokyo" },
        { "Hiroshima-shi", "Asia/Tokyo" },
        { "Morioka-shi", "Asia/Tokyo" },
        { "Nagasaki-shi", "Asia/Tokyo" },
        { "Osaka-shi", "Asia/Tokyo" },
        { "Tokushima-shi", "Asia/Tokyo" },
        { "Frankfurt", "Europe/Berlin" },
    };

    /// <summary>
    /// The IANA time-zone id of a place text ("city, admin code, country", "city, country" or
    /// "UTC"), or "CityNotFound". Without <paramref name="LegacyCheck"/> only three-part texts are
    /// looked up; with it also two-part texts, and <see cref="LegacyCities"/> decides by the first
    /// part when the city table finds nothing. A text with more parts than that (a name or a
    /// country that holds a comma) is cut at its commas in every other way until a place is found.
    /// </summary>
    /// <exception cref="ChartInputException">No city search is in the scene (any text but "UTC").</exception>
    public static string GetTimeZone(string City, bool LegacyCheck) => GetTimeZone(City, LegacyCheck, FindCitiesScript);

    internal static string GetTimeZone(string City, bool LegacyCheck, Func<CitiesScript?> findCities)
    {
        if (City is null) throw new ChartInputException(ChartInputKind.Place, "No birth place was given.");
        if (City == "UTC") return "Etc/UTC";
        Log.Info("CountryCity: " + City);

        var parts = City.Split(',');
        var cities = findCities() ?? throw new ChartInputException(ChartInputKind.Place,
            $"The place \"{City}\" cannot be looked up: no object tagged \"{CitiesScript.HolderTag}\" holds the city search.");

        string result;
        if (parts.Length == 3)
            result = cities.GetTimeZoneByCountryCityAdmin(parts[0].Trim(), parts[2].Trim(), parts[1].Trim());
        else if (parts.Length == 2 && LegacyCheck)
            result = cities.GetTimeZoneByCountryCityAdmin(parts[0].Trim(), parts[1].Trim(), "");
        else
            result = CitiesScript.CityNotFound;

        // The place field joins name, code and country with ", " but a name or a country may hold
        // a comma itself; then the text has more parts, and the other ways to cut it are tried.
        if (result == CitiesScript.CityNotFound && parts.Length > 3)
            result = FindByCuts(cities, parts, 3);
        if (result == CitiesScript.CityNotFound && LegacyCheck && parts.Length > 2)
            result = FindByCuts(cities, parts, 2);

        if (result == CitiesScript.CityNotFound && LegacyCheck)
        {
            var first = parts[0].Trim();
            for (int row = 0; row < LegacyCities.GetLength(0); row++)
            {
                if (LegacyCities[row, 0] == first)
                {
                    result = LegacyCities[row, 1];
                    break;
                }
            }
        }
        Log.Info(result);
        return result;
    }

    /// <summary>Most comma-separated parts of a place text for which other cuts are tried.</summary>
    internal const int MaxPlaceTextParts = 8;

    /// <summary>
    /// The zone of the first way to cut the parts into name, code and country (<paramref name="fields"/>
    /// 3) or name and country (2) that the city table knows, each field being parts joined again
    /// by ","; a one-part code is tried before longer ones, then shorter names before longer ones.
    /// </summary>
    private static string FindByCuts(CitiesScript cities, string[] parts, int fields)
    {
        int n = parts.Length;
        if (n > MaxPlaceTextParts) return CitiesScript.CityNotFound;
        string Join(int from, int to) => string.Join(",", parts, from, to - from).Trim();
        if (fields == 2)
        {
            for (int name = 1; name < n; name++)
            {
                var zone = cities.GetTimeZoneByCountryCityAdmin(Join(0, name), Join(name, n), "");
                if (zone != CitiesScript.CityNotFound) return zone;
            }
            return CitiesScript.CityNotFound;
        }
        for (int code = 1; code <= n - 2; code++)
        {
            for (int name = 1; name + code < n; name++)
            {
                var zone = cities.GetTimeZoneByCountryCityAdmin(Join(0, name), Join(name + code, n), Join(name, name + code));
                if (zone != CitiesScript.CityNotFound) return zone;
            }
        }
        return CitiesScript.CityNotFound;
    }

    /// <summary>
    /// The universal date and time (seconds 0, <see cref="DateTimeKind.Utc"/>) of a birth entered
    /// in the local time of its place: year, month and day texts (any "|" in the day is dropped)
    /// and a time text "HH:mm" (24-hour; parts after the minutes are ignored). The local time must
    /// occur exactly once in the place's zone.
    /// </summary>
    /// <exception cref="ChartInputException">
    /// The place has no known zone (<see cref="ChartInputKind.Place"/>); a text is no whole number,
    /// the time has no ":", the numbers make no date and time, or the zone skips or repeats that
    /// local time (<see cref="ChartInputKind.DateTime"/>).
    /// </exception>
    public static DateTime GetUTCDateTime(string pCity, string pYear, string pMonth, string pDay, string pTime) =>
        GetUTCDateTime(pCity, pYear, pMonth, pDay, pTime, FindCitiesScript);

    /// <param name="pickedZone">The zone of the place picked from the result list, which decides
    /// over a lookup by the text (several places may share a name, code and country).</param>
    internal static DateTime GetUTCDateTime(string pCity, string pYear, string pMonth, string pDay, string pTime,
        Func<CitiesScript?> findCities, string? pickedZone = null)
    {
        var zoneId = pickedZone ?? GetTimeZone(pCity, true, findCities);
        var zone = FindZone(zoneId, pCity);

        int year = ParseNumber(pYear, "year");
        int month = ParseNumber(pMonth, "month");
        int day = ParseNumber(pDay?.Replace("|", ""), "day");
        var clock = pTime?.Split(':');
        if (clock == null || clock.Length < 2)
            throw new ChartInputException(ChartInputKind.DateTime,
                $"The time \"{pTime}\" is not hours and minutes joined by \":\" (as 21:50).");
        int hour = ParseNumber(clock[0], "hour");
        int minute = ParseNumber(clock[1], "minute");

        LocalDateTime local;
        try
        {
            local = new LocalDateTime(year, month, day, hour, minute);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new ChartInputException(ChartInputKind.DateTime,
                $"{year:D4}-{month:D2}-{day:D2} {hour:D2}:{minute:D2} is no valid date and time.", e);
        }

        LocalDateTime utc;
        try
        {
            utc = local.InZoneStrictly(zone).ToInstant().InUtc().LocalDateTime;
        }
        catch (SkippedTimeException e)
        {
            throw new ChartInputException(ChartInputKind.DateTime,
                $"The local time {Show(local)} does not exist in {zone.Id}: the clocks skip it when they are put forward.", e);
        }
        catch (AmbiguousTimeException e)
        {
            throw new ChartInputException(ChartInputKind.DateTime,
                $"The local time {Show(local)} happens twice in {zone.Id}: the clocks pass it twice when they are put back.", e);
        }
        catch (OverflowException e)
        {
            throw OutOfYears(local, e);
        }
        if (utc.Year < 1 || utc.Year > 9999) throw OutOfYears(local, null);
        return new DateTime(utc.Year, utc.Month, utc.Day, utc.Hour, utc.Minute, 0, DateTimeKind.Utc);
    }

    private static ChartInputException OutOfYears(LocalDateTime local, Exception? inner) =>
        new(ChartInputKind.DateTime, $"The local time {Show(local)} lies outside the years 1 to 9999 in universal time.", inner);

    private static DateTimeZone FindZone(string zoneId, string place)
    {
        if (zoneId == CitiesScript.CityNotFound)
            throw new ChartInputException(ChartInputKind.Place, $"The place \"{place}\" was not found.");
        return TimeZones.GetZoneOrNull(zoneId)
            ?? throw new ChartInputException(ChartInputKind.Place,
                $"The time zone \"{zoneId}\" of the place \"{place}\" is not known.");
    }

    private static int ParseNumber(string? text, string what)
    {
        if (text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out int value))
            return value;
        throw new ChartInputException(ChartInputKind.DateTime, $"The {what} \"{text}\" is not a whole number.");
    }

    private static string Show(LocalDateTime local) => local.ToString("uuuu-MM-dd HH:mm", CultureInfo.InvariantCulture);

    // The city search lives on the scene object tagged "BackGround".
    private static CitiesScript? FindCitiesScript() => CitiesScript.FindInScene();
}
