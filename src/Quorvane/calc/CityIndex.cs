using System.Runtime.CompilerServices;

namespace Quorvane;

/// <summary>
/// An index over the places of a city table that answers the place search and the time-zone
/// lookup with exactly the results of the plain scans in <see cref="CityScan"/>, without looking
/// at every place.
/// <para>
/// Places are numbered by rank: population, largest first, equal populations in list order, which
/// is the order the one- and two-part searches return. The index holds the ranks sorted by the
/// case key of the name (so a name prefix is one contiguous range), and the ranks of each distinct
/// country and administrative code in ascending order. A search takes whichever candidate set is
/// smallest, tests the remaining conditions on each candidate and keeps the best 50; walking ranks
/// in ascending order it stops once no later one can enter the best 50.
/// </para>
/// Places whose texts hold surrogates are kept out of the key structures and tested one by one
/// with the plain comparisons; a search text holding surrogates falls back to the plain scan.
/// </summary>
internal sealed class CityIndex
{
    private readonly CityColumns _places;
    private readonly int[] _listIndexOfRank;
    // Name keys of all indexed places in one buffer, by rank: [_keyStart[r], _keyStart[r + 1]).
    private readonly char[] _keyChars;
    private readonly int[] _keyStart;
    // Group of each rank's country and administrative code: its position among the distinct
    // keys in ordinal order, so "starts with" is a test against a range of positions; -1 for
    // places kept out of the key structures.
    private readonly int[] _countryOf;
    private readonly int[] _adminOf;
    private readonly int[] _nameSorted;
    private readonly Groups _countries;
    private readonly Groups _admins;
    private readonly int[] _side;

    // Built once at start over some 200,000 places: compiled fully optimized on first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public CityIndex(CityColumns places)
    {
        _places = places;
        int n = places.Count;

        // Rank order: population descending, then list index; one sort of packed 64-bit numbers.
        var packed = new ulong[n];
        var scratch = (keys: new ulong[n], items: new int[n]);
        _listIndexOfRank = new int[n];
        for (int i = 0; i < n; i++)
        {
            uint biased = (uint)places.Population(i) ^ 0x8000_0000u;
            packed[i] = ((ulong)~biased << 32) | (uint)i;
            _listIndexOfRank[i] = i;
        }
        SortPairs(packed, _listIndexOfRank, 0, n, scratch.keys, scratch.items);

        _countryOf = new int[n];
        _adminOf = new int[n];
        var countries = new GroupBuilder();
        var admins = new GroupBuilder();
        var side = new List<int>();
        int keyLength = 0;
        for (int r = 0; r < n; r++)
        {
            int i = _listIndexOfRank[r];
            if (CaseKeys.HasSurrogate(places.Name(i)) || CaseKeys.HasSurrogate(places.Country(i))
                || CaseKeys.HasSurrogate(places.AdminCode(i)))
            {
                _countryOf[r] = _adminOf[r] = -1;
                side.Add(r);
                continue;
            }
            keyLength = checked(keyLength + places.Name(i).Length);
            _countryOf[r] = countries.Id(places.Country(i));
            _adminOf[r] = admins.Id(places.AdminCode(i));
        }
        _side = side.ToArray();
        _countries = countries.Build(_countryOf);
        _admins = admins.Build(_adminOf);

        _keyChars = new char[keyLength];
        _keyStart = new int[n + 1];
        _nameSorted = new int[n - _side.Length];
        for (int r = 0, at = 0, j = 0; r < n; r++)
        {
            _keyStart[r] = at;
            if (_countryOf[r] >= 0)
            {
                foreach (char c in places.Name(_listIndexOfRank[r])) _keyChars[at++] = CaseKeys.Fold(c);
                _nameSorted[j++] = r;
            }
            _keyStart[r + 1] = at;
        }
        SortRange(_nameSorted, packed, scratch, 0, _nameSorted.Length, 0);
    }

    /// <summary>The search of <see cref="CityScan.SearchParts"/> for parts already split and trimmed.</summary>
    public List<City> Search(string[] parts)
    {
        if (parts.Length > 3) return new List<City>();
        foreach (var part in parts)
            if (CaseKeys.HasSurrogate(part)) return CityScan.SearchParts(_places, parts);
        var keys = new string[parts.Length];
        for (int i = 0; i < parts.Length; i++) keys[i] = CaseKeys.Key(parts[i]);
        return parts.Length switch
        {
            1 => SearchOne(parts[0], keys[0]),
            2 => SearchTwo(parts[0], parts[1], keys[0], keys[1]),
            _ => SearchThree(parts, keys),
        };
    }

