using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using NodaTime;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The one place where a time-zone id becomes a zone, for the conversion of births and for the
/// check of the chart form alike. Zones come from the system's compiled zone files
/// (/usr/share/zoneinfo), which keep the full history of every zone, the local mean time of the
/// nineteenth century and the zones that the main database merged into others included; a zone
/// the system lacks, or whose file cannot be read, comes from the database bundled with NodaTime.
/// </summary>
public static partial class TimeZones
{
    /// <summary>The folder of the system's compiled zone files.</summary>
    public const string SystemFolder = "/usr/share/zoneinfo";

    private static readonly ConcurrentDictionary<string, DateTimeZone?> Cache = new(StringComparer.Ordinal);

    /// <summary>The zone of an IANA id, or null when neither the system nor the bundled database knows it.</summary>
    public static DateTimeZone? GetZoneOrNull(string id) => Cache.GetOrAdd(id, Resolve);

    /// <summary>Where a zone of an id comes from: the system's file, the bundled database, or nowhere.</summary>
    internal static DateTimeZone? Resolve(string id) => FromFolder(SystemFolder, id) ?? Bundled(id);

    /// <summary>The zone read from a folder of compiled zone files, or null when the folder lacks a readable file for the id.</summary>
    internal static DateTimeZone? FromFolder(string folder, string id)
    {
        // Only ids of the database's form name a file: no absolute path, no "..", no other characters.
        if (!IdForm().IsMatch(id) || id.Split('/').Any(p => p is "." or "..")) return null;
        var path = Path.Combine(folder, id);
        if (!File.Exists(path)) return null;
        try
        {
            return TzifZone.Read(id, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or OverflowException or ArgumentException)
        {
            Log.Error("The zone file " + path + " cannot be read (" + e.Message + "); the bundled zone data is used.");
            return null;
        }
    }

    private static DateTimeZone? Bundled(string id)
    {
        var zone = DateTimeZoneProviders.Tzdb.GetZoneOrNull(id);
        if (zone != null) Log.Info("Time zone " + id + " is taken from the bundled zone data: " + SystemFolder + " has no readable file for it.");
        return zone;
    }

    [GeneratedRegex(@"^[A-Za-z0-9_+\-]+(/[A-Za-z0-9_+\-]+)*$")]
    private static partial Regex IdForm();
}
