/*
 * Checks the conversion of a local birth time to universal time against two outside readers of
 * zone data, the zdump and date programs. Convert sends a place text and a local time through
 * HDAPI and turns a refusal into the same words that ZdumpReference.Outcome prints, so both
 * answers compare as text. The larger test skips HDAPI and compares TimeZones with zdump for the
 * zones of the packaged city table. The rule test does the same for TzifZone.PosixRule and date,
 * and the last two tests cover ids and files that give no zone. The constructor loads the small
 * table below, which the place texts depend on.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using NodaTime;

namespace Quorvane.Tests.Places;

/// <summary>
/// Births of the last two centuries get the universal time of the system's zone data, which keeps
/// every zone's own history. The system's data is read a second way, through zdump, as the reference.
/// </summary>
[Collection(CityListCollection.Name)]
public class HistoricalTimeZoneTests
{
    /// <summary>
    /// A place text such as "Stockholm, 26, Sweden" must match the name, admin code and country of
    /// a row here. The zone in the row must also equal the zone argument of the test case, because
    /// Convert finds its zone through this table while zdump is asked with the argument.
    /// </summary>
    private static readonly string Fixture = PlaceTables.Text(
        ("Stockholm", "Sweden", "26", 1515017, "Europe/Stockholm"),
        ("Amsterdam", "Netherlands", "07", 741636, "Europe/Amsterdam"),
        ("Oslo", "Norway", "12", 580000, "Europe/Oslo"),
        ("Copenhagen", "Denmark", "17", 1153615, "Europe/Copenhagen"),
        ("Zagreb", "Croatia", "21", 698966, "Europe/Zagreb"),
        ("Reykjavik", "Iceland", "39", 118918, "Atlantic/Reykjavik"),
        ("Kuala Lumpur", "Malaysia", "14", 1453975, "Asia/Kuala_Lumpur"),
        ("Kinshasa", "Congo (DRC)", "06", 7785965, "Africa/Kinshasa"),
        ("Tijuana", "Mexico", "02", 1376457, "America/Tijuana"),
        ("Berlin", "Germany", "16", 3426354, "Europe/Berlin"),
        ("New York City", "United States", "NY", 8804190, "America/New_York"),
        ("Mumbai", "India", "16", 12691836, "Asia/Kolkata"),
        ("Sydney", "Australia", "02", 4627345, "Australia/Sydney"));

    private static readonly CitiesScript Cities = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so the table is loaded again before each one
    /// and does not depend on what another class of the collection left in the shared city list.
    /// </summary>
    public HistoricalTimeZoneTests() => CitiesScript.LoadCityTable(Fixture);

    /// <summary>
    /// Splits the moment into the separate texts that the birth form supplies, so "1947-04-06
    /// 03:30" goes in as "1947", "4", "6" and "03:30". Only refusals about the date or time become
    /// a result; a place that is not found still throws and fails the test.
    /// </summary>
    private static string Convert(string place, string when)
    {
        var t = DateTime.ParseExact(when, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        try
        {
            var utc = HDAPI.GetUTCDateTime(place, t.Year.ToString(CultureInfo.InvariantCulture), t.Month.ToString(CultureInfo.InvariantCulture),
                t.Day.ToString(CultureInfo.InvariantCulture), t.ToString("HH:mm", CultureInfo.InvariantCulture), () => Cities);
            return utc.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        }
        catch (ChartInputException e) when (e.Kind == ChartInputKind.DateTime)
        {
            // The two phrases are matched against the message text, so rewording those messages
            // breaks this mapping. Any other message is returned whole and shows up in the failed
            // assertion.
            return e.Message.Contains("does not exist") ? "skipped" : e.Message.Contains("happens twice") ? "repeated" : e.Message;
        }
    }

    /// <summary>
    /// The expected text is either a universal time cut to the minute or one of the words "skipped"
    /// and "repeated". Offsets with seconds are therefore cut, not rounded: Amsterdam in January
    /// 1935 gives 12:00:00 - 0:19:32 = 11:40:28, written as 11:40.
    /// </summary>
    [Theory]
    // Zones whose history the bundled data replaces by another zone's.
    [InlineData("Stockholm, 26, Sweden", "Europe/Stockholm", "1947-07-01 12:00", "1947-07-01 11:00")] // no summer time in 1947
    [InlineData("Stockholm, 26, Sweden", "Europe/Stockholm", "1947-04-06 03:30", "1947-04-06 02:30")] // no gap that day
    [InlineData("Amsterdam, 07, Netherlands", "Europe/Amsterdam", "1935-01-15 12:00", "1935-01-15 11:40")] // +0:19:32
    [InlineData("Amsterdam, 07, Netherlands", "Europe/Amsterdam", "1935-07-01 12:00", "1935-07-01 10:40")] // +1:19:32
    [InlineData("Amsterdam, 07, Netherlands", "Europe/Amsterdam", "1917-04-16 02:30", "skipped")]
    [InlineData("Oslo, 12, Norway", "Europe/Oslo", "1916-05-10 12:00", "1916-05-10 11:00")]
    [InlineData("Copenhagen, 17, Denmark", "Europe/Copenhagen", "1893-06-01 12:00", "1893-06-01 11:09")] // local mean time +0:50:20
    [InlineData("Zagreb, 21, Croatia", "Europe/Zagreb", "1941-04-20 12:00", "1941-04-20 10:00")]
    [InlineData("Reykjavik, 39, Iceland", "Atlantic/Reykjavik", "1917-06-01 12:00", "1917-06-01 12:00")]
    [InlineData("Kuala Lumpur, 14, Malaysia", "Asia/Kuala_Lumpur", "1934-06-01 12:00", "1934-06-01 04:40")]
    [InlineData("Kinshasa, 06, Congo (DRC)", "Africa/Kinshasa", "1890-06-01 12:00", "1890-06-01 10:58")]
    [InlineData("Tijuana, 02, Mexico", "America/Tijuana", "1953-06-01 12:00", "1953-06-01 19:00")]
    [InlineData("Tijuana, 02, Mexico", "America/Tijuana", "1965-07-01 12:00", "1965-07-01 19:00")]
    // Zones the bundled data already had right, with their skipped and repeated times.
    [InlineData("Berlin, 16, Germany", "Europe/Berlin", "1945-06-01 12:00", "1945-06-01 09:00")] // double summer time
    [InlineData("Berlin, 16, Germany", "Europe/Berlin", "1947-04-06 03:30", "skipped")]
    [InlineData("Berlin, 16, Germany", "Europe/Berlin", "1947-05-11 03:30", "skipped")]
    [InlineData("Berlin, 16, Germany", "Europe/Berlin", "1947-06-29 02:30", "repeated")]
    [InlineData("New York City, NY, United States", "America/New_York", "1918-07-01 12:00", "1918-07-01 16:00")]
    [InlineData("Mumbai, 16, India", "Asia/Kolkata", "1942-06-01 12:00", "1942-06-01 06:30")]
    // Past the last change written in the zone files the zone's yearly rule holds.
    [InlineData("Sydney, 02, Australia", "Australia/Sydney", "2300-01-15 12:00", "2300-01-15 01:00")]
    [InlineData("Sydney, 02, Australia", "Australia/Sydney", "2300-04-01 02:30", "repeated")]
    [InlineData("Berlin, 16, Germany", "Europe/Berlin", "2300-07-01 12:00", "2300-07-01 10:00")]
    [InlineData("Berlin, 16, Germany", "Europe/Berlin", "2300-03-25 02:30", "skipped")]
    public void A_historical_birth_gets_the_universal_time_of_the_system_zone_data(string place, string zone, string local, string expected)
    {
        var t = DateTime.ParseExact(local, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        // ZdumpReference holds changes only up to the start of 2100. The cases in the year 2300
        // therefore rest on the expected value alone.
        if (t.Year < ZdumpReference.LastYear)
        {
            // The expected value is held against zdump before the app is asked, so a failure here
            // points to the test case or the installed zone data and not to the conversion. A
            // single result is formatted to the minute because Outcome.ToString would add seconds.
            var reference = ZdumpReference.Of(zone).Map(t);
            Assert.Equal(expected, reference.Count == 1 ? reference.Utc!.Value.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) : reference.ToString());
        }
        Assert.Equal(expected, Convert(place, local));
    }

    /// <summary>
    /// CheckBirth returns null when it accepts the input and the kind of error when it refuses. The
    /// same local time is tried in two zones, Stockholm without a gap that day and Berlin with one.
    /// </summary>
    [Fact]
    public void The_form_check_and_the_conversion_use_the_same_zones()
    {
        // A time that the bundled data wrongly calls skipped passes the check and converts.
        var texts = new MainScript.BirthTexts("Stockholm, 26, Sweden", "1947", "4", "6", "03:30");
        Assert.Null(MainScript.CheckBirth(texts, () => Cities));
        // A time the zone does skip is refused by both.
        Assert.Equal(ChartInputKind.DateTime, MainScript.CheckBirth(texts with { City = "Berlin, 16, Germany" }, () => Cities));
        Assert.Equal("skipped", Convert("Berlin, 16, Germany", "1947-04-06 03:30"));
    }

    /// <summary>
    /// Compares the number of mappings and, where there is exactly one, its universal time. Zones
    /// run in parallel because each one starts its own zdump process, and differences are collected
    /// instead of asserted at once so that one run shows many of them.
    /// </summary>
    [Fact]
    public void Every_zone_of_the_city_table_agrees_with_the_system_zone_data()
    {
        var zones = PlaceTables.Real.Places.Select(p => p.TimeZone).Distinct().ToList();
        var disagreements = new ConcurrentBag<string>();
        Parallel.ForEach(zones, id =>
        {
            var reference = ZdumpReference.Of(id);
            var zone = TimeZones.GetZoneOrNull(id);
            // The return leaves only the work for this zone; the others go on.
            if (zone == null) { disagreements.Add(id + ": unknown"); return; }
            // The samples stop at 2099 because zdump was asked for changes up to the start of
            // 2100, and a later summer would wrongly appear to keep the last winter's offset.
            foreach (var local in reference.Samples(1850, ZdumpReference.LastYear - 1))
            {
                var want = reference.Map(local);
                var got = zone.MapLocal(LocalDateTime.FromDateTime(local));
                // Single() throws for a skipped or repeated time, so it is reached only when both
                // sides count one mapping. SpecifyKind labels the zdump value as universal time
                // without shifting it.
                bool same = got.Count == want.Count && (want.Count != 1 || got.Single().ToDateTimeUtc() == DateTime.SpecifyKind(want.Utc!.Value, DateTimeKind.Utc));
                if (!same) disagreements.Add($"{id} {local:yyyy-MM-dd HH:mm}: {got.Count} mappings, system {want}");
            }
        });
        Assert.True(disagreements.IsEmpty, string.Join("\n", disagreements.Take(20)));
    }

    /// <summary>
    /// In these rule texts a positive number means west of Greenwich, so EST5EDT is -18000 seconds
    /// and IST-2IDT is +7200.
    /// </summary>
    [Theory]
    // Rule texts of the forms the zone files' footers use, against the C library's own reading of the same text.
    [InlineData("EST5EDT")]                                // the United States' changes by default
    [InlineData("<-03>3<-02>,M3.5.0/-2,M10.5.0/-1")]       // negative change times
    [InlineData("IST-2IDT,M3.4.4/26,M10.5.0")]             // a change time past 24 hours
    [InlineData("AEST-10AEDT,M10.1.0,M4.1.0/3")]           // southern hemisphere
    [InlineData("XST-3XDT-4:30,J60/1:30,J300")]            // Julian days without 29 February
    [InlineData("XST+3:15XDT,59/0,300/4")]                 // days from 0, 29 February counted
    [InlineData("<+0545>-5:45")]                           // no daylight saving time
    public void A_zone_rule_gives_the_offsets_the_C_library_gives(string rule)
    {
        var parsed = TzifZone.PosixRule.Parse(rule);
        // The years include leap years and a common year, which separates the two ways of counting
        // days. J60 is 1 March in both, while a plain 59 is 29 February in 2040 and 1 March in
        // 2099.
        foreach (int year in new[] { 2040, 2096, 2099 })
        {
            // A step of 6 h 17 min does not divide a day: four steps make 25 h 8 min, so the
            // samples drift through the hours. LibcOffset must build its list with the same years
            // and step, since it looks a moment up by its exact second.
            for (long s = Unix(year, 1, 1); s < Unix(year + 1, 1, 1); s += 6 * 3600 + 17 * 60)
            {
                var interval = parsed.IntervalAt(s, null);
                int offset = interval?.Offset ?? parsed.StdOffset;
                Assert.True(LibcOffset(rule, s) == offset, $"{rule} at {DateTimeOffset.FromUnixTimeSeconds(s):u}: {offset} s, C library {LibcOffset(rule, s)} s");
            }
        }
    }

    private static long Unix(int y, int m, int d) => new DateTimeOffset(y, m, d, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// Keyed by rule text, so the many calls from the sampling loop share one process run per rule.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Dictionary<long, int>> LibcCache = new();

    // One run of the date program per rule: the offsets of a list of moments read from standard input.
    private static int LibcOffset(string rule, long s)
    {
        var table = LibcCache.GetOrAdd(rule, r =>
        {
            var moments = new List<long>();
            foreach (int year in new[] { 2040, 2096, 2099 })
                for (long t = Unix(year, 1, 1); t < Unix(year + 1, 1, 1); t += 6 * 3600 + 17 * 60) moments.Add(t);
            var psi = new ProcessStartInfo("date") { RedirectStandardOutput = true, UseShellExecute = false };
            // TZ is set for the child process only; the test process keeps its own zone.
            psi.Environment["TZ"] = r;
            // "-f -" makes date read one moment per line from standard input, and "+%z" prints the
            // offset as sign, hours and minutes.
            psi.ArgumentList.Add("-f"); psi.ArgumentList.Add("-"); psi.ArgumentList.Add("+%z");
            psi.RedirectStandardInput = true;
            using var p = Process.Start(psi)!;
            // Writing runs beside the reading below. If all moments were written first, both pipes
            // could fill and the two processes would wait for each other. Closing the input tells
            // date that the list has ended.
            var writer = Task.Run(() => { foreach (var t in moments) p.StandardInput.WriteLine("@" + t); p.StandardInput.Close(); });
            var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            writer.Wait();
            p.WaitForExit();
            var map = new Dictionary<long, int>();
            // Output line i belongs to moment i, so the order of the list must be kept.
            for (int i = 0; i < moments.Count; i++)
            {
                var z = lines[i];
                int sign = z[0] == '-' ? -1 : 1;
                // "+0545" becomes 5 * 3600 + 45 * 60 = 20700. The format has no seconds, so a rule
                // tested here needs offsets of whole minutes.
                map[moments[i]] = sign * (int.Parse(z[1..3], CultureInfo.InvariantCulture) * 3600 + int.Parse(z[3..5], CultureInfo.InvariantCulture) * 60);
            }
            return map;
        });
        return table[s];
    }

    /// <summary>
    /// Both ways in must give null: the folder reader, and the general lookup, which shows that no
    /// other source answers for such an id either.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("Europe/../../x")]
    [InlineData("Mars/Olympus")]
    [InlineData("")]
    public void An_id_that_names_no_zone_file_is_not_read_from_the_folder(string id)
    {
        Assert.Null(TimeZones.FromFolder(TimeZones.SystemFolder, id));
        Assert.Null(TimeZones.GetZoneOrNull(id));
    }

    /// <summary>
    /// Two kinds of damage are tried: a real zone file cut in half, which starts well and ends
    /// early, and plain text, which is wrong from its first bytes. Both must return null instead of
    /// throwing.
    /// </summary>
    [Fact]
    public void A_zone_file_that_cannot_be_read_gives_way_to_the_bundled_data()
    {
        var folder = Directory.CreateTempSubdirectory("quorvane-zones-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Europe"));
            var good = File.ReadAllBytes(Path.Combine(TimeZones.SystemFolder, "Europe", "Stockholm"));
            File.WriteAllBytes(Path.Combine(folder, "Europe", "Stockholm"), good[..(good.Length / 2)]);
            File.WriteAllText(Path.Combine(folder, "Europe", "Oslo"), "not a zone file");
            // Attached before the reads, because it collects only lines written while it is alive,
            // and only those of this thread.
            using var log = new LogCapture();
            Assert.Null(TimeZones.FromFolder(folder, "Europe/Stockholm"));
            Assert.Null(TimeZones.FromFolder(folder, "Europe/Oslo"));
            Assert.Equal(2, log.Errors.Count);
            // The undamaged file under the same id is read, so the null above comes from the
            // damage and not from the id.
            Assert.NotNull(TimeZones.FromFolder(TimeZones.SystemFolder, "Europe/Stockholm"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
