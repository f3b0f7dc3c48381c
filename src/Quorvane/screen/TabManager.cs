using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// A tab button: when the finger goes down it colours the first two tab buttons and cross-fades
/// their panels so that the tab this instance selects is shown. A third-tab instance hides both
/// panels; the third tab and its panel are left as they are.
/// </summary>
public sealed class TabManager : Component
{
    public enum ActiveTab { Tab1 = 0, Tab2 = 1, Tab3 = 2 }

    public static readonly Color SelectedColor = Color.FromRgba(227, 167, 47, 255);
    public static readonly Color NotSelectedColor = Color.FromRgba(227, 212, 181, 255);

    public const double FadeSeconds = 0.1;

    /// <summary>The tab buttons.</summary>
    public Button? Tab1, Tab2, Tab3;

    /// <summary>The tabs' panels.</summary>
    public Panel? Panel1, Panel2, Panel3;

    /// <summary>The tab that this instance's button selects.</summary>
    public ActiveTab activetab;

    public override void OnPress(bool isDown)
    {
        if (!isDown || !Enabled) return;
        bool first, second;
        switch (activetab)
        {
            case ActiveTab.Tab1: (first, second) = (true, false); break;
            case ActiveTab.Tab2: (first, second) = (false, true); break;
            case ActiveTab.Tab3: (first, second) = (false, false); break;
            default: return;
        }

        if (Tab1 != null) Tab1.DefaultColor = first ? SelectedColor : NotSelectedColor;
        if (Tab2 != null) Tab2.DefaultColor = second ? SelectedColor : NotSelectedColor;
        if (Panel1 != null) TweenAlpha.Begin(Panel1.GameObject, FadeSeconds, first ? 1 : 0);
        if (Panel2 != null) TweenAlpha.Begin(Panel2.GameObject, FadeSeconds, second ? 1 : 0);
    }
}