    /// <summary>The lookup of <see cref="CityScan.FindTimeZone"/>: the zone of the first place in list order that matches.</summary>
    public string? FindTimeZone(string city, string country, string? admin)
    {
        if (CaseKeys.HasSurrogate(city) || CaseKeys.HasSurrogate(country) || (admin != null && CaseKeys.HasSurrogate(admin)))
            return CityScan.FindTimeZone(_places, city, country, admin);
        string cityKey = CaseKeys.Key(city);
        int countryGroup = _countries.Find(CaseKeys.Key(country));
        int adminGroup = admin == null ? -1 : _admins.Find(CaseKeys.Key(admin));
        int first = int.MaxValue;
        if (countryGroup >= 0 && (admin == null || adminGroup >= 0))
        {
            var (lo, hi) = NameRange(cityKey);
            for (int j = lo; j < hi; j++)
            {
                int r = _nameSorted[j];
                if (NameKey(r).Length == cityKey.Length && _countryOf[r] == countryGroup
                    && (admin == null || _adminOf[r] == adminGroup))
                    first = Math.Min(first, _listIndexOfRank[r]);
            }
        }
        foreach (int r in _side)
        {
            int i = _listIndexOfRank[r];
            if (i < first && CityScan.Matches(_places[i], city, country, admin)) first = i;
        }
        return first == int.MaxValue ? null : _places.TimeZone(first);
    }

    // Places whose name or country starts with the text, by rank.
    private List<City> SearchOne(string part, string key)
    {
        if (key.Length == 0) return FirstRanks();
        var best = new Best(CityScan.MaxResults);
        var (lo, hi) = NameRange(key);
        for (int j = lo; j < hi; j++) best.Add(_nameSorted[j]);
        var (glo, ghi) = _countries.Range(key);
        for (int g = glo; g < ghi; g++)
        {
            foreach (int r in _countries.Ranks[g])
            {
                if (!best.Accepts(r)) break;
                if (NameKey(r).StartsWith(key)) continue; // already offered with the names
                best.Add(r);
            }
        }
        foreach (int r in _side)
        {
            if (!best.Accepts(r)) break;
            var p = Place(r);
            if (CityScan.StartsWith(p.Name, part) || CityScan.StartsWith(p.Country, part)) best.Add(r);
        }
        return ByRank(best);
    }

    // Places whose name starts with the first text and whose country or region code starts with the second, by rank.
    private List<City> SearchTwo(string part0, string part1, string key0, string key1)
    {
        if (key0.Length == 0 && key1.Length == 0) return FirstRanks();
        var best = new Best(CityScan.MaxResults);
        var (lo, hi) = NameRange(key0);
        var (clo, chi) = _countries.Range(key1);
        var (alo, ahi) = _admins.Range(key1);
        long byName = hi - lo;
        long byRegion = key1.Length == 0 ? long.MaxValue : _countries.Count(clo, chi) + _admins.Count(alo, ahi);
        if (byName <= byRegion)
        {
            for (int j = lo; j < hi; j++)
            {
                int r = _nameSorted[j];
                if (best.Accepts(r) && (In(_countryOf[r], clo, chi) || In(_adminOf[r], alo, ahi))) best.Add(r);
            }
        }
        else
        {
            for (int g = clo; g < chi; g++)
            {
                foreach (int r in _countries.Ranks[g])
                {
                    if (!best.Accepts(r)) break;
                    if (NameKey(r).StartsWith(key0)) best.Add(r);
                }
            }
            for (int g = alo; g < ahi; g++)
            {
                foreach (int r in _admins.Ranks[g])
                {
                    if (!best.Accepts(r)) break;
                    if (In(_countryOf[r], clo, chi)) continue; // offered with the countries
                    if (NameKey(r).StartsWith(key0)) best.Add(r);
                }
            }
        }
        foreach (int r in _side)
        {
            if (!best.Accepts(r)) break;
            var p = Place(r);
            if (CityScan.StartsWith(p.Name, part0)
                && (CityScan.StartsWith(p.Country, part1) || CityScan.StartsWith(p.AdminCode, part1)))
                best.Add(r);
        }
        return ByRank(best);
    }

