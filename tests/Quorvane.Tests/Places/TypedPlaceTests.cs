namespace Quorvane.Tests.Places;

/// <summary>From what a user types to a birth moment in universal time, over the packaged table.</summary>
[Collection(CityListCollection.Name)]
public class TypedPlaceTests
{
    [Theory]
    [InlineData("frankfurt am", "Frankfurt am Main", "2000", "6", "21", "14:00", "2000-06-21 12:00")]
    [InlineData("springfield, il", "Springfield", "1999", "1", "10", "08:15", "1999-01-10 14:15")]
    [InlineData("prague, czech", "Prague", "1989", "11", "17", "20:00", "1989-11-17 19:00")]
    [InlineData("hong kong", "Hong Kong", "1997", "7", "1", "00:00", "1997-06-30 16:00")]
    public void A_typed_place_finds_its_place_and_zone(string typed, string name, string year, string month, string day,
        string time, string expectedUtc)
    {
        CitiesScript.LoadCityTable(PlaceTables.RealText);
        var cities = new CitiesScript();

        var place = cities.GetCitiesByString(typed).First();
        Assert.Equal(name, place.Name);
        // The place field writes the chosen row as name, admin code and country.
        var placeText = place.Name + ", " + place.AdminCode + ", " + place.Country;
        var utc = HDAPI.GetUTCDateTime(placeText, year, month, day, time, () => cities);

        Assert.Equal(expectedUtc, utc.ToString("yyyy-MM-dd HH:mm"));
    }
}
