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
}
