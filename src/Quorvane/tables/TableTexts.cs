using System.Text;

namespace Quorvane;

/// <summary>Key of one translatable cell in the table text files: table, row and field.</summary>
public readonly record struct TextKey(string Table, int Row, string Field)
{
    public override string ToString() => $"{Table} {Row} {Field}";
}

/// <summary>The texts read from one language's folder, with the problems met while reading.</summary>
public sealed class LanguageTexts
{
    internal LanguageTexts(string language, bool folderExists, Dictionary<TextKey, string> texts, List<string> problems)
    {
        Language = language;
        FolderExists = folderExists;
        Texts = texts;
        Problems = problems;
    }

    public string Language { get; }
    public bool FolderExists { get; }
    public IReadOnlyDictionary<TextKey, string> Texts { get; }
    public IReadOnlyList<string> Problems { get; }

    /// <summary>The text of a cell, or null when the folder has none (or only an empty one).</summary>
    public string? Get(TextKey key) => Texts.TryGetValue(key, out var text) && text.Length > 0 ? text : null;
}

/// <summary>
/// Reads the texts of the reference tables from resources/Tables/&lt;Language&gt;/*.tsv
/// (lines "Table TAB Row TAB Field TAB Text") and checks that a language's files are complete.
/// </summary>
public static class TableTexts
{
    public const string DietsTable = "Diets";
    public const string EnvironmentsTable = "Environments";

    /// <summary>Field names of the diet and environment rows.</summary>
    public const string NameField = "name", LowTonesField = "tones1to3", HighTonesField = "tones4to6";

    /// <summary>Field names of the gate name rows.</summary>
    public const string ShortField = "short", DescriptionField = "desc";

    public const string TextField = "text";

    /// <summary>Rows of the ChartDetails table (labels and messages); the chart library's messages are the last ones.</summary>
    public const int ChartDetailsRows = 112;

    /// <summary>Every translatable table with its row count and fields.</summary>
    public static IReadOnlyList<(string Table, int Rows, string[] Fields)> Catalogue { get; } =
    [
        ("IChings", 384, [TextField]),
        ("ChannelNames", 36, [TextField]),
        ("GateNames", 64, [ShortField, DescriptionField]),
        ("Profiles", 12, [TextField]),
        ("Types", 5, [TextField]),
        ("Authorities", 6, [TextField]),
        ("Definitions", 5, [TextField]),
        ("ChartDetails", ChartDetailsRows, [TextField]),
        (DietsTable, 6, [NameField, LowTonesField, HighTonesField]),
        (EnvironmentsTable, 6, [NameField, LowTonesField, HighTonesField]),
    ];

    /// <summary>The folder that holds one sub-folder per language.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "resources", "Tables");

    /// <summary>Every key a complete language folder holds, in catalogue order.</summary>
    public static IEnumerable<TextKey> AllKeys()
    {
        foreach (var (table, rows, fields) in Catalogue)
            for (int row = 0; row < rows; row++)
                foreach (var field in fields)
                    yield return new TextKey(table, row, field);
    }

