using System.Text;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// Maintainer tool: splits a source list of cities into one file per country (one per state
/// for the United States). Each source line (name, country, admin code, population, zone id,
/// tab-separated) appends its name and zone id to "Assets/Resources/TextAssets/Cities/" + country
/// + ".txt", or for "US" to ... + "US_" + state + ".txt". The target files are never emptied, so
/// a second run appends every line again. Acts when the finger goes down.
/// </summary>
public sealed class _SplitCity : Component
{
    /// <summary>The source list, relative to the tool's base folder.</summary>
    public const string SourcePath = "Assets/Resources/TextAssets/Cities/unt/cities15000.txt";

    /// <summary>The folder of the per-country files, relative to the tool's base folder.</summary>
    public const string TargetFolder = "Assets/Resources/TextAssets/Cities/";

    /// <summary>
    /// The folder the relative paths start from; null (the default) is the process's working
    /// directory.
    /// </summary>
    public string? BaseFolder;

    public override void OnPress(bool isDown)
    {
        if (isDown) Split();
    }

    /// <summary>
    /// Splits the source list. A missing source, a line with fewer than five fields or a line
    /// whose country or state would not make a plain file name ends the run with an error; the
    /// lines appended before it stay.
    /// </summary>
    public void Split()
    {
        var root = BaseFolder ?? Directory.GetCurrentDirectory();
        Log.Info("Working directory: " + root);

        var lines = File.ReadAllLines(Path.Combine(root, SourcePath), Encoding.UTF8);
        var folder = Path.Combine(root, TargetFolder);
        for (int n = 0; n < lines.Length; n++)
        {
            var fields = lines[n].Split('\t');
            if (fields.Length < 5)
                throw new InvalidDataException(
                    $"City source line {n + 1} has {fields.Length} fields, five are needed: \"{Shorten(lines[n])}\"");

            var name = TargetFileName(fields[1], fields[2]);
            if (name == null)
                throw new InvalidDataException(
                    $"City source line {n + 1} names no plain file (country \"{Shorten(fields[1])}\", state \"{Shorten(fields[2])}\")");

            // Opened and closed again for every line: each line is on disk once written.
            File.AppendAllText(Path.Combine(folder, name), fields[0] + "\t" + fields[4] + "\n");
        }
    }

    /// <summary>
    /// The target file name of a country and state: country + ".txt", or for "US" country + "_"
    /// + state + ".txt"; null when the name would hold a folder separator, a drive mark or a
    /// character that no file name may hold, since such a name could lead out of the folder.
    /// </summary>
    internal static string? TargetFileName(string country, string state)
    {
        var stem = country == "US" ? country + "_" + state : country;
        foreach (var c in stem)
            if (c is '/' or '\\' or ':' || char.IsControl(c) || Array.IndexOf(InvalidNameChars, c) >= 0)
                return null;
        return stem + ".txt";
    }

    private static readonly char[] InvalidNameChars = Path.GetInvalidFileNameChars();

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "...";
}
