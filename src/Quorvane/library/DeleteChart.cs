/*
 * Acts when the finger lifts, either toggling this object's first child or deleting the chart of
 * the enclosing row. Deletion climbs from the button to its row and then to the list object, which
 * supplies the layout and the cloud store. The chart's name ties the file, the row and the cloud
 * document together.
 */
using Quorvane.Platform;

namespace Quorvane;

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
        // The label's text wins over the object's name, which serves only when the row has no
        // label.
        string name = row.GetComponent<Label>()?.Text ?? row.Name;
        bool composite = condition == Condition.DeleteComposite;
        var kind = composite ? ChartKind.Composite : ChartKind.Natal;
        // The file goes first, so an exception here leaves the row and the cloud document in
        // place.
        ChartFiles.Delete(kind, name);
        grid.FindChild(name)?.Destroy();
        grid.GetComponent<Grid>()?.Reposition();
        var cloud = grid.GetComponent<CloudChartStoreHolder>()?.CloudStoreScript;
        cloud?.DeleteCloudChart(kind, name);
    }
}
