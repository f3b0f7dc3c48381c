using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The time-travel control: a slider that moves the moment of the transit chart on its object
/// by whole hours, up to 150 hours either way, and three step buttons below it. One class for
/// all four: the slider's own instance (<see cref="Direction.Manual"/>) turns the slider position
/// into the chart's hour offset and recalculates; a button instance only moves the slider,
/// whose change does the rest.
/// </summary>
public class TimeTravel : Component
{
    public enum Direction { Increase = 0, Manual = 1, Decrease = 2, Center = 3 }

    /// <summary>Hours the slider reaches either way from the present.</summary>
    public const int MaxHours = 150;

    /// <summary>Slider distance of one press of a step button (0.9 hours).</summary>
    public const float Step = 0.003f;

    /// <summary>What this instance does.</summary>
    public Direction direction = Direction.Manual;

    /// <summary>Set at start: the first change the slider reports after it is ignored.</summary>
    public bool Starting;

    /// <summary>True from the start of a drag on this control until the drag ends.</summary>
    public bool Dragging;

    /// <summary>
    /// The hour offset of a slider position from 0 to 1: round(position x 300) - 150, the
    /// product in single precision, halves to even.
    /// </summary>
    public static int OffsetHours(float position) =>
        (int)MathF.Round(position * (2 * MaxHours), MidpointRounding.ToEven) - MaxHours;

    public override void Start()
    {
        if (direction == Direction.Manual && !Starting) OwnSlider().Changed += TimeTravelEvent;
        Starting = true;
        Dragging = false;
    }

    /// <summary>
    /// The slider's change handler. The first change after start (the slider reporting its
    /// value when it is first shown) only clears <see cref="Starting"/>; every later one sets the
    /// chart's hour offset and recalculates it. The moved chart is placed at full size, where the
    /// live transits, which keep only a small chart current, leave it at its moment.
    /// </summary>
    public void TimeTravelEvent()
    {
        if (Starting)
        {
            Starting = false;
            return;
        }
        if (direction != Direction.Manual) return;
        var chart = GetComponent<MainScript>()
            ?? throw new InvalidOperationException($"The time-travel slider '{GameObject.Name}' has no chart instance on its object.");
        chart.DeltaHours = OffsetHours(OwnSlider().Value);
        if (chart.CalculateHD()) chart.UpdateGraphPosition();
    }

    public override void OnDragStart() => Dragging = true;

    public override void OnDragEnd() => Dragging = false;

    /// <summary>A release on a step button moves the slider, unless a drag on it is under way.</summary>
    public override void OnPress(bool isDown)
    {
        if (isDown || Dragging || direction == Direction.Manual) return;
        var slider = GetComponentInParent<Slider>()
            ?? throw new InvalidOperationException($"The time-travel button '{GameObject.Name}' has no slider among its parents.");
        // The slider keeps its value within 0 to 1, and reports only an actual change.
        slider.Value = direction switch
        {
            Direction.Center => 0.5f,
            Direction.Increase => slider.Value + Step,
            _ => slider.Value - Step,
        };
    }

    private Slider OwnSlider() =>
        GetComponent<Slider>()
        ?? throw new InvalidOperationException($"The time-travel control '{GameObject.Name}' has no slider on its object.");
}
