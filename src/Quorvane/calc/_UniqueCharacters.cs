using System.Text;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// Maintainer tool: collects the distinct characters of the app's text files into two
/// character lists for building font atlases, one over all text assets and the scripts, one
/// over the localisation texts and the scripts. Acts when the finger comes up.
/// </summary>
public sealed class _UniqueCharacters : Component
{
    public const string TextAssetsFolder = "Assets/Resources/TextAssets/";
    public const string LocalizationFolder = "Assets/Resources/TextAssets/Localization/";
    public const string ScriptsFolder = "Assets/Scripts";
    public const string AllCharactersFile = "Assets/Resources/All_unique_TextAssets_Candera.txt";
    public const string LocalizationCharactersFile = "Assets/Resources/All_unique_TextAssets_Papyrus.txt";

    /// <summary>The text of the pass that ran last: every file read, one after another.</summary>
    public string Text = "";

    /// <summary>
    /// The folder the relative paths start from; null (the default) is the process's working
    /// directory.
    /// </summary>
    public string? BaseFolder;

    public override void OnPress(bool isDown)
    {
        if (!isDown) Collect();
    }

    /// <summary>
    /// Runs both passes and writes both lists. A missing folder ends the run with the error;
    /// a list written before stays.
    /// </summary>
    public void Collect()
    {
        var root = BaseFolder ?? Directory.GetCurrentDirectory();

        Text = ReadAll(root, TextAssetsFolder, ScriptsFolder);
        File.WriteAllText(Path.Combine(root, AllCharactersFile), UniqueCharacters(Text), new UTF8Encoding(false));

        Text = ReadAll(root, LocalizationFolder, ScriptsFolder);
        File.WriteAllText(Path.Combine(root, LocalizationCharactersFile), UniqueCharacters(Text), new UTF8Encoding(false));

        Log.Info("Unique chars done.");
    }

    /// <summary>
    /// The distinct characters of a text in UTF-16 order, as one text. A character outside the
    /// basic plane is kept whole (its two code units together), so the list stays valid text.
    /// </summary>
    public static string UniqueCharacters(string text)
    {
        var seen = new HashSet<Rune>();
        foreach (var rune in text.EnumerateRunes()) seen.Add(rune);
        var characters = seen.Select(r => r.ToString()).ToList();
        characters.Sort(string.CompareOrdinal);
        return string.Concat(characters);
    }

    private static string ReadAll(string root, params string[] folders)
    {
        var all = new StringBuilder();
        foreach (var folder in folders) AppendFolder(Path.Combine(root, folder), all);
        return all.ToString();
    }

    // A folder's files in the order the file system lists them, then each subfolder in turn.
    private static void AppendFolder(string folder, StringBuilder all)
    {
        foreach (var file in Directory.GetFiles(folder))
        {
            Log.Info(file);
            all.Append(File.ReadAllText(file, Encoding.UTF8));
        }
        foreach (var sub in Directory.GetDirectories(folder))
            AppendFolder(sub, all);
    }
}
