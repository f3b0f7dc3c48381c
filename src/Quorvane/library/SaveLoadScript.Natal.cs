using Quorvane.Platform;

namespace Quorvane;

public sealed partial class SaveLoadScript
{
    /// <summary>
    /// The form's save button: validates the form; a new name is saved at once, an existing one
    /// only brings up the overwrite prompt (whose confirming button is a <see cref="ConditionTypes.Save"/>).
    /// </summary>
    public void CheckIfExists()
    {
        var instance = GetComponent<MainScript>() ?? ChartInstance;
        if (instance != null && !instance.ValidateData()) return;
        if (!RefuseInvalidName()) return;
        ChartFiles.EnsureFolder(ChartKind.Natal);
        if (ChartFiles.Exists(ChartKind.Natal, TextOf(NameLabel)))
        {
            FadeIn(PopUpPanelOverwrite);
            return;
        }
        Save();
    }

    /// <summary>Saves the natal chart of the form, then shows the saved notice.</summary>
    public void Save()
    {
        if (!RefuseInvalidName()) return;
        SaveChart();
        // No stored language yet (index 0, the row keys' column) reads as English.
        if (NotificationLabel != null)
            NotificationLabel.Text = "\n" + HDConstants.ChartDetails[SavedNoticeRow, Math.Max(1, HDConstants.GetLanguageIndex(Language))];
        FadeIn(PopUpPanel);
    }

    /// <summary>
    /// True when the form's name can be saved; otherwise shows why in the notification panel,
    /// logs it and returns false (nothing is written).
    /// </summary>
    private bool RefuseInvalidName()
    {
        var name = TextOf(NameLabel);
        if (ChartFiles.IsValidName(name)) return true;
        Log.Info($"Chart not saved: the name \"{name}\" cannot be a file name.");
        if (NotificationLabel != null) NotificationLabel.Text = "\n" + RefusedNameNotice;
        FadeIn(PopUpPanel);
        return false;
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
            ChartFiles.Delete(ChartKind.Natal, oldName);
            CloudStoreScript.DeleteCloudChart(ChartKind.Natal, oldName);
        }

        CloudStoreScript.CreateOrUpdateCloudChart(ChartKind.Natal, path);
        AnalyticsTag.LogUsageEvent(SaveContentType, SaveItemId);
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
