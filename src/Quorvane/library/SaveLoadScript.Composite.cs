using Quorvane.Platform;

namespace Quorvane;

/// <summary>Composite charts: confirming a pair, filling the form with it, saving it and its relationship type.</summary>
public partial class SaveLoadScript
{
    /// <summary>The relationship type that the question starts with.</summary>
    public const string DefaultRelationshipType = "Prefer not to say";

    public const double PopUpFadeInSeconds = 0.5;

    /// <summary>Opens the confirmation of the pair of the chart in the form and the natal chart <paramref name="strPersonTwo"/>.</summary>
    public void LaunchCompositeChart(string strPersonTwo)
    {
        string one = NameLabel?.Text ?? "";
        Log.Info(one);
        Log.Info(strPersonTwo);
        if (PersonOne != null) PersonOne.Text = one;
        if (PersonTwo != null) PersonTwo.Text = strPersonTwo;
        if (PopUpLabel != null) PopUpLabel.Text = "[b]" + strPersonTwo + " and " + one + "[/b]\n\n";
        if (PopUpPanel != null) FadeIn(PopUpPanel);
    }

    /// <summary>
    /// Fills the form with the confirmed pair (person two read from its natal file) and, when
    /// <paramref name="save"/> is true, first writes the composite file, uploads it, loads it
    /// back into the form, refills the partner list and logs the usage event.
    /// </summary>
    public void CreateAndLaunchCompositeChart(bool save)
    {
        var one = new[] { Text(NameLabel), Text(MonthLabel), Text(DayLabel), Text(YearLabel), Text(TimeLabel) };
        var (country, cityLine) = SplitPlace(Text(CityLabel));
        var two = ReadLines(ChartPath("Charts", Text(PersonTwo)), 7);
        two[5] = CorrectForOldCountries(two[5]);

        if (!save)
        {
            CityLabel!.Text = cityLine + ", " + country;
            NameLabelComp!.Text = two[0];
            MonthLabelComp!.Text = two[1];
            DayLabelComp!.Text = two[2];
            YearLabelComp!.Text = two[3];
            TimeLabelComp!.Text = two[4];
            CityLabelComp!.Text = two[6] + ", " + two[5];
            return;
        }

        string relationship = RelTypeDropDown?.Value ?? "";
        string name = Text(PersonTwo) + " and " + Text(PersonOne);
        string path = ChartPath("CompCharts", name);
        var lines = new List<string>(one) { country, cityLine };
        lines.AddRange(two);
        lines.Add(relationship);
        WriteLines(path, lines);

        CloudStoreScript?.CreateOrUpdateCloudCompChart(path);
        (GetComponent<SaveLoadScript>() ?? this).LoadChart_Composite(name);
        LoadCompositeAllCharts();
        LoadChartsGridGR_Comp?.Reposition();
        AnalyticsTag.LogUsageEvent("Save Chart", "Composite Chart");
    }

    /// <summary>Fills both persons of the form from the composite file <paramref name="FileName"/>; returns its relationship type (null without line 15).</summary>
    public string? LoadChart_Composite(string FileName)
    {
        var lines = ReadLinesOrNull(ChartPath("CompCharts", FileName), 15);
        string L(int i) => lines[i] ?? "";
        NameLabel!.Text = L(0); MonthLabel!.Text = L(1); DayLabel!.Text = L(2); YearLabel!.Text = L(3); TimeLabel!.Text = L(4);
        CityLabel!.Text = L(6) + ", " + CorrectForOldCountries(L(5));
        NameLabelComp!.Text = L(7); MonthLabelComp!.Text = L(8); DayLabelComp!.Text = L(9); YearLabelComp!.Text = L(10);
        TimeLabelComp!.Text = L(11);
        CityLabelComp!.Text = L(13) + ", " + CorrectForOldCountries(L(12));
        return lines[14];
    }

    /// <summary>Stores <paramref name="RelType"/> as line 15 of the composite file <paramref name="Chart"/> and uploads it.</summary>
    public void UpdateCompositeChartType(string Chart, string RelType)
    {
        string path = ChartPath("CompCharts", Chart);
        var lines = ReadLines(path, 14).ToList();
        lines.Add(RelType);
        WriteLines(path, lines);
        CloudStoreScript?.CreateOrUpdateCloudCompChart(path);
    }

    /// <summary>Asks for the relationship type of the composite chart <paramref name="chart"/>.</summary>
    public void AskRelationshipType(string chart)
    {
        if (RelNameLabel != null) RelNameLabel.Text = chart;
        if (RelTypeDropDown != null) RelTypeDropDown.Value = DefaultRelationshipType;
        if (PopUpPanelRelTypePanel != null) FadeIn(PopUpPanelRelTypePanel);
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

    private static void FadeIn(Panel panel)
    {
        panel.GameObject.SetActive(true);
        TweenAlpha.Begin(panel.GameObject, PopUpFadeInSeconds, 1);
    }

    private static string Text(Label? label) => label?.Text ?? "";

    /// <summary>The file of a chart name in a chart folder; a name that would leave the folder is refused.</summary>
    public static string ChartPath(string folder, string name)
    {
        if (name.Length == 0 || name.IndexOfAny(['/', '\\', '\0']) >= 0 || name is "." or "..")
            throw new ArgumentException($"\"{name}\" cannot be a chart name.");
        return Path.Combine(Device.Current.StorageFolder, folder, name + ".hd");
    }

    /// <summary>The first <paramref name="count"/> lines of a chart file; missing lines read as empty (or null).</summary>
    private static string?[] ReadLinesOrNull(string path, int count)
    {
        var result = new string?[count];
        using (var reader = new StreamReader(path, new System.Text.UTF8Encoding(false), detectEncodingFromByteOrderMarks: true))
        {
            for (int i = 0; i < count; i++) result[i] = reader.ReadLine();
        }
        return result;
    }

    private static string[] ReadLines(string path, int count) => ReadLinesOrNull(path, count).Select(l => l ?? "").ToArray();

    /// <summary>Writes a chart file whole: UTF-8 without a byte-order mark, every line ending in a line feed.</summary>
    private static void WriteLines(string path, IEnumerable<string> lines)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var writer = new StreamWriter(path, false, new System.Text.UTF8Encoding(false));
        foreach (var line in lines) writer.Write(line + "\n");
    }
}
