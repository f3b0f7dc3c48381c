using Quorvane.Platform;

namespace Quorvane;

/// <summary>On each chart list's grid: the cloud chart store that the rows' delete buttons report to.</summary>
public sealed class CloudChartStoreHolder : Component
{
    public ICloudChartStore CloudStoreScript = SignedOutCloudChartStore.Instance;
}
