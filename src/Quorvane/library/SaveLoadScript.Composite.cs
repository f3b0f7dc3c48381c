using Quorvane.Platform;

namespace Quorvane;

/// <summary>Composite charts: confirming a pair, filling the form with it, saving it and its relationship type.</summary>
public sealed partial class SaveLoadScript
{
    /// <summary>The relationship type that the question starts with.</summary>
    public const string DefaultRelationshipType = "Prefer not to say";

    /// <summary>Content type and item id of the usage event of a composite save.</summary>
    public const string CompositeItemId = "Composite Chart";

    /// <summary>Opens the confirmation of the pair of the chart in the form and the natal chart <paramref name="strPersonTwo"/>.</summary>
    public void LaunchCompositeChart(string strPersonTwo)
    {
        string one = TextOf(NameLabel);
        Log.Info(one);
        Log.Info(strPersonTwo);
        if (PersonOne != null) PersonOne.Text = one;
        if (PersonTwo != null) PersonTwo.Text = strPersonTwo;
        if (PopUpLabel != null) PopUpLabel.Text = "[b]" + strPersonTwo + " and " + one + "[/b]\n\n";
        FadeIn(PopUpPanel);
    }

    partial void OnCreateAndLoadCompositeChart() => RunCompositeAction(true);

    partial void OnLoadCompositeChart() => RunCompositeAction(false);

    /// <summary>
    /// On a confirmation button a composite whose pair cannot be confirmed (the replace question
    /// asked instead) is not new to this button: <see langword="true"/> on the question's own
    /// replace button, which replaces the file of another pair that has the same name.
    /// </summary>
    public bool ReplaceOtherPair;

    /// <summary>
    /// The confirmation buttons' action. When the pair cannot be filled in or saved (person two's
    /// file gone or unreadable, a name that cannot be kept, storage that cannot be written) the
    /// notification panel says why and the chart instance on the button does not calculate when
    /// the finger comes up, so no composite is drawn with the labels of an earlier one; the same
    /// holds while the replace question is asked.
    /// </summary>
    private void RunCompositeAction(bool save)
    {
        bool done;
        try
        {
            done = CreateAndLaunch(save, ReplaceOtherPair);
        }
        catch (Exception e) when (LibraryMessages.IsStorageFailure(e) || e is InvalidChartNameException)
        {
            Log.Error("Composite chart not made: " + e.Message);
            int row = e switch
            {
                InvalidChartNameException refused => LibraryMessages.RowOf(refused.Problem),
                FileNotFoundException or DirectoryNotFoundException => LibraryMessages.UnreadableChartRow,
                _ when !ChartFiles.Exists(ChartKind.Natal, TextOf(PersonTwo)) => LibraryMessages.UnreadableChartRow,
                _ => LibraryMessages.RowOfSaveFailure(ChartKind.Composite, ChartFiles.CompositeName(TextOf(PersonOne), TextOf(PersonTwo))),
            };
            LibraryMessages.Show(NotificationLabel, PopUpPanel, LibraryMessages.Text(row, Language));
            done = false;
        }
        if (!done) ReleaseHold.HoldNextRelease(GameObject);
    }

    partial void OnUpdateCompositeChartType() =>
        UpdateCompositeChartType(TextOf(RelNameLabel), RelTypeDropDown?.Value ?? "");

    /// <summary>
    /// Fills the form with the confirmed pair (person two read from its natal file) and, when
    /// <paramref name="save"/> is true, first writes the composite file, uploads it, loads it
    /// back into the form, refills the partner list and logs the usage event.
    /// </summary>
    public void CreateAndLaunchCompositeChart(bool save) => CreateAndLaunch(save, ReplaceOtherPair);

    /// <summary>
    /// The work of <see cref="CreateAndLaunchCompositeChart"/>; false when nothing was done
    /// because the composite's file holds another pair (whose names join to the same file
    /// name) and <paramref name="replaceOtherPair"/> is false: the overwrite prompt is asked instead.
    /// </summary>
    private bool CreateAndLaunch(bool save, bool replaceOtherPair)
    {
        var (country, cityLine) = SplitPlace(TextOf(CityLabel));
        var one = new ChartRecord(TextOf(NameLabel), TextOf(MonthLabel), TextOf(DayLabel), TextOf(YearLabel), TextOf(TimeLabel), country, cityLine);
        var read = ChartRecord.FromLines(ChartFiles.ReadLines(ChartKind.Natal, TextOf(PersonTwo)));
        var two = read with { Country = CorrectForOldCountries(read.Country) ?? "" };

        if (!save)
        {
            if (CityLabel != null) CityLabel.Text = one.PlaceText;
            SetPersonTwo(two);
            SyncFormInputs();
            return true;
        }

        string relationship = RelTypeDropDown?.Value ?? "";
        string name = ChartFiles.CompositeName(TextOf(PersonOne), TextOf(PersonTwo));
        if (!replaceOtherPair && HoldsOtherPair(name, one.Name, two.Name))
        {
            Log.Info($"Composite \"{name}\" holds another pair; asking before replacing it.");
            FadeIn(PopUpPanelOverwrite);
            return false;
        }
        string path = ChartFiles.Write(ChartKind.Composite, name, new CompositeRecord(one, two, relationship).Lines());

        CloudStoreScript.CreateOrUpdateCloudChart(ChartKind.Composite, path);
        (GetComponent<SaveLoadScript>() ?? this).LoadChart_Composite(name);
        LoadCompositeAllCharts();
        LoadChartsGridGR_Comp?.Reposition();
        Analytics.LogUsageEvent(SaveContentType, CompositeItemId);
        return true;
    }

