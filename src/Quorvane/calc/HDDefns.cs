namespace Quorvane;

/// <summary>Shared enumerations and constants of the chart calculation and the bodygraph.</summary>
public static class HDDefns
{
    /// <summary>State of one gate or centre of one drawn chart.</summary>
    public enum HDState { Defined = 0, Undefined = 1 }

    /// <summary>The nine centres, in the numbering every table uses.</summary>
    public enum Center
    {
        Head = 0,
        Ajna = 1,
        Throat = 2,
        G = 3,
        Heart = 4,
        Spleen = 5,
        Sacral = 6,
        SolarPlexis = 7,
        Root = 8,
        Unknown = 9,
    }

    public enum Planet
    {
        Sun = 0, Earth = 1, Moon = 2, NorthNode = 3, SouthNode = 4, Mercury = 5, Venus = 6,
        Mars = 7, Jupiter = 8, Saturn = 9, Uranus = 10, Neptune = 11, Pluto = 12,
    }

    public enum PlanetType { Design = 0, Personality = 1 }

    public enum PlanetDirection { Neutral = 0, Up = 1, Down = 2, UpAndDown = 3 }

    public enum ChannelState { Black = 0, Red = 1, RedAndBlack = 2, White = 3, Unknown = 4 }

    public const Center LastCenter = Center.Root;
    public const int NumGates = 64;
    public const int MinGateIndex = 0;
    public const int MaxGateIndex = 63;
    public const Planet LastPlanet = Planet.Pluto;
    public const int NumPlanets = 13;
    public const int NumChannels = 64;
    public const int MinChannelIndex = 0;
    public const int MaxChannelIndex = 63;
    public const int NumChannelStates = 4;
    public const ChannelState Def_ChannelState = ChannelState.White;
}
