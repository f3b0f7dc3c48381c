using Quorvane.Platform;

namespace Quorvane.Desktop.Scenes;

/// <summary>Releases the gate panel's open button once, a second after start (the sample chart is drawn by then).</summary>
public sealed class OpenGateDetailsLater : Component
{
    public GateDetailsPopUp Button = null!;
    private bool _done;

    public override void Update()
    {
        if (_done || Scene.Time < 1.0) return;
        _done = true;
        Button.OnPress(false);
    }
}