    // Places whose name, region code and country start with the three texts, in list order.
    private List<City> SearchThree(string[] parts, string[] keys)
    {
        var best = new Best(CityScan.MaxResults);
        if (keys[0].Length == 0 && keys[1].Length == 0 && keys[2].Length == 0)
        {
            for (int i = 0; i < Math.Min(_places.Count, CityScan.MaxResults); i++) best.Add(i);
            return ByListIndex(best);
        }
        var (lo, hi) = NameRange(keys[0]);
        var (alo, ahi) = _admins.Range(keys[1]);
        var (clo, chi) = _countries.Range(keys[2]);
        long byName = hi - lo, byAdmin = _admins.Count(alo, ahi), byCountry = _countries.Count(clo, chi);
        if (byName <= byAdmin && byName <= byCountry)
        {
            for (int j = lo; j < hi; j++) ConsiderThree(best, _nameSorted[j], keys[0], alo, ahi, clo, chi);
        }
        else
        {
            var groups = byAdmin <= byCountry ? _admins : _countries;
            var (glo, ghi) = byAdmin <= byCountry ? (alo, ahi) : (clo, chi);
            for (int g = glo; g < ghi; g++)
                foreach (int r in groups.Ranks[g]) ConsiderThree(best, r, keys[0], alo, ahi, clo, chi);
        }
        foreach (int r in _side)
        {
            int i = _listIndexOfRank[r];
            var p = _places[i];
            if (best.Accepts(i) && CityScan.StartsWith(p.Name, parts[0])
                && CityScan.StartsWith(p.AdminCode, parts[1]) && CityScan.StartsWith(p.Country, parts[2]))
                best.Add(i);
        }
        return ByListIndex(best);
    }

    private void ConsiderThree(Best best, int r, string nameKey, int alo, int ahi, int clo, int chi)
    {
        int i = _listIndexOfRank[r];
        if (best.Accepts(i) && In(_adminOf[r], alo, ahi) && In(_countryOf[r], clo, chi) && NameKey(r).StartsWith(nameKey))
            best.Add(i);
    }

    private static bool In(int group, int lo, int hi) => group >= lo && group < hi;

    private ReadOnlySpan<char> NameKey(int rank) => _keyChars.AsSpan(_keyStart[rank], _keyStart[rank + 1] - _keyStart[rank]);

    private City Place(int rank) => _places[_listIndexOfRank[rank]];

    private List<City> FirstRanks()
    {
        int count = Math.Min(_places.Count, CityScan.MaxResults);
        var result = new List<City>(count);
        for (int r = 0; r < count; r++) result.Add(Place(r));
        return result;
    }

    private List<City> ByRank(Best best)
    {
        var ranks = best.Sorted();
        var result = new List<City>(ranks.Length);
        foreach (int r in ranks) result.Add(Place(r));
        return result;
    }

    private List<City> ByListIndex(Best best)
    {
        var indexes = best.Sorted();
        var result = new List<City>(indexes.Length);
        foreach (int i in indexes) result.Add(_places[i]);
        return result;
    }

    /// <summary>
    /// Sorts ranks[start..end) by name key (ordinal) from the given unit on, as a most-significant-
    /// first radix of sorts over primitive numbers, which is much faster than comparing texts:
    /// each pass packs three units of every key in the range into one 64-bit number (unit + 1, or
    /// 0 past the key's end, so a shorter key sorts first), sorts the range by it, and goes on
    /// with the next three units in each run that shares them and is not yet at its end.
    /// </summary>
    private const int MaxRadixDepth = 60;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortRange(int[] ranks, ulong[] packed, (ulong[] keys, int[] items) scratch, int start, int end, int depth)
    {
        for (int j = start; j < end; j++)
        {
            var key = NameKey(ranks[j]);
            ulong p = 0;
            for (int c = depth; c < depth + 3; c++) p = (p << 17) | (c < key.Length ? key[c] + 1u : 0u);
            packed[j] = p;
        }
        SortPairs(packed, ranks, start, end, scratch.keys, scratch.items);
        for (int runStart = start; runStart < end;)
        {
            int runEnd = runStart + 1;
            while (runEnd < end && packed[runEnd] == packed[runStart]) runEnd++;
            // Equal numbers where no key goes on past these three units mean equal keys. Keys that
            // agree on a long start (rare in place names) are compared whole, to bound the depth.
            if (runEnd - runStart > 1 && AnyLongerThan(ranks, runStart, runEnd, depth + 3))
            {
                if (depth + 3 < MaxRadixDepth) SortRange(ranks, packed, scratch, runStart, runEnd, depth + 3);
                else Array.Sort(ranks, runStart, runEnd - runStart, Comparer<int>.Create((a, b) => NameKey(a).SequenceCompareTo(NameKey(b))));
            }
            runStart = runEnd;
        }
    }

