using Quorvane.Platform;

namespace Quorvane.Desktop.Window;

/// <summary>Keys the app reacts to.</summary>
public enum KeyPress { Backspace, Delete, Left, Right, Home, End, Enter, Escape, Paste }

/// <summary>
/// What the mouse and keyboard did since the last frame: the mouse's place and left button,
/// the wheel's turn (up positive), the characters typed and the keys pressed, in order.
/// </summary>
internal readonly record struct RawInput(Vector2 Mouse, bool LeftButtonDown, float Wheel, string Typed,
    IReadOnlyList<KeyPress> Keys, string? Clipboard = null)
{
    public static RawInput Idle(Vector2 mouse) => new(mouse, false, 0, "", Array.Empty<KeyPress>());
}

/// <summary>
/// Turns the mouse and keyboard into the engine's input: the left mouse button is the one
/// finger (down, moves, up; the engine decides when a press becomes a drag), the wheel is the
/// pinch (up widens), typed characters, backspace, delete, arrows, home, end and paste go to
/// the selected text input, Enter leaves it, and Escape is the back key.
/// </summary>
internal sealed class InputMapper
{
    /// <summary>How far one wheel step spreads two fingers, in centimetres on the screen.</summary>
    public const float PinchCentimetresPerStep = 3f;

    private bool _down;
    private Vector2 _last = new(float.NaN, float.NaN);

    public void Feed(Scene scene, in RawInput input, in CanvasView view)
    {
        var p = view.ToCanvas(input.Mouse);
        var queue = scene.Input;
        if (input.LeftButtonDown && !_down)
        {
            queue.PointerDown(p.X, p.Y);
            _down = true;
        }
        else if (p != _last && !float.IsNaN(p.X))
        {
            queue.PointerMove(p.X, p.Y);
        }
        if (!input.LeftButtonDown && _down)
        {
            // Also taken when the release happened outside the window: the button is up now.
            queue.PointerUp(p.X, p.Y);
            _down = false;
        }
        _last = p;

        if (input.Wheel != 0)
        {
            float cmPerUnit = scene.Gestures.CentimetresPerPixel;
            float units = cmPerUnit > 0 ? PinchCentimetresPerStep / cmPerUnit : 100;
            scene.Gestures.Pinch(input.Wheel * units);
        }

        if (input.Typed.Length > 0) queue.TypeText(input.Typed);
        foreach (var key in input.Keys)
        {
            switch (key)
            {
                case KeyPress.Paste:
                    if (!string.IsNullOrEmpty(input.Clipboard)) queue.TypeText(input.Clipboard.ReplaceLineEndings(" "));
                    break;
                case KeyPress.Backspace: queue.Backspace(); break;
                case KeyPress.Delete: queue.DeleteForward(); break;
                case KeyPress.Left: queue.MoveCaret(-1); break;
                case KeyPress.Right: queue.MoveCaret(1); break;
                case KeyPress.Home: queue.CaretToStart(); break;
                case KeyPress.End: queue.CaretToEnd(); break;
                case KeyPress.Enter: queue.Submit(); break;
                case KeyPress.Escape: queue.PressBack(); break;
            }
        }
    }

    /// <summary>Centimetres per canvas unit on this screen: the pinch's pixel-to-centimetre conversion.</summary>
    public static float CentimetresPerCanvasUnit(float dpi, float scale) =>
        2.54f / (dpi > 0 ? dpi : 96f) * (scale > 0 ? scale : 1f);
}
