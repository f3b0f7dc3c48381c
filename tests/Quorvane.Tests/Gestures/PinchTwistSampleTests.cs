/*
 * Checks how PinchTwistSample turns pinch and drag reports into the scale and position of two
 * chart layers that must stay in step. Each test builds its own ZoomScene, which starts the scene
 * at rest with one centimetre per canvas unit. Reports then enter by one of three routes: pinch
 * phases through the gesture system, pointer events through the scene's input, or drag reports
 * handed straight to the component. The PopUpDrag setting and dragFingerIndex carry state between
 * reports, so their order matters in many of the tests.
 */
using Quorvane.Platform;

namespace Quorvane.Tests.Gestures;

/// <summary>Pinch and drag reports on the two chart layers: zoom range, full-size rule, pan bounds, drag flag.</summary>
public sealed class PinchTwistSampleTests
{
    /// <summary>
    /// Written out instead of read from PinchTwistSample.RestPosition, so a changed constant makes
    /// these tests fail.
    /// </summary>
    private static readonly Vector3 Rest = new(0, 0, -870);

    /// <summary>
    /// Each centimetre changes the scale by 0.02, so 10 gives 1.2 and a following -5 gives 1.1.
    /// With 30 and 50 the sum would be 1 + 0.6 + 1.0 = 2.6, which is cut to 2.5 in x and y with z
    /// set to 1. With 10 and -20 it would be 0.8, which returns to 1. The drawing's scale only
    /// decides whether a pinch counts: it must be at least 1, or 0.8 on a tall screen.
    /// </summary>
    public static TheoryData<string, float, bool, float[], Vector3> Pinches => new()
    {
        // name, drawing scale, tall screen, changes in centimetres, layer scale afterwards
        { "narrowing at 1 does nothing", 1f, false, [-5f], Vector3.One },
        { "widening at 1 zooms in", 1f, false, [10f], new Vector3(1.2f) },
        { "in, then partly out", 1f, false, [10f, -5f], new Vector3(1.1f) },
        { "beyond 2.5 stops there", 1f, false, [30f, 50f], new Vector3(2.5f, 2.5f, 1) },
        { "below 1 snaps back", 1f, false, [10f, -20f], Vector3.One },
        { "menu size is ignored", 0.57f, false, [10f], Vector3.One },
        { "tall full size 0.8 passes", 0.8f, true, [10f], new Vector3(1.2f) },
        { "0.8 on a normal screen is ignored", 0.8f, false, [10f], Vector3.One },
        { "below the tall full size is ignored", 0.79f, true, [10f], Vector3.One },
    };

    [Theory]
    [MemberData(nameof(Pinches))]
    public void Pinch_scales_both_layers_within_the_range(string name, float drawingScale, bool tall, float[] changes, Vector3 expected)
    {
        using var z = new ZoomScene(drawingScale, tall);
        z.Pinch(changes);
        VectorAssert.Near(expected, z.Layer1.LocalScale, name + ", layer 1");
        VectorAssert.Near(expected, z.Layer2.LocalScale, name + ", layer 2");
        // Zooming alone must not shift a layer, whether or not the pinch was accepted.
        VectorAssert.Near(Rest, z.Layer1.LocalPosition, name + ", layer 1 position");
        Assert.False(z.Zoom.pinching);
    }

    /// <summary>
    /// A pinch of 25 gives scale 1.5, which allows the pan; the pinch of -40 would then give 0.7.
    /// Falling below 1 must restore the position as well, since layers at scale 1 can't be dragged
    /// and the chart would stay off centre.
    /// </summary>
    [Fact]
    public void Pinching_out_below_1_also_brings_panned_layers_back_to_rest()
    {
        using var z = new ZoomScene();
        z.Pinch(25);
        z.PointerDrag(120, -80);
        VectorAssert.Near(new Vector3(120, 80, -870), z.Layer2.LocalPosition, "panned");

        z.Pinch(-40);

        foreach (var layer in new[] { z.Layer1, z.Layer2 })
        {
            VectorAssert.Near(Vector3.One, layer.LocalScale, layer.Name);
            VectorAssert.Near(Rest, layer.LocalPosition, layer.Name);
        }
    }

