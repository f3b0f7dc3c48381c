using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The explanation pop-up of a chart element. Each element that explains itself carries one;
/// the report kinds live in their own files. This file holds the references that every
/// instance shares.
/// </summary>
public partial class PopUpLoadText : Component
{
    /// <summary>The sliders of the three relationship scores (bonding, attraction, friendship), 0 to 1.</summary>
    public Slider? BondingSlider, AttractionSlider, FriendshipSlider;

    // References and report hooks of the pop-up core, declared here with the core's names so
    // that the element reports build on their own; the core's own declarations replace these.
    public Panel? PopUpPanel;
    public GameObject? GO;
    public TextList? TextList;
    public ScrollBar? ScrollBar;
    public Label? GateLabel;
    public Label? ProfileLabel;

    partial void ShowCenterReport(string language, ref bool shown);
    partial void ShowPlanetReport(string language, ref bool shown);
    partial void ShowGateReport(string language, ref bool shown);
    partial void ShowDefinitionReport(string language, ref bool shown);
    partial void ShowTypeReport(string language, ref bool shown);
    partial void ShowAuthorityReport(string language, ref bool shown);
    partial void ShowProfileReport(string language, ref bool shown);
    partial void ShowHelpReport(string language, ref bool shown);
}
