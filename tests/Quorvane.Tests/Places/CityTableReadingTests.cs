/*
 * Checks how city table text becomes places, and how CitiesScript loads, searches and looks up
 * time zones in them. The first class parses text directly and looks at line ends, rejected lines
 * and the packaged data. The second loads a fixture into CitiesScript's static list before each
 * test, then queries it through script instances. LogCapture records the lines written while it is
 * open, so where it is opened decides which messages a test sees.
 */
using System.Text.RegularExpressions;

namespace Quorvane.Tests.Places;

public class CityTableReadingTests
{
    [Fact]
    public void Lines_end_in_LF_CRLF_or_CR_and_further_fields_are_ignored()
    {
        // One line for each kind of line end. The second also has spaces and a plus sign around
        // its population and two surplus fields, and the third has an empty admin code and a
        // negative population.
        var text = "A\tLand\t01\t10\tEtc/UTC\r\nB\tLand\t02\t +20 \tEurope/Berlin\tmore\tfields\rC\tLand\t\t-5\tAsia/Tokyo\nD\tLand\t04\t0\tEtc/UTC\n";

        using var log = new LogCapture();
        var places = CityTable.Parse(text).Places;

        Assert.Empty(log.Errors); // the final line end starts no further line
        Assert.Equal(["A", "B", "C", "D"], places.Select(p => p.Name));
        Assert.Equal([10, 20, -5, 0], places.Select(p => p.Population));
        Assert.Equal(["01", "02", "", "04"], places.Select(p => p.AdminCode));
        Assert.Equal("Europe/Berlin", places[1].TimeZone);
        Assert.Equal("Land", places[2].Country);
    }

    [Fact]
    public void An_empty_text_has_no_places()
    {
        using var log = new LogCapture();
        Assert.Empty(CityTable.Parse("").Places);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_line_that_cannot_be_read_is_logged_with_its_number_and_the_rest_is_read()
    {
        // Four bad lines between two good ones: too few fields, a blank line, 2147483648, which is
        // one more than an int can hold, and a word for a number. The last line has no line end
        // and must still be read.
        var text = "A\tLand\t01\t10\tEtc/UTC\n" +
                   "Short\tLand\t01\t10\n" +
                   "\n" +
                   "Big\tLand\t01\t2147483648\tEtc/UTC\n" +
                   "Word\tLand\t01\tmany\tEtc/UTC\n" +
                   "B\tLand\t01\t20\tEtc/UTC";
        using var log = new LogCapture();

        var places = CityTable.Parse(text).Places;

        Assert.Equal(["A", "B"], places.Select(p => p.Name));
        // Numbers start at 1 and count skipped lines too. The message quotes only the first field,
        // which is empty for the blank line.
        Assert.Collection(log.Errors,
            e => Assert.Equal("list - Line 2 of the city table skipped (fewer than five fields): Short", e),
            e => Assert.Equal("list - Line 3 of the city table skipped (fewer than five fields): ", e),
            e => Assert.Equal("list - Line 4 of the city table skipped (population is no whole number): Big", e),
            e => Assert.Equal("list - Line 5 of the city table skipped (population is no whole number): Word", e));
    }

    [Fact]
    public void The_packaged_table_reads_without_a_fault_and_every_zone_is_known()
    {
        using var log = new LogCapture();
        var places = CityTable.Parse(PlaceTables.RealText).Places;

        Assert.Empty(log.Errors);
        // A broad range, so the data can change a little while a truncated or doubled table still
        // fails.
        Assert.InRange(places.Count, 150_000, 250_000);
        // Collects the zone names that TimeZones cannot resolve; the list has to stay empty, or
        // places with such a zone could not be converted to UTC.
        var zones = places.Select(p => p.TimeZone).Distinct().Where(z => TimeZones.GetZoneOrNull(z) == null);
        Assert.Empty(zones);
        // A place text is split at commas, so no field may hold one.
        Assert.DoesNotContain(places, p => p.Name.Contains(',') || p.Country.Contains(',') || p.AdminCode.Contains(','));
        // Column 0 holds the state codes. State names are turned into these codes before a lookup,
        // so an American place with any other admin code could not be found by its state's name.
        var states = Enumerable.Range(0, HDConstants.USStates.GetLength(0)).Select(r => HDConstants.USStates[r, 0]).ToHashSet();
        Assert.All(places.Where(p => p.Country == "United States"), p => Assert.Contains(p.AdminCode, states));
        // Largest first, so the first place of a name is its most populous one.
        Assert.True(places.Zip(places.Skip(1)).All(pair => pair.First.Population >= pair.Second.Population));
        Assert.Contains(places, p => p.Name == "Prague" && p.Country == "Czechia");
        Assert.Contains(places, p => p.Name == "Hong Kong" && p.Country == "Hong Kong");
    }
}

/// <summary>
/// Shares the collection with other tests of the static city list, so that none replaces it while
/// another is reading.
/// </summary>
[Collection(CityListCollection.Name)]
public class CitiesScriptTests
{
    /// <summary>
    /// Row order matters: IL comes first among the Springfields although MO is the largest, which
    /// separates table order from population order. The two Samples differ in admin code, "Quebec"
    /// and "QC", to show that Canadian names are not converted.
    /// </summary>
    private static readonly string Fixture = PlaceTables.Text(
        ("Springfield", "United States", "IL", 114394, "America/Chicago"),
        ("Springfield", "United States", "MA", 155929, "America/New_York"),
        ("Springfield", "United States", "MO", 169176, "America/Chicago"),
        ("Frankfurt am Main", "Germany", "05", 650000, "Europe/Berlin"),
        ("Frankfurt (Oder)", "Germany", "11", 57015, "Europe/Berlin"),
        ("Georgia", "United States", "", 10, "America/New_York"),
        ("Sample", "Canada", "Quebec", 100, "America/Toronto"),
        ("Sample", "Canada", "QC", 50, "America/Montreal"));

