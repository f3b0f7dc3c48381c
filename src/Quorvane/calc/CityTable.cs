using System.Globalization;
using System.Runtime.CompilerServices;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The city table as read from its text: the places in line order, with an index that answers
/// the place search and the time-zone lookup. Read-only once built.
/// </summary>
public sealed class CityTable
{
    private readonly CityColumns _places;
    private readonly CityIndex _index;

    public CityTable(IEnumerable<City> places) : this(CityColumns.From(places)) { }

    private CityTable(CityColumns places)
    {
        _places = places;
        _index = new CityIndex(_places);
    }

    public static CityTable Empty { get; } = new(CityColumns.Empty);

    /// <summary>The places in the order of the table's lines (each handed out as a new <see cref="City"/>).</summary>
    public IReadOnlyList<City> Places => _places;

    /// <summary>
    /// Reads the table's text: one place a line (LF, CR LF or CR), tab-separated name, country,
    /// administrative code, population (a 32-bit decimal integer) and time-zone id; further
    /// fields are ignored. A line that cannot be read is logged with its line number and skipped.
    /// </summary>
    public static CityTable Parse(string text) => new(ReadPlaces(text));

    // Runs once at start over some 200,000 lines: compiled fully optimized on first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static CityColumns ReadPlaces(string text)
    {
        var places = new CityColumns.Builder(text.Length / 40 + 1);
        Span<Range> fields = stackalloc Range[6];
        ReadOnlySpan<char> rest = text;
        int lineNumber = 0;
        while (!rest.IsEmpty)
        {
            int end = rest.IndexOfAny('\r', '\n');
            ReadOnlySpan<char> line;
            if (end < 0)
            {
                line = rest;
                rest = default;
            }
            else
            {
                line = rest[..end];
                int next = end + (rest[end] == '\r' && end + 1 < rest.Length && rest[end + 1] == '\n' ? 2 : 1);
                rest = rest[next..];
            }
            lineNumber++;

            int count = line.Split(fields, '\t');
            if (count < 5)
            {
                Skip(lineNumber, "fewer than five fields", line[fields[0]]);
                continue;
            }
            if (!int.TryParse(line[fields[3]], NumberStyles.Integer, CultureInfo.CurrentCulture, out int population))
            {
                Skip(lineNumber, "population is no whole number", line[fields[0]]);
                continue;
            }
            places.Add(line[fields[0]], line[fields[1]], line[fields[2]], population, line[fields[4]]);
        }
        return places.Build();
    }

    /// <summary>The places that match a search text (at most 50); see <see cref="CityScan.SearchParts"/>.</summary>
    public List<City> Search(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return _index.Search(CityScan.SplitParts(text));
    }

    /// <summary>
    /// The time-zone id of the first place in table order with this name and country and, unless
    /// <paramref name="admincode"/> is null, this administrative code (equal ignoring case); null when none.
    /// </summary>
    public string? FindTimeZone(string city, string country, string? admincode)
    {
        ArgumentNullException.ThrowIfNull(city);
        ArgumentNullException.ThrowIfNull(country);
        return _index.FindTimeZone(city, country, admincode);
    }

    private static void Skip(int lineNumber, string reason, ReadOnlySpan<char> name) =>
        Log.Error($"list - Line {lineNumber} of the city table skipped ({reason}): {name}");
}
