using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The chart library's messages for the user: rows of <see cref="HDConstants.ChartDetails"/> in
/// the chosen language (no stored language reads as English), shown on the notification panel.
/// </summary>
public static class LibraryMessages
{
    public const int SavedRow = 33;
    public const int StorageNotWritableRow = 103;
    public const int NameInTheWayRow = 104;
    public const int EmptyNameRow = 105;
    public const int SeparatorNameRow = 106;
    public const int TooLongNameRow = 107;
    public const int UnstorableNameRow = 108;
    public const int UnreadableChartRow = 109;
    public const int BackupSkippedRow = 110;
    public const int BackupAsFileRow = 111;

    /// <summary>The text of a row in a language (the "Language" setting when none is given).</summary>
    public static string Text(int row, string? language = null)
    {
        language ??= HDConstants.DisplayLanguage;
        return HDConstants.ChartDetails[row, Math.Max(1, HDConstants.GetLanguageIndex(language))];
    }

    /// <summary>The row that says why a name cannot be a chart's name.</summary>
    public static int RowOf(ChartNameProblem problem) => problem switch
    {
        ChartNameProblem.Empty => EmptyNameRow,
        ChartNameProblem.TooLong => TooLongNameRow,
        ChartNameProblem.Unstorable => UnstorableNameRow,
        _ => SeparatorNameRow,
    };

    /// <summary>
    /// The row for a save that the file system refused: something that is not a chart stands
    /// where the chart or its folder belongs, or the storage cannot be written (read-only, full).
    /// </summary>
    public static int RowOfSaveFailure(ChartKind kind, string? name)
    {
        try
        {
            var folder = ChartFiles.FolderPath(kind);
            bool inTheWay = File.Exists(folder)
                || (ChartFiles.IsValidName(name) && Directory.Exists(Path.Combine(folder, name + ChartFiles.Extension)));
            return inTheWay ? NameInTheWayRow : StorageNotWritableRow;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            return StorageNotWritableRow; // not even the storage folder can be made
        }
    }

    /// <summary>Shows a text on a notification panel: a line break, then the text; the panel fades in.</summary>
    public static void Show(Label? label, Panel? panel, string text)
    {
        if (label != null) label.Text = "\n" + text;
        SaveLoadScript.FadeIn(panel);
    }

    /// <summary>True for the failures of the file system that a library action reports to the user.</summary>
    public static bool IsStorageFailure(Exception e) => e is IOException or UnauthorizedAccessException;
}
