using System.Numerics;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>The chart screen's side of a chart instance: its calculate button and the placement of its drawing.</summary>
public partial class MainScript
{
    /// <summary>The planet panels and the chart-summary panel.</summary>
    public GameObject? GeneralPlanetsPanel, CompositePlanetsPanel, TransitsPlanetsPanel, InfoPanel;

    /// <summary>When true, a natal calculation starts without the birth-data check.</summary>
    public bool NatalNoValidation;

    /// <summary>True from the start of a drag on the button until the release that ends it.</summary>
    public bool Dragging;

    /// <summary>Scale and position of a drawing shown in the menu.</summary>
    public static readonly Vector3 MenuScale = new(0.57f, 0.57f, 1f);
    public static readonly Vector3 MenuPosition = new(0f, 250f, 0f);

    partial void OnScreenStart() => Dragging = false;

    public override void OnDragStart() => Dragging = true;

    /// <summary>
    /// The calculate button: only the release acts. A release that ends a drag clears the flag
    /// instead; a natal chart is checked first unless the instance skips the check.
    /// </summary>
    public override void OnPress(bool isDown)
    {
        if (isDown) return;
        if (Dragging)
        {
            Dragging = false;
            return;
        }
        if (calculationType != CalculationType.Natal)
        {
            if (CalculateHD()) UpdateGraphPosition();
            return;
        }
        if (!NatalNoValidation && !ValidateData()) return;
        if (!CalculateHD()) return;
        UpdateGraphPosition();
        foreach (var animation in GameObject.GetComponents<PlayAnimation>())
        {
            animation.Play(false);
            animation.Play(true);
        }
    }

    /// <summary>Places the drawing: small in the menu, else at the layout's full-size placement.</summary>
    public void UpdateGraphPosition()
    {
        if (HDUI == null) return;
        if (GraphPosition == Position.MenuPanel)
        {
            HDUI.LocalScale = MenuScale;
            HDUI.LocalPosition = MenuPosition;
        }
        else
        {
            HDUI.LocalScale = AutoExpandBackground.HDUI_Scale_Current;
            HDUI.LocalPosition = AutoExpandBackground.HDUI_Position_Current;
        }
    }

    /// <summary>Kept for the screen's buttons; there is nothing to refresh.</summary>
    public void UpdateUI() { }
}

/// <summary>Marks that no advanced chart was calculated yet; nothing reads it.</summary>
public sealed class CalculateHDChartAdvanced : Component
{
    public string CalculatedChart = "";

    public override void Start() => CalculatedChart = "0";
}
