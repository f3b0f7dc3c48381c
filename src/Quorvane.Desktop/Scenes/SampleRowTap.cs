using Quorvane.Platform;

namespace Quorvane.Desktop.Scenes;

/// <summary>Taps the first row of a list with the finger on a given frame.</summary>
public sealed class SampleRowTap : Component
{
    public GameObject Grid = null!;
    public int Frame;
    private int _frame;

    public override void Update()
    {
        _frame++;
        if (_frame < Frame || _frame > Frame + 1 || Grid.ChildCount == 0) return;
        var r = Grid.GetChild(0).GetComponent<Widget>()!.CanvasRect;
        float x = r.X + r.Width / 2, y = r.Y + r.Height / 2;
        if (_frame == Frame) Scene.Input.PointerDown(x, y);
        else Scene.Input.PointerUp(x, y);
    }
}
