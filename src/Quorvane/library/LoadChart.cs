using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// A row of a chart list. A tap (release without a drag) opens the row's chart: it is handed to
/// the chart form (or the energy chart), calculated and brought up. Everything the row needs
/// stands on its parent, the list's grid object.
/// </summary>
public sealed class LoadChart : Component
{
    public enum ChartType { Natal = 0, Composite = 1, CreateComposite = 2, Energy = 3 }

    public ChartType charttype;

    /// <summary>Set when a drag of the row starts; the release that follows clears it instead of opening.</summary>
    public bool Dragging;

    public override void Start() => Dragging = false;

    public override void OnDragStart() => Dragging = true;

    public override void OnPress(bool isDown)
    {
        if (isDown || !Enabled) return;
        if (Dragging)
        {
            Dragging = false;
            return;
        }
        Open();
    }

    /// <summary>Opens the row's chart by its kind.</summary>
    public void Open()
    {
        var grid = GameObject.Parent ?? throw new InvalidOperationException("A chart list row has no list.");
        string name = GetComponent<Label>()?.Text ?? GameObject.Name;
        var store = grid.GetComponent<SaveLoadScript>() ?? throw new InvalidOperationException("The chart list has no chart library store.");
        switch (charttype)
        {
            case ChartType.Natal:
                store.LoadChart(name);
                store.SyncFormInputs();
                if (!Calculate(grid)) return;
                BringChartUp(grid);
                break;
            case ChartType.Composite:
                string? relationship = store.LoadChart_Composite(name);
                if (!Calculate(grid)) return;
                BringChartUp(grid);
                if (string.IsNullOrEmpty(relationship)) store.AskRelationshipType(name);
                break;
            case ChartType.CreateComposite:
                store.LaunchCompositeChart(name);
                grid.GetComponent<PopUpLoadText>()?.PopUpFadeOut();
                break;
            case ChartType.Energy:
                var people = store.LoadChart_Energy(name);
                try
                {
                    grid.GetComponent<EnergyScriptPlaceholder>()?.MES?.PopulateEnergyChart(people.ToArray());
                }
                catch (ChartInputException e)
                {
                    // A person whose birth cannot be worked out: the message the other rows show.
                    Log.Error("Group chart not shown: " + e.Message);
                    if (store.NotificationLabel != null)
                        store.NotificationLabel.Text = MainScript.InputFailureMessage(e.Kind, HDConstants.DisplayLanguage);
                    SaveLoadScript.FadeIn(store.PopUpPanel);
                    return;
                }
                BringChartUp(grid);
                break;
        }
    }

    /// <summary>Calculates the chart now in the form with the list's chart instance and places it.</summary>
    private static bool Calculate(GameObject grid)
    {
        var chart = grid.GetComponent<MainScript>() ?? throw new InvalidOperationException("The chart list has no chart instance.");
        if (!chart.CalculateHD()) return false;
        chart.UpdateGraphPosition();
        return true;
    }

    /// <summary>Switches the back button and plays the list's animations that bring the chart screen up.</summary>
    private static void BringChartUp(GameObject grid)
    {
        grid.GetComponent<UpdateBackButton>()?.UpdateButton();
        foreach (var animation in grid.GetComponents<PlayAnimation>())
        {
            // A fade still running on the same object (the list card coming in) would undo the animation.
            animation.Target?.GetComponent<TweenAlpha>()?.Stop();
            animation.Play(true);
        }
    }
}

/// <summary>The delete controls of a list row: the delete-mode switch and the delete button itself.</summary>
public sealed class DeleteChart : Component
{
    public enum Condition { ShowDeleteButton = 0, Delete = 1, DeleteComposite = 2, Edit = 3 }

    public Condition condition;

    public override void OnPress(bool isDown)
    {
        if (isDown) return;
        Log.Info(condition == Condition.DeleteComposite ? "CompCharts" : "Charts");
        switch (condition)
        {
            case Condition.ShowDeleteButton:
                if (GameObject.ChildCount > 0)
                {
                    var button = GameObject.GetChild(0);
                    button.SetActive(!button.ActiveSelf);
                }
                break;
            case Condition.Delete:
            case Condition.DeleteComposite:
                DeleteRowChart();
                break;
        }
    }

