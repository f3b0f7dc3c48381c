using System.Text;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The fixed labels of the screens (captions, buttons, tabs, card titles) in the thirteen
/// languages. Their texts are data: resources/TextAssets/Localization/&lt;Language&gt;.txt, one
/// label a line as "Key TAB Text", where the key is the English caption without bold mark-up.
/// The texts go into the toolkit's localisation, and a label that the screen builders make with
/// a caption that is a key gets a <see cref="Localize"/> binding, so it follows the language
/// list at once. Hebrew texts are kept in reading order with their brackets mirrored, like the
/// Hebrew table texts, and are turned into visual order line by line when they are handed to
/// the toolkit; their numbers are written as they read, since the turn keeps numbers in order.
/// </summary>
public static class ScreenLabels
{
    /// <summary>The resource folder of the label files.</summary>
    public const string Folder = "TextAssets/Localization/";

    /// <summary>The mark after a text that is meant to read as the English one (a name, a loanword).</summary>
    public const string SameMark = "same";

    /// <summary>Languages whose script is not Latin: their texts hold no Latin letter.</summary>
    private static readonly HashSet<string> OwnScript = new(StringComparer.Ordinal)
    {
        "Russian", "Chinese", "Korean", "Japanese", "Hebrew",
    };

    private static readonly object Gate = new();
    // Which resources folder each localisation (the process's, or a test's own) was given texts from.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Localization.State, string> LoadedRoots = new();
    private static readonly Dictionary<string, Dictionary<string, string>> EnglishByRoot = new(StringComparer.Ordinal);

    /// <summary>The texts of one language file with the problems met while reading it.</summary>
    public sealed record LanguageLabels(string Language, bool Exists, IReadOnlyDictionary<string, string> Texts,
        IReadOnlySet<string> SameAsEnglish, IReadOnlyList<string> Problems);

    /// <summary>Reads one language's file (its texts in reading order). Never throws on bad content.</summary>
    public static LanguageLabels Read(string language, ResourceStore? store = null)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var same = new HashSet<string>(StringComparer.Ordinal);
        var problems = new List<string>();
        var path = (store ?? Resources.Current).ResolvePath(Folder + language, ".txt");
        if (path == null || !File.Exists(path)) return new LanguageLabels(language, false, texts, same, problems);

