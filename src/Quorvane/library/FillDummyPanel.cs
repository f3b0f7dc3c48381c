/*
 * On release, while enabled, copies six label texts one way, so later changes to the source show
 * only after another press.
 */
using Quorvane.Platform;

namespace Quorvane;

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
        // An unassigned label on either side skips only its own pair; the others are still copied.
        if (from != null && to != null) to.Text = from.Text;
    }
}
