/*
 * Drives the cloud chart store inside the full main screen, with a FakeCloud behind it. One test
 * checks that the scene's parts share a single store; the other takes a chart from cloud document
 * to list row and deletes it with taps.
 */
using Quorvane.Platform;
using Quorvane.Tests.Screen;

namespace Quorvane.Tests.Cloud;

/// <summary>The cloud chart store as the main screen wires it: its lists, their rows and delete buttons.</summary>
public sealed class CloudSceneTests : IDisposable
{
    private const string Ann = "ann@example.org";
    private const string Natal = "user_charts/" + Ann + "/charts";
    private readonly FakeCloud _cloud = new();
    private readonly MainScreenHarness _screen;

    public CloudSceneTests()
    {
        // The fake must be supplied before the store is initialised, and both happen before the
        // screen starts.
        _screen = new MainScreenHarness(beforeStart: screen =>
        {
            screen.Parts.CloudStore.DefaultDocumentStore = () => _cloud.Client(screen.Scene);
            screen.Parts.CloudStore.InitializeCloudStore();
        });
    }

    public void Dispose() => _screen.Dispose();

    private CloudChartStore Store => _screen.Parts.CloudStore;

    /// <summary>
    /// The short tick after the release gives the scene a frame to act on the tap before the next
    /// step.
    /// </summary>
    private void Tap(GameObject go)
    {
        _screen.PressAndRelease(go, 0, 0);
        _screen.Scene.Tick(0.02);
    }

    [Fact]
    public void Every_library_store_and_list_reports_to_the_one_cloud_chart_store()
    {
        var scene = _screen.Scene;
        Assert.Same(scene.Find(MainScene.CloudServicesName)!.GetComponent<CloudChartStore>(), Store);
        // Identity matters here: a second store would have its own listener and lists, and charts
        // saved through it would miss this one.
        Assert.All(scene.Root.GetComponentsInChildren<SaveLoadScript>(), s => Assert.Same(Store, s.CloudStoreScript));
        Assert.All(scene.Root.GetComponentsInChildren<CloudChartStoreHolder>(), h => Assert.Same(Store, h.CloudStoreScript));
        Assert.Same(_screen.Parts.NatalList, Store.ChartGrid!.GameObject);
        Assert.Same(_screen.Parts.CompositeList, Store.CompChartGrid!.GameObject);
    }

    [Fact]
    public void A_chart_from_the_cloud_is_a_row_of_the_list_whose_delete_button_deletes_it_everywhere()
    {
        Tap(_screen.Parts.LibraryButton);
        _screen.Scene.Tick(0.6);
        // The user name is set before listening starts because the collection path contains it.
        Store.username = Ann;
        Store.StartListener();
        _cloud.Put(Natal, "Mira", CloudRecordKind.Natal.ToDocument(["Mira", "5", "6", "1977", "6:30", "Germany", "Berlin, 16"]));
        _screen.Scene.TickFrames(3, 0.1);

        var row = _screen.Parts.NatalList.FindChild("Mira");
        Assert.NotNull(row);
        Assert.Equal("Mira", row.GetComponent<Label>()!.Text);

        // Deleting takes three taps in this order: the list's edit button, the row's first child,
        // then that control's own first child.
        Tap(_screen.Parts.NatalEdit.GameObject);
        var control = row.GetChild(0);
        Tap(control);
        Tap(control.GetChild(0));
        _screen.Scene.TickFrames(3, 0.1);

        // The chart must be gone from the cloud, the list and the disk.
        Assert.DoesNotContain("Mira", _cloud.Ids(Natal));
        Assert.Null(_screen.Parts.NatalList.FindChild("Mira"));
        Assert.False(File.Exists(ChartFiles.PathOf(ChartKind.Natal, "Mira")));
    }
}
