using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// Sits on the pop-up's scrollable text. A tap switches the text between the large and the
/// small font size; a drag on the text raises the setting "PopUpDrag" while it runs, so that
/// the chart's pan leaves the chart alone while the text is scrolled.
/// </summary>
public sealed class PopUpFontManager : Component
{
    /// <summary>Setting that reads "Yes" while the pop-up text is dragged and "No" after.</summary>
    public const string PopUpDragKey = "PopUpDrag";

    public const int LargeSize = 80, SmallSize = 58;

    /// <summary>True from the start of a drag on the text until the release that follows.</summary>
    public bool Dragging;

    public override void Start() => Dragging = false;

    public override void OnDragStart()
    {
        Dragging = true;
        Settings.SetString(PopUpDragKey, "Yes");
    }

    public override void OnDragEnd() => Settings.SetString(PopUpDragKey, "No");

    public override void OnPress(bool isDown)
    {
        if (isDown) return;
        if (Dragging)
        {
            Dragging = false;
            return;
        }
        if (!Enabled) return;

        var label = GameObject.ChildCount > 0 ? GameObject.GetChild(0).GetComponent<Label>() : null;
        if (label != null)
        {
            label.FontSize = label.FontSize switch
            {
                LargeSize => SmallSize,
                SmallSize => LargeSize,
                var other => other,
            };
        }
        // The lines are laid out again with the label's size, whether or not it changed.
        GetComponent<TextList>()?.Rebuild();
    }
}
