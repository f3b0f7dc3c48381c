/*
 * Feeds made-up mouse, wheel and keyboard states through InputMapper into a real Scene and checks
 * what the scene's listeners, gestures and text field receive. Rig holds the scene, the mapper and
 * the recorded events; each call to its Frame or Mouse method is one frame, a Feed followed by a
 * Tick. Mouse positions are window pixels, while results are in canvas units, which View converts
 * by its offset and scale. Tests therefore depend on the order and number of frames, not only on
 * the values fed.
 */
using System.Numerics;
using Quorvane.Desktop.Window;
using Quorvane.Platform;

namespace Quorvane.Desktop.Tests;

/// <summary>Mouse and keyboard mapped onto the engine's input, without a window.</summary>
public class InputMapperTests
{
    // A 540x960 app screen that starts 100 pixels into the window: the canvas (1080x1920) at half size.
    private static readonly CanvasView View = new(new PixelRect(100, 0, 540, 960), 0.5f, 1080, 1920);

    /// <summary>
    /// One scene with a touch target and a text field, plus lists that record what happens in
    /// order. Every test makes its own, so no pressed button or selection carries over.
    /// </summary>
    private sealed class Rig
    {
        public Scene Scene { get; } = new();
        public InputMapper Mapper { get; } = new();
        public TextInput Input { get; }
        public Widget Target { get; }
        public List<string> Events { get; } = new();
        public List<PinchGesture> Pinches { get; } = new();
        public List<DragGesture> Drags { get; } = new();
        /// <summary>
        /// Position and button persist between frames, so a frame that only types or turns the
        /// wheel repeats the last mouse state instead of releasing the button.
        /// </summary>
        private Vector2 _mouse = new(0, 0);
        private bool _button;

        public Rig()
        {
            // A touch target over the canvas's top-left quarter (canvas 0..540 x 0..960).
            var go = Scene.CreateObject("Target");
            Target = go.AddComponent<Widget>();
            Target.Pivot = Pivot.TopLeft;
            Target.SetSize(540, 960);
            // World coordinates are centred with y up, so (-540, 960) is the top-left corner of
            // the 1080 x 1920 canvas, and the top-left pivot makes the target extend right and
            // down from it.
            go.LocalPosition = new Vector3(-540, 960, 0);
            var listener = EventListener.Get(go);
            listener.Click += _ => Events.Add("click");
            listener.Press += (_, down) => Events.Add(down ? "down" : "up");
            listener.DragStart += _ => Events.Add("drag start");
            listener.DragEnd += _ => Events.Add("drag end");
            Input = Scene.CreateObject("Field").AddComponent<TextInput>();
            Scene.Gestures.Pinched += Pinches.Add;
            Scene.Gestures.Dragged += Drags.Add;
            Scene.Start();
        }

        public void Frame(string typed = "", KeyPress[]? keys = null, float wheel = 0, string? clipboard = null)
        {
            // Feed comes before Tick so that this tick already sees the new input. A test can
            // check the result as soon as Frame returns.
            Mapper.Feed(Scene, new RawInput(_mouse, _button, wheel, typed, keys ?? Array.Empty<KeyPress>(), clipboard), View);
            Scene.Tick(1.0 / 60);
        }

        public void Mouse(float windowX, float windowY, bool button)
        {
            _mouse = new Vector2(windowX, windowY);
            _button = button;
            Frame();
        }
    }

    [Fact]
    public void The_mouse_is_one_finger_on_the_canvas()
    {
        var rig = new Rig();
        // Window (200, 200) is 100 pixels into the app screen, and dividing by the scale of 0.5
        // gives canvas (200, 400), with y counted down from the top.
        rig.Mouse(200, 200, button: false);          // canvas (200, 400): over the target
        rig.Mouse(200, 200, button: true);
        rig.Mouse(200, 200, button: false);
        Assert.Equal(new[] { "down", "up", "click" }, rig.Events);
        Assert.Equal(new Vector2(200, 400), rig.Scene.Input.PointerPosition);

        rig.Events.Clear();
        rig.Mouse(200, 200, button: true);
        rig.Mouse(210, 200, button: true);           // 20 canvas units: beyond the drag threshold
        rig.Mouse(230, 190, button: true);
        rig.Mouse(230, 190, button: false);
        // Once the drag has started, the release gives no click, and the drag ends before the
        // target hears the button go up.
        Assert.Equal(new[] { "down", "drag start", "drag end", "up" }, rig.Events);
        Assert.Equal(new[] { GesturePhase.Started, GesturePhase.Updated, GesturePhase.Updated, GesturePhase.Ended },
            rig.Drags.Select(d => d.Phase));
        // Moves in canvas units, y up: 20 right, then 40 right and 20 up.
        Assert.Equal(new Vector2(60, 20), rig.Drags.Aggregate(Vector2.Zero, (sum, d) => sum + d.DeltaMove));

        rig.Events.Clear();
        rig.Mouse(200, 200, button: true);
        // The move and the release fall in one frame, so the drag starts and ends within it. The
        // target that was pressed still gets its "up", although the pointer is now at x 900,
        // beyond the app screen's right edge at 640.
        rig.Mouse(900, 900, button: false);          // released off the target (and off the app screen)
        Assert.Equal(new[] { "down", "drag start", "drag end", "up" }, rig.Events);
    }