    private bool AnyLongerThan(int[] ranks, int start, int end, int length)
    {
        for (int j = start; j < end; j++)
            if (NameKey(ranks[j]).Length > length) return true;
        return false;
    }

    /// <summary>
    /// Sorts keys[lo..hi) ascending and moves the items alongside: a least-significant-first radix
    /// sort by bytes (skipping bytes that all keys share), insertion sort for short ranges. Our
    /// own, so that it runs fully optimized at start instead of the general sort's first,
    /// unoptimized compilation, and in time linear in the range whatever the keys' order.
    /// The scratch arrays are at least as long as the keys.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void SortPairs(ulong[] keys, int[] items, int lo, int hi, ulong[] keyScratch, int[] itemScratch)
    {
        if (hi - lo < 64)
        {
            for (int i = lo + 1; i < hi; i++)
            {
                ulong k = keys[i];
                int item = items[i];
                int j = i - 1;
                while (j >= lo && keys[j] > k)
                {
                    keys[j + 1] = keys[j];
                    items[j + 1] = items[j];
                    j--;
                }
                keys[j + 1] = k;
                items[j + 1] = item;
            }
            return;
        }

        ulong first = keys[lo], differs = 0;
        for (int i = lo + 1; i < hi; i++) differs |= keys[i] ^ first;
        Span<int> start = stackalloc int[256];
        ulong[] fromKeys = keys, toKeys = keyScratch;
        int[] fromItems = items, toItems = itemScratch;
        for (int shift = 0; shift < 64; shift += 8)
        {
            if (((differs >> shift) & 0xFF) == 0) continue;
            start.Clear();
            for (int i = lo; i < hi; i++) start[(int)((fromKeys[i] >> shift) & 0xFF)]++;
            for (int b = 0, at = lo; b < 256; b++)
            {
                int count = start[b];
                start[b] = at;
                at += count;
            }
            for (int i = lo; i < hi; i++)
            {
                int at = start[(int)((fromKeys[i] >> shift) & 0xFF)]++;
                toKeys[at] = fromKeys[i];
                toItems[at] = fromItems[i];
            }
            (fromKeys, toKeys) = (toKeys, fromKeys);
            (fromItems, toItems) = (toItems, fromItems);
        }
        if (fromKeys != keys)
        {
            Array.Copy(fromKeys, lo, keys, lo, hi - lo);
            Array.Copy(fromItems, lo, items, lo, hi - lo);
        }
    }

    /// <summary>The range [lo, hi) of <see cref="_nameSorted"/> whose name keys start with a prefix.</summary>
    private (int lo, int hi) NameRange(string prefix)
    {
        if (prefix.Length == 0) return (0, _nameSorted.Length);
        return (NameBound(prefix, upper: false), NameBound(prefix, upper: true));
    }

