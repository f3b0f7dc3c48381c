using Quorvane.Platform;
using Quorvane.Platform.Cloud;

namespace Quorvane;

/// <summary>
/// The cloud copy of the chart library, on the same object as the cloud start-up and the account
/// handler. This stand-in only takes the document store and the signed-in e-mail and logs when its
/// listeners would start and stop.
/// </summary>
public sealed class CloudChartStore : Component
{
    /// <summary>The default document store; empty until <see cref="InitializeCloudStore"/> has run.</summary>
    public ICloudDocumentStore? db;

    /// <summary>The signed-in account's e-mail; "" while nobody is signed in.</summary>
    public string username = "";

    public void InitializeCloudStore()
    {
        db = GetComponent<CloudServicesStart>()?.DefaultApp?.Documents;
        Log.Info("Cloud chart store ready.");
    }

    public void StartListener() => Log.Info("Cloud chart listeners started.");

    public void StopListener() => Log.Info("Cloud chart listeners stopped.");
}
