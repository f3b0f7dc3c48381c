using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using NodaTime;
using NodaTime.TimeZones;

namespace Quorvane;

/// <summary>
/// A time zone read from a compiled zone file (TZif, versions 1 to 4): the explicit transitions
/// of its 64-bit section and, after the last of them, the rule of its footer (a POSIX TZ text
/// such as "CET-1CEST,M3.5.0,M10.5.0/3"). Offsets keep their seconds, so the local mean time of
/// the nineteenth century maps to the second.
/// </summary>
public sealed class TzifZone : DateTimeZone
{
    private readonly long[] _starts;          // Unix seconds at which each explicit interval starts
    private readonly ZoneInterval[] _intervals; // _intervals[0] starts at the beginning of time
    private readonly PosixRule? _rule;        // after the last explicit transition

    private TzifZone(string id, long[] starts, ZoneInterval[] intervals, PosixRule? rule, Offset min, Offset max)
        : base(id, intervals.Length == 1 && rule == null, min, max)
    {
        _starts = starts;
        _intervals = intervals;
        _rule = rule;
    }

    /// <summary>Reads a compiled zone file's bytes.</summary>
    /// <exception cref="FormatException">The bytes are no compiled zone file, or its footer rule cannot be read.</exception>
    public static TzifZone Read(string id, ReadOnlySpan<byte> data)
    {
        var header = Header.Parse(data, 0);
        int pos = 44;
        int timeSize = 4;
        if (header.Version >= '2')
        {
            // The 32-bit section comes first; skip it and read the 64-bit one.
            pos += header.DataLength(4);
            header = Header.Parse(data, pos);
            pos += 44;
            timeSize = 8;
        }
        int need = pos + header.DataLength(timeSize);
        if (data.Length < need) throw new FormatException($"The zone file of {id} is cut short.");

        var times = new long[header.TimeCount];
        for (int i = 0; i < times.Length; i++)
            times[i] = timeSize == 8
                ? BinaryPrimitives.ReadInt64BigEndian(data[(pos + 8 * i)..])
                : BinaryPrimitives.ReadInt32BigEndian(data[(pos + 4 * i)..]);
        pos += header.TimeCount * timeSize;
        var typeOf = data.Slice(pos, header.TimeCount).ToArray();
        pos += header.TimeCount;
        var offsets = new int[header.TypeCount];
        var isDst = new bool[header.TypeCount];
        var nameAt = new int[header.TypeCount];
        for (int t = 0; t < header.TypeCount; t++)
        {
            offsets[t] = BinaryPrimitives.ReadInt32BigEndian(data[(pos + 6 * t)..]);
            isDst[t] = data[pos + 6 * t + 4] != 0;
            nameAt[t] = data[pos + 6 * t + 5];
        }
        pos += 6 * header.TypeCount;
        var chars = data.Slice(pos, header.CharCount).ToArray();
        pos = need;

        string? footer = null;
        if (header.Version >= '2' && pos < data.Length && data[pos] == (byte)'\n')
        {
            int end = data[(pos + 1)..].IndexOf((byte)'\n');
            if (end < 0) throw new FormatException($"The zone file of {id} has an unfinished footer.");
            footer = Encoding.ASCII.GetString(data.Slice(pos + 1, end));
        }
        if (header.TypeCount == 0) throw new FormatException($"The zone file of {id} has no local time types.");
        foreach (var t in typeOf)
            if (t >= header.TypeCount) throw new FormatException($"The zone file of {id} names a local time type it lacks.");

        string Name(int type)
        {
            int at = Math.Min(nameAt[type], chars.Length);
            int len = Array.IndexOf(chars, (byte)0, at) - at;
            return Encoding.ASCII.GetString(chars, at, len < 0 ? chars.Length - at : len);
        }
        // Daylight saving types keep the offset of the standard time that came before them.
        var standard = new int[times.Length + 1];
        int lastStandard = offsets[0];
        int TypeAt(int k) => k == 0 ? 0 : typeOf[k - 1];
        for (int k = 0; k <= times.Length; k++)
        {
            int type = TypeAt(k);
            if (!isDst[type]) lastStandard = offsets[type];
            standard[k] = lastStandard;
        }

        // Transitions earlier than NodaTime's first instant belong to the first interval.
        long first = Instant.MinValue.ToUnixTimeSeconds();
        var starts = new List<long> { long.MinValue };
        var intervals = new List<(int Type, int Std)> { (0, standard[0]) };
        for (int k = 1; k <= times.Length; k++)
        {
            var next = (TypeAt(k), standard[k]);
            if (times[k - 1] <= first) { intervals[0] = next; continue; }
            starts.Add(times[k - 1]);
            intervals.Add(next);
        }

        PosixRule? rule = string.IsNullOrEmpty(footer) ? null : PosixRule.Parse(footer);
        int min = int.MaxValue, max = int.MinValue;
        foreach (var o in offsets) { min = Math.Min(min, o); max = Math.Max(max, o); }
        if (rule != null)
        {
            min = Math.Min(min, Math.Min(rule.StdOffset, rule.DstOffset));
            max = Math.Max(max, Math.Max(rule.StdOffset, rule.DstOffset));
        }

        var built = new ZoneInterval[intervals.Count];
        for (int i = 0; i < built.Length; i++)
        {
            Instant? start = i == 0 ? null : Instant.FromUnixTimeSeconds(starts[i]);
            Instant? end = i + 1 < built.Length ? Instant.FromUnixTimeSeconds(starts[i + 1]) : null;
            var (type, std) = intervals[i];
            int savings = isDst[type] ? offsets[type] - std : 0;
            // A daylight saving time that came with a move across the date line (Apia, 2011)
            // stands a day from the standard time before it; its savings are then an hour.
            if (Math.Abs(savings) > 12 * 3600) savings = 3600;
            built[i] = new ZoneInterval(Name(type), start, end, Offset.FromSeconds(offsets[type]), Offset.FromSeconds(savings));
        }
        return new TzifZone(id, starts.ToArray(), built, rule, Offset.FromSeconds(min), Offset.FromSeconds(max));
    }