    private static readonly Regex Ms = new(@"\d+ms$");

    /// <summary>
    /// xUnit creates a new instance for each test, so the fixture is loaded again even after a test
    /// that emptied the list.
    /// </summary>
    public CitiesScriptTests() => CitiesScript.LoadCityTable(Fixture);

    [Fact]
    public void Loading_logs_the_count_and_replaces_what_an_earlier_start_read()
    {
        // Opened after the constructor's own load, so only the two loads below are counted.
        using var log = new LogCapture();
        CitiesScript.LoadCityTable(Fixture);
        CitiesScript.LoadCityTable(Fixture);

        // Eight, not sixteen or more: each load replaces the list instead of adding to it.
        Assert.Equal(8, CitiesScript.cityList.Count);
        Assert.All(log.Lines, line => Assert.Matches(@"^list - Loaded 8 cities in \d+ms$", line));
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void A_missing_resource_leaves_no_places_and_is_logged()
    {
        CitiesScript.LoadCityTable("");
        using var log = new LogCapture();
        // A reader that returns null stands for a missing resource. It ends in an empty list with
        // an error naming the resource path, not in an exception.
        CitiesScript.LoadCityTable(() => null);

        var script = new CitiesScript();
        Assert.Empty(script.GetCitiesByString("spr"));
        Assert.Equal("CityNotFound", script.GetTimeZoneByCountryCityAdmin("Springfield", "United States", "IL"));
        Assert.Contains(log.Errors, e => e.Contains(CitiesScript.ResourcePath));
        // The count is the second line because the error was logged before it.
        Assert.Contains("list - Loaded 0 cities in ", log.Lines[1]);
    }

    [Fact]
    public void Search_logs_the_text_and_the_count_found()
    {
        using var log = new LogCapture();
        var script = new CitiesScript();

        // Largest population first: 169176, 155929, 114394.
        Assert.Equal(["MO", "MA", "IL"], script.GetCitiesByString("spring").Select(p => p.AdminCode));
        Assert.Empty(script.GetCitiesByString("spr,,,"));

        // Each search writes two lines, the text as given and then the count, even when nothing is
        // found.
        Assert.Equal("GetCitiesByString: spring", log.Lines[0]);
        Assert.Matches(@"^list - Found 3 cities in \d+ms$", log.Lines[1]);
        Assert.Equal("GetCitiesByString: spr,,,", log.Lines[2]);
        Assert.Matches(@"^list - Found 0 cities in \d+ms$", log.Lines[3]);
    }

    /// <summary>
    /// "Illinois" becomes IL and finds America/Chicago. "Narnia" is no state and gives
    /// CityNotFound; it does not fall back to the first Springfield as an empty admin code does.
    /// </summary>
    [Theory]
    // United States: a full state name in any letter case becomes its code; a code is used as it stands.
    [InlineData("Springfield", "United States", "Illinois", "America/Chicago")]
    [InlineData(" springfield ", " United States ", "MASSACHUSETTS", "America/New_York")]
    [InlineData("Springfield", "United States", "mo", "America/Chicago")]
    [InlineData("Springfield", "United States", "Narnia", "CityNotFound")]
    // An empty admin code takes the first place in table order with that name and country.
    [InlineData("SPRINGFIELD", "united states", "", "America/Chicago")]
    [InlineData("Frankfurt am Main", "Germany", "", "Europe/Berlin")]
    // Only "United States" turns names into codes, and only names longer than two letters.
    [InlineData("Sample", "Canada", "Quebec", "America/Toronto")]
    [InlineData("Sample", "Canada", "qc", "America/Montreal")]
    [InlineData("Frankfurt", "Germany", "", "CityNotFound")]
    [InlineData("Frankfurt am Main", "Germany", "11", "CityNotFound")]
    public void Time_zone_of_a_place(string city, string country, string admin, string expected)
    {
        Assert.Equal(expected, new CitiesScript().GetTimeZoneByCountryCityAdmin(city, country, admin));
    }

    [Fact]
    public void Time_zone_lookup_logs_its_question_and_answer()
    {
        // Builds the reference tables before the capture starts, so their own log lines cannot
        // shift the indexes checked below.
        _ = HDConstants.USStates;
        using var log = new LogCapture();
        new CitiesScript().GetTimeZoneByCountryCityAdmin("Springfield", "United States", "Illinois");

        // The three lines follow the steps of the lookup: the question as given, the state name
        // with its code, then the zone found.
        Assert.Equal("GetTimeZoneByCountryCityAdmin: Springfield, United States, Illinois", log.Lines[0]);
        Assert.Equal("long/short state: Illinois:IL", log.Lines[1]);
        Assert.Matches(@"^list - Found America/Chicago in \d+ms$", log.Lines[2]);
    }

    /// <summary>
    /// Names match in any letter case. An unknown or empty name gives an empty code, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("New York", "NY")]
    [InlineData("district of columbia", "DC")]
    [InlineData("WYOMING", "WY")]
    [InlineData("Narnia", "")]
    [InlineData("", "")]
    public void Short_US_state(string name, string code)
    {
        _ = HDConstants.USStates; // the reference tables log their own lines when first built
        using var log = new LogCapture();
        Assert.Equal(code, new CitiesScript().GetShortUSState(name));
        // Single also proves that the conversion logs just one line, even when it finds no code.
        Assert.Equal($"long/short state: {name}:{code}", log.Lines.Single());
    }
}
