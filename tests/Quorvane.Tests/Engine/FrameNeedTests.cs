/*
 * Drives a scene by hand with Tick and reads NextFrameWanted, where null means no frame is needed,
 * zero means one is needed at once, and any other value is the time until one is due. The later
 * tests cover RunInBackground: the work runs on another thread, and its result or its exception is
 * picked up on the thread that calls Tick. Where BackgroundWorkAllowed is not set, both steps
 * happen inside the call itself.
 */
using System.Collections;
using Quorvane.Platform;

namespace Quorvane.Tests.Engine;

/// <summary>What a scene says about when it next needs a frame, and work it runs away from its frames.</summary>
public class FrameNeedTests
{
    private sealed class Host : Component
    {
        public IEnumerator Wait(double seconds) { yield return new WaitForSeconds(seconds); }
        public IEnumerator EveryFrame() { while (true) yield return null; }
        /// <summary>
        /// The long second wait keeps the routine alive after the end of the frame; the test looks
        /// at the scene while the first yield is still pending.
        /// </summary>
        public IEnumerator AtEndOfFrame() { yield return WaitForEndOfFrame.Instance; yield return new WaitForSeconds(10); }
    }

    /// <summary>
    /// The scene is started before it is returned, so the host's own start call is done. A
    /// component still waiting for it would ask for a frame at once and hide what a test measures.
    /// </summary>
    private static (Scene Scene, Host Host) Started()
    {
        var scene = new Scene();
        var host = scene.CreateObject("host").AddComponent<Host>();
        scene.Start();
        return (scene, host);
    }

    [Fact]
    public void A_scene_at_rest_wants_no_frame_and_a_waiting_routine_wants_one_when_it_is_due()
    {
        var (scene, host) = Started();
        Assert.Null(scene.NextFrameWanted());

        host.StartCoroutine(host.Wait(2));
        host.StartCoroutine(host.Wait(5));
        // The shortest wait decides. Of 2 and 5 seconds it is 2, then 1.5 after half a second;
        // once the first routine has ended, 5 - 2 = 3 remain.
        Assert.Equal(TimeSpan.FromSeconds(2), scene.NextFrameWanted());
        scene.Tick(0.5);
        Assert.Equal(TimeSpan.FromSeconds(1.5), scene.NextFrameWanted());
        scene.Tick(1.5); // the first one resumes and ends
        Assert.Equal(TimeSpan.FromSeconds(3), scene.NextFrameWanted());
        scene.Tick(3);
        Assert.Null(scene.NextFrameWanted());
    }

    /// <summary>
    /// These texts are the keys of the switch in the test below. A key without a case would leave
    /// the scene at rest and fail, since null is not zero.
    /// </summary>
    public static TheoryData<string> Busy => new() { "routine every frame", "routine at end of frame", "tween", "animation", "posted work", "new component" };

    [Theory]
    [MemberData(nameof(Busy))]
    public void Something_moving_or_queued_wants_the_next_frame_at_once(string what)
    {
        var (scene, host) = Started();
        switch (what)
        {
            case "routine every frame": host.StartCoroutine(host.EveryFrame()); break;
            case "routine at end of frame": host.StartCoroutine(host.AtEndOfFrame()); break;
            case "tween":
                host.GameObject.AddComponent<Panel>();
                scene.Tick(0); // the panel's start call
                TweenAlpha.Begin(host.GameObject, 1, 0);
                scene.Tick(0.01); // its own start call is behind it: only the fade remains
                break;
            case "animation":
                var play = host.GameObject.AddComponent<PlayAnimation>();
                // The clip has no tracks, so it moves nothing; its running time of one second
                // alone must keep the frames coming.
                play.Clip = new AnimationClip("pulse", 1, Array.Empty<AnimationTrack>());
                scene.Tick(0);
                play.Play(true);
                break;
            case "posted work": scene.Post(() => { }); break;
            case "new component": scene.CreateObject("late").AddComponent<Host>(); break;
        }
        Assert.Equal(TimeSpan.Zero, scene.NextFrameWanted());
    }

