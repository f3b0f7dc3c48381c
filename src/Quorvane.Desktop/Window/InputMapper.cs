using Quorvane.Platform;

namespace Quorvane.Desktop.Window;

/// <summary>Keys the app reacts to, read from the keyboard once a frame.</summary>
[Flags]
public enum KeyPresses
{
    None = 0,
    Backspace = 1, Delete = 2, Left = 4, Right = 8, Home = 16, End = 32, Enter = 64, Escape = 128, Paste = 256,
}

/// <summary>What the mouse and keyboard did since the last frame.</summary>
internal readonly record struct RawInput(Vector2 Mouse, bool LeftButtonDown, float Wheel, string Typed, KeyPresses Keys, string? Clipboard = null);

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
        var k = input.Keys;
        if (k.HasFlag(KeyPresses.Paste) && !string.IsNullOrEmpty(input.Clipboard))
            queue.TypeText(input.Clipboard.ReplaceLineEndings(" "));
        if (k.HasFlag(KeyPresses.Backspace)) queue.Backspace();
        if (k.HasFlag(KeyPresses.Delete)) queue.DeleteForward();
        if (k.HasFlag(KeyPresses.Left)) queue.MoveCaret(-1);
        if (k.HasFlag(KeyPresses.Right)) queue.MoveCaret(1);
        if (k.HasFlag(KeyPresses.Home)) queue.CaretToStart();
        if (k.HasFlag(KeyPresses.End)) queue.CaretToEnd();
        if (k.HasFlag(KeyPresses.Enter)) queue.Submit();
        if (k.HasFlag(KeyPresses.Escape)) queue.PressBack();
    }

    /// <summary>Centimetres per canvas unit on this screen: the pinch's pixel-to-centimetre conversion.</summary>
    public static float CentimetresPerCanvasUnit(float dpi, float scale) =>
        2.54f / (dpi > 0 ? dpi : 96f) * (scale > 0 ? scale : 1f);
}
