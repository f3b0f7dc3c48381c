using System.Text;
using Quorvane.Desktop.Fonts;
using Quorvane.Desktop.Rendering;
using Quorvane.Desktop.Scenes;

namespace Quorvane.Desktop.Tests;

/// <summary>The system fonts (installed by scripts/setup) read without a window.</summary>
public class FontFaceTests
{
    private static readonly SfntFont[] Regular = FontLibrary.RegularFaces.Select(f => SfntFont.Load(f.Path, f.Face)).ToArray();
    private static readonly SfntFont[] Bold = FontLibrary.BoldFaces.Select(f => SfntFont.Load(f.Path, f.Face)).ToArray();

    [Fact]
    public void The_collection_face_for_traditional_chinese_is_picked_by_name_and_rebuilt_as_one_font()
    {
        Assert.Equal("DejaVu Sans", Regular[0].FamilyName);
        Assert.Equal("Noto Sans CJK TC", Regular[1].FamilyName);
        Assert.Equal("Noto Sans CJK TC", Bold[1].FamilyName);
        // a standalone OpenType font: the face's own table directory at the start, not the collection's header
        Assert.Equal("OTTO", Encoding.ASCII.GetString(Regular[1].Bytes[..4]));
        Assert.True(Regular[1].UnitsPerEm > 0 && Regular[1].Ascender > 0 && Regular[1].Descender < 0);
    }

