using Quorvane.Platform;

namespace Quorvane;

public partial class PopUpLoadText
{
    /// <summary>The panel this pop-up shows its text on.</summary>
    public GameObject? PopUpPanel;

    /// <summary>Fades the pop-up's panel out.</summary>
    public void PopUpFadeOut()
    {
        if (PopUpPanel != null) TweenAlpha.Begin(PopUpPanel, 0.2, 0);
    }
}
