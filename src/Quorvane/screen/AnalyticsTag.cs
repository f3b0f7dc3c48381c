using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// Marks a button whose release is counted: when the finger comes up, dragged or not, one
/// usage event is logged with the content type "PopUp Load Text" and the name of
/// <see cref="condition"/> as the item id.
/// </summary>
public sealed class AnalyticsTag : Component
{
    /// <summary>Which button the tag counts.</summary>
    public enum Condition { NewChart = 0, LoadChart = 1, CurrentTransits = 2, Settings = 3, TransitOverlay = 4, Composite = 5, ReturnModule = 6 }

    /// <summary>Content type of the usage events of tags and pop-up texts.</summary>
    public const string PopUpContentType = "PopUp Load Text";

    public Condition condition;

    public override void OnPress(bool isDown)
    {
        if (!isDown) Analytics.LogUsageEvent(PopUpContentType, condition.ToString());
    }
}
