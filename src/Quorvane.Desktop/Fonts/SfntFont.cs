using System.Buffers.Binary;
using System.Text;

namespace Quorvane.Desktop.Fonts;

/// <summary>
/// One face of a TrueType/OpenType file, read far enough to pick a face out of a collection
/// (.ttc), to know which characters it has (cmap) and to know its vertical metrics (head, hhea).
/// The rasteriser needs a standalone font, so a face taken from a collection is rebuilt as one.
/// </summary>
internal sealed class SfntFont
{
    private readonly byte[] _data;
    private readonly Dictionary<string, (int Offset, int Length)> _tables;
    private readonly int _cmap;      // offset of the chosen cmap subtable, -1 when none
    private readonly ushort _cmapFormat;

    public string Path { get; }
    public string FamilyName { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>The bytes of a standalone font holding this face, ready for the rasteriser.</summary>
    public byte[] Data => _data;

    // directory: where the face's table directory starts (0 for a plain font, the face's offset
    // inside a collection, whose table offsets count from the start of the file)
    private SfntFont(string path, byte[] data, int directory)
    {
        Path = path;
        _data = data;
        _tables = ReadTableDirectory(data, directory);
        var head = Table("head");
        UnitsPerEm = U16(head + 18);
        var hhea = Table("hhea");
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        FamilyName = ReadFamilyName() ?? System.IO.Path.GetFileNameWithoutExtension(path);
        (_cmap, _cmapFormat) = ChooseCmap();
        if (UnitsPerEm <= 0 || Ascender - Descender <= 0)
            throw new InvalidDataException($"font {path}: bad metrics");
    }

    /// <summary>
    /// Reads a font file. For a collection, <paramref name="face"/> names the family to take
    /// (the first face when null or not found).
    /// </summary>
    public static SfntFont Load(string path, string? face = null)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12) throw new InvalidDataException($"font {path}: too short");
        if (BinaryPrimitives.ReadUInt32BigEndian(bytes) != 0x74746366) // 'ttcf'
            return new SfntFont(path, bytes, 0);

        int count = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8));
        if (count <= 0 || 12 + 4 * count > bytes.Length)
            throw new InvalidDataException($"font {path}: bad collection header");
        int chosen = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(12));
        for (int i = 0; face != null && i < count; i++)
        {
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(12 + 4 * i));
            var view = new SfntFont(path, bytes, offset);
            if (string.Equals(view.FamilyName, face, StringComparison.OrdinalIgnoreCase)) { chosen = offset; break; }
        }
        return new SfntFont(path, ExtractFace(bytes, chosen), 0);
    }

    /// <summary>Whether the face maps the codepoint to a real glyph (not the missing-glyph one).</summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) > 0;

    public int GlyphIndex(int cp)
    {
        if (_cmap < 0 || cp < 0) return 0;
        int t = _cmap;
        if (_cmapFormat == 12)
        {
            int groups = (int)U32(t + 12);
            int lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                int g = t + 16 + mid * 12;
                uint start = U32(g), end = U32(g + 4);
                if (cp < start) hi = mid - 1;
                else if (cp > end) lo = mid + 1;
                else return (int)(U32(g + 8) + (cp - start));
            }
            return 0;
        }
        // format 4: segments of the Basic Multilingual Plane
        if (cp > 0xFFFF) return 0;
        int segX2 = U16(t + 6);
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        int lo4 = 0, hi4 = segX2 / 2 - 1;
        while (lo4 <= hi4)
        {
            int mid = (lo4 + hi4) >> 1;
            int end = U16(ends + mid * 2), start = U16(starts + mid * 2);
            if (cp > end) lo4 = mid + 1;
            else if (cp < start) hi4 = mid - 1;
            else
            {
                int delta = S16(deltas + mid * 2);
                int ro = U16(rangeOffsets + mid * 2);
                if (ro == 0) return (cp + delta) & 0xFFFF;
                int at = rangeOffsets + mid * 2 + ro + (cp - start) * 2;
                if (at + 2 > _data.Length) return 0;
                int glyph = U16(at);
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }
        }
        return 0;
    }

    private (int, ushort) ChooseCmap()
    {
        if (!_tables.TryGetValue("cmap", out var cmap)) return (-1, 0);
        int b = cmap.Offset, n = U16(b + 2);
        int best = -1, bestRank = 0; ushort bestFormat = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = b + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = b + (int)U32(rec + 4);
            if (sub + 2 > _data.Length) continue;
            ushort format = (ushort)U16(sub);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank) { best = sub; bestRank = rank; bestFormat = format; }
        }
        return (best, bestFormat);
    }

    private string? ReadFamilyName()
    {
        if (!_tables.TryGetValue("name", out var name)) return null;
        int b = name.Offset, count = U16(b + 2), strings = b + U16(b + 4);
        string? mac = null;
        for (int i = 0; i < count; i++)
        {
            int rec = b + 6 + i * 12;
            int platform = U16(rec), language = U16(rec + 4), id = U16(rec + 6);
            int length = U16(rec + 8), offset = U16(rec + 10);
            if (id != 1 || strings + offset + length > _data.Length) continue;
            var bytes = _data.AsSpan(strings + offset, length);
            if (platform == 3 && language == 0x409) return Encoding.BigEndianUnicode.GetString(bytes);
            if (platform == 1) mac ??= Encoding.Latin1.GetString(bytes);
        }
        return mac;
    }

    private int Table(string tag) =>
        _tables.TryGetValue(tag, out var t) ? t.Offset : throw new InvalidDataException($"font {Path}: no {tag} table");

    private static Dictionary<string, (int, int)> ReadTableDirectory(byte[] data, int at)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at + 4));
        if (at + 12 + n * 16 > data.Length) throw new InvalidDataException("font: bad table directory");
        var tables = new Dictionary<string, (int, int)>();
        for (int i = 0; i < n; i++)
        {
            int rec = at + 12 + i * 16;
            string tag = Encoding.ASCII.GetString(data, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 12));
            if (offset < 0 || length < 0 || (long)offset + length > data.Length)
                throw new InvalidDataException($"font: table {tag} out of range");
            tables[tag] = (offset, length);
        }
        return tables;
    }

    /// <summary>Copies one face of a collection into a standalone font (tables 4-byte aligned).</summary>
    private static byte[] ExtractFace(byte[] ttc, int at)
    {
        if (at < 0 || at + 12 > ttc.Length) throw new InvalidDataException("font: bad face offset");
        int n = BinaryPrimitives.ReadUInt16BigEndian(ttc.AsSpan(at + 4));
        var tables = ReadTableDirectory(ttc, at);
        int size = 12 + 16 * n;
        foreach (var (_, (_, len)) in tables) size += (len + 3) & ~3;
        var output = new byte[size];
        ttc.AsSpan(at, 12).CopyTo(output);
        int write = 12 + 16 * n;
        for (int i = 0; i < n; i++)
        {
            int rec = at + 12 + i * 16;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(rec + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(rec + 12));
            ttc.AsSpan(rec, 16).CopyTo(output.AsSpan(12 + i * 16));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + i * 16 + 8), (uint)write);
            ttc.AsSpan(offset, length).CopyTo(output.AsSpan(write));
            write += (length + 3) & ~3;
        }
        return output;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));
    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
}
