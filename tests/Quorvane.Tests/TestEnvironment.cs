using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests;

/// <summary>
/// One test's own world, so that test classes can run side by side: a temporary storage folder
/// (removed at the end), and for the test's flow its own device, settings, resources,
/// localisation, screen layout record, label measure, city table and ephemeris switches
/// ("Device", the shipped data files). Every kit that builds a scene starts with one; disposing it puts all
/// back.
/// </summary>
internal sealed class TestEnvironment : IDisposable
{
    private readonly List<IDisposable> _scopes = new();

    public TestEnvironment(Device? device = null, ResourceStore? resources = null, SettingsStore? settings = null)
    {
        Device = device ?? new Device();
        if (device == null || string.IsNullOrEmpty(device.StorageFolder)) Device.StorageFolder = Folder.Path;
        Settings = settings ?? SettingsStore.InFolder(Device.StorageFolder);
        Resources = resources ?? new ResourceStore();
        _scopes.Add(Isolate());
        _scopes.Add(Platform.Device.Use(Device));
        _scopes.Add(Platform.Settings.Use(Settings));
        _scopes.Add(Platform.Resources.Use(Resources));
    }

    public TempFolder Folder { get; } = new();
    public Device Device { get; }
    public SettingsStore Settings { get; }
    public ResourceStore Resources { get; }

    /// <summary>Keeps a scope until the environment ends (disposed before the folder goes).</summary>
    public T Keep<T>(T scope) where T : IDisposable
    {
        _scopes.Add(scope);
        return scope;
    }

    /// <summary>
    /// The flow's own copies of the process-wide state that no store carries: localisation,
    /// the screen's layout record, the label measure, the city table and the ephemeris switches.
    /// </summary>
    public static IDisposable Isolate()
    {
        var scopes = new List<IDisposable>
        {
            Localization.Use(new Localization.State()),
            AutoExpandBackground.UseRecord(new AutoExpandBackground.LayoutRecord()),
            Label.UseMeasure(Label.EstimateSize),
            EphemerisWrapper.UseSwitches("Device", TestSetup.EpheFolder),
            CitiesScript.UseTable(CityTable.Empty),
        };
        return new Scopes(scopes);
    }

    public void Dispose()
    {
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        _scopes.Clear();
        Folder.Dispose();
    }

    private sealed class Scopes(List<IDisposable> scopes) : IDisposable
    {
        public void Dispose()
        {
            for (int i = scopes.Count - 1; i >= 0; i--) scopes[i].Dispose();
        }
    }
}
