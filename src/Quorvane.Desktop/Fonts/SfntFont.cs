using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Text;

namespace Quorvane.Desktop.Fonts;

/// <summary>
/// One face of a TrueType/OpenType file, read far enough to pick a face out of a collection
/// (.ttc), to know which characters it has (cmap) and to know its vertical metrics (head, hhea).
/// The file is mapped into memory, not read: the rasteriser touches only the parts of the
/// glyphs it draws, and the system can drop those pages again (the CJK faces are some 20 MB
/// each). The rasteriser needs a standalone font, so for a face taken from a collection the
/// face's table directory is written over the start of a private copy of the mapping (its table
/// offsets count from the start of the file already); where it would not fit there, the face is
/// rebuilt as a font of its own in memory.
/// </summary>
internal sealed unsafe class SfntFont : IDisposable
{
    private readonly FontBytes _bytes;
    private readonly Dictionary<string, (int Offset, int Length)> _tables;
    private readonly int _cmap;      // offset of the chosen cmap subtable, -1 when none
    private readonly ushort _cmapFormat;

    public string Path { get; }
    public string FamilyName { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>The bytes of a standalone font holding this face, ready for the rasteriser; valid until disposed.</summary>
    public byte* Data => _bytes.Pointer;

    /// <summary>The length of <see cref="Data"/>.</summary>
    public int Length => _bytes.Length;

    /// <summary>The bytes of <see cref="Data"/>.</summary>
    public ReadOnlySpan<byte> Bytes => _bytes.Span;

    // directory: where the face's table directory starts (0 for a plain font, the face's offset
    // inside a collection, whose table offsets count from the start of the file)
    private SfntFont(string path, FontBytes bytes, int directory)
    {
        Path = path;
        _bytes = bytes;
        _tables = ReadTableDirectory(bytes.Span, directory);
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
    /// Opens a font file. For a collection, <paramref name="face"/> names the family to take
    /// (the first face when null or not found).
    /// </summary>
    public static SfntFont Load(string path, string? face = null)
    {
        var bytes = FontBytes.Map(path);
        try { return Open(path, bytes, face); }
        catch
        {
            bytes.Dispose();
            throw;
        }
    }

    private static SfntFont Open(string path, FontBytes bytes, string? face)
    {
        var data = bytes.Span;
        if (data.Length < 12) throw new InvalidDataException($"font {path}: too short");
        if (BinaryPrimitives.ReadUInt32BigEndian(data) != 0x74746366) // 'ttcf'
            return new SfntFont(path, bytes, 0);

        int count = (int)BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (count <= 0 || 12 + 4L * count > data.Length)
            throw new InvalidDataException($"font {path}: bad collection header");
        int chosen = (int)BinaryPrimitives.ReadUInt32BigEndian(data[12..]);
        for (int i = 0; face != null && i < count; i++)
        {
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(12 + 4 * i)..]);
            var view = new SfntFont(path, bytes, offset);
            if (string.Equals(view.FamilyName, face, StringComparison.OrdinalIgnoreCase)) { chosen = offset; break; }
        }
        if (bytes.Writable && DirectoryFitsAtStart(data, chosen, out int length))
        {
            var directory = data.Slice(chosen, length).ToArray();
            directory.CopyTo(bytes.WritableSpan);
            return new SfntFont(path, bytes, 0);
        }
        var standalone = FontBytes.Copy(ExtractFace(data, chosen));
        bytes.Dispose();
        return new SfntFont(path, standalone, 0);
    }

    /// <summary>Whether the face's table directory fits before the first table of the face (so it can go to the start).</summary>
    private static bool DirectoryFitsAtStart(ReadOnlySpan<byte> data, int at, out int length)
    {
        var tables = ReadTableDirectory(data, at);
        length = 12 + 16 * tables.Count;
        foreach (var (offset, tableLength) in tables.Values)
            if (tableLength > 0 && offset < length) return false;
        return tables.Count == BinaryPrimitives.ReadUInt16BigEndian(data[(at + 4)..]);
    }

    /// <summary>Lets the system take back the pages of the file read so far (see <see cref="FontBytes.ReleaseFilePages"/>).</summary>
    public void ReleaseFilePages() => _bytes.ReleaseFilePages();

