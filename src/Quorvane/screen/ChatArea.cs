using Quorvane.Platform;

namespace Quorvane;

/// <summary>A chat area of the screen; it does nothing yet.</summary>
public sealed class ChatArea : Component
{
    public override void Start() { }
    public override void Update() { }
    public override void OnDragStart() { }
}
