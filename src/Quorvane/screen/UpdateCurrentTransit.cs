using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The live-transit component: the current sky with its 24-hour channel forecast. This part
/// holds only the forecast flag that a language change clears; the live transits add the rest.
/// </summary>
public partial class UpdateCurrentTransit : Component
{
    /// <summary>
    /// Whether the forecast was started. False at creation; the component sets it when it starts
    /// the forecast, and clearing it makes the forecast run again in the language then stored.
    /// </summary>
    public bool ForecastCalculated;
}