        string content;
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
                problems.Add($"{language}: starts with a byte order mark");
            content = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            problems.Add($"{language}: cannot be read as UTF-8 ({e.Message})");
            return new LanguageLabels(language, true, texts, same, problems);
        }

        var lines = content.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var where = $"{language}:{i + 1}";
            if (line.EndsWith('\r'))
            {
                problems.Add($"{where}: line ends with a carriage return");
                line = line[..^1];
            }
            if (line.Length == 0 || line[0] == '#') continue;
            var fields = line.Split('\t');
            if (fields.Length < 2 || fields[0].Length == 0 || fields.Length > 3 || (fields.Length == 3 && fields[2] != SameMark))
            {
                problems.Add($"{where}: expected Key TAB Text, optionally TAB {SameMark}");
                continue;
            }
            var key = Unescape(fields[0]);
            if (!texts.TryAdd(key, Unescape(fields[1]))) problems.Add($"{where}: duplicate key \"{Escape(key)}\"");
            else if (fields.Length == 3) same.Add(key);
        }
        return new LanguageLabels(language, true, texts, same, problems);
    }

    /// <summary>"\n" in a file stands for a line break (a label of two lines).</summary>
    private static string Unescape(string s) => s.Replace("\\n", "\n", StringComparison.Ordinal);

    private static string Escape(string s) => s.Replace("\n", "\\n", StringComparison.Ordinal);

    /// <summary>
    /// A text as a left-to-right label shows it: Hebrew turned line by line the way the Hebrew
    /// table texts are (numbers keep their order), every other language as it is.
    /// </summary>
    public static string Display(string text, string language) => HDAPI.ConditionalReverse(text, language);

    /// <summary>
    /// Hands the texts of all thirteen languages to the toolkit's localisation, once per
    /// resources folder and localisation (again when the folder changes, as between tests).
    /// </summary>
    public static void Register(ResourceStore? store = null)
    {
        store ??= Resources.Current;
        var localization = Localization.Current;
        lock (Gate)
        {
            if (LoadedRoots.TryGetValue(localization, out var loaded) && loaded == store.Root) return;
            foreach (var language in HDConstants.LanguageKeys)
            {
                var read = Read(language, store);
                foreach (var problem in read.Problems) Log.Error("screen labels: " + problem);
                var texts = read.Texts.ToDictionary(kv => kv.Key, kv => Display(kv.Value, language), StringComparer.Ordinal);
                Localization.AddTexts(language, texts);
                if (language == "English") EnglishByRoot[store.Root] = new Dictionary<string, string>(read.Texts, StringComparer.Ordinal);
            }
            LoadedRoots.AddOrUpdate(localization, store.Root);
        }
    }

    /// <summary>The English labels: every key the other languages must have.</summary>
    public static IReadOnlyDictionary<string, string> English
    {
        get
        {
            var store = Resources.Current;
            Register(store);
            lock (Gate) return EnglishByRoot[store.Root];
        }
    }

    /// <summary>
    /// The localisation key of a fixed caption and whether the caption is bold as a whole
    /// ("[b]...[/b]"); null when the caption is no key (an empty text, a symbol, a name).
    /// </summary>
    public static (string Key, bool Bold)? KeyOf(string caption)
    {
        if (caption.Length == 0) return null;
        bool bold = caption.Length > Markup.BoldOn.Length + Markup.BoldOff.Length
            && caption.StartsWith(Markup.BoldOn, StringComparison.Ordinal)
            && caption.EndsWith(Markup.BoldOff, StringComparison.Ordinal);
        var key = bold ? caption[Markup.BoldOn.Length..^Markup.BoldOff.Length] : caption;
        if (Markup.HasMarks(key)) return null;
        return English.ContainsKey(key) ? (key, bold) : null;
    }

    /// <summary>Binds a label made with a fixed caption to the caption's key, so it shows the chosen language.</summary>
    public static void Bind(Label label, string caption)
    {
        if (KeyOf(caption) is not { } found) return;
        var localize = label.GameObject.GetComponent<Localize>() ?? label.GameObject.AddComponent<Localize>();
        localize.Key = found.Key;
        localize.Bold = found.Bold;
    }

    /// <summary>
    /// Lists what a language's file lacks or gets wrong: a missing file, keys of English that are
    /// missing or empty, keys English does not have, a text left as English (unless it is marked
    /// "same", is an initial or holds no letter), other numbers or more or fewer placeholders than English, mark-up (the
    /// binding adds bold itself), edge spaces, Latin letters in a language of another script,
    /// and for Hebrew texts not kept in reading order. None for a complete file.
    /// </summary>
    public static IReadOnlyList<string> CheckLanguage(string language, ResourceStore? store = null)
    {
        var problems = new List<string>();
        if (HDConstants.GetLanguageIndex(language) == 0)
        {
            problems.Add($"\"{language}\" is not a language key");
            return problems;
        }
        var english = Read("English", store);
        var read = language == "English" ? english : Read(language, store);
        problems.AddRange(read.Problems);
        if (!read.Exists)
        {
            problems.Add($"{language}: no file {Folder}{language}.txt");
            return problems;
        }
        foreach (var (key, source) in english.Texts)
        {
            var k = Escape(key);
            if (!read.Texts.TryGetValue(key, out var text)) { problems.Add($"{language} \"{k}\": missing"); continue; }
            if (text.Trim().Length == 0) { problems.Add($"{language} \"{k}\": empty"); continue; }
            if (language == "English" && text != key) problems.Add($"English \"{k}\": the text differs from its key");
            if (language != "English" && text == source && text.Count(char.IsLetter) > 1 && !read.SameAsEnglish.Contains(key))
                problems.Add($"{language} \"{k}\": left in English");
            if (read.SameAsEnglish.Contains(key) && text != source)
                problems.Add($"{language} \"{k}\": marked {SameMark} but differs from English");
            if (!Numbers(text).SequenceEqual(Numbers(source)))
                problems.Add($"{language} \"{k}\": its numbers differ from English ({string.Join(" ", Numbers(source))})");
            foreach (var placeholder in Placeholders(source))
                if (Count(text, placeholder) != Count(source, placeholder))
                    problems.Add($"{language} \"{k}\": lost the placeholder {placeholder}");
            if (Markup.HasMarks(text))
                problems.Add($"{language} \"{k}\": holds bold mark-up");
            if (text.Split('\n').Any(l => l.Length == 0 || char.IsWhiteSpace(l[0]) || char.IsWhiteSpace(l[^1])))
                problems.Add($"{language} \"{k}\": a line begins or ends with a space or is empty");
            if (OwnScript.Contains(language) && Placeholders(source).Aggregate(text, (t, p) => t.Replace(p, "")).Any(char.IsAsciiLetter))
                problems.Add($"{language} \"{k}\": holds Latin letters");
            if (language == "Hebrew" && !InReadingOrder(text))
                problems.Add($"Hebrew \"{k}\": not in reading order (a final letter form starts or stands inside a word)");
        }
        foreach (var key in read.Texts.Keys)
            if (!english.Texts.ContainsKey(key)) problems.Add($"{language} \"{Escape(key)}\": no such key in English");
        return problems;
    }

    // The numbers of a text, in order, as they read ("21:50" is one).
    private static List<string> Numbers(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text, @"\d+(?:[.:,\-/]\d+)*").Select(m => m.Value).ToList();

    private static IEnumerable<string> Placeholders(string text)
    {
        for (int open = text.IndexOf('{'); open >= 0; open = text.IndexOf('{', open + 1))
        {
            int close = text.IndexOf('}', open);
            if (close > open) yield return text[open..(close + 1)];
        }
    }

    // Final forms stand at the ends of words in reading order; reversed text puts them first.
    private static bool InReadingOrder(string text)
    {
        const string finals = "ךםןףץ";
        for (int i = 0; i + 1 < text.Length; i++)
            if (finals.Contains(text[i]) && IsHebrewLetter(text[i + 1])) return false;
        return true;
    }

    private static bool IsHebrewLetter(char c) => c >= '\u05D0' && c <= '\u05EA';

    private static int Count(string text, string part)
    {
        int count = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
            count++;
        return count;
    }
}
