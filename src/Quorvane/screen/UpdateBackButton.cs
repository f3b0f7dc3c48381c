using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// Chooses which of the three back buttons is shown: the one that leads back to the panel named
/// by <see cref="Back2Panel"/>. Acts when the finger goes down; the chart list calls
/// <see cref="UpdateButton"/> after it opened a chart.
/// </summary>
public sealed class UpdateBackButton : Component
{
    public enum BackToPanel { MainPanel = 0, EditPanel = 1, LoadPanel = 2 }

    /// <summary>The back buttons, each leading back to one panel.</summary>
    public GameObject? MainPanel, EditPanel, LoadPanel;

    public BackToPanel Back2Panel;

    /// <summary>Shows the back button named by <see cref="Back2Panel"/> and hides the other two.</summary>
    public void UpdateButton()
    {
        MainPanel?.SetActive(Back2Panel == BackToPanel.MainPanel);
        EditPanel?.SetActive(Back2Panel == BackToPanel.EditPanel);
        LoadPanel?.SetActive(Back2Panel == BackToPanel.LoadPanel);
    }

    public override void OnPress(bool isDown)
    {
        if (isDown && Enabled) UpdateButton();
    }
}