    /// <summary>
    /// A collection of one face made from DejaVu Sans: its tables after the header and the
    /// directory (<paramref name="directoryFirst"/>), or its directory at the end of the file,
    /// after tables that start where a directory at the start would have to go.
    /// </summary>
    private static byte[] OneFaceCollection(bool directoryFirst)
    {
        var font = File.ReadAllBytes(FontLibrary.RegularFaces[0].Path);
        int n = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        int directoryLength = 12 + 16 * n, header = 16;
        int tablesAt = directoryFirst ? header + directoryLength : header;
        var tables = font.AsSpan(directoryLength).ToArray(); // every table, as laid out after the plain font's directory
        int directoryAt = directoryFirst ? header : header + tables.Length;
        var ttc = new byte[header + directoryLength + tables.Length];
        "ttcf"u8.CopyTo(ttc);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), (uint)directoryAt);
        font.AsSpan(0, directoryLength).CopyTo(ttc.AsSpan(directoryAt));
        for (int i = 0; i < n; i++)
        {
            var offset = ttc.AsSpan(directoryAt + 12 + 16 * i + 8, 4);
            uint was = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(offset);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(offset, (uint)(was - directoryLength + tablesAt));
        }
        tables.CopyTo(ttc.AsSpan(tablesAt));
        return ttc;
    }

    [Theory]
    [InlineData(true)]  // the face's directory is written over the start of the mapped file
    [InlineData(false)] // it would overwrite a table there: the face is rebuilt in memory
    public void A_face_of_a_collection_reads_and_rasterises_like_the_plain_font_and_the_file_stays_as_it_was(bool directoryFirst)
    {
        var folder = Directory.CreateTempSubdirectory("quorvane-ttc-");
        try
        {
            var path = Path.Combine(folder.FullName, "one.ttc");
            var bytes = OneFaceCollection(directoryFirst);
            File.WriteAllBytes(path, bytes);
            using (var face = SfntFont.Load(path, "DejaVu Sans"))
            {
                var plain = Regular[0];
                Assert.Equal((plain.FamilyName, plain.UnitsPerEm, plain.Ascender, plain.Descender), (face.FamilyName, face.UnitsPerEm, face.Ascender, face.Descender));
                Assert.Equal(0x00010000u, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(face.Bytes));
                Assert.True(face.HasGlyph('Ж') && !face.HasGlyph('中'));
                Assert.Equal(Advance(plain, 'Ж'), Advance(face, 'Ж'));
                // Pages handed back to the system are read again; the rewritten start stays.
                face.ReleaseFilePages();
                Assert.Equal(0x00010000u, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(face.Bytes));
                Assert.Equal(Advance(plain, 'ж'), Advance(face, 'ж'));
            }
            Assert.Equal(bytes, File.ReadAllBytes(path));
        }
        finally { folder.Delete(recursive: true); }
    }

    /// <summary>The rasteriser's advance of a character at 40 pixels (no window needed).</summary>
    private static unsafe int Advance(SfntFont font, int codepoint)
    {
        var glyphs = Raylib_cs.Raylib.LoadFontData(font.Data, font.Length, 40, &codepoint, 1, Raylib_cs.FontType.Default);
        Assert.True(glyphs != null);
        try { return glyphs[0].AdvanceX; }
        finally { Raylib_cs.Raylib.UnloadFontData(glyphs, 1); }
    }

    public static TheoryData<string> Languages => new(LanguageSamples.All.Select(s => s.Language));

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_character_of_each_language_is_in_the_regular_and_the_bold_chain(string language)
    {
        var text = LanguageSamples.All.Single(s => s.Language == language).Text;
        foreach (var chain in new[] { Regular, Bold })
            foreach (var rune in text.EnumerateRunes())
                Assert.True(chain.Any(f => f.HasGlyph(rune.Value)), $"{language}: no glyph for U+{rune.Value:X4} in {chain[0].FamilyName}...");
    }

    [Theory]
    [InlineData('A', true, false)]      // Latin: the first face has it
    [InlineData('Ж', true, false)]
    [InlineData('ש', true, false)]      // Hebrew
    [InlineData('ğ', true, false)]      // Turkish
    [InlineData('閘', false, true)]      // traditional Chinese: only the second face
    [InlineData('한', false, true)]
    [InlineData('ゲ', false, true)]
    [InlineData('\uE000', false, false)] // private use: nobody
    public void Characters_fall_back_from_face_to_face(char c, bool first, bool second)
    {
        Assert.Equal(first, Regular[0].HasGlyph(c));
        if (!first) Assert.Equal(second, Regular[1].HasGlyph(c));
        Assert.False(Regular[0].HasGlyph(0x10FFFF));
        Assert.False(Regular[1].HasGlyph(0x20000 + 0xFFFFF)); // beyond the font's groups
    }

    public static TheoryData<string> PlanetGlyphs => new(SymbolScene.Glyphs);

    [Theory]
    [MemberData(nameof(PlanetGlyphs))]
    public void The_planet_glyphs_come_from_the_first_face_of_both_chains(string glyph)
    {
        int cp = char.ConvertToUtf32(glyph, 0);
        Assert.True(Regular[0].HasGlyph(cp), $"U+{cp:X4} not in {Regular[0].FamilyName}");
        Assert.True(Bold[0].HasGlyph(cp), $"U+{cp:X4} not in {Bold[0].FamilyName} bold");
    }

    [Fact]
    public void Character_sets_collect_the_texts_and_their_bold_parts()
    {
        var folder = Directory.CreateTempSubdirectory("quorvane-chars-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "a.txt"), "plain 中 [b]粗體[/b] end");
            Directory.CreateDirectory(Path.Combine(folder.FullName, "sub"));
            File.WriteAllText(Path.Combine(folder.FullName, "sub", "b"), "한\n");
            File.WriteAllBytes(Path.Combine(folder.FullName, "picture.png"), new byte[] { 0x89, 0x50, 0, 0, 0xE9 });
            var all = new CodepointSet();
            var bold = new CodepointSet();
            all.AddTextFiles(folder.FullName, bold);
            Assert.True(all.Contains('中') && all.Contains('粗') && all.Contains('한') && all.Contains('p'));
            Assert.False(all.Contains('\n'));          // control characters need no glyph
            Assert.False(all.Contains(0xE9));          // the binary file was skipped
            Assert.Equal(new[] { (int)'粗', '體' }, bold.ToArray());
            Assert.Equal(all.Count, all.Count());      // the count matches the members
            all.AddTextFiles(Path.Combine(folder.FullName, "missing"), bold); // a missing folder adds nothing
        }
        finally { folder.Delete(recursive: true); }
    }

    public static TheoryData<string, byte[], bool> Utf8Texts => new()
    {
        { "plain ASCII, set without ASCII", "abc xyz~"u8.ToArray(), false },
        { "mixed scripts and controls", "Berlin\tМосква\r\n東京 שלום 😀\u0085"u8.ToArray(), true },
        { "mixed scripts, set without ASCII", "a中b한c\u007F"u8.ToArray(), false },
        { "malformed: lone continuation, overlong, surrogate half, cut at the end",
            new byte[] { 0x41, 0x80, 0x42, 0xC0, 0xAF, 0xED, 0xA0, 0x80, 0x43, 0xE4, 0xB8 }, true },
        { "byte order mark", new byte[] { 0xEF, 0xBB, 0xBF, 0x61 }, false },
    };

    [Theory]
    [MemberData(nameof(Utf8Texts))]
    public void Utf8_bytes_add_the_characters_the_decoded_text_adds(string name, byte[] bytes, bool basicFirst)
    {
        var fromBytes = basicFirst ? CodepointSet.Basic() : new CodepointSet();
        var fromText = basicFirst ? CodepointSet.Basic() : new CodepointSet();
        fromBytes.AddUtf8(bytes);
        fromText.AddText(System.Text.Encoding.UTF8.GetString(bytes));
        Assert.True(fromText.SequenceEqual(fromBytes), name);
        Assert.Equal(fromText.Count, fromBytes.Count);
    }

    public static TheoryData<int, int, int, int> Chains => new()
    {
        // width, height, bytes of the image and all its smaller levels, levels
        { 1, 1, 1, 1 },
        { 4, 2, 8 + 2 + 1, 3 },
        { 5, 3, 15 + 2 + 1, 3 },
        { 1, 4, 4 + 2 + 1, 3 },
        { 4096, 2048, 11_184_811, 13 }, // 4096 x 2048 down to 2 x 1 (a third more), then 1 x 1
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Mipmap_chains_halve_down_to_one_pixel(int width, int height, int length, int levels)
    {
        Assert.Equal(length, CoverageTextures.ChainLength(width, height, out int count));
        Assert.Equal(levels, count);
    }

    [Fact]
    public void Mipmap_levels_are_the_rounded_means_of_the_pixels_beneath()
    {
        // 5 x 3: the odd last column and row are only read by the pixels beside them.
        var chain = new byte[CoverageTextures.ChainLength(5, 3, out _)];
        byte[] full =
        {
            0, 255, 10, 20, 99,
            255, 0, 30, 41, 99,
            99, 99, 99, 99, 99,
        };
        full.CopyTo(chain, 0);
        CoverageTextures.FillLevels(chain, 5, 3);
        Assert.Equal(full, chain[..15]);
        Assert.Equal(new byte[] { 128, 25 }, chain[15..17]); // (510 + 2) / 4, (101 + 2) / 4
        Assert.Equal(77, chain[17]);                           // (128 + 25 + 128 + 25 + 2) / 4
    }
}
