using Quorvane.Platform;

namespace Quorvane;

/// <summary>Aura effects of a chart drawing: placed on the screen, it has nothing to show yet.</summary>
public sealed class AuraScript : Component
{
    /// <summary>The aura objects of the left and right drawings; nothing reads them.</summary>
    public List<GameObject> LeftAuras = new(), RightAuras = new();

    public override void Start() { }
    public override void Update() { }
    public override void OnDestroy() { }

    public void OnAuraToggleChange() { }
    public void StopAllAuras() { }
    public void StartAura(string UID, object PS) { }
}

public partial class MainScript
{
    /// <summary>The aura component of the screen.</summary>
    public AuraScript? AS;
}
