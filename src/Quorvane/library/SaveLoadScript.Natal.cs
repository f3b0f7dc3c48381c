using Quorvane.Platform;

namespace Quorvane;

public sealed partial class SaveLoadScript
{
    /// <summary>
    /// The form's save button: validates the form; a new name is saved at once, an existing one
    /// only brings up the overwrite prompt (whose confirming button is a <see cref="ConditionTypes.Save"/>).
    /// A name that cannot be kept, or storage that cannot be written, is refused with a message.
    /// </summary>
    public void CheckIfExists()
    {
        var instance = GetComponent<MainScript>() ?? ChartInstance;
        if (instance != null && !instance.ValidateData()) return;
        if (!RefuseInvalidName()) return;
        bool exists;
        try
        {
            ChartFiles.EnsureFolder(ChartKind.Natal);
            exists = ChartFiles.Exists(ChartKind.Natal, TextOf(NameLabel));
        }
        catch (Exception e) when (LibraryMessages.IsStorageFailure(e))
        {
            ShowSaveFailure(e);
            return;
        }
        if (exists)
        {
            FadeIn(PopUpPanelOverwrite);
            return;
        }
        Save();
    }

    /// <summary>
    /// Saves the natal chart of the form, then shows the saved notice. A save ends the edit it
    /// belongs to: its old name is cleared, so no later save can turn into a rename of it.
    /// </summary>
    public void Save()
    {
        if (!RefuseInvalidName()) return;
        try
        {
            SaveChart();
        }
        catch (Exception e) when (LibraryMessages.IsStorageFailure(e))
        {
            ShowSaveFailure(e);
            return;
        }
        if (OldName != null) OldName.Text = "";
        if (NotificationLabel != null)
            NotificationLabel.Text = "\n" + LibraryMessages.Text(SavedNoticeRow, Language);
        FadeIn(PopUpPanel);
        Saved?.Invoke();
    }

    /// <summary>Raised after a save from this button wrote its chart (the edit form closes on it).</summary>
    public event Action? Saved;

    /// <summary>
    /// True when the form's name can be saved; otherwise shows why in the notification panel,
    /// in the chosen language, logs it and returns false (nothing is written).
    /// </summary>
    private bool RefuseInvalidName()
    {
        var name = TextOf(NameLabel);
        if (ChartFiles.CheckName(name) is not { } problem) return true;
        Log.Info($"Chart not saved: the name \"{name}\" cannot be a chart's name ({problem}).");
        LibraryMessages.Show(NotificationLabel, PopUpPanel, LibraryMessages.Text(LibraryMessages.RowOf(problem), Language));
        return false;
    }

    /// <summary>Tells the user that the file system refused the save; nothing was written.</summary>
    private void ShowSaveFailure(Exception e)
    {
        var name = TextOf(NameLabel);
        Log.Error($"Chart \"{name}\" not saved: {e.Message}");
        int row = LibraryMessages.RowOfSaveFailure(ChartKind.Natal, name);
        LibraryMessages.Show(NotificationLabel, PopUpPanel, LibraryMessages.Text(row, Language));
    }

