/*
 * Tests how a place text becomes a zone id and how a local birth time in that zone becomes
 * universal time, with the refusals on the way. The constructor loads a small city table, and the
 * helpers Zone and Utc call HDAPI with a function that supplies the city search. HDAPI can also
 * answer from its built-in LegacyCities table, so several cases use places that the small table
 * lacks. Zone lookup reports a miss as the text CityNotFound, while the conversion throws
 * ChartInputException with a kind and a message.
 */
namespace Quorvane.Tests.Places;

[Collection(CityListCollection.Name)]
public class TimeZoneTests
{
    /// <summary>
    /// Milano is left out on purpose of the lookup cases, so an answer for it can come only from
    /// the legacy table. Base One is found as a place, but its zone id is unknown, which reaches
    /// the error after a successful lookup.
    /// </summary>
    private static readonly string Fixture = PlaceTables.Text(
        ("Frankfurt am Main", "Germany", "05", 650000, "Europe/Berlin"),
        ("New York City", "United States", "NY", 8804190, "America/New_York"),
        ("Sydney", "Australia", "02", 5231147, "Australia/Sydney"),
        ("Base One", "Mars", "01", 10, "Mars/Olympus"));

    private static readonly CitiesScript Cities = new();

    /// <summary>
    /// Runs before each test case, since xUnit creates a new instance for each, and replaces
    /// whatever table the previous test had loaded.
    /// </summary>
    public TimeZoneTests() => CitiesScript.LoadCityTable(Fixture);

    private static string Zone(string place, bool legacy) => HDAPI.GetTimeZone(place, legacy, () => Cities);

    /// <summary>
    /// The place may be null so that the missing-place case can reach HDAPI; the "!" only quiets
    /// the compiler and checks nothing at run time.
    /// </summary>
    private static DateTime Utc(string? place, string year, string month, string day, string time) =>
        HDAPI.GetUTCDateTime(place!, year, month, day, time, () => Cities);

    /// <summary>
    /// The flag decides whether the legacy table may answer. The two-part Frankfurt text misses
    /// without it even though the city is in the loaded table. "new york city , New York, United
    /// States" matches despite its lower case, the space before the comma and an admin text that
    /// differs from the row's "NY".
    /// </summary>
    [Theory]
    // One part: only the legacy table decides, by exact name.
    [InlineData("Frankfurt", false, "CityNotFound")]
    [InlineData("Frankfurt", true, "Europe/Berlin")]
    [InlineData("frankfurt", true, "CityNotFound")]
    // Two parts: the city table by name and country, then the legacy table by the first part.
    [InlineData("Frankfurt am Main, Germany", false, "CityNotFound")]
    [InlineData("Frankfurt am Main, Germany", true, "Europe/Berlin")]
    [InlineData("Milano, Italy", true, "Europe/Rome")]
    // Three parts: city, admin code, country; the legacy table when the city table lacks it.
    [InlineData("New York City, NY, United States", false, "America/New_York")]
    [InlineData("new york city , New York, United States", true, "America/New_York")]
    [InlineData("Milano, 09, Italy", false, "CityNotFound")]
    [InlineData("Milano, 09, Italy", true, "Europe/Rome")]
    // Four parts: not looked up, but the legacy table still answers by the first part.
    [InlineData("Milano, a, b, c", false, "CityNotFound")]
    [InlineData("Milano, a, b, c", true, "Europe/Rome")]
    [InlineData("Nowhere, a, b, c", true, "CityNotFound")]
    public void Time_zone_of_a_place_text(string place, bool legacy, string expected)
    {
        Assert.Equal(expected, Zone(place, legacy));
    }

