/*
 * Fixes the place of coroutines within a frame: Update calls come first, then routines whose
 * seconds have passed, and end-of-frame routines resume last, after tweens. Runner writes the
 * frame number into its log at each step, and the tests advance time with Tick or TickFrames and
 * read that log. The last test covers work handed to the scene from another thread.
 */
using System.Collections;
using Quorvane.Platform;

namespace Quorvane.Tests.Engine;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Log = new();
        public override void Update() => Log.Add($"update {Scene.FrameCount}");

        public IEnumerator AfterSeconds(string id, double seconds)
        {
            Log.Add($"{id} begins {Scene.FrameCount}");
            yield return new WaitForSeconds(seconds);
            Log.Add($"{id} resumes {Scene.FrameCount} at {Scene.Time:0.###}");
        }

        public IEnumerator AtEndOfFrame(string id)
        {
            yield return WaitForEndOfFrame.Instance;
            Log.Add($"{id} end of frame {Scene.FrameCount}");
        }

        public IEnumerator Outer()
        {
            // Yielding another enumerator runs it to its end first. The outer routine then goes on
            // in the same frame, here frame 2 for a wait of 0.2 s.
            yield return AfterSeconds("inner", 0.2);
            Log.Add($"outer done {Scene.FrameCount}");
        }

        /// <summary>
        /// Started through its name as a string, so renaming it means changing that string as well.
        /// </summary>
        public IEnumerator EndOfFrameByName()
        {
            yield return WaitForEndOfFrame.Instance;
            Log.Add($"named {Scene.FrameCount}");
        }
    }

    [Theory]
    [InlineData(1.0, 10)] // started at 0 s, frames of 0.1 s: due at exactly 1.0 s, frame 10
    [InlineData(0.25, 3)] // due at 0.25 s: frame 3 (0.3 s) is the first at or after it
    [InlineData(0.0, 1)]  // a zero wait resumes in the next frame's routine phase
    public void ASecondsWaitResumesInTheFirstFrameAtOrAfterItsTime(double seconds, int frame)
    {
        var scene = new Scene();
        var r = scene.CreateObject("r").AddComponent<Runner>();
        scene.Start();
        r.StartCoroutine(r.AfterSeconds("w", seconds));
        scene.TickFrames(12, 0.1);
        // The space after the number matters: without it, a search for frame 1 would also accept
        // frame 10. Twelve frames reach past the latest expected one.
        Assert.Single(r.Log, l => l.StartsWith($"w resumes {frame} "));
    }

    [Fact]
    public void RoutinesResumeAfterThePerFrameCallsInTheOrderTheyWereStarted()
    {
        var scene = new Scene();
        var r = scene.CreateObject("r").AddComponent<Runner>();
        scene.Start();
        // "b" starts before "a", so sorting by id could not pass for starting order.
        r.StartCoroutine(r.AfterSeconds("b", 0.5));
        r.StartCoroutine(r.AfterSeconds("a", 0.5));
        r.StartCoroutine(r.Outer());
        scene.TickFrames(5, 0.1);

        // Keeps everything from the fifth Update on. The outer routine ended in frame 2 and must
        // add nothing here.
        var frame5 = r.Log.SkipWhile(l => l != "update 5").ToList();
        Assert.Equal(new[] { "update 5", "b resumes 5 at 0.5", "a resumes 5 at 0.5" }, frame5);
        Assert.Contains("inner resumes 2 at 0.2", r.Log);
        Assert.Contains("outer done 2", r.Log);
    }

    [Fact]
    public void AnEndOfFrameWaitResumesAtTheEndOfTheSameFrameAfterTweens()
    {
        var scene = new Scene();
        var go = scene.CreateObject("r");
        var r = go.AddComponent<Runner>();
        var panel = go.AddComponent<Panel>();
        panel.Alpha = 0;
        scene.Start();
        scene.Tick(0.1);

        // Begins after frame 1, so the next tick covers 0.1 s of a 0.2 s tween from 0 to 1, which
        // gives the alpha of 0.5 checked below.
        TweenAlpha.Begin(go, 0.2, 1);
        r.StartCoroutine(r.AtEndOfFrame("e"));
        var alphaSeen = new List<float>();
        IEnumerator Watch() { yield return WaitForEndOfFrame.Instance; alphaSeen.Add(panel.Alpha); }
        r.StartCoroutine(Watch());
        r.StartCoroutine("EndOfFrameByName");
        Assert.DoesNotContain(r.Log, l => l.StartsWith("e "));

        scene.Tick(0.1);
        Assert.Contains("e end of frame 2", r.Log);
        Assert.Contains("named 2", r.Log);
        // The tween phase of the frame ran before the end-of-frame routines.
        Assert.Equal(0.5f, Assert.Single(alphaSeen), 4);
    }

    [Fact]
    public void ARoutineStartedInACreationCallWaitsForTheFirstFrame()
    {
        var scene = new Scene();
        var r = scene.CreateObject("r").AddComponent<Runner>();
        // Started before the scene itself, so the routine must neither get lost nor resume during
        // Start.
        r.StartCoroutine(r.AtEndOfFrame("early"));
        scene.Start();
        Assert.Empty(r.Log);
        scene.Tick(0.1);
        Assert.Contains("early end of frame 1", r.Log);
    }

    [Fact]
    public async Task WorkPostedFromAnotherThreadRunsOnTheTickingThreadInTheNextFrame()
    {
        var scene = new Scene();
        scene.Start();
        // No managed thread has the id -1, so it stands for "has not run yet".
        int ranOn = -1;
        await Task.Run(() => scene.Post(() => ranOn = Environment.CurrentManagedThreadId));
        Assert.Equal(-1, ranOn);
        // The test may continue on a different thread after the await, but from here on there is
        // no further await, so the tick and the id compared below belong to one thread.
        scene.Tick(0.016);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
