/*
 * Compares CityTable's indexed search and time zone lookup with CityScan, which answers the same
 * questions by scanning the list of places. One test uses a built table full of awkward case
 * folding, the other samples the packaged table. Both generate many queries, run them through the
 * two implementations and demand equal results, order included. The random generators have fixed
 * seeds, so a failing query comes up again on the next run.
 */
namespace Quorvane.Tests.Places;

/// <summary>The index must give exactly the answers of the plain scans, query for query.</summary>
public class CityIndexAgreementTests
{
    // Texts where ignoring case is not plain ASCII: sharp s, dotted and dotless i, Kelvin and
    // Ångström signs, long s, final sigma, title-case digraphs, Georgian and Cherokee pairs,
    // surrogate pairs (Deseret) and a lone surrogate, unit 0 inside names, combining marks.
    private static readonly string[] TrickyNames =
    [
        "straße", "STRASSE", "\u1E9Etraße", "İstanbul", "istanbul", "ıspir", "ISPIR", "\u212Aelvin", "kelvin",
        "\u212Bngstrom", "ångstrom", "ſaint", "Saint", "Σίφνος", "σίφνος", "ς", "Ǆ", "ǅ", "ǆ", "\u2126hm", "ωhm",
        "µ", "μ", "Ⴀ", "ⴀ", "Ꭰ", "ꭰ", "𐐀bc", "𐐨bc", "\uD801x", "e\u0301te", "été", "", " ", "ab", "ab\0",
        "ab\0\0c", "ab\u0001", "AB", "San José", "San Jose", "SAN", "sa", "Zürich", "ZÜRICH", "zurich",
        // Keys that agree on a long start.
        new string('a', 70), new string('a', 70) + "b", new string('A', 70) + "c", new string('a', 70) + "bz",
    ];

    private static readonly string[] TrickyCountries = ["Türkiye", "TÜRKIYE", "Deutschland", "𐐀land", "ſweden", "Sweden", ""];

    private static readonly string[] TrickyAdmins = ["ca", "CA", "Ca", "01", "", "İ", "ı", "𐐨"];

    /// <summary>
    /// Repeated values force ties. The two int extremes would expose an ordering that subtracts
    /// populations, since that overflows.
    /// </summary>
    private static readonly int[] Populations = [0, 0, 500, -3, int.MaxValue, int.MinValue, 42, 500, 7, 0];

    /// <summary>
    /// Each name appears three times while n runs on through the other lists, so the copies differ.
    /// "straße" gets Türkiye/ca/0, TÜRKIYE/CA/0 and Deutschland/Ca/500. The zone carries n and is
    /// unique, so it tells which place answered a lookup.
    /// </summary>
    private static CityTable TrickyTable()
    {
        var places = new List<City>();
        int n = 0;
        foreach (var name in TrickyNames)
            for (int copy = 0; copy < 3; copy++, n++)
                places.Add(new City(name, TrickyCountries[n % TrickyCountries.Length], TrickyAdmins[n % TrickyAdmins.Length],
                    Populations[n % Populations.Length], "Zone/" + n));
        return new CityTable(places);
    }

    private static string Escape(string s) =>
        string.Concat(s.Select(c => c < ' ' || char.IsSurrogate(c) ? $"\\u{(int)c:X4}" : c.ToString()));

    /// <summary>
    /// Cuts at each UTF-16 unit, from the empty string to the full text, so some prefixes end
    /// inside a surrogate pair. "ab" gives "", "a" and "ab", each as it stands, in upper and in
    /// lower case.
    /// </summary>
    private static IEnumerable<string> Prefixes(string s)
    {
        for (int i = 0; i <= s.Length; i++)
        {
            var p = s[..i];
            yield return p;
            yield return p.ToUpperInvariant();
            yield return p.ToLowerInvariant();
        }
    }

