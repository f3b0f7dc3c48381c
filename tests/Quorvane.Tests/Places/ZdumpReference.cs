using System.Diagnostics;
using System.Globalization;

namespace Quorvane.Tests.Places;

/// <summary>
/// An independent reading of the system's zone data: the transitions that the system's
/// <c>zdump</c> program lists for a zone, and the local-to-universal mapping they give. It shares
/// no code with the app's zone reader.
/// </summary>
internal sealed class ZdumpReference
{
    /// <summary>The years zdump is asked about; it lists the changes from the start of the first to the start of the last.</summary>
    public const int FirstYear = 1800, LastYear = 2100;

    /// <summary>Universal moment of each change and the offset (seconds east) that holds from it on.</summary>
    public IReadOnlyList<(DateTime Utc, int Offset)> Changes { get; }

    /// <summary>The offset before the first change.</summary>
    public int FirstOffset { get; }

    public string Zone { get; }

    private ZdumpReference(string zone, int first, List<(DateTime, int)> changes)
    {
        Zone = zone;
        FirstOffset = first;
        Changes = changes;
    }

    /// <summary>The outcome of mapping a local time: its universal time, or that it is skipped or repeated.</summary>
    public readonly record struct Outcome(DateTime? Utc, int Count)
    {
        public override string ToString() => Count == 1 ? Utc!.Value.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
            : Count == 0 ? "skipped" : "repeated";
    }

    public static ZdumpReference Of(string zone)
    {
        var psi = new ProcessStartInfo("zdump") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "-c", $"{FirstYear},{LastYear}", zone }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("zdump did not start");
        var lines = p.StandardOutput.ReadToEnd().Split('\n');
        p.WaitForExit();
        int? first = null;
        var changes = new List<(DateTime, int)>();
        // "Zone  Sun Apr 30 23:40:28 1916 UT = Mon May  1 01:00:00 1916 NST isdst=1 gmtoff=4772";
        // zdump lists each change as the second before it and the second it happens.
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (!line.Contains(" UT = ", StringComparison.Ordinal)) continue;
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var utc = DateTime.ParseExact(string.Join(' ', fields[1..6]), "ddd MMM d HH:mm:ss yyyy", CultureInfo.InvariantCulture);
            int offset = int.Parse(fields[^1]["gmtoff=".Length..], CultureInfo.InvariantCulture);
            first ??= offset;
            if (utc.Second == 59 && NextIsChange(lines, i, utc)) continue;
            changes.Add((utc, offset));
        }
        first ??= FixedOffset(zone);
        return new ZdumpReference(zone, first.Value, changes);
    }

    private static bool NextIsChange(string[] lines, int i, DateTime utc)
    {
        if (i + 1 >= lines.Length || !lines[i + 1].Contains(" UT = ", StringComparison.Ordinal)) return false;
        var f = lines[i + 1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var next = DateTime.ParseExact(string.Join(' ', f[1..6]), "ddd MMM d HH:mm:ss yyyy", CultureInfo.InvariantCulture);
        return next == utc.AddSeconds(1);
    }

    private static int FixedOffset(string zone)
    {
        // A zone without changes: zdump lists none, so the C library's own reading gives the offset.
        var date = new ProcessStartInfo("date") { RedirectStandardOutput = true, UseShellExecute = false };
        date.Environment["TZ"] = zone;
        date.ArgumentList.Add("-d"); date.ArgumentList.Add("@946684800"); date.ArgumentList.Add("+%z");
        using var p = Process.Start(date)!;
        var z = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        int sign = z[0] == '-' ? -1 : 1;
        return sign * (int.Parse(z[1..3], CultureInfo.InvariantCulture) * 3600 + int.Parse(z[3..5], CultureInfo.InvariantCulture) * 60);
    }

    /// <summary>Maps a local time: every interval whose offset puts the local time inside it is a candidate.</summary>
    public Outcome Map(DateTime local)
    {
        DateTime? found = null;
        int count = 0;
        for (int k = -1; k < Changes.Count; k++)
        {
            int offset = k < 0 ? FirstOffset : Changes[k].Offset;
            var utc = local.AddSeconds(-offset);
            bool afterStart = k < 0 || utc >= Changes[k].Utc;
            bool beforeEnd = k + 1 >= Changes.Count || utc < Changes[k + 1].Utc;
            if (afterStart && beforeEnd) { found = utc; count++; }
        }
        return new Outcome(count == 1 ? found : null, count);
    }

    /// <summary>
    /// Local times that test a zone's history: noon on 15 January and 1 July of every year from
    /// <paramref name="from"/> to <paramref name="to"/> (1850 to 2030 unless told), and for every
    /// change in those years the local times half an hour before and after it and in the middle
    /// of its gap or overlap, on whole minutes.
    /// </summary>
    public IEnumerable<DateTime> Samples(int from = 1850, int to = 2030)
    {
        for (int y = from; y <= to; y++)
        {
            yield return new DateTime(y, 1, 15, 12, 0, 0);
            yield return new DateTime(y, 7, 1, 12, 0, 0);
        }
        for (int k = 0; k < Changes.Count; k++)
        {
            var (at, after) = Changes[k];
            if (at.Year < from || at.Year > to) continue;
            int before = k == 0 ? FirstOffset : Changes[k - 1].Offset;
            var oldWall = at.AddSeconds(before);
            var newWall = at.AddSeconds(after);
            yield return Minute(oldWall.AddMinutes(-30));
            yield return Minute(newWall.AddMinutes(30));
            yield return Minute(oldWall.AddTicks((newWall - oldWall).Ticks / 2));
        }
    }

    private static DateTime Minute(DateTime t) => new(t.Year, t.Month, t.Day, t.Hour, t.Minute, 0);
}
