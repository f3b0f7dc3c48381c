using Quorvane.Platform;

namespace Quorvane.Desktop.Scenes;

/// <summary>Once the library card is up: taps the list's Edit/Done button, then the Edit button of its first row.</summary>
public sealed class SampleEditRowTap : Component
{
    public GameObject EditMode = null!, Grid = null!;
    public int Frame;
    private int _frame;

    public override void Update()
    {
        _frame++;
        int step = _frame - Frame;
        if (step < 0 || step > 11 || Grid.ChildCount == 0) return;
        var target = step < 2 ? EditMode : Grid.GetChild(0).FindPath("DeleteMode/EditRow");
        if (step is not (0 or 1 or 10 or 11) || target == null) return;
        var r = target.GetComponent<Widget>()!.CanvasRect;
        float x = r.X + r.Width / 2, y = r.Y + r.Height / 2;
        if (step % 2 == 0) Scene.Input.PointerDown(x, y);
        else Scene.Input.PointerUp(x, y);
    }
}
