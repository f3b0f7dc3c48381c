using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The explanation texts that the reports open, one file each under "TextAssets/LANGUAGE/":
/// the folder names the reports read from, the list of every text they can open, and a check
/// of one language's folder against that list.
/// </summary>
public static class ExplanationTexts
{
    /// <summary>Folders below "TextAssets/LANGUAGE/" that the element reports read from.</summary>
    public const string Centers = "Centers", Planets = "Planets", Definitions = "Definitions", Types = "Types",
        Authorities = "Authorities", Profiles = "Profiles", Misc = "Misc";

    /// <summary>The help text's name in <see cref="Misc"/>.</summary>
    public const string Help = "Help";

    /// <summary>The language whose texts every other language translates.</summary>
    public const string English = "English";

    public const string BoldOpen = "[b]", BoldClose = "[/b]";

    /// <summary>
    /// Every text a report can open in one language, as "FOLDER/NAME": the defined and open text
    /// of each centre (the names the bodygraph gives its centre objects), each body of the planet
    /// panels, every type, definition, authority and profile as the chart summary stores them
    /// (the English table texts, a profile without its "/"), the help text and the four return
    /// texts of the chart info report.
    /// </summary>
    public static IReadOnlyList<string> Files()
    {
        var files = new List<string>();
        for (int c = 0; c < 9; c++)
        {
            files.Add(Centers + "/" + BodygraphArt.CenterSpriteName(c, true));
            files.Add(Centers + "/" + BodygraphArt.CenterSpriteName(c, false));
        }
        foreach (var (body, _) in MainScene.PanelBodies) files.Add(Planets + "/" + body);
        int english = HDConstants.GetLanguageIndex(English);
        for (int r = 0; r < HDConstants.Types.GetLength(0); r++) files.Add(Types + "/" + HDConstants.Types[r, english]);
        for (int r = 0; r < HDConstants.Definitions.GetLength(0); r++) files.Add(Definitions + "/" + HDConstants.Definitions[r, english]);
        for (int r = 0; r < HDConstants.Authorities.GetLength(0); r++) files.Add(Authorities + "/" + HDConstants.Authorities[r, english]);
        for (int r = 0; r < HDConstants.Profiles.GetLength(0); r++)
            files.Add(Profiles + "/" + ProfileTextName(HDConstants.Profiles[r, 0] + " " + HDConstants.Profiles[r, english]));
        files.Add(Misc + "/" + Help);
        foreach (var (suffix, _) in PopUpLoadText.ReturnCharts.Values) files.Add(suffix.TrimStart('/'));
        return files;
    }

    /// <summary>The profile text's name of a stored profile ("1/3 Investigating Martyr" reads "13 Investigating Martyr").</summary>
    public static string ProfileTextName(string profile) => profile.Replace("/", "");

    /// <summary>
    /// Checks one language's explanation texts: every file of <see cref="Files"/> exists, holds
    /// more than white space, opens with a title line, and keeps its bold mark-up balanced (each
    /// "[b]" closed by "[/b]" before the next one opens); outside English no text may be the
    /// English text itself. English also checks the about text, which every language shares.
    /// Texts are read from <paramref name="store"/> (the packaged resources when null).
    /// Returns the problems found, none for a complete folder.
    /// </summary>
    public static IReadOnlyList<string> CheckLanguage(string language, ResourceStore? store = null)
    {
        store ??= Resources.Current;
        var problems = new List<string>();
        if (HDConstants.GetLanguageIndex(language) == 0)
        {
            problems.Add($"{language}: no language key");
            return problems;
        }
        bool english = language == English;
        var paths = Files().Select(f => PopUpLoadText.TextAssetsRoot + language + "/" + f).ToList();
        if (english) paths.Add(Navigation.TextInput.AboutResource);
        foreach (var path in paths)
        {
            var text = store.TryLoadText(path);
            if (text == null) { problems.Add($"{path}: missing"); continue; }
            if (string.IsNullOrWhiteSpace(text)) { problems.Add($"{path}: empty"); continue; }
            if (text.Split('\n')[0].Trim().Length == 0) problems.Add($"{path}: first line (the title) is empty");
            if (!BoldBalanced(text)) problems.Add($"{path}: \"[b]\" and \"[/b]\" are not balanced");
            if (!english)
            {
                var original = store.TryLoadText(PopUpLoadText.TextAssetsRoot + English + "/" + path[(PopUpLoadText.TextAssetsRoot.Length + language.Length + 1)..]);
                if (original != null && Normalised(original) == Normalised(text))
                    problems.Add($"{path}: is the English text");
            }
        }
        return problems;
    }

    /// <summary>True when every "[b]" is closed by a "[/b]" before the next "[b]" and no "[/b]" stands alone.</summary>
    public static bool BoldBalanced(string text)
    {
        bool open = false;
        for (int i = 0; i < text.Length; i++)
        {
            if (string.CompareOrdinal(text, i, BoldOpen, 0, BoldOpen.Length) == 0)
            {
                if (open) return false;
                open = true;
                i += BoldOpen.Length - 1;
            }
            else if (string.CompareOrdinal(text, i, BoldClose, 0, BoldClose.Length) == 0)
            {
                if (!open) return false;
                open = false;
                i += BoldClose.Length - 1;
            }
        }
        return !open;
    }

    private static string Normalised(string text) => text.Replace("\r", "").Trim();
}