    /// <summary>
    /// True when the composite file of this name exists and is not the pair of these two names
    /// (names joined by " and " can make one file name for two pairs); a file that cannot be read
    /// counts as another pair.
    /// </summary>
    private static bool HoldsOtherPair(string name, string personOne, string personTwo)
    {
        if (!ChartFiles.Exists(ChartKind.Composite, name)) return false;
        try
        {
            var held = CompositeRecord.FromLines(ChartFiles.ReadLines(ChartKind.Composite, name));
            return !(string.Equals(held.PersonOne.Name, personOne, StringComparison.Ordinal)
                     && string.Equals(held.PersonTwo.Name, personTwo, StringComparison.Ordinal));
        }
        catch (Exception e) when (LibraryMessages.IsStorageFailure(e))
        {
            return true;
        }
    }

    /// <summary>Fills both persons of the form from the composite file <paramref name="FileName"/>; returns its relationship type (null without line 15).</summary>
    public string? LoadChart_Composite(string FileName)
    {
        var lines = ChartFiles.ReadLines(ChartKind.Composite, FileName);
        var record = CompositeRecord.FromLines(lines);
        var one = record.PersonOne;
        if (NameLabel != null) NameLabel.Text = one.Name;
        if (MonthLabel != null) MonthLabel.Text = one.Month;
        if (DayLabel != null) DayLabel.Text = one.Day;
        if (YearLabel != null) YearLabel.Text = one.Year;
        if (TimeLabel != null) TimeLabel.Text = one.Time;
        if (CityLabel != null) CityLabel.Text = one.City + ", " + CorrectForOldCountries(one.Country);
        SetPersonTwo(record.PersonTwo with { Country = CorrectForOldCountries(record.PersonTwo.Country) ?? "" });
        SyncFormInputs();
        return ChartFiles.Field(lines, ChartFiles.RelationshipTypeLine);
    }

    /// <summary>Stores <paramref name="RelType"/> as line 15 of the composite file <paramref name="Chart"/> and uploads it.</summary>
    public void UpdateCompositeChartType(string Chart, string RelType)
    {
        var lines = ChartFiles.ReadLines(ChartKind.Composite, Chart);
        var kept = Enumerable.Range(1, ChartFiles.RelationshipTypeLine - 1).Select(n => ChartFiles.Field(lines, n) ?? "");
        string path = ChartFiles.Write(ChartKind.Composite, Chart, kept.Append(RelType));
        CloudStoreScript.CreateOrUpdateCloudChart(ChartKind.Composite, path);
    }

    /// <summary>Asks for the relationship type of the composite chart <paramref name="chart"/>.</summary>
    public void AskRelationshipType(string chart)
    {
        if (RelNameLabel != null) RelNameLabel.Text = chart;
        if (RelTypeDropDown != null) RelTypeDropDown.Value = DefaultRelationshipType;
        FadeIn(PopUpPanelRelTypePanel);
    }

    /// <summary>Country and city line of a place text: "city, country" or "city, code, country"; empty otherwise.</summary>
    public static (string Country, string CityLine) SplitPlace(string place)
    {
        var parts = place.Split(',');
        return parts.Length switch
        {
            2 => (parts[1].Trim(), parts[0].Trim()),
            3 => (parts[2].Trim(), parts[0].Trim() + ", " + parts[1].Trim()),
            _ => ("", ""),
        };
    }

    /// <summary>Brings the form's text inputs in step with person one's labels (see <see cref="FormInputs"/>).</summary>
    public void SyncFormInputs() => FormInputs.Sync(NameLabel, MonthLabel, DayLabel, YearLabel, TimeLabel, CityLabel);

    private void SetPersonTwo(ChartRecord two)
    {
        if (NameLabelComp != null) NameLabelComp.Text = two.Name;
        if (MonthLabelComp != null) MonthLabelComp.Text = two.Month;
        if (DayLabelComp != null) DayLabelComp.Text = two.Day;
        if (YearLabelComp != null) YearLabelComp.Text = two.Year;
        if (TimeLabelComp != null) TimeLabelComp.Text = two.Time;
        if (CityLabelComp != null) CityLabelComp.Text = two.PlaceText;
    }
}
