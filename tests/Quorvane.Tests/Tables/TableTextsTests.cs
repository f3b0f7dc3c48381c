/*
 * Exercises TableTexts, which loads a language's tab-separated text files and reports what is
 * wrong in them, and the HDConstants builders that place such texts into columns. Shipped folders
 * are checked where they are. Faults are produced by copying the shipped English files into a
 * temporary root, changing the copy and keeping only the problems that the change added. xUnit
 * creates a new instance for each test case, so each case has a root of its own, which Dispose
 * removes.
 */
namespace Quorvane.Tests.Tables;

public sealed class TableTextsTests : IDisposable
{
    /// <summary>
    /// Only a path is made up here; tests that need the folder create it themselves.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "quorvane-texts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Several tests never create the root, and deleting a folder that doesn't exist would
        // throw.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    private static IEnumerable<string> ShippedLanguages() =>
        HDConstants.LanguageKeys.Where(l => Directory.Exists(Path.Combine(TableTexts.DefaultRoot, l)));

    public static TheoryData<string> LanguageFolders()
    {
        var data = new TheoryData<string>();
        foreach (var language in ShippedLanguages()) data.Add(language);
        return data;
    }

    [Theory]
    [MemberData(nameof(LanguageFolders))]
    public void Every_shipped_language_folder_is_complete(string language)
    {
        var problems = TableTexts.CheckLanguage(language);
        // Shows at most 40 problems but gives the full count, so a largely untranslated folder
        // doesn't flood the output.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(40)) + $"\n({problems.Count} problems)");
    }

    /// <summary>
    /// A language without a folder just drops out of the theory above, so the loss of English would
    /// go unnoticed there. NewProblems also needs this folder as its source.
    /// </summary>
    [Fact]
    public void English_is_shipped()
    {
        Assert.Contains("English", ShippedLanguages());
    }

    // Copies the shipped English files into a fixture language folder, changes them, and
    // returns what the check finds beyond what it finds in the unchanged copy.
    private List<string> NewProblems(string language, Func<List<string>, List<string>> change, string extraFile = "")
    {
        var folder = Path.Combine(root, language);
        Directory.CreateDirectory(folder);
        var lines = new List<string>();
        // Sorted because the order in which files are listed is not guaranteed; the merged file
        // then has the same lines in the same order everywhere.
        foreach (var file in Directory.GetFiles(Path.Combine(TableTexts.DefaultRoot, "English"), "*.tsv").Order(StringComparer.Ordinal))
            lines.AddRange(File.ReadAllText(file).Split('\n'));
        File.WriteAllText(Path.Combine(folder, "All.tsv"), string.Join("\n", lines));
        // English text under another language's name may break that language's rules by itself.
        // These reports are collected before the change and subtracted afterwards by exact text.
        var before = TableTexts.CheckLanguage(language, root).ToHashSet();
        // Overwrites the same file, as a second copy beside it would make each entry a duplicate.
        File.WriteAllText(Path.Combine(folder, "All.tsv"), string.Join("\n", change(lines)));
        if (extraFile != "") File.WriteAllText(Path.Combine(folder, "Extra.tsv"), extraFile);
        return TableTexts.CheckLanguage(language, root).Where(p => !before.Contains(p)).ToList();
    }

    /// <summary>
    /// Callers end the prefix with a tab, so "Types\t2\t" can't match a longer row number. A prefix
    /// that matches nothing changes nothing, and the calling test then fails for want of a new
    /// problem.
    /// </summary>
    private static List<string> Replace(List<string> lines, string prefix, Func<string, string> edit) =>
        lines.Select(l => l.StartsWith(prefix, StringComparison.Ordinal) ? edit(l) : l).ToList();

