using System.Text;
using Quorvane.Desktop.Fonts;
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
        // a standalone OpenType font, not the collection
        Assert.Equal("OTTO", Encoding.ASCII.GetString(Regular[1].Data, 0, 4));
        Assert.True(Regular[1].Data.Length < new FileInfo(FontLibrary.RegularFaces[1].Path).Length);
        Assert.True(Regular[1].UnitsPerEm > 0 && Regular[1].Ascender > 0 && Regular[1].Descender < 0);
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
}