    /// <summary>Deletes the chart of the row two levels up: its file, its row and its cloud document.</summary>
    private void DeleteRowChart()
    {
        var row = GameObject.Parent?.Parent ?? throw new InvalidOperationException("A delete button stands outside a list row.");
        var grid = row.Parent ?? throw new InvalidOperationException("A list row has no list.");
        string name = row.GetComponent<Label>()?.Text ?? row.Name;
        bool composite = condition == Condition.DeleteComposite;
        var kind = composite ? ChartKind.Composite : ChartKind.Natal;
        ChartFiles.Delete(kind, name);
        grid.FindChild(name)?.Destroy();
        grid.GetComponent<Grid>()?.Reposition();
        var cloud = grid.GetComponent<CloudChartStoreHolder>()?.CloudStoreScript;
        cloud?.DeleteCloudChart(kind, name);
    }
}

/// <summary>A list's Edit/Done button: shows or hides the delete-mode control of every row.</summary>
public sealed class EnableDelete : Component
{
    public enum Condition { Default = 0, Reset = 1 }

    public Grid? LoadChartsGridGR;
    public GameObject? ButtonLabel, ButtonLabelDone;
    public bool DeleteVisible;
    public Condition condition;

    public override void OnPress(bool isDown)
    {
        if (isDown || LoadChartsGridGR == null) return;
        var rows = LoadChartsGridGR.GameObject.Children.ToList();
        if (condition == Condition.Reset)
        {
            foreach (var row in rows) ControlOf(row)?.SetActive(false);
            LoadChartsGridGR.Reposition();
            ShowDone(false);
            return;
        }
        if (rows.Count == 0) return;
        DeleteVisible = ControlOf(rows[0])?.ActiveSelf ?? false;
        if (DeleteVisible)
        {
            foreach (var row in rows)
            {
                ControlOf(row)?.SetActive(false);
                LoadChartsGridGR.Reposition();
            }
            ShowDone(false);
        }
        else
        {
            foreach (var row in rows)
            {
                var control = ControlOf(row);
                if (control == null) continue;
                control.SetActive(true);
                if (control.ChildCount > 0) control.GetChild(0).SetActive(false);
            }
            LoadChartsGridGR.Reposition();
            ShowDone(true);
        }
    }

    private static GameObject? ControlOf(GameObject row) => row.ChildCount > 0 ? row.GetChild(0) : null;

    private void ShowDone(bool done)
    {
        ButtonLabel?.SetActive(!done);
        ButtonLabelDone?.SetActive(done);
    }
}

/// <summary>The list filter's clear button: shown while the filter holds text.</summary>
public sealed class FilterCharts : Component
{
    public GameObject? ClearBtn;

    public void InputCharacterChange()
    {
        var input = GetComponent<TextInput>();
        ClearBtn?.SetActive(!string.IsNullOrEmpty(input?.Value));
    }
}

/// <summary>Copies the chart form of person one into a second panel's labels.</summary>
public sealed class FillDummyPanel : Component
{
    public Label? UIName, UImonth, UIday, UIyear, UItime, UIcity;
    public Label? dpUIName, dpUImonth, dpUIday, dpUIyear, dpUItime, dpUIcity;

    public override void OnPress(bool isDown)
    {
        if (isDown || !Enabled) return;
        Copy(UIcity, dpUIcity);
        Copy(UIyear, dpUIyear);
        Copy(UImonth, dpUImonth);
        Copy(UIday, dpUIday);
        Copy(UItime, dpUItime);
        Copy(UIName, dpUIName);
    }

    private static void Copy(Label? from, Label? to)
    {
        if (from != null && to != null) to.Text = from.Text;
    }
}

/// <summary>On each chart list's grid: the cloud chart store that the rows' delete buttons report to.</summary>
public sealed class CloudChartStoreHolder : Component
{
    public ICloudChartStore CloudStoreScript = SignedOutCloudChartStore.Instance;
}

/// <summary>
/// Keeps the chart form's text inputs in step with their labels after the library wrote the
/// labels, so that typing in a field afterwards goes on from the loaded text instead of the
/// text typed before. The place field's search stays off while its text is set.
/// </summary>
public static class FormInputs
{
    public static void Sync(params Label?[] labels)
    {
        foreach (var label in labels)
        {
            var holder = label?.GameObject.Parent;
            var input = holder?.GetComponent<TextInput>();
            if (label == null || input == null || input.Label != label || input.Value == label.Text) continue;
            var search = holder!.GetComponent<CityInput>();
            bool searching = search?.EnableCallBack ?? false;
            if (search != null) search.EnableCallBack = false;
            try
            {
                input.Value = label.Text;
            }
            finally
            {
                if (search != null) search.EnableCallBack = searching;
            }
        }
    }
}
