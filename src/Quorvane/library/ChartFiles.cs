using System.Text;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>The three folders of the chart library, each directly under the storage folder.</summary>
public enum ChartKind
{
    /// <summary>"Charts": one person.</summary>
    Natal,
    /// <summary>"CompCharts": two people and their relationship type.</summary>
    Composite,
    /// <summary>"EnergyCharts": a group of people for the energy chart.</summary>
    Group,
}

/// <summary>Why a text cannot be a chart's name.</summary>
public enum ChartNameProblem
{
    /// <summary>No name at all.</summary>
    Empty,
    /// <summary>A path separator, a line break or another character no file name may hold.</summary>
    Separator,
    /// <summary>The file name ("name.hd" in UTF-8) would be longer than a file system keeps.</summary>
    TooLong,
    /// <summary>A character that would not come back as written: half of a surrogate pair, or a
    /// byte-order mark at the start (which every reader skips).</summary>
    Unstorable,
}

/// <summary>A chart name that cannot be used as one file name inside its folder.</summary>
public sealed class InvalidChartNameException : ArgumentException
{
    public InvalidChartNameException(string? name, ChartNameProblem problem = ChartNameProblem.Separator)
        : base($"Chart name refused ({Describe(problem)}): \"{name}\"")
    {
        ChartName = name;
        Problem = problem;
    }

    public string? ChartName { get; }

    public ChartNameProblem Problem { get; }

    private static string Describe(ChartNameProblem problem) => problem switch
    {
        ChartNameProblem.Empty => "it is empty",
        ChartNameProblem.TooLong => $"as a file name it is longer than {ChartFiles.MaxFileNameBytes} bytes",
        ChartNameProblem.Unstorable => "it holds a broken character or starts with a byte-order mark",
        _ => "it holds a path separator, a line break or another character no file name may hold",
    };
}

/// <summary>
/// The chart library on disk: one small UTF-8 text file per chart, "name.hd", in the folder of
/// its kind, one field per line. The folder listing is the library; there is no index.
/// Every write replaces the whole file through a temporary file in the same folder that is
/// renamed over the old one, so a crash leaves either the old or the new chart, never half of one.
/// A name is used unchanged as the file name; a name that could leave the folder (path
/// separators), or break the one-field-a-line layout (line breaks, other control characters),
/// is refused by every write, read and delete with <see cref="InvalidChartNameException"/>.
/// Failures of the file system are not caught here: they end the caller's action.
/// </summary>
public static class ChartFiles
{
    /// <summary>The three folders' kinds, in the order the library fills its lists.</summary>
    public static readonly ChartKind[] Kinds = [ChartKind.Natal, ChartKind.Composite, ChartKind.Group];

    public const string NatalFolder = "Charts";
    public const string CompositeFolder = "CompCharts";
    public const string GroupFolder = "EnergyCharts";
    public const string Extension = ".hd";

    /// <summary>Lines of one person's chart record.</summary>
    public const int RecordLines = 7;

    /// <summary>Line number (1-based) of a composite file's relationship type.</summary>
    public const int RelationshipTypeLine = 15;

    /// <summary>Longest file name (in UTF-8 bytes, ".hd" included) that the file systems keep.</summary>
    public const int MaxFileNameBytes = 255;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The folder name of a kind ("Charts", "CompCharts", "EnergyCharts").</summary>
    public static string FolderName(ChartKind kind) => kind switch
    {
        ChartKind.Natal => NatalFolder,
        ChartKind.Composite => CompositeFolder,
        ChartKind.Group => GroupFolder,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>Full path of a kind's folder in the current storage folder (not made).</summary>
    public static string FolderPath(ChartKind kind) => Path.Combine(Device.Current.StorageFolder, FolderName(kind));

    public static bool FolderExists(ChartKind kind) => Directory.Exists(FolderPath(kind));

    /// <summary>Makes the kind's folder when it is missing; returns its full path.</summary>
    public static string EnsureFolder(ChartKind kind)
    {
        var folder = FolderPath(kind);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>True when the name can be a chart's file name (see <see cref="CheckName"/>).</summary>
    public static bool IsValidName(string? name) => CheckName(name) == null;

    /// <summary>
    /// What keeps a text from being a chart's name, or null when nothing does. A name is kept
    /// exactly as typed, so it must come back exactly: not empty, no "/" or "\" (on every
    /// platform, so a library copied between systems means the same), no control character and
    /// no character the file system refuses, whole characters only (no half of a surrogate
    /// pair), no byte-order mark at the start, and a file name of at most
    /// <see cref="MaxFileNameBytes"/> bytes.
    /// </summary>
    public static ChartNameProblem? CheckName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return ChartNameProblem.Empty;
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (c == '/' || c == '\\' || char.IsControl(c)) return ChartNameProblem.Separator;
        }
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return ChartNameProblem.Separator;
        for (int i = 0; i < name.Length; i++)
        {
            if (char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) i++;
            else if (char.IsSurrogate(name[i])) return ChartNameProblem.Unstorable;
        }
        if (name[0] == '\uFEFF') return ChartNameProblem.Unstorable;
        if (Utf8NoBom.GetByteCount(name) + Extension.Length > MaxFileNameBytes) return ChartNameProblem.TooLong;
        return null;
    }

