using Quorvane.Platform;

namespace Quorvane.Desktop.Scenes;

/// <summary>Taps objects with the finger on given frames (each tap: down on the frame, up on the next).</summary>
public sealed class TimedTaps : Component
{
    public List<(int Frame, GameObject Target)> Taps = new();
    private int _frame;

    public override void Update()
    {
        _frame++;
        foreach (var (frame, target) in Taps)
        {
            if (_frame != frame && _frame != frame + 1) continue;
            var r = target.GetComponent<Widget>()!.CanvasRect;
            float x = r.X + r.Width / 2, y = r.Y + r.Height / 2;
            if (_frame == frame) Scene.Input.PointerDown(x, y);
            else Scene.Input.PointerUp(x, y);
        }
    }
}
