namespace Quorvane;

/// <summary>
/// The place search and the time-zone lookup as plain scans over the whole list. This is the
/// reference that <see cref="CityIndex"/> must agree with, and the fallback for texts the index
/// does not cover.
/// </summary>
internal static class CityScan
{
    /// <summary>The most places one search returns.</summary>
    public const int MaxResults = 50;

    public static bool StartsWith(string text, string prefix) => text.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

    public static bool Same(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>Splits a search text at commas and trims each part.</summary>
    public static string[] SplitParts(string text)
    {
        var parts = text.Split(',');
        for (int i = 0; i < parts.Length; i++) parts[i] = parts[i].Trim();
        return parts;
    }

    public static List<City> Search(IReadOnlyList<City> places, string text) => SearchParts(places, SplitParts(text));

    /// <summary>
    /// One part: name or country starts with it, by population. Two parts: name starts with the
    /// first, country or region code with the second, by population. Three parts: name, region
    /// code and country start with them, in list order. More parts: nothing. Ordering keeps list
    /// order among equal populations; the first 50 are returned.
    /// </summary>
    public static List<City> SearchParts(IReadOnlyList<City> places, string[] parts)
    {
        IEnumerable<City> found = parts.Length switch
        {
            1 => places.Where(c => StartsWith(c.Name, parts[0]) || StartsWith(c.Country, parts[0]))
                       .OrderByDescending(c => c.Population),
            2 => places.Where(c => StartsWith(c.Name, parts[0])
                                   && (StartsWith(c.Country, parts[1]) || StartsWith(c.AdminCode, parts[1])))
                       .OrderByDescending(c => c.Population),
            3 => places.Where(c => StartsWith(c.Name, parts[0]) && StartsWith(c.AdminCode, parts[1])
                                   && StartsWith(c.Country, parts[2])),
            _ => Enumerable.Empty<City>(),
        };
        return found.Take(MaxResults).ToList();
    }

    /// <summary>Whether a place has this name, country and (unless null) region code, ignoring case.</summary>
    public static bool Matches(City place, string city, string country, string? admin) =>
        Same(place.Name, city) && Same(place.Country, country) && (admin == null || Same(place.AdminCode, admin));

    /// <summary>The zone of the first place in list order that <see cref="Matches"/>; null when none does.</summary>
    public static string? FindTimeZone(IReadOnlyList<City> places, string city, string country, string? admin)
    {
        foreach (var place in places)
            if (Matches(place, city, country, admin)) return place.TimeZone;
        return null;
    }
}