    [Fact]
    public void Index_agrees_with_the_scan_on_texts_that_fold_case_unusually()
    {
        var table = TrickyTable();
        var names = TrickyNames.SelectMany(Prefixes).Distinct().ToList();
        var regions = TrickyCountries.Concat(TrickyAdmins).SelectMany(Prefixes).Distinct().ToList();
        var random = new Random(7);
        var queries = new List<string>();
        queries.AddRange(names);
        queries.AddRange(regions);
        // Each name prefix also gets a two-part and a three-part query with random regions;
        // pairing it with all of them would multiply the queries.
        foreach (var name in names)
        {
            queries.Add(name + "," + regions[random.Next(regions.Count)]);
            queries.Add(name + ", " + regions[random.Next(regions.Count)] + " ," + regions[random.Next(regions.Count)]);
        }
        // An empty name part leaves the region alone to narrow the result.
        foreach (var region in regions) queries.Add(", " + region);

        foreach (var query in queries)
            Assert.True(PlaceTables.Names(CityScan.Search(table.Places, query)) == PlaceTables.Names(table.Search(query)),
                $"search \"{Escape(query)}\"");

        foreach (var place in table.Places)
        {
            // The same place is asked for in three mixes of letter case, each with its admin code
            // and with null in its place.
            foreach (var (city, country, admin) in new[]
                     {
                         (place.Name, place.Country, place.AdminCode),
                         (place.Name.ToUpperInvariant(), place.Country.ToLowerInvariant(), place.AdminCode.ToUpperInvariant()),
                         (place.Name.ToLowerInvariant(), place.Country.ToUpperInvariant(), place.AdminCode.ToLowerInvariant()),
                     })
            {
                Assert.Equal(CityScan.FindTimeZone(table.Places, city, country, admin), table.FindTimeZone(city, country, admin));
                Assert.Equal(CityScan.FindTimeZone(table.Places, city, country, null), table.FindTimeZone(city, country, null));
            }
        }
    }

    [Fact]
    public void Index_agrees_with_the_scan_on_the_packaged_table()
    {
        var table = PlaceTables.Real;
        var places = table.Places;
        var random = new Random(2024);
        // Keeps 0 to 6 leading units; the + 1 is there because the upper bound of Next is
        // exclusive.
        string Cut(string s) => s[..random.Next(0, Math.Min(s.Length, 6) + 1)];
        string Vary(string s) => random.Next(3) switch { 0 => s, 1 => s.ToUpperInvariant(), _ => s.ToLowerInvariant() };

        // Fixed edge cases: no text, bare commas, very common starts, and empty name parts before
        // a region.
        var queries = new List<string> { "", ",", ",,", "a", "s", "z", "xq", "san", "new", ", us", ", united", ",,united" };
        for (int i = 0; i < 360; i++)
        {
            var p = places[random.Next(places.Count)];
            // The four shapes take turns, 90 queries each: name, name with country or region code,
            // all three parts, and a country start with spaces around it.
            queries.Add((i % 4) switch
            {
                0 => Vary(Cut(p.Name)),
                1 => Vary(Cut(p.Name)) + ", " + Vary(Cut(random.Next(2) == 0 ? p.Country : p.AdminCode)),
                2 => Vary(Cut(p.Name)) + ", " + Vary(Cut(p.AdminCode)) + ", " + Vary(Cut(p.Country)),
                _ => " " + Vary(Cut(p.Country)) + " ",
            });
        }
        foreach (var query in queries)
            Assert.True(PlaceTables.Names(CityScan.Search(places, query)) == PlaceTables.Names(table.Search(query)),
                $"search \"{Escape(query)}\"");

        // Time zone lookups take whole names, not prefixes, so only the letter case is varied
        // here.
        for (int i = 0; i < 150; i++)
        {
            var p = places[random.Next(places.Count)];
            string city = Vary(p.Name), country = Vary(p.Country), admin = Vary(p.AdminCode);
            Assert.Equal(CityScan.FindTimeZone(places, city, country, admin), table.FindTimeZone(city, country, admin));
            Assert.Equal(CityScan.FindTimeZone(places, city, country, null), table.FindTimeZone(city, country, null));
        }
    }
}
