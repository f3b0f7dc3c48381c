using Quorvane.Platform;

namespace Quorvane.Desktop.Scenes;

/// <summary>Taps an object with the finger once the sample's return dates are stored (1.5 s after start).</summary>
public sealed class LateTap : Component
{
    public GameObject Target = null!;
    private int _step;

    public override void Update()
    {
        if (Scene.Time < 1.5 || _step >= 2) return;
        var r = Target.GetComponent<Widget>()!.CanvasRect;
        float x = r.X + r.Width / 2, y = r.Y + r.Height / 2;
        if (_step++ == 0) Scene.Input.PointerDown(x, y);
        else Scene.Input.PointerUp(x, y);
    }
}
