/*
 * Fixes what a city search returns and in which order, using small tables parsed from text. The
 * number of comma-separated parts decides how a query is matched and whether results come by
 * population or in table order. The theory runs each query through both the table's index and the
 * plain scan in CityScan, so the two are held to the same written answers. The remaining tests
 * build larger tables to check the limit of fifty and the handling of ties.
 */
namespace Quorvane.Tests.Places;

public class CitySearchTests
{
    // Table order matters: three-part searches list in it, and it breaks population ties.
    private static readonly CityTable Table = CityTable.Parse(PlaceTables.Text(
        ("Berlin", "Germany", "16", 3426354, "Europe/Berlin"),
        ("Bern", "Switzerland", "BE", 121631, "Europe/Zurich"),
        ("Bergen", "Norway", "46", 213585, "Europe/Oslo"),
        ("Bernau", "Germany", "11", 36000, "Europe/Berlin"),
        ("Berlin", "United States", "NH", 10000, "America/New_York"),
        ("Germantown", "United States", "MD", 90000, "America/New_York"),
        ("Bergamo", "Italy", "09", 120000, "Europe/Rome"),
        ("Berlin", "United States", "WI", 5500, "America/Chicago"),
        ("Bernburg", "Germany", "14", 36000, "Europe/Berlin"),
        ("Berea", "United States", "KY", 15000, "America/New_York"),
        ("Geneva", "Switzerland", "GE", 183981, "Europe/Zurich")));

    /// <summary>
    /// Each entry reads name/region code/country, in falling population from 3426354 down to 5500.
    /// Bernau and Bernburg both have 36000, so their table order decides.
    /// </summary>
    private const string AllBer =
        "Berlin/16/Germany | Bergen/46/Norway | Bern/BE/Switzerland | Bergamo/09/Italy | Bernau/11/Germany | " +
        "Bernburg/14/Germany | Berea/KY/United States | Berlin/NH/United States | Berlin/WI/United States";

    [Theory]
    // One part: name or country, largest first; Bernau and Bernburg share a population and keep table order.
    [InlineData("ber", AllBer)]
    [InlineData("BeR", AllBer)]
    [InlineData("  bern  ", "Bern/BE/Switzerland | Bernau/11/Germany | Bernburg/14/Germany")]
    [InlineData("ger", "Berlin/16/Germany | Germantown/MD/United States | Bernau/11/Germany | Bernburg/14/Germany")]
    [InlineData("zzz", "")]
    // Two parts: name, then country or region code; an empty second part takes any country or region.
    [InlineData("ber,", AllBer)]
    [InlineData("ger,", "Germantown/MD/United States")]
    [InlineData("berlin, united", "Berlin/NH/United States | Berlin/WI/United States")]
    [InlineData("berlin, wi", "Berlin/WI/United States")]
    [InlineData("berlin,g", "Berlin/16/Germany")]
    [InlineData("b, 1", "Berlin/16/Germany | Bernau/11/Germany | Bernburg/14/Germany")]
    [InlineData(", switz", "Geneva/GE/Switzerland | Bern/BE/Switzerland")]
    // Three parts: name, region code, country, in table order whatever the populations.
    [InlineData("ber, , ",
        "Berlin/16/Germany | Bern/BE/Switzerland | Bergen/46/Norway | Bernau/11/Germany | Berlin/NH/United States | " +
        "Bergamo/09/Italy | Berlin/WI/United States | Bernburg/14/Germany | Berea/KY/United States")]
    [InlineData("b, 1, germany", "Berlin/16/Germany | Bernau/11/Germany | Bernburg/14/Germany")]
    [InlineData("berlin, w, u", "Berlin/WI/United States")]
    [InlineData("berlin, germany, 16", "")]
    // Four parts or more: nothing.
    [InlineData("ber,,,", "")]
    [InlineData("a,b,c,d", "")]
    public void Search_finds_what_the_text_names_in_the_right_order(string text, string expected)
    {
        // The expected text covers order as well as content, because the names are joined in
        // result order.
        Assert.Equal(expected, PlaceTables.Names(Table.Search(text)));
        Assert.Equal(expected, PlaceTables.Names(CityScan.Search(Table.Places, text)));
    }

    [Fact]
    public void Empty_text_gives_all_places_largest_first_and_at_most_fifty()
    {
        // 37 and 60 share no factor, so i * 37 % 60 yields each population from 0 to 59 once (0,
        // 37, 14 and so on). There are no ties, and the order differs from table order.
        var rows = Enumerable.Range(0, 60).Select(i => ($"Place{i:D2}", "Country", "01", (i * 37) % 60, "Etc/UTC")).ToArray();
        var table = CityTable.Parse(PlaceTables.Text(rows));

        // Sixty places cut to fifty drops those with populations 0 to 9.
        var expected = rows.OrderByDescending(r => r.Item4).Take(50).Select(r => r.Item1).ToList();
        Assert.Equal(expected, table.Search("").Select(p => p.Name).ToList());
        Assert.Equal(expected, table.Search(" , ").Select(p => p.Name).ToList());
        // Two commas make a three-part search, which keeps table order, so the limit leaves
        // Place00 to Place49.
        Assert.Equal(rows.Take(50).Select(r => r.Item1), table.Search(",,").Select(p => p.Name));
        Assert.Equal(50, table.Search("place").Count);
    }

    [Fact]
    public void Equal_populations_keep_table_order_in_every_ordered_search()
    {
        // Even rows have 500 and odd rows 700, forty of each. The expected fifty are thus all the
        // odd rows, then the first ten even ones, Same00 to Same18.
        var rows = Enumerable.Range(0, 80).Select(i => ($"Same{i:D2}", "Land", "A", i % 2 == 0 ? 500 : 700, "Etc/UTC")).ToArray();
        var table = CityTable.Parse(PlaceTables.Text(rows));

        var expected = rows.Select((r, i) => (r, i)).OrderByDescending(x => x.r.Item4).ThenBy(x => x.i)
            .Take(50).Select(x => x.r.Item1).ToList();
        // Three ways to reach the same places: by name, by name with region code, and by country.
        // Each has to sort stably before it cuts to fifty.
        Assert.Equal(expected, table.Search("same").Select(p => p.Name));
        Assert.Equal(expected, table.Search("same, a").Select(p => p.Name));
        Assert.Equal(expected, table.Search("land").Select(p => p.Name));
    }
}
