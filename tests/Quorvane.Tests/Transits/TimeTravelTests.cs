/*
 * Tests how a slider position or a step button becomes a whole-hour offset on a transit chart.
 * TravelRig puts the chart, the slider and one TimeTravel on the same object, with three more as
 * buttons beneath it. A press moves the slider, and the slider's change sets DeltaHours and
 * recalculates the chart at once. Tests that use the rig call Start first, because the first
 * report of the slider is ignored and would otherwise swallow the test's own change.
 */
using Quorvane.Platform;
using Quorvane.Tests.Calc;
using Kind = Quorvane.MainScript.CalculationType;
using Dir = Quorvane.TimeTravel.Direction;

namespace Quorvane.Tests.Transits;

/// <summary>A transit chart instance on the slider's object, the slider's own control and its three step buttons.</summary>
internal sealed class TravelRig : IDisposable
{
    public readonly ChartScene Chart;
    public readonly Slider Slider;
    public readonly TimeTravel Manual;
    public readonly Dictionary<Dir, TimeTravel> Buttons = new();

    public TravelRig()
    {
        Chart = new ChartScene(Kind.Transits);
        var go = Chart.Centre.GameObject;
        Chart.Centre.GraphPosition = MainScript.Position.TransitChart;
        Slider = go.AddComponent<Slider>();
        // The middle stands for offset 0; setting it without notice leaves the first report to
        // Start.
        Slider.Set(0.5f, notify: false);
        Manual = go.AddComponent<TimeTravel>();
        foreach (var d in new[] { Dir.Increase, Dir.Decrease, Dir.Center })
        {
            var button = Chart.Scene.CreateObject(d.ToString(), go).AddComponent<TimeTravel>();
            button.direction = d;
            Buttons[d] = button;
        }
    }

    public int Offset => Chart.Centre.DeltaHours;

    /// <summary>Starts the new components; the slider reports its value once on this first frame.</summary>
    public void Start() => Chart.Scene.Tick(0.02);

    /// <summary>The release of a press on a step button.</summary>
    public void Press(Dir d) => Buttons[d].OnPress(false);

    /// <summary>Whether the chart was calculated since the last question (a calculation writes "BlackGates").</summary>
    public bool Recalculated()
    {
        // Asking also clears the key, so a second call straight after gives false.
        bool written = Settings.HasKey("BlackGates");
        Settings.DeleteKey("BlackGates");
        return written;
    }

    public void Dispose() => Chart.Dispose();
}

public sealed class TimeTravelTests
{
    /// <summary>
    /// The cases fit (position - 0.5) * 300, then rounding: 0.375 gives -37.5 and goes to -38,
    /// 0.125 gives -112.5 and goes to -112.
    /// </summary>
    [Theory]
    // slider position -> hour offset (products of .5 go to the even neighbour)
    [InlineData(0f, -150)]
    [InlineData(0.5f, 0)]
    [InlineData(1f, 150)]
    [InlineData(0.25f, -75)]
    [InlineData(0.125f, -112)]
    [InlineData(0.375f, -38)]
    [InlineData(0.625f, 38)]
    [InlineData(0.875f, 112)]
    public void A_slider_position_gives_whole_hours_up_to_150_either_way(float position, int offset) =>
        Assert.Equal(offset, TimeTravel.OffsetHours(position));

    [Fact]
    public void The_first_change_after_start_is_ignored_and_every_later_one_recalculates_the_chart_at_its_offset()
    {
        using var rig = new TravelRig();
        rig.Start();
        Assert.False(rig.Manual.Starting);
        Assert.False(rig.Recalculated());
        Assert.Equal(0, rig.Offset);

        // No frame runs between the assignment and the checks, so the calculation happens within
        // the change itself.
        rig.Slider.Value = 0.6f;
        Assert.True(rig.Recalculated());
        Assert.Equal(30, rig.Offset);
        // The chart shows the moment 30 hours on (seconds dropped).
        var moment = ChartScene.Now.AddHours(30);
        var expected = PassResult.Compute("Transits", new DateTime(moment.Year, moment.Month, moment.Day, moment.Hour, moment.Minute, 0, DateTimeKind.Utc), null, null);
        Assert.Equal(expected.BlackTexts, rig.Chart.Centre.BlackDesignGates);

        // The offset comes from the position and is not added to the last one: 0.4 gives -30
        // although 30 stood before.
        rig.Slider.Value = 0.4f;
        Assert.True(rig.Recalculated());
        Assert.Equal(-30, rig.Offset);
    }