    /// <summary>
    /// An update counts only while a pinch is open. The last row shows that a new pinch continues
    /// from the scale reached before, 1 + 0.2 + 0.1 = 1.3, and that the scale is applied at the
    /// update, as its second pinch is never ended.
    /// </summary>
    public static TheoryData<string, (GesturePhase, float)[], Vector3> PhaseSequences => new()
    {
        { "update without a start", [(GesturePhase.Updated, 10f)], Vector3.One },
        { "update after the end", [(GesturePhase.Started, 0f), (GesturePhase.Ended, 0f), (GesturePhase.Updated, 10f)], Vector3.One },
        { "two pinches add up", [(GesturePhase.Started, 0f), (GesturePhase.Updated, 10f), (GesturePhase.Ended, 0f),
                                 (GesturePhase.Started, 0f), (GesturePhase.Updated, 5f)], new Vector3(1.3f) },
    };

    [Theory]
    [MemberData(nameof(PhaseSequences))]
    public void Only_updates_between_start_and_end_zoom(string name, (GesturePhase, float)[] reports, Vector3 expected)
    {
        using var z = new ZoomScene();
        // Sent one by one because ZoomScene.Pinch adds the start and end itself, which would hide
        // the missing phases.
        foreach (var (phase, change) in reports) z.Scene.Gestures.ReportPinch(phase, change);
        z.Scene.Tick(0.02);
        VectorAssert.Near(expected, z.Layer1.LocalScale, name);
    }

    [Fact]
    public void Wheel_pinch_zooms_and_ends_after_a_pause()
    {
        using var z = new ZoomScene();
        z.Scene.Gestures.Pinch(10);
        z.Scene.Tick(0.02);
        z.Scene.Gestures.Pinch(10);
        z.Scene.Tick(0.02);
        // Wheel steps carry no end report, so two steps one tick apart belong to one pinch that is
        // still open.
        Assert.True(z.Zoom.pinching);
        VectorAssert.Near(new Vector3(1.4f), z.Layer1.LocalScale, "after two steps");

        // Twenty frames of 0.02 seconds make 0.4 seconds without a step, enough for the pinch to
        // close.
        z.Scene.TickFrames(20, 0.02);
        Assert.False(z.Zoom.pinching);
    }