    /// <summary>
    /// The search function throws if it is called, which proves that UTC is answered before any
    /// lookup. The conversion then gets a function that returns null, which would be refused for an
    /// ordinary place.
    /// </summary>
    [Fact]
    public void UTC_needs_neither_the_city_table_nor_a_log_line()
    {
        using var log = new LogCapture();
        Assert.Equal("Etc/UTC", HDAPI.GetTimeZone("UTC", false, () => throw new InvalidOperationException("looked up")));
        Assert.Empty(log.Lines);
        Assert.Equal(new DateTime(2031, 2, 28, 23, 59, 0, DateTimeKind.Utc),
            HDAPI.GetUTCDateTime("UTC", "2031", "2", "28", "23:59", () => null));
    }

    /// <summary>
    /// Only the first and last lines are fixed, so lines may be logged between them.
    /// </summary>
    [Fact]
    public void Lookup_logs_the_place_text_and_the_result()
    {
        using var log = new LogCapture();
        Zone("Milano, Italy", true);
        Assert.Equal("CountryCity: Milano, Italy", log.Lines[0]);
        Assert.Equal("Europe/Rome", log.Lines[^1]);
    }

    /// <summary>
    /// The legacy flag is on, yet a null city search ends in an exception of kind Place and not in
    /// a CityNotFound result.
    /// </summary>
    [Fact]
    public void Without_the_city_search_a_place_cannot_be_looked_up()
    {
        var e = Assert.Throws<ChartInputException>(() => HDAPI.GetTimeZone("Berlin, Germany", true, () => null));
        Assert.Equal(ChartInputKind.Place, e.Kind);
    }

    /// <summary>
    /// Column 0 holds the place and column 1 its zone id. The size is asserted first so that the
    /// loop stays within the table, and rows 0, 12 and 27 fix the order at its start, middle and
    /// end.
    /// </summary>
    [Fact]
    public void The_legacy_table_has_its_28_places_each_with_a_known_zone()
    {
        Assert.Equal(28, HDAPI.LegacyCities.GetLength(0));
        Assert.Equal(2, HDAPI.LegacyCities.GetLength(1));
        for (int row = 0; row < 28; row++)
            Assert.NotNull(TimeZones.GetZoneOrNull(HDAPI.LegacyCities[row, 1]));
        Assert.Equal(("Bangalore", "Asia/Kolkata"), (HDAPI.LegacyCities[0, 0], HDAPI.LegacyCities[0, 1]));
        Assert.Equal(("Muelheim (Ruhr)", "Europe/Berlin"), (HDAPI.LegacyCities[12, 0], HDAPI.LegacyCities[12, 1]));
        Assert.Equal(("Frankfurt", "Europe/Berlin"), (HDAPI.LegacyCities[27, 0], HDAPI.LegacyCities[27, 1]));
    }

    /// <summary>
    /// Several cases cross a date boundary: 21:50 on 31 December in New York is five hours behind,
    /// so it becomes 02:50 on 1 January of the next year, and Sydney's 05:30 less 11 hours falls in
    /// the year before. The one-part "Frankfurt" shows that the conversion also accepts places of
    /// the legacy table.
    /// </summary>
    [Theory]
    [InlineData("Frankfurt am Main, 05, Germany", "2021", "1", "15", "12:00", "2021-01-15 11:00")]
    [InlineData("Frankfurt am Main, 05, Germany", "2021", "7", "15", "12:00", "2021-07-15 10:00")]
    [InlineData("New York City, NY, United States", "1990", "12", "31", "21:50", "1991-01-01 02:50")]
    [InlineData("Sydney, 02, Australia", "2000", "1", "1", "05:30", "1999-12-31 18:30")]
    // The day text is read without its "|" characters; seconds and further parts of the time are ignored.
    [InlineData("UTC", "1985", "3", "1|5", "07:05", "1985-03-15 07:05")]
    [InlineData("UTC", "1985", "3", "|2|8|", "07:05:59", "1985-03-28 07:05")]
    [InlineData("Frankfurt", "1970", "6", "1", "0:0", "1970-05-31 23:00")]
    public void Local_birth_to_universal_time(string place, string year, string month, string day, string time, string expected)
    {
        var utc = Utc(place, year, month, day, time);
        Assert.Equal(expected, utc.ToString("yyyy-MM-dd HH:mm"));
        // Holds for the input "07:05:59" too, whose seconds are dropped.
        Assert.Equal(0, utc.Second);
        Assert.Equal(DateTimeKind.Utc, utc.Kind);
    }