    /// <summary>
    /// The hours going up are 0.9, 1.8, 2.7, 3.6, 4.5, 5.4 and so on, so 5 comes twice. 4.5 lies on
    /// the rounding edge, where the float position tips to 5 on the way up but to -4 on the way
    /// down; a change in the step's arithmetic can shift these entries.
    /// </summary>
    public static TheoryData<Dir, int[]> PressRuns => new()
    {
        { Dir.Increase, [1, 2, 3, 4, 5, 5, 6, 7, 8, 9, 10] },
        { Dir.Decrease, [-1, -2, -3, -4, -4] },
    };

    [Theory]
    [MemberData(nameof(PressRuns))]
    public void Step_presses_from_the_centre_move_0_9_hours_each_so_one_in_ten_keeps_the_hour(Dir direction, int[] offsets)
    {
        using var rig = new TravelRig();
        rig.Start();
        var seen = new List<int>();
        foreach (var _ in offsets)
        {
            rig.Press(direction);
            // Even a press that keeps the hour recalculates, since the slider position did move.
            Assert.True(rig.Recalculated());
            seen.Add(rig.Offset);
        }
        Assert.Equal(offsets, seen);

        rig.Press(Dir.Center);
        Assert.Equal(0.5f, rig.Slider.Value);
        Assert.Equal(0, rig.Offset);
    }

    /// <summary>
    /// One step is 0.003 of the slider (0.9 of 300 hours), so 0.999 would pass 1 and 0.002 would
    /// fall below 0. Both stop at the end, but the position has still changed, and that brings the
    /// recalculation.
    /// </summary>
    [Theory]
    // slider position before, button -> position after, offset after, whether the chart was recalculated
    [InlineData(1f, Dir.Increase, 1f, 150, false)]
    [InlineData(0.999f, Dir.Increase, 1f, 150, true)]
    [InlineData(0f, Dir.Decrease, 0f, -150, false)]
    [InlineData(0.002f, Dir.Decrease, 0f, -150, true)]
    [InlineData(0.5f, Dir.Center, 0.5f, 0, false)]
    [InlineData(0.9f, Dir.Center, 0.5f, 0, true)]
    public void Steps_stop_at_150_hours_either_way_and_an_unchanged_position_recalculates_nothing(
        float before, Dir direction, float after, int offset, bool recalculated)
    {
        using var rig = new TravelRig();
        rig.Start();
        rig.Slider.Set(before, notify: false);
        // The silent Set does not reach the chart, so the matching offset is put in by hand;
        // otherwise the rows that start at an end and stay there would read 0.
        rig.Chart.Centre.DeltaHours = TimeTravel.OffsetHours(before);

        rig.Press(direction);

        Assert.Equal(after, rig.Slider.Value);
        Assert.Equal(offset, rig.Offset);
        Assert.Equal(recalculated, rig.Recalculated());
    }

    [Theory]
    [InlineData(Dir.Increase)]
    [InlineData(Dir.Decrease)]
    [InlineData(Dir.Center)]
    public void A_release_while_a_drag_on_the_button_is_under_way_does_not_step(Dir direction)
    {
        using var rig = new TravelRig();
        rig.Start();
        // 0.7 is neither an end nor the centre, so a step by any of the three buttons would show.
        rig.Slider.Set(0.7f, notify: false);
        var button = rig.Buttons[direction];

        button.OnDragStart();
        Assert.True(button.Dragging);
        button.OnPress(false);
        Assert.Equal(0.7f, rig.Slider.Value);
        Assert.False(rig.Recalculated());

        // Once the drag has ended, a release steps again; the press going down never does.
        button.OnDragEnd();
        Assert.False(button.Dragging);
        button.OnPress(true);
        Assert.Equal(0.7f, rig.Slider.Value);
        button.OnPress(false);
        Assert.NotEqual(0.7f, rig.Slider.Value);
        Assert.True(rig.Recalculated());
    }
}
