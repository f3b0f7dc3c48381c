namespace Quorvane;

/// <summary>The relationship scores that a composite calculation shows beside its chart.</summary>
public partial class MainScript
{
    /// <summary>
    /// Runs the relationship analysis of the pair just calculated, in English, on the pop-up
    /// component of this instance's object, so that the three score sliders show the new pair's
    /// scores. The report text itself is not shown here. An object without a pop-up component
    /// gets a disabled one, which only holds the analysis (a release on the button opens no
    /// report and counts nothing more); this instance's sliders are the ones it sets.
    /// </summary>
    partial void OnCompositeCalculated()
    {
        var report = GameObject.GetComponent<PopUpLoadText>()
                     ?? GameObject.AddComponent(new PopUpLoadText { condition = PopUpLoadText.Condition.Calc_BAF, Enabled = false });
        report.BondingSlider = BondingSlider ?? report.BondingSlider;
        report.AttractionSlider = AttractionSlider ?? report.AttractionSlider;
        report.FriendshipSlider = FriendshipSlider ?? report.FriendshipSlider;
        report.GetCompositeRelationship("English");
    }
}