    public override ZoneInterval GetZoneInterval(Instant instant)
    {
        long s = instant.ToUnixTimeSeconds(); // rounded toward the start of time
        int i = Array.BinarySearch(_starts, s);
        if (i < 0) i = ~i - 1;
        var last = _intervals[^1];
        if (i < _intervals.Length - 1 || _rule == null) return _intervals[i];

        // Past the last explicit transition the footer rule decides.
        var ruled = _rule.IntervalAt(s, _starts.Length > 1 ? _starts[^1] : (long?)null);
        if (ruled == null) return last;
        var (from, to, offset, savings, name) = ruled.Value;
        return new ZoneInterval(name, from is { } f ? Instant.FromUnixTimeSeconds(f) : null,
            to is { } t ? Instant.FromUnixTimeSeconds(t) : null, Offset.FromSeconds(offset), Offset.FromSeconds(savings));
    }

    private readonly record struct Header(char Version, int UtCount, int StdCount, int LeapCount, int TimeCount, int TypeCount, int CharCount)
    {
        public static Header Parse(ReadOnlySpan<byte> data, int at)
        {
            if (data.Length < at + 44 || !data.Slice(at, 4).SequenceEqual("TZif"u8))
                throw new FormatException("Not a compiled zone file.");
            var c = new int[6];
            for (int n = 0; n < 6; n++) c[n] = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[(at + 20 + 4 * n)..]));
            char version = data[at + 4] == 0 ? '1' : (char)data[at + 4];
            return new Header(version, c[0], c[1], c[2], c[3], c[4], c[5]);
        }

        public int DataLength(int timeSize) =>
            TimeCount * (timeSize + 1) + TypeCount * 6 + CharCount + LeapCount * (timeSize + 4) + StdCount + UtCount;
    }

    /// <summary>
    /// The rule of a POSIX TZ text: a standard offset and name and, optionally, a daylight saving
    /// offset and name with the two yearly changes ("Mm.w.d", "Jn" or "n", each with an optional
    /// local time that may be negative or beyond 24 hours).
    /// </summary>
    internal sealed class PosixRule
    {
        public int StdOffset, DstOffset; // seconds east of Greenwich
        public string StdName = "", DstName = "";
        public bool HasDst;
        private Change _start, _end;

        private readonly record struct Change(char Kind, int Month, int Week, int Day, int Time);

        public static PosixRule Parse(string text)
        {
            var r = new PosixRule();
            int i = 0;
            r.StdName = ReadName(text, ref i);
            r.StdOffset = -ReadTime(text, ref i);
            if (i == text.Length) return r;
            r.HasDst = true;
            r.DstName = ReadName(text, ref i);
            r.DstOffset = r.StdOffset + 3600;
            if (i < text.Length && text[i] != ',') r.DstOffset = -ReadTime(text, ref i);
            // Without rules the changes of the United States apply.
            if (i == text.Length) { r._start = new Change('M', 3, 2, 0, 7200); r._end = new Change('M', 11, 1, 0, 7200); return r; }
            Expect(text, ref i, ',');
            r._start = ReadChange(text, ref i);
            Expect(text, ref i, ',');
            r._end = ReadChange(text, ref i);
            if (i != text.Length) throw new FormatException($"Unexpected text after the zone rule \"{text}\".");
            return r;
        }

        /// <summary>
        /// The interval of the rule holding the Unix second <paramref name="s"/>: its bounds (null
        /// where the rule does not change), offset, savings and name. A start before
        /// <paramref name="floor"/> (the last explicit transition) is cut to it.
        /// </summary>
        public (long? From, long? To, int Offset, int Savings, string Name)? IntervalAt(long s, long? floor)
        {
            if (!HasDst) return (floor, null, StdOffset, 0, StdName);
            if (_start == _end) return (floor, null, StdOffset, 0, StdName);
            int year = new DateTime(1970, 1, 1).AddSeconds(Math.Clamp(s, -62135596800L + 86400 * 400, 253402300799L - 86400 * 400)).Year;
            // Changes of three years around the instant, in order: (at, daylight saving after it).
            var changes = new List<(long At, bool Dst)>(6);
            for (int y = year - 1; y <= year + 1; y++)
            {
                changes.Add((ChangeAt(_start, y) - StdOffset, true));
                changes.Add((ChangeAt(_end, y) - DstOffset, false));
            }
            changes.Sort((a, b) => a.At.CompareTo(b.At));
            int k = changes.FindLastIndex(c => c.At <= s);
            if (k < 0 || k + 1 >= changes.Count) return null;
            bool dst = changes[k].Dst;
            long? from = changes[k].At;
            if (floor is { } f && from < f) from = f;
            return (from, changes[k + 1].At, dst ? DstOffset : StdOffset, dst ? DstOffset - StdOffset : 0, dst ? DstName : StdName);
        }

        /// <summary>The change's local moment in a year, as Unix seconds of that local clock.</summary>
        private static long ChangeAt(Change c, int year)
        {
            DateTime day;
            switch (c.Kind)
            {
                case 'J': // day 1 to 365, 29 February never counted
                    day = new DateTime(year, 1, 1).AddDays(c.Day - 1);
                    if (DateTime.IsLeapYear(year) && c.Day >= 60) day = day.AddDays(1);
                    break;
                case 'N': // day 0 to 365, 29 February counted
                    day = new DateTime(year, 1, 1).AddDays(c.Day);
                    break;
                default:
                    var firstOfMonth = new DateTime(year, c.Month, 1);
                    int shift = ((c.Day - (int)firstOfMonth.DayOfWeek) + 7) % 7;
                    day = firstOfMonth.AddDays(shift + 7 * (c.Week - 1));
                    while (day.Month != c.Month) day = day.AddDays(-7); // week 5: the last such day
                    break;
            }
            return (long)(day - DateTime.UnixEpoch).TotalSeconds + c.Time;
        }

        private static string ReadName(string text, ref int i)
        {
            int from = i;
            if (i < text.Length && text[i] == '<')
            {
                int close = text.IndexOf('>', i);
                if (close < 0) throw new FormatException($"Unclosed name in the zone rule \"{text}\".");
                i = close + 1;
                return text[(from + 1)..close];
            }
            while (i < text.Length && char.IsAsciiLetter(text[i])) i++;
            if (i - from < 3) throw new FormatException($"No zone name at {from} of the zone rule \"{text}\".");
            return text[from..i];
        }

        // [+|-]hh[:mm[:ss]] in seconds.
        private static int ReadTime(string text, ref int i)
        {
            int sign = 1;
            if (i < text.Length && (text[i] == '+' || text[i] == '-')) { if (text[i] == '-') sign = -1; i++; }
            int seconds = ReadNumber(text, ref i) * 3600;
            for (int unit = 60; unit >= 1 && i < text.Length && text[i] == ':'; unit /= 60)
            {
                i++;
                seconds += ReadNumber(text, ref i) * unit;
            }
            return sign * seconds;
        }

        private static int ReadNumber(string text, ref int i)
        {
            int from = i;
            while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
            if (i == from) throw new FormatException($"No number at {from} of the zone rule \"{text}\".");
            return int.Parse(text.AsSpan(from, i - from), NumberStyles.None, CultureInfo.InvariantCulture);
        }

        private static Change ReadChange(string text, ref int i)
        {
            Change c;
            if (i < text.Length && text[i] == 'M')
            {
                i++;
                int m = ReadNumber(text, ref i); Expect(text, ref i, '.');
                int w = ReadNumber(text, ref i); Expect(text, ref i, '.');
                int d = ReadNumber(text, ref i);
                if (m is < 1 or > 12 || w is < 1 or > 5 || d > 6) throw new FormatException($"Bad change in the zone rule \"{text}\".");
                c = new Change('M', m, w, d, 7200);
            }
            else if (i < text.Length && text[i] == 'J')
            {
                i++;
                int n = ReadNumber(text, ref i);
                if (n is < 1 or > 365) throw new FormatException($"Bad day in the zone rule \"{text}\".");
                c = new Change('J', 0, 0, n, 7200);
            }
            else
            {
                int n = ReadNumber(text, ref i);
                if (n > 365) throw new FormatException($"Bad day in the zone rule \"{text}\".");
                c = new Change('N', 0, 0, n, 7200);
            }
            if (i < text.Length && text[i] == '/') { i++; c = c with { Time = ReadTime(text, ref i) }; }
            return c;
        }

        private static void Expect(string text, ref int i, char ch)
        {
            if (i >= text.Length || text[i] != ch) throw new FormatException($"Expected '{ch}' at {i} of the zone rule \"{text}\".");
            i++;
        }
    }
}
