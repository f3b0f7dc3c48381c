// How many places of the city table get the same universal time as the system's zone data
// (read independently through zdump) at a sample of local times of each zone's history:
// with the zone data bundled with NodaTime, and with the app's zone resolver.
//
//   dotnet run -c Release --project tools/zone-agreement
using System.Globalization;
using NodaTime;
using Quorvane;
using Quorvane.Tests.Places;

var tablePath = Path.Combine(AppContext.BaseDirectory, "resources", CitiesScript.ResourcePath);
var places = CityTable.Parse(File.ReadAllText(tablePath)).Places;
var placesByZone = places.GroupBy(p => p.TimeZone).ToDictionary(g => g.Key, g => g.Count());

var ways = new (string Name, Func<string, DateTimeZone?> Zone)[]
{
    ("bundled NodaTime data", id => DateTimeZoneProviders.Tzdb.GetZoneOrNull(id)),
    ("the app's zone resolver", TimeZones.GetZoneOrNull),
};
var references = placesByZone.Keys.ToDictionary(z => z, ZdumpReference.Of);
int samples = references.Values.Sum(r => r.Samples().Count());
Console.WriteLine($"{places.Count} places, {placesByZone.Count} zones, {samples} sampled local times ({ZdumpReference.FirstYear} to {ZdumpReference.LastYear} data; samples 1850 to 2030)");

foreach (var (name, resolve) in ways)
{
    int zonesOff = 0, placesOff = 0, wrongUtc = 0, wrongKind = 0;
    var examples = new List<string>();
    foreach (var (zoneId, reference) in references)
    {
        var zone = resolve(zoneId);
        bool off = false;
        foreach (var local in reference.Samples())
        {
            var want = reference.Map(local);
            var ldt = LocalDateTime.FromDateTime(local);
            var got = zone?.MapLocal(ldt);
            int count = got?.Count ?? -1;
            DateTime? utc = count == 1 ? got!.Single().ToDateTimeUtc() : null;
            if (count == want.Count && (count != 1 || utc == DateTime.SpecifyKind(want.Utc!.Value, DateTimeKind.Utc))) continue;
            off = true;
            if (count == 1 && want.Count == 1) wrongUtc++; else wrongKind++;
            if (examples.Count < 8)
                examples.Add($"{zoneId} {local.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}: {(count == 1 ? utc!.Value.ToString("HH:mm:ss", CultureInfo.InvariantCulture) : count == 0 ? "skipped" : count < 0 ? "no zone" : "repeated")} (system: {want})");
        }
        if (off) { zonesOff++; placesOff += placesByZone[zoneId]; }
    }
    Console.WriteLine($"{name}: places agreeing {places.Count - placesOff} of {places.Count}; zones differing {zonesOff}; " +
                      $"samples with another universal time {wrongUtc}, skipped or repeated times classified otherwise {wrongKind}");
    foreach (var e in examples) Console.WriteLine("  e.g. " + e);
}
