using Quorvane.Platform;

namespace Quorvane;

/// <summary>The manager of the menu's right side; it does nothing yet.</summary>
public sealed class RightMenuMgr : Component
{
    public override void Start() { }
    public override void Update() { }

    public void StaticFunctionToCall(object? a, object? b, object? c) { }
    public void Foo() { }
}
