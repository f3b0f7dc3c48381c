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