    /// <summary>
    /// The bounds are x from -1200 to 1000 and y from -1500 to 1500, tested on layer 2 alone. When
    /// it passes one, both layers are put on that bound: in the x 1000 row layer 2 would reach
    /// 1020, so layer 1 also lands on 1000 although its own move ends at 30. The axis that stays
    /// inside keeps each layer's own value, such as 100 and 10 in the -1200 row.
    /// </summary>
    public static TheoryData<string, float, Vector3, Vector3, Vector2, Vector3, Vector3> Drags => new()
    {
        // name, scale, start of layer 1, start of layer 2, move, layer 1 afterwards, layer 2 afterwards
        { "at scale 1 nothing moves", 1f, Rest, Rest, new(50, 30), Rest, Rest },
        { "at 1.2 pixel for pixel", 1.2f, Rest, Rest, new(50, 30), new(50, 30, -870), new(50, 30, -870) },
        { "past x 1000", 1.2f, Rest, new(990, 0, -870), new(30, 0), new(1000, 0, -870), new(1000, 0, -870) },
        { "past x -1200", 1.2f, new(0, 100, -870), new(-1190, 10, -870), new(-30, 0), new(-1200, 100, -870), new(-1200, 10, -870) },
        { "past y 1500", 1.2f, new(7, 0, -870), new(0, 1490, -870), new(0, 30), new(7, 1500, -870), new(0, 1500, -870) },
        { "past y -1500", 1.2f, Rest, new(5, -1490, -870), new(0, -30), new(0, -1500, -870), new(5, -1500, -870) },
        { "past two bounds at once", 2f, Rest, new(990, 1490, -870), new(40, 40), new(1000, 1500, -870), new(1000, 1500, -870) },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Drag_pans_zoomed_layers_inside_the_bounds_of_the_second(string name, float scale, Vector3 start1, Vector3 start2,
        Vector2 move, Vector3 expected1, Vector3 expected2)
    {
        using var z = new ZoomScene();
        // Place gives both layers one position, so the separate starting points must be set after
        // it.
        z.Place(scale, Rest);
        z.Layer1.LocalPosition = start1;
        z.Layer2.LocalPosition = start2;

        // The start report makes finger 0 the dragging finger; without it the update would be
        // ignored.
        z.Drag(GesturePhase.Started);
        z.Drag(GesturePhase.Updated, dx: move.X, dy: move.Y);

        VectorAssert.Near(expected1, z.Layer1.LocalPosition, name + ", layer 1");
        VectorAssert.Near(expected2, z.Layer2.LocalPosition, name + ", layer 2");
    }

    [Fact]
    public void A_pointer_drag_moves_the_layers_with_the_finger_times_the_multiplier()
    {
        using var z = new ZoomScene();
        z.Place(1.2f, Rest);
        z.Zoom.Multiplyer = 2;
        // With the multiplier of 2, a move of (40, 30) becomes (80, -60) once y is flipped.
        z.PointerDrag(40, 30); // canvas y down: the layers go down
        VectorAssert.Near(new Vector3(80, -60, -870), z.Layer1.LocalPosition, "layer 1");
        VectorAssert.Near(new Vector3(80, -60, -870), z.Layer2.LocalPosition, "layer 2");
        // An index of -1 means that no finger holds the drag.
        Assert.Equal(-1, z.Zoom.dragFingerIndex);
    }

    [Fact]
    public void Reports_of_another_finger_are_ignored()
    {
        using var z = new ZoomScene();
        z.Place(1.5f, Rest);
        z.Drag(GesturePhase.Started, finger: 2);
        Assert.Equal(2, z.Zoom.dragFingerIndex);

        z.Drag(GesturePhase.Updated, finger: 0, dx: 50);
        // The end of a finger that doesn't hold the drag must not release it, or finger 2 would
        // lose its pan halfway.
        z.Drag(GesturePhase.Ended, finger: 0);
        VectorAssert.Near(Rest, z.Layer1.LocalPosition, "after the other finger");
        Assert.Equal(2, z.Zoom.dragFingerIndex);

        z.Drag(GesturePhase.Updated, finger: 2, dx: 50);
        z.Drag(GesturePhase.Ended, finger: 2);
        VectorAssert.Near(new Vector3(50, 0, -870), z.Layer1.LocalPosition, "after the first finger");
        Assert.Equal(-1, z.Zoom.dragFingerIndex);
    }

    /// <summary>
    /// Only the exact text "Yes" blocks the pan; an empty value or another casing leaves it on.
    /// </summary>
    [Theory]
    [InlineData("Yes", false)]
    [InlineData("No", true)]
    [InlineData("", true)]
    [InlineData("yes", true)]
    public void A_dragged_popup_text_stops_the_pan(string flag, bool pans)
    {
        using var z = new ZoomScene();
        z.Place(1.5f, Rest);
        // Set after the scene is built, because building it puts the flag back to "No".
        Settings.SetString("PopUpDrag", flag);

        z.PointerDrag(50, 0);

        var expected = pans ? new Vector3(50, 0, -870) : Rest;
        VectorAssert.Near(expected, z.Layer1.LocalPosition, "flag " + flag);
        VectorAssert.Near(expected, z.Layer2.LocalPosition, "flag " + flag);
    }

    /// <summary>A pop-up text's drag handlers: the flag is up from the drag's start to its end.</summary>
    private sealed class DraggedText : Component
    {
        public override void OnDragStart() => Settings.SetString("PopUpDrag", "Yes");
        public override void OnDragEnd() => Settings.SetString("PopUpDrag", "No");
    }

    /// <summary>
    /// Covers the order of events within one drag: the text's OnDragStart has to raise the flag
    /// before the zoom component handles the same drag, or the chart would jump by the first 30
    /// units. The pointer goes down at the world origin, where the text lies.
    /// </summary>
    [Fact]
    public void Dragging_a_popup_text_moves_the_chart_not_even_by_the_first_step()
    {
        using var z = new ZoomScene();
        var text = z.Scene.CreateObject("Text");
        text.AddComponent(new Sprite { Width = 400, Height = 400 });
        text.AddComponent<DraggedText>();
        z.Scene.Tick(0.02);
        z.Place(1.5f, Rest);

        var p = z.Scene.WorldToCanvas(Vector2.Zero);
        z.Scene.Input.PointerDown(p.X, p.Y);
        z.Scene.Tick(0.02);
        foreach (var dx in new[] { 30f, 60f })
        {
            z.Scene.Input.PointerMove(p.X + dx, p.Y);
            z.Scene.Tick(0.02);
        }
        z.Scene.Input.PointerUp(p.X + 90, p.Y);
        z.Scene.Tick(0.02);
        VectorAssert.Near(Rest, z.Layer1.LocalPosition, "text dragged");
        Assert.Equal("No", Settings.GetString("PopUpDrag"));

        // This drag begins away from the text, so the flag stays at "No" and the chart pans again.
        z.PointerDrag(50, 0, from: new Vector2(100, 1800));
        VectorAssert.Near(new Vector3(50, 0, -870), z.Layer1.LocalPosition, "chart dragged next");
    }

    /// <summary>
    /// The flag is read when a drag starts, and a refused start leaves dragFingerIndex at -1. Later
    /// updates of that drag therefore match no finger, even once the flag has dropped; only a new
    /// start report gets the pan going.
    /// </summary>
    [Fact]
    public void A_drag_started_while_the_popup_text_is_dragged_is_not_remembered()
    {
        using var z = new ZoomScene();
        z.Place(1.5f, Rest);
        Settings.SetString("PopUpDrag", "Yes");
        z.Drag(GesturePhase.Started);
        Assert.Equal(-1, z.Zoom.dragFingerIndex);

        // The flag drops mid-drag: the rest of this drag still moves nothing.
        Settings.SetString("PopUpDrag", "No");
        z.Drag(GesturePhase.Updated, dx: 40);
        VectorAssert.Near(Rest, z.Layer1.LocalPosition, "rest of the drag");

        z.Drag(GesturePhase.Started);
        z.Drag(GesturePhase.Updated, dx: 40);
        VectorAssert.Near(new Vector3(40, 0, -870), z.Layer1.LocalPosition, "next drag");
    }

    [Fact]
    public void A_drag_flag_left_from_an_earlier_run_does_not_keep_the_pan_off()
    {
        // Declared before the scene, so it is disposed after the scene whose settings live in it.
        using var dir = new Quorvane.Tests.Engine.TempFolder();
        using (Settings.Use(SettingsStore.InFolder(dir.Path)))
        {
            Settings.SetString("PopUpDrag", "Yes");
            // Writes the flag to the folder, where the store that ZoomScene opens next will find
            // it.
            Settings.FlushCurrent();
        }
        using var z = new ZoomScene(folder: dir.Path);
        Assert.Equal("No", Settings.GetString("PopUpDrag"));
        z.Place(1.5f, Rest);
        z.PointerDrag(50, 0);
        VectorAssert.Near(new Vector3(50, 0, -870), z.Layer1.LocalPosition, "panned");
    }

    /// <summary>
    /// At menu size pinches are ignored in both directions. If they counted, 1.5 would go to 2 and
    /// then to 1.2, so the unchanged 1.5 shows that neither got through. Panning depends on the
    /// layers' scale and not on the drawing's, so it still works.
    /// </summary>
    [Fact]
    public void A_zoomed_chart_moved_to_the_menu_keeps_its_zoom_and_still_pans()
    {
        using var z = new ZoomScene();
        z.Pinch(25);
        z.Drawing.LocalScale = MainScript.MenuScale;

        z.Pinch(25);
        z.Pinch(-40);
        VectorAssert.Near(new Vector3(1.5f), z.Layer1.LocalScale, "zoom kept");

        z.PointerDrag(0, -60);
        VectorAssert.Near(new Vector3(0, 60, -870), z.Layer1.LocalPosition, "panned");
    }

    [Fact]
    public void A_removed_component_gets_no_more_gestures()
    {
        using var z = new ZoomScene();
        z.Layer1.RemoveComponent(z.Zoom);
        // This pinch would bring the layers to 1.5 if the component were still listening.
        z.Pinch(25);
        z.PointerDrag(50, 0);
        VectorAssert.Near(Vector3.One, z.Layer1.LocalScale, "after removal");
        Assert.Empty(z.Scene.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_reset_button_brings_both_layers_to_rest_and_locks_portrait_on_release(bool dragged)
    {
        using var z = new ZoomScene();
        AutoExpandBackground.UpdateRotation("Unlock");
        z.Place(2f, new Vector3(300, -200, -870));

        var p = z.CanvasCentre(z.ResetButton);
        z.Scene.Input.PointerDown(p.X, p.Y);
        z.Scene.Tick(0.02);
        VectorAssert.Near(new Vector3(2f), z.Layer1.LocalScale, "finger down does nothing");
        if (dragged)
        {
            // A shift of 20 stays on the button, which is 80 wide and was pressed at its centre,
            // and the release must still reset.
            z.Scene.Input.PointerMove(p.X + 20, p.Y);
            z.Scene.Tick(0.02);
        }
        z.Scene.Input.PointerUp(p.X + (dragged ? 20 : 0), p.Y);
        z.Scene.Tick(0.02);

        foreach (var layer in new[] { z.Layer1, z.Layer2 })
        {
            VectorAssert.Near(Vector3.One, layer.LocalScale, layer.Name);
            VectorAssert.Near(Rest, layer.LocalPosition, layer.Name);
        }
        Assert.Equal("Lock", Settings.GetString("LastRotation"));
        Assert.Equal(ScreenOrientation.Portrait, z.Device.RequestedOrientation);
        Assert.False(z.Device.AutorotateToLandscapeLeft);
        Assert.False(z.Device.AutorotateToLandscapeRight);
    }
}
