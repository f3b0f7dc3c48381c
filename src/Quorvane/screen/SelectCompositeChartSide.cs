using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// Listens to the slider on its object (it has nothing to do with the value yet). Its chart
/// instance is not read.
/// </summary>
public sealed class SelectCompositeChartSide : Component
{
    public MainScript? targetscript;

    public override void Start()
    {
        var slider = GetComponent<Slider>();
        if (slider != null) slider.Changed += TimeTravelEvent;
    }

    public void TimeTravelEvent() { }
}
