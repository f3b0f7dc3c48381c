namespace Quorvane.Desktop.Window;

/// <summary>
/// When the live window runs its next frame. Right after a frame whose picture changed (or that
/// had input), and while the scene has something moving or queued, the next frame runs at once.
/// At rest the scene is looked at again after <see cref="RestCheckSeconds"/> at the latest,
/// sooner when a waiting routine is due, when the local clock reaches its next second (so that a
/// label showing the time turns with it) or when the caret of a selected text field blinks.
/// </summary>
internal sealed class FrameSchedule
{
    /// <summary>The longest time between two frames at rest.</summary>
    public const double RestCheckSeconds = 0.5;

    /// <summary>At rest the kept picture is shown again this often (the window may have been uncovered).</summary>
    public const double ShowAgainSeconds = 1.0;

    /// <summary>A little past the clock's second, so that the frame sees the new second.</summary>
    private const double PastTheSecond = 0.002;

    /// <summary>Seconds after the last frame at which the next one is due (0: at once).</summary>
    public double WakeAfter { get; private set; }

    public bool IsDue(double secondsSinceLastFrame) => secondsSinceLastFrame >= WakeAfter;

    public double WaitSeconds(double secondsSinceLastFrame) => Math.Max(0, WakeAfter - secondsSinceLastFrame);

    /// <summary>
    /// Plans the next frame after one that ran at <paramref name="localNow"/>.
    /// <paramref name="changed"/>: its picture changed or it had input; <paramref name="sceneWants"/>:
    /// what <see cref="Quorvane.Platform.Scene.NextFrameWanted"/> answered; <paramref name="caretTime"/>:
    /// the engine time when a text field is selected (its caret blinks every half second), else null.
    /// </summary>
    public void AfterFrame(bool changed, TimeSpan? sceneWants, DateTime localNow, double? caretTime)
    {
        if (changed || sceneWants == TimeSpan.Zero) { WakeAfter = 0; return; }
        double wake = RestCheckSeconds;
        double intoSecond = localNow.TimeOfDay.TotalSeconds % 1;
        wake = Math.Min(wake, 1 - intoSecond + PastTheSecond);
        if (sceneWants is { } wanted) wake = Math.Min(wake, wanted.TotalSeconds);
        if (caretTime is { } t) wake = Math.Min(wake, 0.5 - t % 0.5);
        WakeAfter = Math.Max(0, wake);
    }
}
