using System.Collections;

namespace Quorvane;

/// <summary>
/// The places of a city table kept compactly, one column a field: every name in one buffer of
/// characters, and for country, administrative code and zone a number into one list of the
/// distinct texts (they repeat on many lines). Some 200,000 places take a few megabytes this way
/// instead of a small object and a string each. A place is handed out as a <see cref="City"/>
/// made when it is asked for. Read-only once built.
/// </summary>
internal sealed class CityColumns : IReadOnlyList<City>
{
    private readonly char[] _names;
    private readonly int[] _nameStart; // place i's name is _names[_nameStart[i].._nameStart[i + 1]]
    private readonly int[] _country, _admin, _zone; // positions in _texts
    private readonly int[] _population;
    private readonly string[] _texts;

    private CityColumns(char[] names, int[] nameStart, int[] country, int[] admin, int[] zone, int[] population, string[] texts)
    {
        (_names, _nameStart, _country, _admin, _zone, _population, _texts) = (names, nameStart, country, admin, zone, population, texts);
    }

    public static CityColumns Empty { get; } = new Builder(0).Build();

    public int Count => _population.Length;

    /// <summary>The place at a position of the table, as a new <see cref="City"/>.</summary>
    public City this[int index] => new(new string(Name(index)), Country(index), AdminCode(index), Population(index), TimeZone(index));

    public ReadOnlySpan<char> Name(int index) => _names.AsSpan(_nameStart[index], _nameStart[index + 1] - _nameStart[index]);

    public string Country(int index) => _texts[_country[index]];

    public string AdminCode(int index) => _texts[_admin[index]];

    public int Population(int index) => _population[index];

    public string TimeZone(int index) => _texts[_zone[index]];

    public IEnumerator<City> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public static CityColumns From(IEnumerable<City> places)
    {
        var builder = new Builder(places is ICollection<City> c ? c.Count : 0);
        foreach (var place in places) builder.Add(place.Name, place.Country, place.AdminCode, place.Population, place.TimeZone);
        return builder.Build();
    }

    /// <summary>Collects places in table order.</summary>
    internal sealed class Builder
    {
        private char[] _names;
        private int _nameLength;
        private int[] _nameStart, _country, _admin, _zone, _population;
        private int _count;
        private readonly List<string> _texts = new();
        private readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> _textIds =
            new Dictionary<string, int>(StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();

        /// <param name="expected">About how many places will come (room is made for them at once).</param>
        public Builder(int expected)
        {
            expected = Math.Max(expected, 4);
            _names = new char[expected * 12];
            _nameStart = new int[expected + 1];
            _country = new int[expected];
            _admin = new int[expected];
            _zone = new int[expected];
            _population = new int[expected];
        }

        public void Add(ReadOnlySpan<char> name, ReadOnlySpan<char> country, ReadOnlySpan<char> admin, int population, ReadOnlySpan<char> zone)
        {
            if (_count == _population.Length)
            {
                int size = _count * 2;
                Array.Resize(ref _nameStart, size + 1);
                Array.Resize(ref _country, size);
                Array.Resize(ref _admin, size);
                Array.Resize(ref _zone, size);
                Array.Resize(ref _population, size);
            }
            if (_nameLength + name.Length > _names.Length)
                Array.Resize(ref _names, Math.Max(checked(_nameLength + name.Length), _names.Length * 2));
            name.CopyTo(_names.AsSpan(_nameLength));
            _nameStart[_count] = _nameLength;
            _nameLength += name.Length;
            _country[_count] = TextId(country);
            _admin[_count] = TextId(admin);
            _zone[_count] = TextId(zone);
            _population[_count] = population;
            _count++;
        }

        private int TextId(ReadOnlySpan<char> text)
        {
            if (_textIds.TryGetValue(text, out int id)) return id;
            id = _texts.Count;
            var shared = new string(text);
            _texts.Add(shared);
            _textIds.Dictionary[shared] = id;
            return id;
        }

        /// <summary>The columns, trimmed to what they hold.</summary>
        public CityColumns Build()
        {
            var nameStart = _nameStart.AsSpan(0, _count + 1).ToArray();
            nameStart[_count] = _nameLength;
            return new CityColumns(_names.AsSpan(0, _nameLength).ToArray(), nameStart, _country[.._count], _admin[.._count],
                _zone[.._count], _population[.._count], _texts.ToArray());
        }
    }
}
