using Quorvane.Platform;

namespace Quorvane.Tests.Places;

/// <summary>Tests that read or replace the process-wide city list run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class CityListCollection
{
    public const string Name = "City list";
}

/// <summary>Collects the log lines written on the current thread while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<(LogLevel Level, string Text)> _lines = new();
    private readonly IDisposable _detach;

    public LogCapture()
    {
        _detach = Log.Attach((level, text) =>
        {
            if (Environment.CurrentManagedThreadId != _thread) return;
            lock (_lines) _lines.Add((level, text));
        });
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.Select(l => l.Text).ToList(); }
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (_lines) return _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList(); }
    }

    public void Dispose() => _detach.Dispose();
}

internal static class PlaceTables
{
    /// <summary>The packaged city table, read once for all tests that use it.</summary>
    public static CityTable Real => RealTable.Value;

    public static string RealText => File.ReadAllText(RealPath);

    private static readonly Lazy<CityTable> RealTable = new(() => CityTable.Parse(RealText));

    private static string RealPath => Path.Combine(AppContext.BaseDirectory, "resources", CitiesScript.ResourcePath);

    /// <summary>A table text from rows of name, country, admin code, population and zone.</summary>
    public static string Text(params (string Name, string Country, string Admin, int Population, string Zone)[] rows) =>
        string.Concat(rows.Select(r => $"{r.Name}\t{r.Country}\t{r.Admin}\t{r.Population}\t{r.Zone}\n"));

    public static string Names(IEnumerable<City> places) => string.Join(" | ", places.Select(p => $"{p.Name}/{p.AdminCode}/{p.Country}"));
}