    [Fact]
    public void The_wheel_pinches_by_three_centimetres_a_step()
    {
        var rig = new Rig();
        // The gesture recogniser must use the same 96 dpi and view scale as the wheel, or the
        // centimetres it reports would not be the three per step expected below.
        rig.Scene.Gestures.CentimetresPerPixel = InputMapper.CentimetresPerCanvasUnit(96, View.Scale);
        rig.Frame(wheel: 1);
        rig.Frame(wheel: -0.5f);
        // The first entry is only the start of the pinch, so the changes for the two wheel frames
        // are at index 1 and 2. The pinch is still open after them: no Ended is expected.
        Assert.Equal(new[] { GesturePhase.Started, GesturePhase.Updated, GesturePhase.Updated }, rig.Pinches.Select(p => p.Phase));
        Assert.Equal(3f, rig.Pinches[1].DeltaCentimetres, 3);
        Assert.Equal(-1.5f, rig.Pinches[2].DeltaCentimetres, 3);
        // one step is 3 cm of finger spread on a 96 dpi screen: 113.4 pixels, 226.8 canvas units at half size
        Assert.Equal(3f / 2.54f * 96 / View.Scale, rig.Pinches[1].DeltaPixels, 1);
    }

    // Steps: "text" types it, "+Key" presses keys (several in one frame: "+Left+Left"), "paste:text" pastes.
    [Theory]
    [InlineData("héllo", 5, "héllo")]
    [InlineData("aXbc", 2, "abc", "+Left", "+Left", "X")]
    [InlineData("aXbc", 2, "abc", "+Left+Left", "X")]                             // presses within one frame all count
    [InlineData("ab", 2, "ab", "+Home", "+Right+Right+Right")]                   // right stops at the end
    [InlineData("ac", 1, "abc", "+Left+Backspace")]
    [InlineData("bc", 0, "abc", "+Home", "+Delete")]
    [InlineData("abc", 0, "abc", "+Home+Backspace")]                             // nothing before the caret
    [InlineData("e\u0301e", 0, "ne\u0301e", "+Left", "+Left", "+Backspace")]    // a combined character is one step
    [InlineData("<Köln NRW>", 10, "<", "paste:Köln\nNRW", ">")]                 // pasted lines are joined
    [InlineData("abc!", 4, "abc", "+Home", "+End", "!")]
    public void The_keyboard_types_into_the_selected_input(string value, int caret, params string[] steps)
    {
        var rig = new Rig();
        rig.Scene.Input.Select(rig.Input);
        foreach (var raw in steps)
        {
            var step = System.Text.RegularExpressions.Regex.Unescape(raw);
            // A leading plus marks keys, and dropping empty entries removes the piece before it:
            // "+Left+Left" becomes two Left presses in a single frame. Each name must be a
            // KeyPress member, or Enum.Parse throws.
            if (step.StartsWith('+'))
                rig.Frame(keys: step.Split('+', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<KeyPress>).ToArray());
            else if (step.StartsWith("paste:")) rig.Frame(keys: new[] { KeyPress.Paste }, clipboard: step["paste:".Length..]);
            else rig.Frame(step);
        }
        Assert.Equal(System.Text.RegularExpressions.Regex.Unescape(value), rig.Input.Value);
        Assert.Equal(caret, rig.Input.CaretPosition);
    }

    [Fact]
    public void Code_that_sets_the_text_puts_the_caret_at_the_end_and_enter_leaves_the_input()
    {
        var rig = new Rig();
        rig.Scene.Input.Select(rig.Input);
        // At most three characters precede the caret here, so the 6 checked below can only come
        // from setting Value.
        rig.Frame("abc", new[] { KeyPress.Home });
        rig.Input.Value = "Zürich";
        Assert.Equal(6, rig.Input.CaretPosition);
        rig.Frame(keys: new[] { KeyPress.Enter });
        Assert.Null(rig.Scene.Input.SelectedInput);
        // With no input selected, typed text has nowhere to go, which shows that Enter really
        // ended the editing.
        rig.Frame("x");
        Assert.Equal("Zürich", rig.Input.Value);
    }

    [Fact]
    public void Escape_is_the_back_key_for_one_frame()
    {
        var rig = new Rig();
        rig.Frame(keys: new[] { KeyPress.Escape });
        Assert.True(rig.Scene.Input.BackKeyDown);
        // A second frame without keys must clear the flag, or one press of Escape would count as
        // going back again and again.
        rig.Frame();
        Assert.False(rig.Scene.Input.BackKeyDown);
    }
}