    /// <summary>Reads and combines all *.tsv files of a language's folder. Never throws on bad content.</summary>
    public static LanguageTexts Load(string language, string? root = null)
    {
        var texts = new Dictionary<TextKey, string>();
        var problems = new List<string>();
        if (HDConstants.GetLanguageIndex(language) == 0)
        {
            problems.Add($"\"{language}\" is not a language key");
            return new LanguageTexts(language, false, texts, problems);
        }
        var folder = Path.Combine(root ?? DefaultRoot, language);
        if (!Directory.Exists(folder))
            return new LanguageTexts(language, false, texts, problems);

        var files = Directory.GetFiles(folder, "*.tsv");
        Array.Sort(files, StringComparer.Ordinal);
        var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        foreach (var path in files)
        {
            var name = Path.GetFileName(path);
            string content;
            try
            {
                var bytes = File.ReadAllBytes(path);
                int start = 0;
                if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
                {
                    problems.Add($"{name}: starts with a byte order mark");
                    start = 3;
                }
                content = strict.GetString(bytes, start, bytes.Length - start);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
            {
                problems.Add($"{name}: cannot be read as UTF-8 ({e.Message})");
                continue;
            }
            ReadLines(name, content, texts, problems);
        }
        return new LanguageTexts(language, true, texts, problems);
    }

    private static void ReadLines(string file, string content, Dictionary<TextKey, string> texts, List<string> problems)
    {
        var lines = content.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var where = $"{file}:{i + 1}";
            if (line.EndsWith('\r'))
            {
                problems.Add($"{where}: line ends with a carriage return");
                line = line[..^1];
            }
            if (line.Length == 0 || line[0] == '#') continue;

            int t1 = line.IndexOf('\t');
            int t2 = t1 < 0 ? -1 : line.IndexOf('\t', t1 + 1);
            int t3 = t2 < 0 ? -1 : line.IndexOf('\t', t2 + 1);
            if (t3 < 0)
            {
                problems.Add($"{where}: expected Table, Row, Field and Text separated by tabs");
                continue;
            }
            var table = line[..t1];
            var rowText = line[(t1 + 1)..t2];
            var field = line[(t2 + 1)..t3];
            var text = line[(t3 + 1)..];

            int entry = -1;
            for (int k = 0; k < Catalogue.Count; k++)
                if (Catalogue[k].Table == table) entry = k;
            if (entry < 0)
            {
                problems.Add($"{where}: unknown table \"{table}\"");
                continue;
            }
            var (_, rows, fields) = Catalogue[entry];
            if (!TryParseRow(rowText, rows, out int row))
            {
                problems.Add($"{where}: {table} has no row \"{rowText}\"");
                continue;
            }
            if (Array.IndexOf(fields, field) < 0)
            {
                problems.Add($"{where}: {table} has no field \"{field}\"");
                continue;
            }
            if (text.Contains('\t'))
                problems.Add($"{where}: text holds a tab");
            var key = new TextKey(table, row, field);
            if (!texts.TryAdd(key, text))
                problems.Add($"{where}: duplicate {key}");
        }
    }

    // Rows are plain decimal numbers: digits only, no sign, no leading zero.
    private static bool TryParseRow(string s, int rows, out int row)
    {
        row = -1;
        if (s.Length == 0 || s.Length > 4 || (s.Length > 1 && s[0] == '0')) return false;
        int value = 0;
        foreach (var c in s)
        {
            if (c < '0' || c > '9') return false;
            value = value * 10 + (c - '0');
        }
        if (value >= rows) return false;
        row = value;
        return true;
    }

    /// <summary>Rows of ChartDetails whose cells may begin or end with a space in some language.</summary>
    private static readonly HashSet<int> EdgeSpaceRows = [1, 4, 6, 7, 11, 14, 15, 16, 17, 18, 48];

    /// <summary>The relationship rows "defined in one partner only", the only cells with placeholders.</summary>
    public static bool IsPlaceholderRow(int row) => row >= 55 && row <= 87 && (row - 55) % 4 == 0;

    public const string DefinedPlaceholder = "{DefinedName}", UndefinedPlaceholder = "{UndefinedName}";

    /// <summary>
    /// Checks a language's folder: every cell present and non-empty, no unknown keys or duplicates,
    /// no tabs or line breaks, placeholders and bold mark-up where they belong, no stray edge
    /// spaces, and every text placed in its language's column order. Returns the problems found
    /// (none for a complete folder).
    /// </summary>
    public static IReadOnlyList<string> CheckLanguage(string language, string? root = null)
    {
        var loaded = Load(language, root);
        var problems = new List<string>(loaded.Problems);
        if (HDConstants.GetLanguageIndex(language) == 0) return problems;
        if (!loaded.FolderExists)
        {
            problems.Add($"{language}: no folder in {root ?? DefaultRoot}");
            return problems;
        }
        bool hebrew = language == "Hebrew";
        foreach (var key in AllKeys())
        {
            if (!loaded.Texts.TryGetValue(key, out var text))
                problems.Add($"{key}: missing");
            else if (text.Length == 0)
                problems.Add($"{key}: empty");
            else
                CheckCell(key, text, hebrew, problems);
        }
        CheckPlacement(loaded, hebrew, problems);
        return problems;
    }

