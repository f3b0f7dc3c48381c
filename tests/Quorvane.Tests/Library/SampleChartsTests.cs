/*
 * Checks the sample charts that PrepareCharts writes into a library whose folders are missing. The
 * tests run it in a fresh temporary storage folder and read the result back through ChartFiles,
 * the record classes or the form's script. They cover which files appear, that a person has the
 * same birth data wherever they occur, that the data is a real moment at a known place, and that a
 * folder which already exists is left as it is.
 */
namespace Quorvane.Tests.Library;

/// <summary>First-run sample charts: each missing folder is seeded once, never again.</summary>
public sealed class SampleChartsTests : IDisposable
{
    /// <summary>
    /// Has to exist before a test calls PrepareCharts, because it makes the temporary folder the
    /// current storage.
    /// </summary>
    private readonly LibraryKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void A_fresh_library_gets_four_natal_two_composite_and_two_group_charts()
    {
        SaveLoadScript.PrepareCharts();

        // Sorted by ordinal value, so the check does not depend on the order in which List returns
        // the names.
        Assert.Equal(["Ilvessa", "Orvim", "Solvanne", "Torvek"], ChartFiles.List(ChartKind.Natal).Order(StringComparer.Ordinal));
        Assert.Equal(["Ilvessa and Torvek", "Solvanne and Orvim"], ChartFiles.List(ChartKind.Composite).Order(StringComparer.Ordinal));
        Assert.Equal(["Ilvessa-Torvek-Orvim-Solvanne", "Ludkane"], ChartFiles.List(ChartKind.Group).Order(StringComparer.Ordinal));

        // Composites: person one first, 14 lines, no relationship type.
        foreach (var (file, one, two) in new[] { ("Ilvessa and Torvek", "Torvek", "Ilvessa"), ("Solvanne and Orvim", "Orvim", "Solvanne") })
        {
            // The file name and the contents run in opposite orders: "Ilvessa and Torvek" has
            // Torvek as person one. The 14 lines are two records of seven, with nothing after
            // them.
            var lines = ChartFiles.ReadLines(ChartKind.Composite, file);
            Assert.Equal(14, lines.Length);
            var composite = CompositeRecord.FromLines(lines);
            Assert.Equal((one, two), (composite.PersonOne.Name, composite.PersonTwo.Name));
            Assert.False(composite.HasRelationshipType);
        }

        // Groups: seven lines a person, in the listed order.
        string[] Names(string file)
        {
            var lines = ChartFiles.ReadLines(ChartKind.Group, file);
            Assert.Equal(0, lines.Length % ChartFiles.RecordLines);
            // A record starts with the name, so the names of a 28-line file sit at indexes 0, 7,
            // 14 and 21.
            return Enumerable.Range(0, lines.Length / ChartFiles.RecordLines).Select(i => lines[i * ChartFiles.RecordLines]).ToArray();
        }
        Assert.Equal(["Torvek", "Ilvessa", "Orvim", "Solvanne"], Names("Ilvessa-Torvek-Orvim-Solvanne"));
        Assert.Equal(["Ludko", "Yrsela", "Marenka"], Names("Ludkane"));
    }

    [Fact]
    public void A_person_is_the_same_record_in_every_file_and_every_record_is_a_birth_the_form_accepts()
    {
        SaveLoadScript.PrepareCharts();
        var records = new List<ChartRecord>();
        foreach (var kind in new[] { ChartKind.Natal, ChartKind.Composite, ChartKind.Group })
            foreach (var name in ChartFiles.List(kind))
            {
                var lines = ChartFiles.ReadLines(kind, name);
                // Here first counts from 1. With 14 lines the records start at 1 and 8; at 15 the
                // loop ends, since a record must fit completely, and a shorter rest would be
                // skipped.
                for (int first = 1; first + ChartFiles.RecordLines - 1 <= lines.Length; first += ChartFiles.RecordLines)
                    records.Add(ChartRecord.FromLines(lines, first));
            }
        // Four natal records, two composites of two people, and groups of four and three.
        Assert.Equal(4 + 4 + 7, records.Count);

        foreach (var person in records.GroupBy(r => r.Name))
        {
            // Records compare by value, so a person whose birth differs in one file would leave
            // two distinct entries.
            Assert.Single(person.Distinct());
            var r = person.First();
            Assert.Matches(@"^([1-9]|1[0-2])$", r.Month);
            Assert.Matches(@"^[1-9]\d?$", r.Day);
            Assert.Matches(@"^\d{4}$", r.Year);
            // Hours carry no leading zero: "9:05" passes and "09:05" does not, while minutes
            // always have two digits.
            Assert.Matches(@"^(1?\d|2[0-3]):[0-5]\d$", r.Time);
            var withoutCode = r.Name is "Ludko" or "Yrsela";
            Assert.Equal(withoutCode ? 1 : 2, r.City.Split(", ").Length);
            // Every sample is a real moment at a place of the city table.
            var time = r.Time.Split(':').Select(int.Parse).ToArray();
            // The patterns above let through a day such as 31 in month 2; the constructor throws
            // on it.
            _ = new DateTime(int.Parse(r.Year), int.Parse(r.Month), int.Parse(r.Day), time[0], time[1], 0);
            var city = r.City.Split(", ");
            // Ludko and Yrsela have a city without a code, so null is passed for it and city[1] is
            // not read.
            Assert.NotNull(Places.PlaceTables.Real.FindTimeZone(city[0], r.Country, withoutCode ? null : city[1]));
        }
    }

    [Fact]
    public void Each_folder_is_seeded_on_its_own_and_only_while_it_does_not_exist()
    {
        // Creating the natal folder first is enough to keep the samples out of it; the other two
        // folders are still missing and get theirs.
        ChartFiles.EnsureFolder(ChartKind.Natal);
        ChartFiles.Write(ChartKind.Natal, "Mine", ["Mine"]);
        SaveLoadScript.PrepareCharts();
        Assert.Equal(["Mine"], ChartFiles.List(ChartKind.Natal));
        Assert.Equal(2, ChartFiles.List(ChartKind.Composite).Count);
        Assert.Equal(2, ChartFiles.List(ChartKind.Group).Count);

        // Deleted samples stay deleted, an emptied folder stays empty.
        ChartFiles.Delete(ChartKind.Composite, "Ilvessa and Torvek");
        foreach (var name in ChartFiles.List(ChartKind.Group)) ChartFiles.Delete(ChartKind.Group, name);
        // The second run finds the folders present, even the empty group one, and so writes
        // nothing back.
        SaveLoadScript.PrepareCharts();
        Assert.Equal(["Solvanne and Orvim"], ChartFiles.List(ChartKind.Composite));
        Assert.Empty(ChartFiles.List(ChartKind.Group));
    }

    [Fact]
    public void The_group_samples_load_as_three_and_four_people()
    {
        SaveLoadScript.PrepareCharts();
        var script = new LibraryForm(_kit).Script;
        // The result is a flat list of lines, seven a person: 3 × 7 = 21 and 4 × 7 = 28.
        Assert.Equal(21, script.LoadChart_Energy("Ludkane").Count);
        Assert.Equal(28, script.LoadChart_Energy("Ilvessa-Torvek-Orvim-Solvanne").Count);
    }
}
