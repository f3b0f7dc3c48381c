/*
 * On release, switches delete mode for a whole list, working on the first child of each row. Reset
 * hides those controls unconditionally, while Default flips them according to what is currently on
 * screen. Both then set the two button labels to match.
 */
using Quorvane.Platform;

namespace Quorvane;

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
        // The first row decides for the whole list: if its control is active, this press hides
        // them all; a first row without children counts as hidden.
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
                // The control's own first child starts hidden, so one left showing from an earlier
                // round does not reappear with it.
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
