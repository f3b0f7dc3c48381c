using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// The zoom reset button: when the finger comes up (after a drag too) both chart layers go
/// back to rest and the screen is locked to portrait.
/// </summary>
public sealed class ResetGraph : Component
{
    /// <summary>The two chart layers of the zoom gesture.</summary>
    public GameObject target1 = null!;
    public GameObject target2 = null!;

    public override void OnPress(bool isDown)
    {
        if (isDown) return;
        foreach (var (layer, what) in new[] { (target1, nameof(target1)), (target2, nameof(target2)) })
        {
            if (layer == null) throw new InvalidOperationException($"{nameof(ResetGraph)}: {what} is not set.");
            layer.LocalScale = PinchTwistSample.RestScale;
            layer.LocalPosition = PinchTwistSample.RestPosition;
        }
        AutoExpandBackground.UpdateRotation("Lock");
    }
}
