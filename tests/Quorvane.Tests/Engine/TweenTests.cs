/*
 * Drives tweens and keyed curves through hand-stepped scene time and compares the resulting alpha
 * or scale with values worked out beforehand. Apart from the pure curve check, a test builds its
 * own scene, calls Start, begins or plays a tween, and then advances only through Tick or
 * TickFrames, so no real clock is involved. Pulse supplies the curve shared by the looping scale
 * tests.
 */
using Quorvane.Platform;

namespace Quorvane.Tests.Engine;

public class TweenTests
{
    [Fact]
    public void AnAlphaTweenRunsFromTheCurrentAlphaToItsTargetAtExactTimes()
    {
        var scene = new Scene();
        var go = scene.CreateObject("popup");
        var panel = go.AddComponent<Panel>();
        panel.Alpha = 0.2f;
        scene.Start();
        scene.Tick(0.1);

        // Begin takes no start value; it reads the panel's 0.2. Each 0.1 s tick covers a fifth of
        // the 0.8 rise, hence 0.36 first, and the sixth tick shows that the value holds at 1.
        var tween = TweenAlpha.Begin(go, 0.5, 1);
        var seen = new List<float>();
        for (int i = 0; i < 6; i++) { scene.Tick(0.1); seen.Add(panel.Alpha); }
        Assert.Equal(new[] { 0.36f, 0.52f, 0.68f, 0.84f, 1f, 1f }, seen.Select(a => MathF.Round(a, 4)));
        Assert.False(tween.IsPlaying);

        // A fade started half way through another one starts from where the first stood.
        panel.Alpha = 0;
        TweenAlpha.Begin(go, 0.5, 1);
        scene.TickFrames(2, 0.125);
        Assert.Equal(0.5f, panel.Alpha, 4);
        // Begin must not move the alpha by itself. The next tick is half of 0.2 s, so 0.5 falls to
        // 0.25, which also shows that the earlier fade to 1 no longer writes to the panel.
        TweenAlpha.Begin(go, 0.2, 0);
        Assert.Equal(0.5f, panel.Alpha, 4);
        scene.Tick(0.1);
        Assert.Equal(0.25f, panel.Alpha, 4);
    }

    /// <summary>
    /// Starts and ends at 0 so that a loop joins without a jump. The peak of 0.8 scales the 0.05
    /// growth to 0.04, which is the 1.04 expected at the middle key.
    /// </summary>
    private static AnimationCurve Pulse() =>
        new(new Keyframe(0, 0), new Keyframe(0.4f, 0.8f), new Keyframe(1, 0));

    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(2, 1.02)]   // 0.24 s: half way to the 0.4 key, smooth step gives half of 0.8
    [InlineData(4, 1.04)]   // 0.48 s: the 0.4 key
    [InlineData(10, 1.0)]   // 1.2 s: the end of the first cycle, back at rest
    [InlineData(14, 1.04)]  // 1.68 s: the key again in the second cycle
    public void AScaleTweenLoopsAlongItsKeyedCurve(int frames, double expected)
    {
        var scene = new Scene();
        var centre = scene.CreateObject("centre");
        var tween = centre.AddComponent(new TweenScale
        {
            From = Vector3.One, To = new Vector3(1.05f, 1.05f, 1), Duration = 1.2, Style = TweenStyle.Loop, Curve = Pulse(),
        });
        scene.Start();
        tween.Play();
        scene.TickFrames(frames, 0.12);
        Assert.Equal((float)expected, centre.LocalScale.X, 4);
        Assert.Equal(1f, centre.LocalScale.Z);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void ALoopSetToPlayOnceFinishesItsCycleAtRestAndStops()
    {
        var scene = new Scene();
        var centre = scene.CreateObject("centre");
        var tween = centre.AddComponent(new TweenScale
        {
            From = Vector3.One, To = new Vector3(1.05f, 1.05f, 1), Duration = 1.2, Style = TweenStyle.Loop, Curve = Pulse(),
        });
        scene.Start();
        tween.Play();
        scene.TickFrames(15, 0.12); // 1.8 s, half way through the second cycle
        // Elapsed time is already past one Duration here, yet the switch to Once must let the
        // running cycle finish instead of stopping at once.
        tween.Style = TweenStyle.Once;
        scene.TickFrames(4, 0.12);  // 2.28 s
        Assert.True(tween.IsPlaying);
        scene.TickFrames(1, 0.12);  // 2.4 s: the cycle ends
        Assert.False(tween.IsPlaying);
        Assert.Equal(Vector3.One, centre.LocalScale);
        scene.TickFrames(4, 0.12);
        Assert.Equal(Vector3.One, centre.LocalScale);

        tween.Style = TweenStyle.Loop;
        tween.Play();
        scene.TickFrames(4, 0.12);
        // Stop freezes the scale where it stands. After 0.48 s that is the peak of the pulse, so a
        // snap back to rest would be noticed.
        tween.Stop();
        var stopped = centre.LocalScale;
        scene.TickFrames(3, 0.12);
        Assert.Equal(stopped, centre.LocalScale);
        Assert.False(tween.IsPlaying);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)] // 3u² - 2u³ at u = 0.25
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void ACurveWithFlatKeysEasesBetweenThem(float t, float expected)
    {
        // Times outside the keys hold the nearest end value, so -1 gives 0 and 2 gives 1.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.Equal(expected, curve.Evaluate(t), 5);
        Assert.Equal(Math.Clamp(t, 0, 1), AnimationCurve.Linear().Evaluate(t), 5);
    }
}
