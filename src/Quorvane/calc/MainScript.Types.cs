namespace Quorvane;

public partial class MainScript
{
    /// <summary>The chart kind of an instance.</summary>
    public enum CalculationType
    {
        Natal = 0,
        Transits = 1,
        CompositeChart = 2,
        ReturnChartSaturn = 3,
        ReturnChartChiron = 4,
        ReturnChartUranus = 5,
        ReturnChartSolar = 6,
        TransitOverlayChart = 7,
        Red = 8,
        Black = 9,
    }

    /// <summary>The chart role of an instance: the centre one drives the two side ones.</summary>
    public enum HDUIInstance { Left = 0, Center = 1, Right = 2 }

    /// <summary>Where the instance's drawing is placed.</summary>
    public enum Position
    {
        MenuPanel = 0,
        NatalChart = 1,
        TransitChart = 2,
        CompositeChart = 3,
        ReturnChartSaturn = 4,
        ReturnChartChiron = 5,
        ReturnChartUranus = 6,
        ReturnChartSolar = 7,
        TransitOverlayChart = 8,
    }
}
