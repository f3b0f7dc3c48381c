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
        var forecast = Text(scene, "ChannelForecastLabel", parts.TransitsPanel, 55, -222, 330, 80, "", 20, Dim,
            depth: 2, pivot: Pivot.TopLeft);
        parts.ChannelForecast = forecast;

        // The live-transit chart instance on the header clock, beside its component.
        var live = parts.LiveTransit;
        var clock = live.GetComponent<Label>() ?? throw new InvalidOperationException("The live-transit clock has no label.");
        clock.SetSize(300, 74);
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
        var (slider, travelChart, steps) = TimeTravelControl(scene, "TimeTravelSlider", TimeTravelWidth,
            MainScript.CalculationType.Transits, new Vector2(-280, AutoExpandBackground.YOffset + 60), Pivot.Right, 200);
        parts.TimeTravelDecrease = steps.Decrease;
        parts.TimeTravelIncrease = steps.Increase;
        parts.TimeTravelCenter = steps.Center;
        parts.TimeTravelSlider = slider;
        parts.TimeTravelInstance = travelChart;

        BuildOverlay(scene, parts);

        // Every instance that fills the planet panels shows or hides the slider by its chart kind.
        parts.Screen.TimeTravelSlider = slider;

        // The screen opens on the live transits at the menu placement.
        chart.LocalScale = MainScript.MenuScale;
        chart.LocalPosition = MainScript.MenuPosition;
    }

    /// <summary>Slider length of the transit overlay's time control, which stands in the summary's column.</summary>
    private const float OverlayTravelWidth = 190;

    /// <summary>
    /// The transit overlay: a button beside the chart summary (shown with the natal, composite,
    /// return and overlay screens) whose chart instance draws the form's natal chart against the
    /// sky of the moment, and the overlay's own time control with its instance.
    /// </summary>
    private static void BuildOverlay(Scene scene, Parts parts)
    {
        var button = ButtonFace(scene, "TOButton", parts.InfoPanel, 0, 0, 136, 56, "+ Transits", 20, Accent, Paper, depth: 3);
        var overlay = button.GameObject.AddComponent<MainScript>();
        overlay.calculationType = MainScript.CalculationType.TransitOverlayChart;
        overlay.HDInstance = MainScript.HDUIInstance.Center;
        overlay.GraphPosition = MainScript.Position.TransitChart;
        button.GameObject.AddComponent(new AnalyticsTag { condition = AnalyticsTag.Condition.TransitOverlay });
        button.GameObject.SetActive(false);
        parts.Screen.TOButton = button.GameObject;
        parts.OverlayButton = overlay;

        var (slider, travel, steps) = TimeTravelControl(scene, "OverlayTimeTravelSlider", OverlayTravelWidth,
            MainScript.CalculationType.TransitOverlayChart, new Vector2(370, AutoExpandBackground.YOffset - 20), Pivot.Left, 120);
        parts.Screen.OverlayTimeTravelSlider = slider;
        parts.OverlayTimeTravel = travel;
        parts.OverlayTimeTravelCenter = steps.Center;
    }

    /// <summary>
    /// A time-travel control: an anchored slider that carries the chart instance it moves, with a
    /// step button at each end and a button under it that shows the offset and returns to now.
    /// Hidden until its screen shows it.
    /// </summary>
    private static (Slider Slider, MainScript Chart, (TimeTravel Decrease, TimeTravel Increase, TimeTravel Center) Steps)
        TimeTravelControl(Scene scene, string name, float width, MainScript.CalculationType kind, Vector2 anchor, Pivot tallSide, float tallWidth)
    {
        var track = Box(scene, name, null, 0, 0, width, 22, FieldEdge, depth: 2);
        track.GameObject.AddComponent<Panel>().Depth = PanelDepth;
        Anchored(track.GameObject, anchor.X, anchor.Y);
        var fill = Box(scene, "Fill", track.GameObject, -width / 2, 0, width, 22, Accent, depth: 3, pivot: Pivot.Left);
        fill.HitTarget = false;
        Box(scene, "Present", track.GameObject, 0, 0, 3, 34, Ink, depth: 4).HitTarget = false;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Foreground = fill;
        slider.Set(0.5f, notify: false);
        track.GameObject.AddComponent<TimeTravel>().direction = TimeTravel.Direction.Manual;
        var chart = track.GameObject.AddComponent<MainScript>();
        chart.calculationType = kind;
        chart.HDInstance = MainScript.HDUIInstance.Center;
        chart.GraphPosition = MainScript.Position.TransitChart;
        TimeTravel StepButton(string buttonName, float x, float y, float w, string caption, TimeTravel.Direction direction)
        {
            var face = ButtonFace(scene, buttonName, track.GameObject, x, y, w, 50, caption, 28, FieldEdge, Ink, depth: 5);
            var step = face.GameObject.AddComponent<TimeTravel>();
            step.direction = direction;
            return step;
        }
        var decrease = StepButton("Decrease", -width / 2 - 40, 0, 56, "−", TimeTravel.Direction.Decrease);
        var increase = StepButton("Increase", width / 2 + 40, 0, 56, "+", TimeTravel.Direction.Increase);
        var center = StepButton("Center", 0, -56, 170, "Now", TimeTravel.Direction.Center);
        center.GameObject.AddComponent(new TimeOffsetCaption { Slider = slider, Caption = center.GameObject.FindChild("Caption")!.GetComponent<Label>()! });
        track.GameObject.AddComponent(new TimeControlShape
        {
            Track = track, Fill = fill, Present = track.GameObject.FindChild("Present")!, Decrease = decrease.GameObject,
            Increase = increase.GameObject, Center = center.GameObject, Width = width, TallSide = tallSide, TallWidth = tallWidth,
        });
        track.GameObject.SetActive(false);
        return (slider, chart, (decrease, increase, center));
    }
}