    /// <summary>
    /// The phrases tested here are also what HistoricalTimeZoneTests.Convert searches for, so a new
    /// wording must be changed in both places.
    /// </summary>
    [Theory]
    // Clocks go forward: 02:00 jumps to 03:00, so 02:30 never happens.
    [InlineData("Frankfurt am Main, 05, Germany", "2021", "3", "28", "02:30", "does not exist")]
    [InlineData("New York City, NY, United States", "2021", "3", "14", "02:30", "does not exist")]
    // Clocks go back: the hour before happens twice.
    [InlineData("Frankfurt am Main, 05, Germany", "2021", "10", "31", "02:30", "happens twice")]
    [InlineData("New York City, NY, United States", "2021", "11", "7", "01:30", "happens twice")]
    public void A_local_time_the_zone_skips_or_repeats_is_refused(string place, string year, string month, string day, string time, string words)
    {
        var e = Assert.Throws<ChartInputException>(() => Utc(place, year, month, day, time));
        Assert.Equal(ChartInputKind.DateTime, e.Kind);
        Assert.Contains(words, e.Message);
        Assert.Contains(year, e.Message);
    }

    /// <summary>
    /// Covers the stages of the conversion: texts that are no numbers, numbers that form no date,
    /// results outside the range of DateTime, and places or zones that are not found. "24:00" has
    /// valid numbers but no such hour exists, and 23:00 on 31 December 9999 in New York is valid
    /// locally but passes the year 9999 once five hours are added.
    /// </summary>
    [Theory]
    [InlineData("UTC", "19x0", "1", "1", "10:00", ChartInputKind.DateTime, "year")]
    [InlineData("UTC", "1990", "", "1", "10:00", ChartInputKind.DateTime, "month")]
    [InlineData("UTC", "1990", "1", "||", "10:00", ChartInputKind.DateTime, "day")]
    [InlineData("UTC", "1990", "1", "1", "1000", ChartInputKind.DateTime, "21:50")]
    [InlineData("UTC", "1990", "1", "1", "ten:00", ChartInputKind.DateTime, "hour")]
    [InlineData("UTC", "1990", "1", "1", "10:", ChartInputKind.DateTime, "minute")]
    [InlineData("UTC", "1990", "2", "30", "10:00", ChartInputKind.DateTime, "no valid date")]
    [InlineData("UTC", "1990", "13", "1", "10:00", ChartInputKind.DateTime, "no valid date")]
    [InlineData("UTC", "1990", "1", "1", "24:00", ChartInputKind.DateTime, "no valid date")]
    [InlineData("UTC", "0", "1", "1", "10:00", ChartInputKind.DateTime, "years 1 to 9999")]
    [InlineData("New York City, NY, United States", "9999", "12", "31", "23:00", ChartInputKind.DateTime, "years 1 to 9999")]
    [InlineData(null, "1990", "1", "1", "10:00", ChartInputKind.Place, "No birth place")]
    [InlineData("Atlantis, 01, Ocean", "1990", "1", "1", "10:00", ChartInputKind.Place, "Atlantis")]
    [InlineData("Atlantis", "1990", "1", "1", "10:00", ChartInputKind.Place, "was not found")]
    [InlineData("Base One, 01, Mars", "1990", "1", "1", "10:00", ChartInputKind.Place, "Mars/Olympus")]
    public void Bad_birth_data_names_what_is_wrong(string? place, string year, string month, string day, string time,
        ChartInputKind kind, string named)
    {
        var e = Assert.Throws<ChartInputException>(() => Utc(place, year, month, day, time));
        Assert.Equal(kind, e.Kind);
        // Only the telling part of the message is fixed: the field, an example time, the place or
        // the zone id.
        Assert.Contains(named, e.Message);
    }
}
