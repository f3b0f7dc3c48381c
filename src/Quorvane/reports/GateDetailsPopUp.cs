using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The gate activation panel: the full activations (gate, line, colour, tone and base) of every
/// body of the last natal chart, Design and Personality side by side, with Chiron. Each body's
/// label copies the exalted / detriment marker that the main screen's planet panel shows for the
/// same body at that moment. One instance per button: the open button fills and fades the panel
/// in, the close button fades it out.
/// </summary>
public sealed class GateDetailsPopUp : Component
{
    public enum Condition
    {
        FadeIn = 0,
        FadeOut = 1,
        FadeInComposites = 2,
    }

    /// <summary>The panel that is faded.</summary>
    public Panel? PopUpPanel;

    public Condition condition;

    // The panel's activation labels ("Red" the Design side, "Black" the Personality side); each one's
    // first child is its marker sprite.
    public Label? SunRed, SunBlack, EarthRed, EarthBlack, MoonRed, MoonBlack, NorthNodeRed, NorthNodeBlack,
        SouthNodeRed, SouthNodeBlack, MercuryRed, MercuryBlack, VenusRed, VenusBlack, MarsRed, MarsBlack,
        JupiterRed, JupiterBlack, SaturnRed, SaturnBlack, UranusRed, UranusBlack, NeptuneRed, NeptuneBlack,
        PlutoRed, PlutoBlack;

    /// <summary>Chiron at birth and at the design moment (no marker).</summary>
    public Label? ChironBlack, ChironRed;

    // The main screen's planet labels whose markers are copied.
    public Label? SunRed_O, SunBlack_O, EarthRed_O, EarthBlack_O, MoonRed_O, MoonBlack_O, NorthNodeRed_O, NorthNodeBlack_O,
        SouthNodeRed_O, SouthNodeBlack_O, MercuryRed_O, MercuryBlack_O, VenusRed_O, VenusBlack_O, MarsRed_O, MarsBlack_O,
        JupiterRed_O, JupiterBlack_O, SaturnRed_O, SaturnBlack_O, UranusRed_O, UranusBlack_O, NeptuneRed_O, NeptuneBlack_O,
        PlutoRed_O, PlutoBlack_O;

    /// <summary>The bodies in the panel's fill order with their Personality item of "FullNatalGates" (Design = item + 14).</summary>
    public static readonly (string Body, int Item)[] Bodies =
    {
        ("Sun", 0), ("Earth", 12), ("Moon", 1), ("NorthNode", 11), ("SouthNode", 13), ("Mercury", 2), ("Venus", 3),
        ("Mars", 4), ("Jupiter", 5), ("Saturn", 6), ("Uranus", 7), ("Neptune", 8), ("Pluto", 9),
    };

    public const double FadeInSeconds = 0.5, FadeOutSeconds = 0.2;

    public override void OnPress(bool isDown)
    {
        if (isDown || !Enabled) return;
        switch (condition)
        {
            case Condition.FadeIn:
                if (PopUpPanel != null)
                {
                    PopUpPanel.Alpha = 0;
                    PopUpPanel.Enabled = true;
                }
                UpdateGates();
                if (PopUpPanel != null) TweenAlpha.Begin(PopUpPanel.GameObject, FadeInSeconds, 1f);
                break;
            case Condition.FadeOut:
                if (PopUpPanel != null) TweenAlpha.Begin(PopUpPanel.GameObject, FadeOutSeconds, 0f);
                break;
            default:
                break;
        }
    }

    /// <summary>Fills every label from the last natal calculation and copies the planet panel's markers.</summary>
    public void UpdateGates()
    {
        var full = Settings.GetStringArray("FullNatalGates");
        string chironBlack = Settings.GetString("ChironBlack");
        string chironRed = Settings.GetString("ChironRed");
        foreach (var (body, item) in Bodies)
        {
            UpdateGateLabel(Field(body + "Red"), Field(body + "Red_O"), Item(full, item + 14));
            UpdateGateLabel(Field(body + "Black"), Field(body + "Black_O"), Item(full, item));
        }
        if (ChironBlack != null) ChironBlack.Text = chironBlack;
        if (ChironRed != null) ChironRed.Text = chironRed;
    }

    /// <summary>Shows an activation text on a label and gives its marker the look and visibility of the twin's marker.</summary>
    public void UpdateGateLabel(Label? GateLabel, Label? GateLabel_O, string GatePosition)
    {
        if (GateLabel == null) return;
        GateLabel.Text = GatePosition;
        var marker = FirstChild(GateLabel);
        if (marker == null) return;
        var twinMarker = GateLabel_O == null ? null : FirstChild(GateLabel_O);
        if (twinMarker == null)
        {
            marker.SetActive(false);
            return;
        }
        var sprite = marker.GetComponent<Sprite>();
        var twinSprite = twinMarker.GetComponent<Sprite>();
        if (sprite != null && twinSprite != null)
        {
            sprite.SpriteName = twinSprite.SpriteName;
            sprite.MakePixelPerfect();
        }
        marker.SetActive(twinMarker.ActiveInHierarchy);
    }

    // Before any natal chart was calculated the list is empty: such labels show nothing.
    private static string Item(string[] list, int index) => index < list.Length ? list[index] : "";

    private static GameObject? FirstChild(Label label) =>
        label.GameObject.ChildCount > 0 ? label.GameObject.GetChild(0) : null;

    private Label? Field(string name) =>
        typeof(GateDetailsPopUp).GetField(name)?.GetValue(this) as Label;
}
