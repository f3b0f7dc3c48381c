using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The Edit button of a natal list row in the list's edit mode (finger down, like the library's
/// other buttons): opens the row's chart in the chart form, fills the edit card from it (which
/// remembers the name the edit began with) and brings the card up. A chart file that cannot be
/// read is told on the notification panel and opens nothing.
/// </summary>
public sealed class EditChartRow : Component
{
    /// <summary>The store that fills the edit card (action <see cref="SaveLoadScript.ConditionTypes.Edit"/>).</summary>
    public SaveLoadScript? EditForm;

    public Panel? EditPanel;

    public Label? NotificationLabel;
    public Panel? PopUpPanel;

    public override void OnPress(bool isDown)
    {
        if (!isDown || !Enabled || EditForm == null) return;
        var row = GameObject.Parent?.Parent ?? throw new InvalidOperationException("An edit button stands outside a list row.");
        var grid = row.Parent ?? throw new InvalidOperationException("A list row has no list.");
        var store = grid.GetComponent<SaveLoadScript>() ?? throw new InvalidOperationException("The chart list has no chart library store.");
        string name = row.GetComponent<Label>()?.Text ?? row.Name;
        try
        {
            store.LoadChart(name);
        }
        catch (Exception e) when (LibraryMessages.IsStorageFailure(e) || e is InvalidChartNameException)
        {
            Log.Error($"Chart \"{name}\" not opened for editing: {e.Message}");
            LibraryMessages.Show(NotificationLabel, PopUpPanel, LibraryMessages.Text(LibraryMessages.UnreadableChartRow));
            return;
        }
        store.SyncFormInputs();
        EditForm.RunAction(SaveLoadScript.ConditionTypes.Edit);
        SaveLoadScript.FadeIn(EditPanel);
    }
}

/// <summary>
/// The edit card's cancel button (finger up): the edit ends without a save. Its old name is
/// cleared, so no later save can rename the chart it began with, and the card goes.
/// </summary>
public sealed class EndEdit : Component
{
    public Label? OldName;
    public Panel? EditPanel;
    public GameObject? PlacePanel;

    public override void OnPress(bool isDown)
    {
        if (isDown) return;
        if (OldName != null) OldName.Text = "";
        PlacePanel?.SetActive(false);
        if (EditPanel != null && EditPanel.Alpha > 0) TweenAlpha.Begin(EditPanel.GameObject, MenuPopUp.FadeOutSeconds, 0);
    }
}
