/*
 * Plays finger, pinch and back-key input into small scenes and checks what the widgets, the scroll
 * view and the gesture recognizer make of it. Down, Move and Up take world positions, and Tick
 * runs the frames between them. The Probe components write the events they receive into one list,
 * so the tests compare the exact order of events. The hit tests and scroll tests use coloured-box
 * style objects from SceneKit and ask the scene which one lies under a point.
 */
using Quorvane.Platform;

namespace Quorvane.Tests.Engine;

public class InputTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// TwoButtons puts the same list into both probes, so an event sent to the wrong widget
        /// shows up in the order as well.
        /// </summary>
        public List<string> Log = new();
        public override void OnPress(bool isDown) => Log.Add($"{Name} press {(isDown ? "down" : "up")}");
        public override void OnClick() => Log.Add($"{Name} click");
        public override void OnDragStart() => Log.Add($"{Name} drag start");
        public override void OnDrag(Vector2 delta) => Log.Add($"{Name} drag {delta.X:0},{delta.Y:0}");
        public override void OnDragEnd() => Log.Add($"{Name} drag end");
    }

    private static (Scene scene, List<string> log) TwoButtons()
    {
        var scene = new Scene();
        var log = new List<string>();
        // Each button is 200 wide around its centre, so they cover -300 to -100 and 100 to 300
        // with a gap between them.
        foreach (var (name, x) in new[] { ("left", -200f), ("right", 200f) })
        {
            var go = scene.CreateObject(name);
            go.LocalPosition = new Vector3(x, 0, 0);
            go.AddComponent(new Sprite { Width = 200, Height = 100 });
            go.AddComponent(new Probe { Log = log });
        }
        scene.Start();
        return (scene, log);
    }

    [Fact]
    public void ATapSendsPressDownPressUpAndClickToTheWidgetUnderTheFinger()
    {
        var (scene, log) = TwoButtons();
        scene.Down(-200, 0);
        scene.Tick(0.016);
        scene.Up(-195, 3); // a small move stays a tap
        scene.Tick(0.016);
        Assert.Equal(new[] { "left press down", "left press up", "left click" }, log);
    }

    [Fact]
    public void AReleaseAfterADragGoesToTheWidgetPressedFirstAfterTheDragEndAndWithoutAClick()
    {
        var (scene, log) = TwoButtons();
        scene.Down(-200, 0);
        scene.Tick(0.016);
        scene.Move(-150, 0);
        // The moves are 50 and then 350 by 10, each reported as its own delta. The finger ends
        // over "right", which must receive nothing, as the press belongs to "left".
        scene.Move(200, 10);
        scene.Tick(0.016);
        scene.Up(200, 10);
        scene.Tick(0.016);
        Assert.Equal(new[]
        {
            "left press down", "left drag start", "left drag 50,0", "left drag 350,10",
            "left drag end", "left press up",
        }, log);
        Assert.Null(scene.Input.Pressed);
    }

    [Fact]
    public void APressThatEndsOutsideTheWidgetWithoutDraggingSendsPressUpButNoClick()
    {
        var (scene, log) = TwoButtons();
        scene.Down(-200, 0);
        // The finger travels 400, so a threshold of 1000 keeps this from becoming a drag. What
        // prevents the click is the release over another widget.
        scene.Input.DragThreshold = 1000;
        scene.Up(200, 0);
        scene.Tick(0.016);
        Assert.Equal(new[] { "left press down", "left press up" }, log);
    }

    public static TheoryData<string, string?> HitCases => new()
    {
        // case, expected hit at the centre where "top" lies over "bottom"
        { "both", "top" },
        { "top inactive", "bottom" },
        { "top transparent", "bottom" },
        { "top panel transparent", "bottom" },
        { "top panel disabled", "bottom" },
        { "top no target", "bottom" },
        { "bottom deeper", "bottom" },
        { "both inactive", null },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void HitTestingPicksTheTopmostActiveVisibleTarget(string setup, string? expected)
    {
        var scene = new Scene();
        var bottom = SceneKit.Box(scene, "bottom", 0, 0, 300, 300);
        var panelObj = scene.CreateObject("panel");
        var panel = panelObj.AddComponent<Panel>();
        var top = SceneKit.Box(scene, "top", 0, 0, 100, 100, panelObj);
        switch (setup)
        {
            case "top inactive": top.SetActive(false); break;
            case "top transparent": top.GetComponent<Widget>()!.Alpha = 0; break;
            case "top panel transparent": panel.Alpha = 0; break;
            case "top panel disabled": panel.Enabled = false; break;
            case "top no target": top.GetComponent<Widget>()!.HitTarget = false; break;
            // A higher Depth lies on top, so 5 lifts this box over the one that otherwise covers
            // it.
            case "bottom deeper": bottom.GetComponent<Widget>()!.Depth = 5; break;
            case "both inactive": top.SetActive(false); bottom.SetActive(false); break;
        }
        // The world origin lies inside both boxes, so each setup differs only in which of them may
        // be hit.
        Assert.Equal(expected, scene.HitTest(scene.WorldToCanvas(Vector2.Zero))?.Name);
    }

    [Fact]
    public void WidgetRectanglesFollowParentPositionAndScaleAndScrollViewsClipTheirContent()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        parent.LocalPosition = new Vector3(100, 50, -870);
        parent.LocalScale = new Vector3(2, 2, 0);
        var child = SceneKit.Box(scene, "child", 10, 0, 20, 10, parent);
        // The centre is 100 + 10 * 2 = 120 across and 50 up, and the size doubles to 40 x 20,
        // which puts the corner at 100, 40. The parent's Z position and its Z scale of 0 have no
        // effect.
        Assert.Equal(new RectF(100, 40, 40, 20), child.GetComponent<Widget>()!.WorldRect);

        var view = SceneKit.Box(scene, "view", 0, -400, 200, 100);
        var sv = view.AddComponent<ScrollView>();
        SceneKit.Box(scene, "row", 0, 100, 200, 100, view); // lies above the view
        // The view spans -450 to -350 and the row -350 to -250, so this point is in the row but
        // outside the view. It can be hit only when clipping is off.
        var rowPoint = scene.WorldToCanvas(new Vector2(0, -300));
        Assert.Null(scene.HitTest(rowPoint));
        sv.Clip = false;
        Assert.Equal("row", scene.HitTest(rowPoint)?.Name);
    }

    [Fact]
    public void ADragInsideAScrollViewScrollsItWithinItsContent()
    {
        var scene = new Scene();
        var view = SceneKit.Box(scene, "view", 0, 0, 200, 200);
        var sv = view.AddComponent<ScrollView>();
        // Five rows of 100 run from 100 down to -400. That is 500 of content in a view 200 high,
        // so the furthest scroll is 300.
        for (int i = 0; i < 5; i++) SceneKit.Box(scene, "row" + i, 0, 50 - i * 100, 200, 100, view);
        scene.Start();
        sv.ResetPosition();
        Assert.Equal(0, sv.Offset.Y, 3);
        Assert.Equal("row0", scene.HitTest(scene.WorldToCanvas(new Vector2(0, 60)))!.Name);

        scene.Down(0, 60);
        scene.Move(0, 110);  // finger up 50 (over the threshold): content follows
        scene.Move(0, 1000); // far beyond the end: stops where the last row meets the bottom
        scene.Up(0, 1000);
        scene.Tick(0.016);
        Assert.Equal(300, sv.Offset.Y, 3);
        Assert.Equal(1, sv.DragAmount, 3);
        // Scrolled by 300, the last row's centre moves from -350 to -50, so it covers -100 to 0
        // and contains this point.
        Assert.Equal("row4", scene.HitTest(scene.WorldToCanvas(new Vector2(0, -90)))!.Name);
    }

    [Fact]
    public void TheGestureRecognizerReportsDragsAlongsideWidgetsAndPinchesWithACentimetreChange()
    {
        var (scene, log) = TwoButtons();
        var drags = new List<DragGesture>();
        var pinches = new List<PinchGesture>();
        scene.Gestures.Dragged += drags.Add;
        scene.Gestures.Pinched += pinches.Add;
        // With 0.1 centimetres per pixel, the pinch of 30 below must be reported as 3 centimetres.
        scene.Gestures.CentimetresPerPixel = 0.1f;

        scene.Down(-200, 0);
        scene.Move(-180, 0);
        // The release is 10, 5 away from the last move, and that remainder must arrive as a second
        // update before the drag ends.
        scene.Up(-170, 5);
        scene.Gestures.Pinch(30);
        scene.Tick(0.016);
        // Pinch is a single call with no release to match it, so its Ended phase has to come out
        // of these ticks.
        scene.Tick(0.3);

        Assert.Equal(new[] { GesturePhase.Started, GesturePhase.Updated, GesturePhase.Updated, GesturePhase.Ended }, drags.Select(d => d.Phase));
        Assert.Equal(new Vector2(20, 0), drags[1].DeltaMove);
        Assert.Equal(new Vector2(10, 5), drags[2].DeltaMove);
        Assert.Equal(new[] { GesturePhase.Started, GesturePhase.Updated, GesturePhase.Ended }, pinches.Select(p => p.Phase));
        Assert.Equal(3f, pinches[1].DeltaCentimetres, 4);
        // The widget under the finger still gets its own drag events; the recognizer does not take
        // them away.
        Assert.Contains("left drag start", log);
    }

    [Fact]
    public void TheBackKeyIsDownForOneFrame()
    {
        var scene = new Scene();
        scene.Start();
        scene.Input.PressBack();
        // The key press counts for the frame this Tick runs, and the next Tick clears it without
        // any release call.
        scene.Tick(0.016);
        Assert.True(scene.Input.BackKeyDown);
        scene.Tick(0.016);
        Assert.False(scene.Input.BackKeyDown);
    }
}