    /// <summary>
    /// Writes the natal chart file of the chart form under the typed name (a failure ends with
    /// the error). A place text of exactly three parts gives the country and city lines; any other
    /// leaves them out. A name changed since the edit began removes the old file and its cloud copy,
    /// only after the new file is safely written.
    /// </summary>
    public bool SaveChart()
    {
        ChartFiles.EnsureFolder(ChartKind.Natal);
        var name = TextOf(NameLabel);
        var lines = new List<string> { name, TextOf(MonthLabel), TextOf(DayLabel), TextOf(YearLabel), TextOf(TimeLabel) };
        var place = TextOf(CityLabel).Split(',');
        if (place.Length == 3)
        {
            lines.Add(place[2].Trim());
            lines.Add(place[0].Trim() + ", " + place[1].Trim());
        }
        var path = ChartFiles.Write(ChartKind.Natal, name, lines);

        var oldName = OldName?.Text;
        if (oldName != null && !string.Equals(name, oldName, StringComparison.Ordinal) &&
            ChartFiles.IsValidName(oldName) && ChartFiles.Exists(ChartKind.Natal, oldName) &&
            !SameFileOnDisk(name, oldName))
        {
            try
            {
                ChartFiles.Delete(ChartKind.Natal, oldName);
                CloudStoreScript.DeleteCloudChart(ChartKind.Natal, oldName);
            }
            catch (Exception e) when (LibraryMessages.IsStorageFailure(e))
            {
                // The chart is saved under its new name; the old file stays rather than failing the save.
                Log.Error($"Renamed chart: the old file \"{oldName}\" could not be removed: {e.Message}");
            }
        }

        CloudStoreScript.CreateOrUpdateCloudChart(ChartKind.Natal, path);
        Analytics.LogUsageEvent(SaveContentType, SaveItemId);
        return true;
    }

    /// <summary>
    /// True when two names that differ only in letter case are one file (a file system that
    /// ignores case): deleting the "old" file would then delete the chart just saved.
    /// </summary>
    private static bool SameFileOnDisk(string name, string oldName)
    {
        if (!string.Equals(name, oldName, StringComparison.OrdinalIgnoreCase)) return false;
        var names = ChartFiles.List(ChartKind.Natal);
        return !(names.Contains(name, StringComparer.Ordinal) && names.Contains(oldName, StringComparer.Ordinal));
    }

    /// <summary>Fills the edit form from the chart form and remembers the name editing began with.</summary>
    public void Edit()
    {
        if (NameLabel2 != null) NameLabel2.Value = TextOf(NameLabel);
        if (MonthLabel2 != null) MonthLabel2.Value = TextOf(MonthLabel);
        if (DayLabel2 != null) DayLabel2.Value = TextOf(DayLabel);
        if (YearLabel2 != null) YearLabel2.Value = TextOf(YearLabel);
        if (TimeLabel2 != null) TimeLabel2.Value = TextOf(TimeLabel);

        // Filling the place must not start a place search nor open the result list.
        var search = CityLabel2?.GetComponent<CityInput>();
        if (search != null) search.EnableCallBack = false;
        try
        {
            if (CityLabel2 != null) CityLabel2.Value = TextOf(CityLabel);
        }
        finally
        {
            if (search != null) search.EnableCallBack = true;
        }

        if (OldName != null) OldName.Text = TextOf(NameLabel);
        AutoExpandBackground.UpdateRotation("Lock");
    }

    /// <summary>
    /// Fills person one of the chart form from the natal chart file of this name (without ".hd").
    /// Person two is not touched. The country passes through <see cref="CorrectForOldCountries"/>.
    /// </summary>
    public bool LoadChart(string FileName)
    {
        var lines = ChartFiles.ReadLines(ChartKind.Natal, FileName);
        Set(NameLabel, ChartFiles.Field(lines, 1));
        Set(MonthLabel, ChartFiles.Field(lines, 2));
        Set(DayLabel, ChartFiles.Field(lines, 3));
        Set(YearLabel, ChartFiles.Field(lines, 4));
        Set(TimeLabel, ChartFiles.Field(lines, 5));
        var country = CorrectForOldCountries(ChartFiles.Field(lines, 6));
        Set(CityLabel, ChartFiles.Field(lines, 7) + ", " + country);
        return true;
    }

    /// <summary>Every line of the group chart file of this name, in file order.</summary>
    public List<string> LoadChart_Energy(string FileName) => [.. ChartFiles.ReadLines(ChartKind.Group, FileName)];

    /// <summary>The current names of countries that older files spell differently.</summary>
    public static string? CorrectForOldCountries(string? country) => country switch
    {
        "Hong Kong S.A.R., China" => "Hong Kong",
        "Czech Republic" => "Czechia",
        _ => country,
    };

    private static void Set(Label? label, string? text)
    {
        if (label != null) label.Text = text ?? "";
    }
}
