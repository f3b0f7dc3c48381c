/*
 * Checks ExplanationTexts, which lists the explanation files a language needs and reports what is
 * wrong with a language folder. Some tests run against the shipped resources; the others build a
 * complete English and German set in a temporary folder, damage one file and compare the reported
 * problems word for word. CheckLanguage answers with an empty list when it finds no problem.
 */
using Quorvane.Platform;

namespace Quorvane.Tests.Reports;

public sealed class ExplanationTextsTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "resources", "TextAssets");
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one gets a folder of its own and
    /// may damage it freely.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("quorvane-explanations-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>All thirteen languages: each ships its own explanation texts.</summary>
    public static TheoryData<string> LanguageFolders()
    {
        var data = new TheoryData<string>();
        foreach (var language in HDConstants.LanguageKeys) data.Add(language);
        return data;
    }

    [Theory]
    [MemberData(nameof(LanguageFolders))]
    public void Every_shipped_language_has_every_explanation_text(string language)
    {
        var problems = ExplanationTexts.CheckLanguage(language, new ResourceStore());
        // The joined problems serve as the failure message, so one run names all the gaps of a
        // language.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_English_folder_holds_exactly_the_texts_the_reports_open()
    {
        var english = Path.Combine(Shipped, "English");
        var onDisk = Directory.GetFiles(english, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(english, f).Replace('\\', '/'));
        // Sorting both sides by ordinal makes this a comparison of whole sets: a file that no
        // report opens fails the test just as a missing one does. Separators were changed to "/"
        // because Files() uses that form on all systems.
        Assert.Equal(onDisk.Order(StringComparer.Ordinal), ExplanationTexts.Files().Order(StringComparer.Ordinal));
    }

    private void Write(string language, string file, string text)
    {
        var path = Path.Combine(_root, "TextAssets", language, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A fixture root with every English text and a German translation of each ("Titel N").</summary>
    private ResourceStore CompleteFixture()
    {
        // The number and the German words keep each translation different from its English text;
        // equal texts would be reported as copies.
        int n = 0;
        foreach (var file in ExplanationTexts.Files())
        {
            Write("English", file, "Title " + n + "\n[b]Heading[/b]\nText of " + file);
            Write("German", file, "Titel " + n + "\n[b]Überschrift[/b]\nText über " + file);
            n++;
        }
        // The about text lies beside the language folders, not inside one, so Files() does not
        // cover it and it has to be written separately.
        var about = Path.Combine(_root, "TextAssets", "Misc", "About");
        Directory.CreateDirectory(Path.GetDirectoryName(about)!);
        File.WriteAllText(about, "[b]About[/b]\nThis app.");
        return new ResourceStore(_root);
    }

    /// <summary>
    /// These two are instructions to the test and are never written to a file as they stand.
    /// </summary>
    private const string Deleted = "<deleted>", EnglishCopy = "<the English text>";

    /// <summary>
    /// Each row must yield one problem and no follow-up. A file of blank lines, for example, is
    /// reported as empty and not also as lacking a title.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // language, file, its new text, the one problem reported
        { "German", "Types/Generator", Deleted, "TextAssets/German/Types/Generator: missing" },
        { "German", "Centers/C6SacralDefined", " \n \n", "TextAssets/German/Centers/C6SacralDefined: empty" },
        { "German", "Profiles/13 Investigating Martyr", "\nZweite Zeile", "TextAssets/German/Profiles/13 Investigating Martyr: first line (the title) is empty" },
        { "German", "Misc/Help", "[b]Hilfe\nOhne Ende", "TextAssets/German/Misc/Help: \"[b]\" and \"[/b]\" are not balanced" },
        { "German", "Returns/SolarReturn", EnglishCopy, "TextAssets/German/Returns/SolarReturn: is the English text" },
        { "English", "Planets/Moon", Deleted, "TextAssets/English/Planets/Moon: missing" },
        { "English", "Authorities/Ego Authority", "Ego Authority\n[/b]Open[b]", "TextAssets/English/Authorities/Ego Authority: \"[b]\" and \"[/b]\" are not balanced" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_of_a_language_folder_is_named(string language, string file, string text, string problem)
    {
        var store = CompleteFixture();
        // Both languages are clean before the change, so the problem found afterwards comes from
        // that change alone. The same store is asked again and has to see the file as it now is on
        // disk.
        Assert.Empty(ExplanationTexts.CheckLanguage("German", store));
        Assert.Empty(ExplanationTexts.CheckLanguage("English", store));

        var path = Path.Combine(_root, "TextAssets", language, file);
        if (text == Deleted) File.Delete(path);
        // A copy with other line ends is still a copy.
        else if (text == EnglishCopy) File.WriteAllText(path, File.ReadAllText(Path.Combine(_root, "TextAssets", "English", file)).Replace("\n", "\r\n") + "\n");
        else File.WriteAllText(path, text);

        Assert.Equal(new[] { problem }, ExplanationTexts.CheckLanguage(language, store));
    }

    [Fact]
    public void The_about_text_counts_for_English_and_a_missing_folder_or_unknown_key_is_reported()
    {
        var store = CompleteFixture();
        File.Delete(Path.Combine(_root, "TextAssets", "Misc", "About"));
        Assert.Equal(new[] { "TextAssets/Misc/About: missing" }, ExplanationTexts.CheckLanguage("English", store));
        Assert.Empty(ExplanationTexts.CheckLanguage("German", store));

        // Dutch is a known key without a folder, so it gets one problem for each file. An unknown
        // key gets a single problem, because no folder is searched for it.
        var dutch = ExplanationTexts.CheckLanguage("Dutch", store);
        Assert.Equal(ExplanationTexts.Files().Count, dutch.Count);
        Assert.All(dutch, p => Assert.EndsWith(": missing", p));
        Assert.Equal(new[] { "Klingon: no language key" }, ExplanationTexts.CheckLanguage("Klingon", store));
    }

    /// <summary>
    /// The last two cases have as many closing tags as opening ones, so counting is not enough: a
    /// tag may only open when none is open and only close when one is.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("Plain text", true)]
    [InlineData("[b]One[/b] and [b]two[/b]", true)]
    [InlineData("[b]Across\na line break[/b]", true)]
    [InlineData("[b]Never closed", false)]
    [InlineData("Closed[/b] alone", false)]
    [InlineData("[/b]Reversed[b]", false)]
    [InlineData("[b]Nested [b]twice[/b][/b]", false)]
    public void Bold_mark_up_must_open_and_close_in_turn(string text, bool balanced)
    {
        Assert.Equal(balanced, ExplanationTexts.BoldBalanced(text));
    }
}