    public void Dispose() => _bytes.Dispose();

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
                if (at + 2 > _bytes.Length) return 0;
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
            if (sub + 2 > _bytes.Length) continue;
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
            if (id != 1 || strings + offset + length > _bytes.Length) continue;
            var bytes = _bytes.Span.Slice(strings + offset, length);
            if (platform == 3 && language == 0x409) return Encoding.BigEndianUnicode.GetString(bytes);
            if (platform == 1) mac ??= Encoding.Latin1.GetString(bytes);
        }
        return mac;
    }

    private int Table(string tag) =>
        _tables.TryGetValue(tag, out var t) ? t.Offset : throw new InvalidDataException($"font {Path}: no {tag} table");

    private static Dictionary<string, (int, int)> ReadTableDirectory(ReadOnlySpan<byte> data, int at)
    {
        if (at < 0 || at + 12 > data.Length) throw new InvalidDataException("font: bad face offset");
        int n = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 4)..]);
        if (at + 12 + n * 16 > data.Length) throw new InvalidDataException("font: bad table directory");
        var tables = new Dictionary<string, (int, int)>();
        for (int i = 0; i < n; i++)
        {
            int rec = at + 12 + i * 16;
            string tag = Encoding.ASCII.GetString(data.Slice(rec, 4));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 8)..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 12)..]);
            if (offset < 0 || length < 0 || (long)offset + length > data.Length)
                throw new InvalidDataException($"font: table {tag} out of range");
            tables[tag] = (offset, length);
        }
        return tables;
    }

    /// <summary>Copies one face of a collection into a standalone font (tables 4-byte aligned).</summary>
    private static byte[] ExtractFace(ReadOnlySpan<byte> ttc, int at)
    {
        if (at < 0 || at + 12 > ttc.Length) throw new InvalidDataException("font: bad face offset");
        int n = BinaryPrimitives.ReadUInt16BigEndian(ttc[(at + 4)..]);
        var tables = ReadTableDirectory(ttc, at);
        int size = 12 + 16 * n;
        foreach (var (_, (_, len)) in tables) size += (len + 3) & ~3;
        var output = new byte[size];
        ttc.Slice(at, 12).CopyTo(output);
        int write = 12 + 16 * n;
        for (int i = 0; i < n; i++)
        {
            int rec = at + 12 + i * 16;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc[(rec + 8)..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc[(rec + 12)..]);
            ttc.Slice(rec, 16).CopyTo(output.AsSpan(12 + i * 16));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + i * 16 + 8), (uint)write);
            ttc.Slice(offset, length).CopyTo(output.AsSpan(write));
            write += (length + 3) & ~3;
        }
        return output;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_bytes.Span[at..]);
    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_bytes.Span[at..]);
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_bytes.Span[at..]);
}

/// <summary>
/// The bytes of a font: a file mapped into memory (a private copy-on-write mapping: a write
/// changes this process's view, never the file), or an array of its own at a fixed address.
/// </summary>
internal sealed unsafe class FontBytes : IDisposable
{
    private readonly MemoryMappedFile? _file;
    private readonly MemoryMappedViewAccessor? _view;
    private readonly byte[]? _array;
    private int _disposed;

    public byte* Pointer { get; }
    public int Length { get; }

    /// <summary>Whether the bytes may be changed (in this process only).</summary>
    public bool Writable => _view != null;

    public ReadOnlySpan<byte> Span => new(Pointer, Length);
    public Span<byte> WritableSpan => Writable ? new(Pointer, Length) : throw new InvalidOperationException("font bytes are read-only");

    private FontBytes(MemoryMappedFile file, MemoryMappedViewAccessor view, int length)
    {
        _file = file;
        _view = view;
        byte* pointer = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref pointer);
        Pointer = pointer + view.PointerOffset;
        Length = length;
    }

    private FontBytes(byte[] pinned)
    {
        _array = pinned;
        Pointer = (byte*)System.Runtime.CompilerServices.Unsafe.AsPointer(ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(pinned));
        Length = pinned.Length;
    }

    /// <summary>Maps a font file (opened for reading only).</summary>
    public static FontBytes Map(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = stream.Length;
        if (length < 12) throw new InvalidDataException($"font {path}: too short");
        if (length > int.MaxValue) throw new InvalidDataException($"font {path}: too large");
        var file = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.CopyOnWrite, HandleInheritability.None, leaveOpen: true);
        try { return new FontBytes(file, file.CreateViewAccessor(0, length, MemoryMappedFileAccess.CopyOnWrite), (int)length); }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>The bytes in an array of their own that never moves.</summary>
    public static FontBytes Copy(ReadOnlySpan<byte> bytes)
    {
        var pinned = GC.AllocateUninitializedArray<byte>(bytes.Length, pinned: true);
        bytes.CopyTo(pinned);
        return new FontBytes(pinned);
    }

    /// <summary>
    /// For a mapped file: lets the system take back the pages read so far; they are read from the
    /// file again when next touched, and a page this process changed stays as it is.
    /// </summary>
    public void ReleaseFilePages()
    {
        if (_view == null || Volatile.Read(ref _disposed) != 0) return;
        Memory.LibC.PageOutFilePages(Pointer - _view.PointerOffset, Length + _view.PointerOffset);
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0 || _view == null) return;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file!.Dispose();
    }
}
