using Quorvane.Platform;

namespace Quorvane;

public static partial class MainScene
{
    /// <summary>The scene object of the cloud services: start-up, account handler and cloud chart store.</summary>
    public const string CloudServicesName = "CloudServices";

    /// <summary>
    /// Puts the cloud chart store on the cloud services' object, gives it the natal and composite
    /// lists with their row templates, and makes every library store and list grid report to it.
    /// </summary>
    private static void WireCloudChartStore(Parts p)
    {
        var scene = p.Background.Scene!;
        var services = scene.Find(CloudServicesName) ?? scene.CreateObject(CloudServicesName);
        var store = services.GetComponent<CloudChartStore>() ?? services.AddComponent<CloudChartStore>();
        store.ChartGrid = p.NatalList.GetComponent<Grid>();
        store.ChartRowTemplate = p.NatalRowTemplate;
        store.CompChartGrid = p.CompositeList.GetComponent<Grid>();
        store.CompChartRowTemplate = p.CompositeRowTemplate;
        foreach (var library in scene.Root.GetComponentsInChildren<SaveLoadScript>()) library.CloudStoreScript = store;
        foreach (var holder in scene.Root.GetComponentsInChildren<CloudChartStoreHolder>()) holder.CloudStoreScript = store;
        p.CloudStore = store;
    }
}
