/*
 * Turns a button press into one chart library action, chosen by the component's condition:
 * refilling lists, making or showing a composite, storing a relationship type or working out a
 * return date. The actions share the form's labels: loading a natal chart writes person one's,
 * while a return date goes into the Comp ones. Charts are .hd text files with one value per line,
 * in one folder per kind under the device's storage folder.
 */
using Quorvane.Platform;

namespace Quorvane;

// Stand-in for the chart library store's own file (fields, action codes, press handler, natal
// save and load, samples) until that file is merged in; removed then.
public partial class SaveLoadScript : Component
{
    /// <summary>
    /// The numbers are written out, so a name can be moved or inserted without shifting the value
    /// of another.
    /// </summary>
    public enum ConditionTypes
    {
        Save = 0, LoadAllCharts = 1, LoadChart = 2, Transits = 3, TimeTravel = 4, Edit = 5, CheckIfExists = 6,
        LoadCompositePanelCharts = 7, CreateAndLoadCompositeChart = 8, LoadCompositeChart = 9, LoadDefaults = 10,
        SaturnReturn = 11, ChironReturn = 12, UranusOpposition = 13, SolarReturn = 14, Dummy = 15, UpdateCompositeChartType = 16,
    }

    public Label? NameLabel, MonthLabel, DayLabel, YearLabel, TimeLabel, CityLabel;
    public Label? NameLabelComp, MonthLabelComp, DayLabelComp, YearLabelComp, TimeLabelComp, CountryLabelComp, CityLabelComp;
    public Label? PopUpLabel, PersonOne, PersonTwo, RelNameLabel;
    public Panel? PopUpPanel, PopUpPanelRelTypePanel;
    public GameObject? LoadChartsGrid, LoadChartsGrid_Comp, LoadChartsGrid_Energy;
    public Grid? LoadChartsGridGR, LoadChartsGridGR_Comp, LoadChartsGridGR_Energy;
    public GameObject? ListItemTemplate, ListItemTemplate_Comp, ListItemTemplate_Energy;
    public TextInput? FilterChartsInput, YearLabelSolarReturn;
    public PopupList? RelTypeDropDown;
    public ICloudChartStore? CloudStoreScript;
    public ConditionTypes condition;

    public override void OnPress(bool isDown)
    {
        // Only the press down acts; the call for the release has isDown false, so one tap runs the
        // action once.
        if (!isDown || !Enabled) return;
        string? language = Settings.GetString("Language");
        switch (condition)
        {
            case ConditionTypes.LoadAllCharts:
                LoadAllCharts();
                LoadChartsGridGR?.Reposition();
                // FillList lays out a grid only after adding a row, and LoadAllCharts ends with
                // the natal grid alone, so a composite or group list left empty by the filter
                // depends on these calls.
                LoadChartsGridGR_Comp?.Reposition();
                LoadChartsGridGR_Energy?.Reposition();
                break;
            case ConditionTypes.LoadCompositePanelCharts:
                LoadCompositeAllCharts();
                LoadChartsGridGR_Comp?.Reposition();
                break;
            // True writes the composite file before showing it; false only fills the form.
            case ConditionTypes.CreateAndLoadCompositeChart: CreateAndLaunchCompositeChart(true); break;
            case ConditionTypes.LoadCompositeChart: CreateAndLaunchCompositeChart(false); break;
            case ConditionTypes.UpdateCompositeChartType:
                UpdateCompositeChartType(RelNameLabel?.Text ?? "", RelTypeDropDown?.Value ?? "");
                break;
            case ConditionTypes.SaturnReturn:
            case ConditionTypes.ChironReturn:
            case ConditionTypes.UranusOpposition:
            case ConditionTypes.SolarReturn:
                RunReturnAction(condition, language);
                break;
        }
    }

    /// <summary>
    /// The match is exact. Dropping the comma in the old Hong Kong name matters to SplitPlace,
    /// which returns empty strings for a place of four parts.
    /// </summary>
    public static string CorrectForOldCountries(string country) => country switch
    {
        "Hong Kong S.A.R., China" => "Hong Kong",
        "Czech Republic" => "Czechia",
        _ => country,
    };

    public static void PrepareCharts()
    {
        // CreateDirectory leaves an existing folder as it is, so repeated calls do no harm.
        foreach (var folder in new[] { "Charts", "CompCharts", "EnergyCharts" })
            Directory.CreateDirectory(Path.Combine(Device.Current.StorageFolder, folder));
    }

    /// <summary>
    /// Needs the person one labels set and the file present; otherwise it throws instead of
    /// returning false.
    /// </summary>
    public bool LoadChart(string FileName)
    {
        var lines = File.ReadAllLines(Path.Combine(Device.Current.StorageFolder, "Charts", FileName + ".hd"));
        // A file with too few lines gives empty texts rather than an index error.
        string L(int i) => i < lines.Length ? lines[i] : "";
        NameLabel!.Text = L(0); MonthLabel!.Text = L(1); DayLabel!.Text = L(2); YearLabel!.Text = L(3); TimeLabel!.Text = L(4);
        // The country is stored before the city: "Norway" then "Oslo, 12" shows as "Oslo, 12,
        // Norway".
        CityLabel!.Text = L(6) + ", " + CorrectForOldCountries(L(5));
        return true;
    }

    /// <summary>
    /// Returns the raw lines: no label changes and no country name is corrected.
    /// </summary>
    public List<string> LoadChart_Energy(string FileName) =>
        File.ReadAllLines(Path.Combine(Device.Current.StorageFolder, "EnergyCharts", FileName + ".hd")).ToList();
}

public interface ICloudChartStore
{
    void DeleteCloudChart(string id);
    void DeleteCloudCompChart(string id);
    void CreateOrUpdateCloudChart(string path);
    void CreateOrUpdateCloudCompChart(string path);
}

public sealed class CloudChartStoreHolder : Component
{
    public ICloudChartStore? CloudStoreScript;
}
