using System.Numerics;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// A button of the menu: opens the menu panel, closes it, or opens a panel without the menu's
/// set-up, when the finger comes up (drags are not considered). The instance on the pulsing
/// menu button stops the pulse once the menu has been opened, also on every later start.
/// </summary>
public sealed class MenuPopUp : Component
{
    public enum Condition { FadeIn = 0, FadeOut = 1, FadeInComposites = 2 }

    /// <summary>Setting that records that the menu was opened once (1) or not yet (0 or absent).</summary>
    public const string MenuClickedKey = "MenuClicked6";

    /// <summary>Where the help button sits when the natal button is shown beside it, and when it is hidden.</summary>
    public static readonly Vector3 HelpBesideNatal = new(-106, -336, 0);
    public static readonly Vector3 HelpAlone = new(160, -336, 0);

    public const double FadeInSeconds = 0.5;
    public const double FadeOutSeconds = 0.2;

    /// <summary>The menu panel (its visibility is its alpha).</summary>
    public Panel? PopUpPanel;

    /// <summary>Two buttons of the menu panel.</summary>
    public GameObject? NatalButton, HelpButton;

    public Condition condition;

    /// <summary>True on the instance whose object is the pulsing menu button (it carries a looping scale tween).</summary>
    public bool CheckMenuButton;

    public override void OnPress(bool isDown)
    {
        if (isDown || !Enabled || PopUpPanel == null) return;
        switch (condition)
        {
            case Condition.FadeIn:
                Settings.SetBool(MenuClickedKey, true);
                PopUpPanel.Alpha = 0;
                PopUpPanel.Enabled = true;
                PopUpPanel.GameObject.SetActive(true);
                bool natal = Settings.GetString("Calculation") == "Natal";
                NatalButton?.SetActive(!natal);
                if (HelpButton != null) HelpButton.LocalPosition = natal ? HelpAlone : HelpBesideNatal;
                TweenAlpha.Begin(PopUpPanel.GameObject, FadeInSeconds, 1);
                break;
            case Condition.FadeOut:
                TweenAlpha.Begin(PopUpPanel.GameObject, FadeOutSeconds, 0);
                break;
            case Condition.FadeInComposites:
                TweenAlpha.Begin(PopUpPanel.GameObject, FadeInSeconds, 1);
                break;
        }
    }

    /// <summary>Stops the menu button's pulse once the menu was opened.</summary>
    public override void Update()
    {
        if (!CheckMenuButton || !Settings.GetBool(MenuClickedKey)) return;
        var pulse = GetComponent<TweenScale>();
        if (pulse is not { IsPlaying: true }) return;
        pulse.Stop();
        GameObject.LocalScale = new Vector3(1, 1, 0);
    }
}