    [Fact]
    public void A_finished_tween_and_an_inactive_one_want_nothing()
    {
        var (scene, host) = Started();
        host.GameObject.AddComponent<Panel>();
        scene.Tick(0);
        TweenAlpha.Begin(host.GameObject, 0.2, 0);
        // Three frames of 0.1 make 0.3 seconds, which is past the 0.2 second fade.
        scene.TickFrames(3, 0.1);
        Assert.Null(scene.NextFrameWanted());

        TweenAlpha.Begin(host.GameObject, 1, 1);
        // The new fade has its whole second left when the object is switched off, so only the
        // inactive state can explain the null.
        host.GameObject.SetActive(false);
        Assert.Null(scene.NextFrameWanted());
    }

    [Fact]
    public void Background_work_applies_its_result_on_the_main_thread_at_the_start_of_a_frame()
    {
        var (scene, _) = Started();
        // Needed before the call below: without it the work would run at once on this thread and
        // wait for a gate that only this thread opens.
        scene.BackgroundWorkAllowed = true;
        int mainThread = Environment.CurrentManagedThreadId;
        // Holds the worker back, so the first Tick is certain to come before there is a result.
        using var gate = new ManualResetEventSlim();
        int workThread = 0, applyThread = 0;
        string? applied = null;
        scene.RunInBackground(() => { workThread = Environment.CurrentManagedThreadId; gate.Wait(); return "done"; },
            r => { applyThread = Environment.CurrentManagedThreadId; applied = r; });

        Assert.True(scene.HasBackgroundWork);
        Assert.Equal(TimeSpan.Zero, scene.NextFrameWanted()); // keeps the frames coming until it lands
        scene.Tick(0.1);
        Assert.Null(applied);
        gate.Set();
        var until = DateTime.UtcNow.AddSeconds(10);
        // The worker finishes at an unknown moment, so frames are run until the result is applied.
        // The limit of 10 seconds turns a lost result into a failed assertion instead of an
        // endless loop.
        while (applied == null && DateTime.UtcNow < until) { Thread.Sleep(5); scene.Tick(0.01); }

        Assert.Equal("done", applied);
        Assert.NotEqual(mainThread, workThread);
        Assert.Equal(mainThread, applyThread);
        Assert.False(scene.HasBackgroundWork);
    }

    [Fact]
    public void Failed_background_work_is_reported_on_the_main_thread_and_applies_nothing()
    {
        var (scene, _) = Started();
        scene.BackgroundWorkAllowed = true;
        bool applied = false;
        // The type argument is written out because a lambda that only throws gives the compiler no
        // result type to infer.
        scene.RunInBackground<int>(() => throw new InvalidDataException("broken art"), _ => applied = true);
        var until = DateTime.UtcNow.AddSeconds(10);
        // Waits on HasBackgroundWork, as a failure never sets applied. The flag must therefore
        // clear after an exception too.
        while (scene.HasBackgroundWork && DateTime.UtcNow < until) { Thread.Sleep(5); scene.Tick(0.01); }

        Assert.False(applied);
        Assert.IsType<InvalidDataException>(Assert.Single(scene.Errors));
    }

    [Fact]
    public void Where_background_work_is_not_allowed_it_runs_at_once()
    {
        var (scene, _) = Started();
        int mainThread = Environment.CurrentManagedThreadId, workThread = 0;
        string? applied = null;
        scene.RunInBackground(() => { workThread = Environment.CurrentManagedThreadId; return "now"; }, r => applied = r);
        // No Tick has run, so the result was applied before RunInBackground returned.
        Assert.Equal("now", applied);
        Assert.Equal(mainThread, workThread);
        Assert.False(scene.HasBackgroundWork);
    }
}