/// <summary>
/// The caption of a time control's centre button: "Now" at the present, else the hour offset and
/// that a tap returns to now ("+5 h · Now"), in the display language.
/// </summary>
public sealed class TimeOffsetCaption : Component
{
    public Slider Slider = null!;
    public Label Caption = null!;

    /// <param name="now">The word for the present, <paramref name="hour"/> the hour's short form, both as the label shows them.</param>
    /// <param name="rightToLeft">The texts are turned for a right-to-left language: the parts then stand in the other order.</param>
    public static string For(int hours, string now = "Now", string hour = "h", bool rightToLeft = false)
    {
        if (hours == 0) return now;
        var offset = $"{hours:+0;-0}";
        return rightToLeft ? $"{now} · {hour} {offset}" : $"{offset} {hour} · {now}";
    }

    public override void Update()
    {
        var text = For(TimeTravel.OffsetHours(Slider.Value), Localization.Get("Now"), Localization.Get("h"),
            Localization.Language == "Hebrew");
        if (Caption.Text != text) Caption.Text = text;
    }
}

/// <summary>
/// The shape of a time control. Its anchor is the track's middle; on a tall screen, where the
/// layout moves the anchor close beside the transit planets, the track is shorter and grows from
/// the anchor away from them (to the left or the right), its step buttons at its ends and the
/// centre button on the far side of the planets' summary (below a track that grows left, above
/// one that grows right).
/// </summary>
public sealed class TimeControlShape : Component
{
    public Sprite Track = null!, Fill = null!;
    public GameObject Present = null!, Decrease = null!, Increase = null!, Center = null!;
    public float Width, TallWidth;
    public Pivot TallSide = Pivot.Center;

    public override void Update()
    {
        bool tall = AutoExpandBackground.ThisPhoneHasNotch;
        var pivot = tall ? TallSide : Pivot.Center;
        float w = tall ? TallWidth : Width;
        // The track's left end relative to the object's position.
        float left = pivot switch { Pivot.Right => -w, Pivot.Left => 0, _ => -w / 2 };
        Track.Pivot = pivot;
        Track.Width = w;
        Fill.GameObject.LocalPosition = new Vector3(left, 0, 0);
        Fill.Width = w;
        Present.LocalPosition = new Vector3(left + w / 2, 0, 0);
        Decrease.LocalPosition = new Vector3(left - 40, 0, 0);
        Increase.LocalPosition = new Vector3(left + w + 40, 0, 0);
        float centerY = tall && pivot == Pivot.Left ? 56 : -56;
        Center.LocalPosition = new Vector3(left + w / 2, centerY, 0);
    }
}
