using System.Text;
using Quorvane.Tests.Places;

namespace Quorvane.Tests.DevTools;

public sealed class UniqueCharactersTests : IDisposable
{
    private const string All = "Assets/Resources/All_unique_TextAssets_Candera.txt";
    private const string Localized = "Assets/Resources/All_unique_TextAssets_Papyrus.txt";

    private readonly DevToolScene<_UniqueCharacters> _s = new();

    public UniqueCharactersTests() => _s.Tool.BaseFolder = _s.Folder.Path;

    public void Dispose() => _s.Dispose();

    private void WriteTree(bool scripts = true, bool localization = true)
    {
        _s.Write("Assets/Resources/TextAssets/English/Gates/1.txt", "Gate [b]one[/b]\n");
        _s.Write("Assets/Resources/TextAssets/English/About.txt", "Über");
        if (localization)
        {
            _s.Write("Assets/Resources/TextAssets/Localization/Russian.txt", "Врата");
            _s.Write("Assets/Resources/TextAssets/Localization/Japanese/Notes.txt", "門 𝄞");
        }
        if (scripts) _s.Write("Assets/Scripts/Main.cs", "x=1;");
    }

    private string Read(string relative) => File.ReadAllText(_s.PathOf(relative), Encoding.UTF8);

    [Fact]
    public void Release_writes_both_lists_with_the_localisation_texts_in_each()
    {
        WriteTree();
        using var log = new LogCapture();

        _s.Press(true);
        Assert.False(File.Exists(_s.PathOf(All))); // the finger going down does nothing
        _s.Press(false);

        Assert.Empty(_s.Scene.Errors);
        Assert.Equal("\n /1;=G[]abenortxÜВарт門𝄞", Read(All));
        Assert.Equal(" 1;=xВарт門𝄞", Read(Localized));
        Assert.Equal("Врата門 𝄞x=1;", _s.Tool.Text); // the second pass, file by file
        Assert.Contains(Path.Combine(_s.PathOf("Assets/Scripts"), "Main.cs"), log.Lines);
        Assert.Contains(Path.Combine(_s.PathOf("Assets/Resources/TextAssets/Localization/Japanese"), "Notes.txt"), log.Lines);
        Assert.Equal("Unique chars done.", log.Lines[^1]);
    }

    // A missing folder ends the run: the scripts are read in both passes, so without them no
    // list is written; without the localisation folder only the first list is.
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void A_missing_folder_ends_the_run(bool scripts, bool localization, bool firstWritten)
    {
        WriteTree(scripts, localization);
        using var log = new LogCapture();

        _s.Press(true);
        _s.Press(false);

        Assert.IsType<DirectoryNotFoundException>(Assert.Single(_s.Scene.Errors));
        Assert.Equal(firstWritten, File.Exists(_s.PathOf(All)));
        Assert.False(File.Exists(_s.PathOf(Localized)));
        Assert.DoesNotContain("Unique chars done.", log.Lines);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("cabba", "abc")]
    [InlineData("\uE000z\uD7FF", "z\uD7FF\uE000")]
    // A character beyond the basic plane stays whole and sorts by its first code unit, between
    // U+D7FF and U+E000.
    [InlineData("\uE000𝄞\uD7FF😀𝄞", "\uD7FF𝄞😀\uE000")]
    public void Distinct_characters_in_UTF16_order(string text, string expected)
    {
        var found = _UniqueCharacters.UniqueCharacters(text);
        Assert.Equal(expected, found);
        Assert.True(found.EnumerateRunes().All(r => r != Rune.ReplacementChar));
    }
}