    private int NameBound(string prefix, bool upper)
    {
        int lo = 0, hi = _nameSorted.Length;
        while (lo < hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            int c = ComparePrefix(NameKey(_nameSorted[mid]), prefix);
            if (c < 0 || (upper && c == 0)) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The range [lo, hi) of keys in an ordinally sorted array that start with a prefix.</summary>
    private static (int lo, int hi) PrefixRange(string[] sorted, string prefix)
    {
        if (prefix.Length == 0) return (0, sorted.Length);
        return (Bound(sorted, prefix, upper: false), Bound(sorted, prefix, upper: true));
    }

    private static int Bound(string[] sorted, string prefix, bool upper)
    {
        int lo = 0, hi = sorted.Length;
        while (lo < hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            int c = ComparePrefix(sorted[mid], prefix);
            if (c < 0 || (upper && c == 0)) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    // Below zero: the key sorts before every key that starts with the prefix; zero: it starts
    // with the prefix; above zero: it sorts after all of them.
    private static int ComparePrefix(ReadOnlySpan<char> key, ReadOnlySpan<char> prefix) =>
        key[..Math.Min(key.Length, prefix.Length)].SequenceCompareTo(prefix);

    /// <summary>Numbers the distinct keys of a field (country or administrative code) as they are met.</summary>
    private sealed class GroupBuilder
    {
        // Most texts of a field are shared string instances, so the lookup by reference comes
        // first; a new instance is matched to its group by its key.
        private readonly Dictionary<string, int> _idOfText = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<string, int> _idOfKey = new(StringComparer.Ordinal);
        private readonly List<string> _keys = new();

        public int Id(string text)
        {
            if (_idOfText.TryGetValue(text, out int id)) return id;
            var key = CaseKeys.Key(text);
            if (!_idOfKey.TryGetValue(key, out id))
            {
                id = _keys.Count;
                _idOfKey[key] = id;
                _keys.Add(key);
            }
            _idOfText[text] = id;
            return id;
        }

        /// <summary>The groups in key order; renumbers <paramref name="groupOfRank"/> (ids as met, -1 for none) to match.</summary>
        public Groups Build(int[] groupOfRank)
        {
            var keys = _keys.ToArray();
            var idAt = new int[keys.Length];
            for (int g = 0; g < idAt.Length; g++) idAt[g] = g;
            Array.Sort(keys, idAt, StringComparer.Ordinal);
            var positionOfId = new int[keys.Length];
            for (int g = 0; g < idAt.Length; g++) positionOfId[idAt[g]] = g;

            var sizes = new int[keys.Length];
            for (int r = 0; r < groupOfRank.Length; r++)
            {
                if (groupOfRank[r] < 0) continue;
                int g = groupOfRank[r] = positionOfId[groupOfRank[r]];
                sizes[g]++;
            }
            var ranks = new int[keys.Length][];
            for (int g = 0; g < keys.Length; g++) ranks[g] = new int[sizes[g]];
            Array.Clear(sizes);
            for (int r = 0; r < groupOfRank.Length; r++)
            {
                int g = groupOfRank[r];
                if (g >= 0) ranks[g][sizes[g]++] = r;
            }
            return new Groups(keys, ranks);
        }
    }

    /// <summary>Distinct keys in ordinal order, each with its ranks in ascending order.</summary>
    private sealed class Groups(string[] keys, int[][] ranks)
    {
        public readonly string[] Keys = keys;
        public readonly int[][] Ranks = ranks;
        private readonly long[] _before = RunningTotals(ranks);

        /// <summary>The groups whose keys start with a prefix: positions [lo, hi).</summary>
        public (int lo, int hi) Range(string prefix) => PrefixRange(Keys, prefix);

        /// <summary>How many ranks the groups [lo, hi) hold together.</summary>
        public long Count(int lo, int hi) => _before[hi] - _before[lo];

        /// <summary>The position of a key, or -1.</summary>
        public int Find(string key)
        {
            int g = Array.BinarySearch(Keys, key, StringComparer.Ordinal);
            return g >= 0 ? g : -1;
        }

        private static long[] RunningTotals(int[][] ranks)
        {
            var before = new long[ranks.Length + 1];
            for (int g = 0; g < ranks.Length; g++) before[g + 1] = before[g] + ranks[g].Length;
            return before;
        }
    }

    /// <summary>The smallest values offered, at most a given number of them (a bounded max-heap).</summary>
    private sealed class Best(int capacity)
    {
        private readonly int[] _heap = new int[capacity];
        private int _count;

        /// <summary>Whether a value would be kept: always while not full, else when below the largest kept.</summary>
        public bool Accepts(int value) => _count < capacity || (capacity > 0 && value < _heap[0]);

        public void Add(int value)
        {
            if (_count < capacity)
            {
                int i = _count++;
                while (i > 0)
                {
                    int parent = (i - 1) >> 1;
                    if (_heap[parent] >= value) break;
                    _heap[i] = _heap[parent];
                    i = parent;
                }
                _heap[i] = value;
            }
            else if (capacity > 0 && value < _heap[0])
            {
                int i = 0;
                while (true)
                {
                    int child = 2 * i + 1;
                    if (child >= _count) break;
                    if (child + 1 < _count && _heap[child + 1] > _heap[child]) child++;
                    if (_heap[child] <= value) break;
                    _heap[i] = _heap[child];
                    i = child;
                }
                _heap[i] = value;
            }
        }

        public int[] Sorted()
        {
            var values = _heap.AsSpan(0, _count).ToArray();
            Array.Sort(values);
            return values;
        }
    }
}
