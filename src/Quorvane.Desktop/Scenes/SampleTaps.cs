using Quorvane.Platform;

namespace Quorvane.Desktop.Scenes;

/// <summary>Taps objects one after the other with the finger, once the sample birth was calculated.</summary>
public sealed class SampleTaps : Component
{
    public List<GameObject> Targets = new();
    /// <summary>Frames from one tap to the next (the finger is down for one frame of them).</summary>
    public int FramesApart = 2;
    /// <summary>The frame of the first tap.</summary>
    public int FirstFrame = 6;
    private int _frame;

    public override void Update()
    {
        _frame++;
        int step = _frame - FirstFrame;
        int gap = Math.Max(2, FramesApart);
        if (step < 0 || step / gap >= Targets.Count || step % gap > 1) return;
        var r = Targets[step / gap].GetComponent<Widget>()!.CanvasRect;
        float x = r.X + r.Width / 2, y = r.Y + r.Height / 2;
        if (step % gap == 0) Scene.Input.PointerDown(x, y);
        else Scene.Input.PointerUp(x, y);
    }
}