    private static void CheckCell(TextKey key, string text, bool hebrew, List<string> problems)
    {
        if (text.Contains('\r') || text.Contains('\n'))
            problems.Add($"{key}: holds a line break");

        bool relationship = key.Table == "ChartDetails" && key.Row >= 53 && key.Row <= 88;
        bool hasMarkup = text.Contains("[b]", StringComparison.Ordinal) || text.Contains("[/b]", StringComparison.Ordinal);
        if (relationship && !hebrew)
        {
            int open = Count(text, "[b]"), close = Count(text, "[/b]");
            if (!text.StartsWith("[b]", StringComparison.Ordinal) || open != 1 || close != 1)
                problems.Add($"{key}: must begin with \"[b]\" and hold \"[b]\" and \"[/b]\" once each around the title");
        }
        else if (hasMarkup)
            problems.Add($"{key}: holds bold mark-up");

        bool placeholderRow = key.Table == "ChartDetails" && IsPlaceholderRow(key.Row);
        bool hasDefined = text.Contains(DefinedPlaceholder, StringComparison.Ordinal);
        bool hasUndefined = text.Contains(UndefinedPlaceholder, StringComparison.Ordinal);
        if (placeholderRow)
        {
            if (!hasDefined) problems.Add($"{key}: lost the placeholder {DefinedPlaceholder}");
            if (!hasUndefined) problems.Add($"{key}: lost the placeholder {UndefinedPlaceholder}");
        }
        else if (hasDefined || hasUndefined)
            problems.Add($"{key}: holds a placeholder where none belongs");

        bool edgesAllowed = key.Table == "GateNames" || (key.Table == "ChartDetails" && EdgeSpaceRows.Contains(key.Row));
        if (!edgesAllowed && (char.IsWhiteSpace(text[0]) || char.IsWhiteSpace(text[^1])))
            problems.Add($"{key}: begins or ends with a space");

        if (hebrew && key.Table == "GateNames" && text.Any(c => char.IsAsciiLetter(c) || char.IsAsciiDigit(c)))
            problems.Add($"{key}: Hebrew gate texts hold no Latin letters or digits");
    }

    // Builds the language's per-language tables the way the store does and checks that every
    // text stands in the column its language's order gives it (Hebrew keeps its own order).
    private static void CheckPlacement(LanguageTexts loaded, bool hebrew, List<string> problems)
    {
        string Text(TextKey key) => loaded.Get(key) ?? "";

        var gates = HDConstants.BuildGateNames(Text, hebrew);
        int shortColumn = hebrew ? 2 : 1, descColumn = hebrew ? 1 : 2;
        for (int row = 0; row < 64; row++)
        {
            var shortName = Text(new TextKey("GateNames", row, ShortField));
            var description = Text(new TextKey("GateNames", row, DescriptionField));
            var gate = (row + 1).ToString();
            var column3 = hebrew ? "" : gate;
            if (gates[row, 0] != gate || gates[row, shortColumn] != shortName
                || gates[row, descColumn] != description || gates[row, 3] != column3)
                problems.Add($"GateNames {row}: not in the column order of {loaded.Language}");
            if (shortName.Length > 0 && description.Length > 0 && description.Length <= shortName.Length)
                problems.Add($"GateNames {row}: the description is not longer than the short name (fields swapped?)");
        }

        int nameColumn = hebrew ? 3 : 1, lowColumn = 2, highColumn = hebrew ? 1 : 3;
        foreach (var table in new[] { DietsTable, EnvironmentsTable })
        {
            var built = HDConstants.BuildKinds(table, Text, hebrew);
            for (int row = 0; row < 6; row++)
            {
                if (built[row, 0] != (row + 1).ToString()
                    || built[row, nameColumn] != Text(new TextKey(table, row, NameField))
                    || built[row, lowColumn] != Text(new TextKey(table, row, LowTonesField))
                    || built[row, highColumn] != Text(new TextKey(table, row, HighTonesField)))
                    problems.Add($"{table} {row}: not in the column order of {loaded.Language}");
            }
        }
    }

    private static int Count(string text, string part)
    {
        int count = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
            count++;
        return count;
    }
}
