/*
 * Checks when the next frame is due, using fixed times instead of a real clock or window. Each
 * test reports a finished frame to FrameSchedule through AfterFrame, then asks how long to wait.
 * The elapsed seconds given to IsDue and WaitSeconds count from that last frame.
 */
using Quorvane.Desktop.Window;

namespace Quorvane.Desktop.Tests;

public class FrameScheduleTests
{
    /// <summary>
    /// 100 ms into a second, the next one is 900 ms away and doesn't shorten the rest wait. At 900
    /// ms it is 100 ms away, and the expected 0.102 s lands 2 ms past the change.
    /// </summary>
    private static readonly DateTime EarlyInASecond = new(2026, 12, 27, 20, 15, 7, 100);
    private static readonly DateTime LateInASecond = new(2026, 12, 27, 20, 15, 7, 900);

    /// <summary>
    /// The earliest reason wins. For the scene's wish, null means it asks for nothing and 0 means
    /// at once. The caret flips each half second: at 0.4 it is 0.1 s from the flip at 0.5, at 0.93
    /// it is 0.07 s from the one at 1.0.
    /// </summary>
    public static TheoryData<string, bool, double?, DateTime, double?, double> Cases => new()
    {
        // what, changed, scene wants (s), local clock, caret time, next frame after (s)
        { "a changed picture runs the next frame at once", true, null, EarlyInASecond, null, 0 },
        { "something moving runs it at once", false, 0, EarlyInASecond, null, 0 },
        { "at rest: the longest wait", false, null, EarlyInASecond, null, FrameSchedule.RestCheckSeconds },
        { "at rest near the clock's next second", false, null, LateInASecond, null, 0.102 },
        { "a routine due soon", false, 0.05, EarlyInASecond, null, 0.05 },
        { "a routine due later than the longest wait", false, 3, EarlyInASecond, null, FrameSchedule.RestCheckSeconds },
        { "a selected field's caret turns off", false, null, EarlyInASecond, 0.4, 0.1 },
        { "a selected field's caret turns on", false, null, EarlyInASecond, 0.93, 0.07 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_next_frame_is_planned_from_what_the_last_one_saw(string what, bool changed, double? sceneWants,
        DateTime clock, double? caretTime, double expected)
    {
        var schedule = new FrameSchedule();
        schedule.AfterFrame(changed, sceneWants is { } s ? TimeSpan.FromSeconds(s) : null, clock, caretTime);
        Assert.True(Math.Abs(schedule.WakeAfter - expected) < 1e-6, $"{what}: {schedule.WakeAfter} s, expected {expected} s");
        // A frame isn't due a millisecond early. When 0 is expected there is no earlier moment to
        // try, so the second condition makes this check pass.
        Assert.False(schedule.IsDue(expected - 0.001) && expected > 0.001, what);
        Assert.True(schedule.IsDue(expected + 1e-9), what);
    }

    [Fact]
    public void A_frame_that_changed_nothing_after_one_that_did_waits_again()
    {
        var schedule = new FrameSchedule();
        Assert.True(schedule.IsDue(0)); // the first frame runs at once
        schedule.AfterFrame(true, null, EarlyInASecond, null);
        Assert.True(schedule.IsDue(0));
        schedule.AfterFrame(false, null, EarlyInASecond, null);
        Assert.False(schedule.IsDue(0.1));
        // The wait shrinks by the time already spent: after 0.1 s, what remains is the rest
        // interval less 0.1.
        Assert.Equal(FrameSchedule.RestCheckSeconds - 0.1, schedule.WaitSeconds(0.1), 6);
    }
}