    /// <summary>
    /// Pairs the name of a fault with a fragment of the report it must cause. The name selects a
    /// branch in the test below, so a new entry needs a branch there too. Rows in the files count
    /// from 0, which makes 5 the first row out of range for the five types, and "02" is refused
    /// although its number would be valid.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "drop", "Types 2 text: missing" },
        { "empty", "Types 2 text: empty" },
        { "unknown table", "unknown table \"Crosses\"" },
        { "unknown field", "Types has no field \"name\"" },
        { "row with a leading zero", "Types has no row \"02\"" },
        { "row out of range", "Types has no row \"5\"" },
        { "three fields", "expected Table, Row, Field and Text" },
        { "tab inside", "text holds a tab" },
        { "carriage return", "carriage return" },
        { "duplicate in another file", "duplicate Types 2 text" },
        { "bold outside relationship rows", "ChartDetails 39 text: holds bold mark-up" },
        { "placeholder outside its rows", "ChartDetails 39 text: holds a placeholder" },
        { "edge space", "Types 2 text: begins or ends with a space" },
        { "swapped gate texts", "GateNames 0: the description is not longer" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_check_reports_each_fault(string fault, string expected)
    {
        // "drop" removes the line while "empty" keeps it with nothing after the last tab, as the
        // two have different reports. The cross-file duplicate leaves the main file unchanged and
        // relies on the extra one. Adding 300 letters to the short gate name makes it outgrow its
        // description.
        var found = fault switch
        {
            "drop" => NewProblems("German", l => l.Where(x => !x.StartsWith("Types\t2\t")).ToList()),
            "empty" => NewProblems("German", l => Replace(l, "Types\t2\t", _ => "Types\t2\ttext\t")),
            "unknown table" => NewProblems("German", l => [.. l, "Crosses\t0\ttext\tX"]),
            "unknown field" => NewProblems("German", l => [.. l, "Types\t0\tname\tX"]),
            "row with a leading zero" => NewProblems("German", l => [.. l, "Types\t02\ttext\tX"]),
            "row out of range" => NewProblems("German", l => [.. l, "Types\t5\ttext\tX"]),
            "three fields" => NewProblems("German", l => [.. l, "Types\t1\tX"]),
            "tab inside" => NewProblems("German", l => Replace(l, "Types\t2\t", x => x + "\tmore")),
            "carriage return" => NewProblems("German", l => Replace(l, "Types\t2\t", x => x + "\r")),
            "duplicate in another file" => NewProblems("German", l => l, "Types\t2\ttext\tGenerator\n"),
            "bold outside relationship rows" => NewProblems("German", l => Replace(l, "ChartDetails\t39\t", x => x + "[b]")),
            "placeholder outside its rows" => NewProblems("German", l => Replace(l, "ChartDetails\t39\t", x => x + " {DefinedName}")),
            "edge space" => NewProblems("German", l => Replace(l, "Types\t2\t", x => x + " ")),
            "swapped gate texts" => NewProblems("German", l => Replace(l, "GateNames\t0\tshort\t", x => x + new string('x', 300))),
            _ => throw new ArgumentException(fault),
        };
        Assert.Contains(found, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("ChartDetails\t55\t", "{DefinedName}", "lost the placeholder {DefinedName}")]
    [InlineData("ChartDetails\t87\t", "{UndefinedName}", "lost the placeholder {UndefinedName}")]
    [InlineData("ChartDetails\t60\t", "[/b]", "must begin with \"[b]\"")]
    [InlineData("ChartDetails\t53\t", "[b]", "must begin with \"[b]\"")]
    public void The_check_reports_lost_placeholders_and_mark_up(string prefix, string removed, string expected)
    {
        // Removes each occurrence in the line, so the placeholder is gone altogether. Taking away
        // only the closing tag brings the same report as taking away the opening one.
        var found = NewProblems("French", l => Replace(l, prefix, x => x.Replace(removed, "")));
        Assert.Contains(found, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Hebrew_relationship_cells_carry_no_mark_up_and_gate_texts_no_Latin_letters()
    {
        // The result has only new problems, so the next assert shows that a Hebrew relationship
        // text without mark-up raises no fresh complaint.
        var found = NewProblems("Hebrew", l => Replace(l, "ChartDetails\t53\t", x => x.Replace("[b]", "").Replace("[/b]", "")));
        Assert.DoesNotContain(found, p => p.StartsWith("ChartDetails 53", StringComparison.Ordinal));
        // Reads the folder that NewProblems left behind, so it must come after that call. Row 54
        // still has its English mark-up and is reported for it.
        var all = TableTexts.CheckLanguage("Hebrew", root);
        Assert.Contains(all, p => p.StartsWith("ChartDetails 54 text: holds bold mark-up", StringComparison.Ordinal));
        Assert.Contains(all, p => p.StartsWith("GateNames 3 short: Hebrew gate texts hold no Latin letters", StringComparison.Ordinal));
        Assert.DoesNotContain(all, p => p.Contains("column order", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_folder_and_a_name_that_is_no_language_key_are_reported()
    {
        // With the root in place, the missing Dutch folder is what gets reported. The second name
        // would lead out of the root, and it must be refused as a key.
        Directory.CreateDirectory(root);
        Assert.Contains(TableTexts.CheckLanguage("Dutch", root), p => p.Contains("no folder", StringComparison.Ordinal));
        Assert.Contains(TableTexts.CheckLanguage("../English", root), p => p.Contains("not a language key", StringComparison.Ordinal));
    }

    [Fact]
    public void Comments_blank_lines_and_edge_spaces_of_texts_are_kept_as_written()
    {
        var folder = Path.Combine(root, "Spanish");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "a.tsv"), "# comment\n\nGateNames\t6\tshort\tLiderazgo militar \nChartDetails\t22\ttext\tA\u00A0b\n");
        // Load skips the comment and the blank line and keeps the trailing space and the no-break
        // space. It doesn't report the many absent texts, which CheckLanguage does.
        var texts = TableTexts.Load("Spanish", root);
        Assert.Empty(texts.Problems);
        Assert.Equal("Liderazgo militar ", texts.Texts[new TextKey("GateNames", 6, "short")]);
        Assert.Equal("A\u00A0b", texts.Texts[new TextKey("ChartDetails", 22, "text")]);
        Assert.Equal(2, texts.Texts.Count);
    }

    [Fact]
    public void Hebrew_tables_are_placed_in_their_own_column_order()
    {
        // Returns the field name followed by the row, so each cell shows which text was placed
        // there. "tones4to65" is thus field tones4to6 of row 5, and "tones1to30" is tones1to3 of
        // row 0.
        string Text(TextKey key) => $"{key.Field}{key.Row}";
        var gates = HDConstants.BuildGateNames(Text, hebrew: true);
        Assert.Equal(("1", "desc0", "short0", ""), (gates[0, 0], gates[0, 1], gates[0, 2], gates[0, 3]));
        var other = HDConstants.BuildGateNames(Text, hebrew: false);
        Assert.Equal(("64", "short63", "desc63", "64"), (other[63, 0], other[63, 1], other[63, 2], other[63, 3]));
        var diets = HDConstants.BuildKinds(TableTexts.DietsTable, Text, hebrew: true);
        Assert.Equal(("6", "tones4to65", "tones1to35", "name5"), (diets[5, 0], diets[5, 1], diets[5, 2], diets[5, 3]));
        var places = HDConstants.BuildKinds(TableTexts.EnvironmentsTable, Text, hebrew: false);
        Assert.Equal(("1", "name0", "tones1to30", "tones4to60"), (places[0, 0], places[0, 1], places[0, 2], places[0, 3]));
    }
}
