/*
 * Looks up place texts in a small table of its own through HDAPI.GetTimeZone, which has to tell
 * the commas between name, region and country from those inside them. The zone returned shows
 * which row was found.
 */
using Quorvane.Tests.Places;

namespace Quorvane.Tests.Screen;

/// <summary>Place texts whose name or country holds a comma find their own place again.</summary>
[Collection(CityListCollection.Name)]
public sealed class PlaceTextTests
{
    /// <summary>
    /// Both Bristol rows share region and country, so cutting the name at its first comma would
    /// give Zone/Bristol where Zone/BristolCity is due.
    /// </summary>
    internal static readonly string Fixture = PlaceTables.Text(
        ("Bristol", "United Kingdom", "ENG", 400000, "Zone/Bristol"),
        ("Bristol, City of", "United Kingdom", "ENG", 300000, "Zone/BristolCity"),
        ("Seoul", "Korea, Republic of", "11", 9000000, "Asia/Seoul"),
        ("Gwangju, North", "Korea, Republic of", "29", 1000, "Zone/GwangjuNorth"),
        ("Paris", "France", "11", 2000000, "Europe/Paris"));

    private static readonly CitiesScript Cities = new();

    /// <summary>
    /// The table is loaded through a static method, so the class joins the city list collection,
    /// whose tests xUnit does not run in parallel with one another.
    /// </summary>
    public PlaceTextTests() => CitiesScript.LoadCityTable(Fixture);

    [Theory]
    [InlineData("Bristol, ENG, United Kingdom", false, "Zone/Bristol")]
    [InlineData("Bristol, City of, ENG, United Kingdom", false, "Zone/BristolCity")]
    [InlineData("Seoul, 11, Korea, Republic of", false, "Asia/Seoul")]
    [InlineData("Gwangju, North, 29, Korea, Republic of", false, "Zone/GwangjuNorth")]
    [InlineData("Paris, 11, France", false, "Europe/Paris")]
    // Name and country only: looked up only with the legacy check.
    [InlineData("Bristol, City of, United Kingdom", false, "CityNotFound")]
    [InlineData("Bristol, City of, United Kingdom", true, "Zone/BristolCity")]
    [InlineData("Seoul, Korea, Republic of", true, "Asia/Seoul")]
    [InlineData("Bristol, City of, XX, United Kingdom", true, "CityNotFound")]
    [InlineData("Nowhere, a, b, c, d", true, "CityNotFound")]
    public void A_place_text_finds_the_place_it_was_written_for(string text, bool legacy, string zone)
    {
        Assert.Equal(zone, HDAPI.GetTimeZone(text, legacy, () => Cities));
    }
}
