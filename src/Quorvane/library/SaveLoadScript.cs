using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The chart library store: the component behind every button of the library screens. Each
/// placed instance has its action code <see cref="condition"/> and only the references its
/// actions need. The action runs when the finger goes down (and only while enabled), so it is
/// over before a chart instance on the same button calculates on the release.
/// Saving, loading and editing natal charts live here; the lists, composite charts and return
/// dates are further partial files of this class, reached through the hooks below.
/// </summary>
public sealed partial class SaveLoadScript : Component
{
    /// <summary>Action codes (stable numbers: they are set in the screen description).</summary>
    public enum ConditionTypes
    {
        Save = 0,
        LoadAllCharts = 1,
        LoadChart = 2,
        Transits = 3,
        TimeTravel = 4,
        Edit = 5,
        CheckIfExists = 6,
        LoadCompositePanelCharts = 7,
        CreateAndLoadCompositeChart = 8,
        LoadCompositeChart = 9,
        LoadDefaults = 10,
        SaturnReturn = 11,
        ChironReturn = 12,
        UranusOpposition = 13,
        SolarReturn = 14,
        Dummy = 15,
        UpdateCompositeChartType = 16,
    }

    /// <summary>Row of <see cref="HDConstants.ChartDetails"/> with the saved notice.</summary>
    public const int SavedNoticeRow = LibraryMessages.SavedRow;

    /// <summary>Content type and item id of the usage event of a natal save.</summary>
    public const string SaveContentType = "Save Chart", SaveItemId = "Natal Chart";

    public const double FadeSeconds = 0.5;

    // Person one of the chart form (the same labels as MainScript.UIName and so on).
    public Label? NameLabel, MonthLabel, DayLabel, YearLabel, TimeLabel, CityLabel;
    // Person two: composite partner or return moment.
    public Label? NameLabelComp, MonthLabelComp, DayLabelComp, YearLabelComp, TimeLabelComp, CountryLabelComp, CityLabelComp;
    /// <summary>The chart's name when editing began; a save under another name is a rename.</summary>
    public Label? OldName;
    // The edit form.
    public TextInput? NameLabel2, DayLabel2, YearLabel2, TimeLabel2, CityLabel2;
    public PopupList? MonthLabel2;

    public Label? NotificationLabel, PopUpLabel;
    public Panel? PopUpPanel, PopUpPanelOverwrite;

    // Lists (natal, composite or composite partner, group) with their row templates.
    public GameObject? LoadChartsGrid, LoadChartsGrid_Comp, LoadChartsGrid_Energy;
    public Grid? LoadChartsGridGR, LoadChartsGridGR_Comp, LoadChartsGridGR_Energy;
    public GameObject? ListItemTemplate, ListItemTemplate_Comp, ListItemTemplate_Energy;
    public TextInput? FilterChartsInput;

    // Composite creation and its relationship-type question.
    public Label? PersonOne, PersonTwo;
    public PopupList? RelTypeDropDown;
    public Label? RelNameLabel;
    public Panel? PopUpPanelRelTypePanel;

    public TextInput? YearLabelSolarReturn;

    /// <summary>The cloud copy that saves, renames and deletes report to (signed out: nothing happens).</summary>
    public ICloudChartStore CloudStoreScript = SignedOutCloudChartStore.Instance;

    /// <summary>
    /// The chart instance whose form check a save runs, when the button carries none itself
    /// (a chart instance on the same object comes first).
    /// </summary>
    public MainScript? ChartInstance;

    public ConditionTypes condition;

    /// <summary>The language key read at the start of the running action.</summary>
    public string Language { get; private set; } = "";

    /// <summary>
    /// At the start of the app: removes what saves killed half way left in the chart folders
    /// (files older than a save of another instance that may still be running).
    /// </summary>
    public override void Start()
    {
        try
        {
            ChartFiles.RemoveLeftovers(LeftoverAge);
        }
        catch (Exception e) when (LibraryMessages.IsStorageFailure(e))
        {
            Log.Error("Chart folders not tidied: " + e.Message); // a save will say what is wrong
        }
    }

    /// <summary>How old a temporary file of a save must be before the start removes it.</summary>
    public static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(1);

    public override void OnPress(bool isDown)
    {
        if (!isDown || !Enabled) return;
        Language = HDConstants.DisplayLanguage;
        RunAction(condition);
    }

    /// <summary>Runs the action of an action code (the press handler's work).</summary>
    public void RunAction(ConditionTypes action)
    {
        switch (action)
        {
            case ConditionTypes.Save: Save(); break;
            case ConditionTypes.Edit: Edit(); break;
            case ConditionTypes.CheckIfExists: CheckIfExists(); break;
            case ConditionTypes.LoadAllCharts: OnLoadAllCharts(); break;
            case ConditionTypes.LoadCompositePanelCharts: OnLoadCompositePanelCharts(); break;
            case ConditionTypes.CreateAndLoadCompositeChart: OnCreateAndLoadCompositeChart(); break;
            case ConditionTypes.LoadCompositeChart: OnLoadCompositeChart(); break;
            case ConditionTypes.UpdateCompositeChartType: OnUpdateCompositeChartType(); break;
            case ConditionTypes.SaturnReturn:
            case ConditionTypes.ChironReturn:
            case ConditionTypes.UranusOpposition:
            case ConditionTypes.SolarReturn:
                OnReturnHandOff(action); break;
            // LoadChart, Transits, TimeTravel, LoadDefaults and Dummy do nothing.
        }
    }

    // Hooks for the actions of the other library files (lists, composites, returns).
    partial void OnLoadAllCharts();
    partial void OnLoadCompositePanelCharts();
    partial void OnCreateAndLoadCompositeChart();
    partial void OnLoadCompositeChart();
    partial void OnUpdateCompositeChartType();
    partial void OnReturnHandOff(ConditionTypes action);

    /// <summary>Fades a panel in to full opacity.</summary>
    internal static void FadeIn(Panel? panel)
    {
        if (panel != null) TweenAlpha.Begin(panel.GameObject, FadeSeconds, 1f);
    }

    internal static string TextOf(Label? label) => label?.Text ?? "";
}