    /// <summary>The full path of the chart file of this name, or the refusal of the name.</summary>
    public static string PathOf(ChartKind kind, string? name)
    {
        if (CheckName(name) is { } problem) throw new InvalidChartNameException(name, problem);
        var folder = Path.GetFullPath(FolderPath(kind));
        var path = Path.GetFullPath(Path.Combine(folder, name + Extension));
        // Belt and braces: the file must sit directly in its folder.
        if (!string.Equals(Path.GetDirectoryName(path), folder, StringComparison.Ordinal))
            throw new InvalidChartNameException(name);
        return path;
    }

    public static bool Exists(ChartKind kind, string? name) => File.Exists(PathOf(kind, name));

    /// <summary>
    /// Writes the chart file whole: each line as given (null as an empty line), each ending in a
    /// line feed, UTF-8 without a byte-order mark. Makes the folder when missing. Returns the path.
    /// A field holding a line break would shift every later line, so it is refused and nothing is written.
    /// </summary>
    public static string Write(ChartKind kind, string? name, IEnumerable<string?> lines)
    {
        var path = PathOf(kind, name);
        var text = new StringBuilder();
        foreach (var line in lines)
        {
            if (line != null && line.AsSpan().IndexOfAny('\n', '\r') >= 0)
                throw new ArgumentException($"A field of the chart \"{name}\" holds a line break; the chart file is not written.");
            text.Append(line ?? "").Append('\n');
        }
        EnsureFolder(kind);
        WriteWhole(path, text.ToString());
        return path;
    }

    /// <summary>Writes a text to a file through a temporary file renamed over it.</summary>
    internal static void WriteWhole(string path, string text) => AtomicFile.Write(path, Utf8NoBom.GetBytes(text));

    /// <summary>
    /// Removes the temporary files that saves killed half way left in the three folders (the
    /// chart files themselves are whole: a save replaces them only by a rename). A temporary file
    /// younger than <paramref name="minAge"/> may be a save of another instance still running and
    /// stays. Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(TimeSpan minAge = default) =>
        Kinds.Sum(kind => AtomicFile.RemoveLeftovers(FolderPath(kind), minAge));

    /// <summary>
    /// Every line of the chart file (line feed, carriage return or both end a line; a leading
    /// byte-order mark is skipped; a last line without a line feed counts the same).
    /// A missing file raises <see cref="FileNotFoundException"/>.
    /// </summary>
    public static string[] ReadLines(ChartKind kind, string? name) => ReadLinesAt(PathOf(kind, name));

    /// <summary>Every line of a chart file given by its full path.</summary>
    public static string[] ReadLinesAt(string path) => File.ReadAllLines(path, Utf8NoBom);

    /// <summary>Line <paramref name="lineNumber"/> (1-based), or null when the file is shorter.</summary>
    public static string? Field(IReadOnlyList<string> lines, int lineNumber) =>
        lineNumber >= 1 && lineNumber <= lines.Count ? lines[lineNumber - 1] : null;

    /// <summary>
    /// The chart names of a kind's folder (file names ending in ".hd", without it), in the order
    /// the folder listing gives them; empty when the folder is missing. Files whose name could
    /// not be a chart's name are left out.
    /// </summary>
    public static List<string> List(ChartKind kind)
    {
        var folder = FolderPath(kind);
        var names = new List<string>();
        if (!Directory.Exists(folder)) return names;
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            var fileName = Path.GetFileName(file);
            if (!fileName.EndsWith(Extension, StringComparison.Ordinal)) continue;
            var name = fileName[..^Extension.Length];
            if (IsValidName(name)) names.Add(name);
        }
        return names;
    }

    /// <summary>Deletes the chart file of this name; returns whether there was one.</summary>
    public static bool Delete(ChartKind kind, string? name)
    {
        var path = PathOf(kind, name);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    /// <summary>The name of a composite made of person one (in the form) and person two (picked).</summary>
    public static string CompositeName(string personOne, string personTwo) => personTwo + " and " + personOne;
}
