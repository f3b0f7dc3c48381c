/*
 * Exercises ScreenLabels: its check of a language's label file, its lookup of a key for a caption,
 * and the text it hands on for display. The check runs over the default resources for each entry
 * of HDConstants.LanguageKeys, then over small files, most of them with one fault, that Fixture
 * writes to a temporary folder. The tests on the default resources put a store in place through
 * Resources.Use, while the fixture tests pass theirs as an argument.
 */
using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.Tables;

public sealed class ScreenLabelsTests
{
    public static TheoryData<string> Languages => new(HDConstants.LanguageKeys);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_shipped_has_every_label_translated(string language)
    {
        // Declared with var, the underscore is a real variable and not a discard, so the store is
        // released only after the assert has run.
        using var _ = Resources.Use(new ResourceStore());
        Assert.Empty(ScreenLabels.CheckLanguage(language));
    }

    /// <summary>A resources folder with an English file of three labels and one other language's file.</summary>
    private sealed class Fixture : IDisposable
    {
        private readonly TempFolder _dir = new();

        public Fixture(string language, string content)
        {
            var folder = Path.Combine(_dir.Path, "TextAssets", "Localization");
            Directory.CreateDirectory(folder);
            // English is the reference for keys. The doubled backslash puts a backslash and an n
            // into the file, so a two-line label still takes one file line.
            File.WriteAllText(Path.Combine(folder, "English.txt"),
                "# comment\nSave\tSave\nBack\tBack\n{N} days\t{N} days\nA\\nB\tA\\nB\n");
            // An empty content still creates the file, so the "Latin" case is reported for its
            // name with a file present.
            File.WriteAllText(Path.Combine(folder, language + ".txt"), content);
            Store = new ResourceStore(_dir.Path);
        }

        public ResourceStore Store { get; }

        public void Dispose() => _dir.Dispose();
    }

    /// <summary>
    /// A constant, because attribute arguments must be compile-time values. It ends in a newline,
    /// so a row appended to it starts a line of its own.
    /// </summary>
    private const string GoodGerman = "Save\tSichern\nBack\tZurück\n{N} days\t{N} Tage\nA\\nB\tA-de\\nB-de\n";

    /// <summary>
    /// A null problem demands an empty report; any other value need only occur within one reported
    /// problem, so further reports don't fail the case. In the Russian row the "same" mark does not
    /// excuse Latin letters.
    /// </summary>
    [Theory]
    [InlineData("German", GoodGerman, null)]
    [InlineData("German", "Save\tSichern\nBack\tZurück\n{N} days\t{N} Tage\n", "\"A\\nB\": missing")]
    [InlineData("German", "Save\t \nBack\tZurück\n{N} days\t{N} Tage\nA\\nB\tx\\ny\n", "\"Save\": empty")]
    [InlineData("German", "Save\tSave\nBack\tZurück\n{N} days\t{N} Tage\nA\\nB\tx\\ny\n", "\"Save\": left in English")]
    [InlineData("German", "Save\tSichern\nBack\tZurück\n{N} days\tTage\nA\\nB\tx\\ny\n", "lost the placeholder {N}")]
    [InlineData("German", "Save\t[b]Sichern[/b]\nBack\tZurück\n{N} days\t{N} Tage\nA\\nB\tx\\ny\n", "\"Save\": holds bold mark-up")]
    [InlineData("German", "Save\tSichern \nBack\tZurück\n{N} days\t{N} Tage\nA\\nB\tx\\ny\n", "begins or ends with a space")]
    [InlineData("German", GoodGerman + "Menu\tMenü\n", "\"Menu\": no such key in English")]
    [InlineData("German", GoodGerman + "Save\tSpeichern\n", "duplicate key \"Save\"")]
    [InlineData("German", GoodGerman + "Save Sichern\n", "expected Key TAB Text")]
    [InlineData("German", "Save\tSichern\r\nBack\tZurück\n{N} days\t{N} Tage\nA\\nB\tx\\ny\n", "carriage return")]
    [InlineData("Russian", "Save\tСохранить\nBack\tBack\tsame\n{N} days\t{N} дней\nA\\nB\tА\\nБ\n", "\"Back\": holds Latin letters")]
    [InlineData("Hebrew", "Save\tשמירה\nBack\tםולש\n{N} days\t{N} ימים\nA\\nB\tא\\nב\n", "Hebrew \"Back\": not in reading order")]
    [InlineData("German", "Save\tSichern\nBack\tZurück\n{N} days\t{N} Tage\nA\\nB\tx 2\\ny\n", "\"A\\nB\": its numbers differ")]
    [InlineData("Latin", "", "\"Latin\" is not a language key")]
    public void The_check_finds_what_a_language_file_gets_wrong(string language, string content, string? problem)
    {
        using var f = new Fixture(language, content);
        var problems = ScreenLabels.CheckLanguage(language, f.Store);
        if (problem == null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_text_marked_same_may_read_as_English_and_a_missing_file_is_reported()
    {
        // The third field "same" is what lets "Save" stand untranslated; without it the same text
        // is reported as left in English.
        using (var f = new Fixture("German", GoodGerman.Replace("Save\tSichern", "Save\tSave\tsame")))
            Assert.Empty(ScreenLabels.CheckLanguage("German", f.Store));
        using (var f = new Fixture("German", GoodGerman))
            Assert.Contains(ScreenLabels.CheckLanguage("Dutch", f.Store), p => p.Contains("no file", StringComparison.Ordinal));
    }

    [Theory]
    // caption as the screen description writes it -> key and bold, or none
    [InlineData("Save", "Save", false)]
    [InlineData("[b]Save[/b]", "Save", true)]
    [InlineData("[b]Natal chart[/b]", "Natal chart", true)]
    [InlineData("A chart with this name is saved already.\nReplace it?", "A chart with this name is saved already.\nReplace it?", false)]
    [InlineData("[b]Quorvane[/b]", null, false)]  // a name: no key
    [InlineData("×", null, false)]
    [InlineData("", null, false)]
    [InlineData("save", null, false)]             // keys are compared exactly
    [InlineData("[b]Save", null, false)]
    public void A_caption_is_bound_to_its_key_and_keeps_its_bold(string caption, string? key, bool bold)
    {
        using var _ = Resources.Use(new ResourceStore());
        var found = ScreenLabels.KeyOf(caption);
        Assert.Equal(key, found?.Key);
        // Skipped when no key is expected, since there is then no value to read Bold from.
        if (key != null) Assert.Equal(bold, found!.Value.Bold);
    }

    /// <summary>
    /// Lines keep their order while the characters within each are reversed, except that numbers
    /// stay readable: a plain reversal would turn 21:50 into 05:12. Russian text passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("Hebrew", "שעה )21:50(", "(21:50) העש")]
    [InlineData("Hebrew", "מפה בשם זה\nלהחליף?", "הז םשב הפמ\n?ףילחהל")]
    [InlineData("Russian", "Карта\nда", "Карта\nда")]
    public void Hebrew_is_handed_to_the_toolkit_turned_line_by_line(string language, string stored, string shown) =>
        Assert.Equal(shown, ScreenLabels.Display(stored, language));
}
