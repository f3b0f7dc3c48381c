using System.Numerics;
using Quorvane.Platform;
using static Quorvane.UiKit;

namespace Quorvane;

public static partial class MainScene
{
    /// <summary>Slider length of the time-travel control.</summary>
    private const float TimeTravelWidth = 360;

    /// <summary>
    /// The live transits and the time travel. The header clock carries the live-transit chart
    /// instance: it draws the current sky into the centre drawing at the menu placement (small),
    /// where the live-transit component keeps it current every minute; a tap on the clock shows it
    /// again. The screen opens that way, and a calculated chart of any kind takes the drawing to
    /// full size. The time-travel slider carries a second transit instance that moves the moment
    /// by whole hours and shows the moved chart at full size.
    /// </summary>
    private static void BuildTransits(Scene scene, Parts parts)
    {
        var centre = parts.NatalButton;
        var chart = parts.Chart;

        // The centre drawing's channels get their own panel (at the drawing's panel depth, so the
        // draw order stays), which fades in when the live chart is recalculated.
        var graph = chart.FindChild("Graph") ?? throw new InvalidOperationException("The chart drawing has no Graph.");
        var channelHolder = scene.CreateObject("ChannelsPanel", null);
        channelHolder.SetParent(graph, 0);
        var channels = channelHolder.AddComponent<Panel>();
        channels.Depth = chart.GetComponent<Panel>()?.Depth ?? 0;
        foreach (var channel in graph.Children.Where(c => c.Tag == "Channels").ToList()) channel.SetParent(channelHolder);
        parts.ChartChannels = channels;

        // The forecast list, below the transit planet panel.
        var forecast = Text(scene, "ChannelForecastLabel", parts.TransitsPanel, -60 - OneColumnShift, -222, 380, 260, "", 20, Dim,
            depth: 2, pivot: Pivot.TopLeft);
        parts.ChannelForecast = forecast;

        // The live-transit chart instance on the header clock, beside its component.
        var live = parts.LiveTransit;
        var clock = live.GetComponent<Label>() ?? throw new InvalidOperationException("The live-transit clock has no label.");
        clock.SetSize(300, 84);
        clock.FontSize = 20;
        var liveChart = live.GameObject.AddComponent<MainScript>();
        liveChart.calculationType = MainScript.CalculationType.Transits;
        liveChart.HDInstance = MainScript.HDUIInstance.Center;
        liveChart.GraphPosition = MainScript.Position.MenuPanel;
        live.TimerLabel = clock;
        live.ChannelForecastLabel = forecast;
        live.HDUI = chart;
        live.ChannelsPannel = channels;
        parts.TransitsInstance = liveChart;
        parts.Countdown = clock;

        // The time-travel slider with its chart instance, and its three step buttons.
        var track = Box(scene, "TimeTravelSlider", null, 0, 0, TimeTravelWidth, 22, FieldEdge, depth: 2);
        track.GameObject.AddComponent<Panel>().Depth = PanelDepth;
        Anchored(track.GameObject, -280, AutoExpandBackground.YOffset + 60);
        var fill = Box(scene, "Fill", track.GameObject, -TimeTravelWidth / 2, 0, TimeTravelWidth, 22, Accent, depth: 3, pivot: Pivot.Left);
        fill.HitTarget = false;
        Box(scene, "Present", track.GameObject, 0, 0, 3, 34, Ink, depth: 4).HitTarget = false;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Foreground = fill;
        slider.Set(0.5f, notify: false);
        track.GameObject.AddComponent<TimeTravel>().direction = TimeTravel.Direction.Manual;
        var travelChart = track.GameObject.AddComponent<MainScript>();
        travelChart.calculationType = MainScript.CalculationType.Transits;
        travelChart.HDInstance = MainScript.HDUIInstance.Center;
        travelChart.GraphPosition = MainScript.Position.TransitChart;
        TimeTravel StepButton(string name, float x, float y, float w, string caption, TimeTravel.Direction direction)
        {
            var face = ButtonFace(scene, name, track.GameObject, x, y, w, 50, caption, 28, Field, Ink, depth: 5);
            var step = face.GameObject.AddComponent<TimeTravel>();
            step.direction = direction;
            return step;
        }
        parts.TimeTravelDecrease = StepButton("Decrease", -TimeTravelWidth / 2 - 40, 0, 56, "−", TimeTravel.Direction.Decrease);
        parts.TimeTravelIncrease = StepButton("Increase", TimeTravelWidth / 2 + 40, 0, 56, "+", TimeTravel.Direction.Increase);
        parts.TimeTravelCenter = StepButton("Center", 0, -56, 110, "Now", TimeTravel.Direction.Center);
        track.GameObject.SetActive(false);
        parts.TimeTravelSlider = slider;
        parts.TimeTravelInstance = travelChart;

        // Every instance that fills the planet panels shows or hides the slider by its chart kind.
        parts.Screen.TimeTravelSlider = slider;

        // The screen opens on the live transits at the menu placement.
        chart.LocalScale = MainScript.MenuScale;
        chart.LocalPosition = MainScript.MenuPosition;
    }
}
