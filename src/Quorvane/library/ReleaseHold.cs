using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// Keeps the rest of a button from acting on the release that follows a library action that
/// failed or stopped for a question when the finger went down: the chart instance on the button
/// does not calculate (its drag flag makes the release end a drag instead), and the buttons that
/// fade a panel in (the second person's labels) stay still; fading the button's own pop-up out
/// still happens. Everything acts again from the next press on.
/// </summary>
public sealed class ReleaseHold : Component
{
    private readonly List<Component> _held = new();

    /// <summary>Holds the release of the button <paramref name="button"/> once.</summary>
    public static void HoldNextRelease(GameObject button)
    {
        var hold = button.GetComponent<ReleaseHold>() ?? button.AddComponent<ReleaseHold>();
        // Added last, so its own release runs after the components it holds.
        foreach (var chart in button.GetComponents<MainScript>()) chart.Dragging = true;
        foreach (var popUp in button.GetComponents<MenuPopUp>())
        {
            if (popUp.condition == MenuPopUp.Condition.FadeOut || !popUp.Enabled) continue;
            popUp.Enabled = false;
            hold._held.Add(popUp);
        }
    }

    public override void OnPress(bool isDown)
    {
        if (isDown) return;
        foreach (var component in _held) component.Enabled = true;
        _held.Clear();
    }
}
