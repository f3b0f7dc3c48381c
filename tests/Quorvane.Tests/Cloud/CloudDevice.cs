using Quorvane.Platform;
using Quorvane.Platform.Cloud;

namespace Quorvane.Tests.Cloud;

/// <summary>
/// One device of a test: its own storage folder, settings, scene with a cloud chart store and
/// the two list grids, and its own log. Everything it does runs with its device in use.
/// Shared by the tests against the real server and the benchmarks.
/// </summary>
internal sealed class CloudDevice : IDisposable
{
    private static readonly AsyncLocal<CloudDevice?> Running = new();

    private readonly string _dir;
    private readonly bool _ownsFolder;
    private readonly IDisposable _logSink;
    private readonly List<string> _log = new();

    public readonly Device Device;
    public readonly SettingsStore Settings;
    public readonly Scene Scene = new();
    public readonly CloudChartStore Store;
    public readonly Grid NatalGrid, CompositeGrid;

    /// <param name="store">The document store of the device, made for its scene (null: none).</param>
    /// <param name="folder">The storage folder to use (a restart); a new temporary one when null, removed at the end.</param>
    public CloudDevice(Func<Scene, ICloudDocumentStore?> store, string? folder = null)
    {
        _ownsFolder = folder == null;
        _dir = folder ?? Directory.CreateTempSubdirectory("quorvane-device-").FullName;
        Device = new Device { StorageFolder = _dir, LinkOpener = _ => { } };
        Settings = SettingsStore.InFolder(_dir);
        _logSink = Log.Attach((level, line) =>
        {
            if (Running.Value != this) return;
            lock (_log) _log.Add(level == LogLevel.Error ? "ERROR " + line : line);
        });
        var services = Scene.CreateObject("CloudServices");
        Store = services.AddComponent<CloudChartStore>();
        Store.DefaultDocumentStore = () => store(Scene);
        NatalGrid = Scene.CreateObject("NatalList").AddComponent<Grid>();
        CompositeGrid = Scene.CreateObject("CompositeList").AddComponent<Grid>();
        Store.ChartGrid = NatalGrid;
        Store.CompChartGrid = CompositeGrid;
        Store.ChartRowTemplate = Template("NatalRow");
        Store.CompChartRowTemplate = Template("CompositeRow");
        Do(() =>
        {
            Scene.Start();
            Store.InitializeCloudStore();
        });
    }

    private GameObject Template(string name)
    {
        var row = Scene.CreateObject(name);
        row.AddComponent<Label>();
        row.SetActive(false);
        return row;
    }

    public string Storage => _dir;

    /// <summary>Runs an action with this device's storage, settings and scene in use.</summary>
    public void Do(Action action)
    {
        var before = Running.Value;
        Running.Value = this;
        try
        {
            using var d = Device.Use(Device);
            using var s = Platform.Settings.Use(Settings);
            using var c = Scene.MakeCurrent();
            action();
        }
        finally
        {
            Running.Value = before;
        }
    }

    public T Do<T>(Func<T> f)
    {
        T result = default!;
        Do(() => { result = f(); });
        return result;
    }

    /// <summary>Lets posted answers and snapshots run.</summary>
    public void Tick(int frames = 3, double seconds = 0.1) => Do(() => Scene.TickFrames(frames, seconds));

    public void SignIn(string email)
    {
        Do(() =>
        {
            Store.username = email;
            Store.StartListener();
        });
        Tick();
    }

    public void SignOut()
    {
        Do(() =>
        {
            Store.username = "";
            Store.StopListener();
        });
        Tick();
    }

    /// <summary>Saves a chart file as the library does and tells the cloud store.</summary>
    public void Save(ChartKind kind, string name, params string[] lines)
    {
        Do(() =>
        {
            var path = ChartFiles.Write(kind, name, lines);
            ((ICloudChartStore)Store).CreateOrUpdateCloudChart(kind, path);
        });
        Tick();
    }

    /// <summary>Deletes a chart as the list's delete button does.</summary>
    public void Delete(ChartKind kind, string name)
    {
        Do(() =>
        {
            ChartFiles.Delete(kind, name);
            ((ICloudChartStore)Store).DeleteCloudChart(kind, name);
        });
        Tick();
    }

    /// <summary>A chart file written straight into the folder (a chart made before any sign-in).</summary>
    public void PutFile(ChartKind kind, string name, params string[] lines) => Do(() => ChartFiles.Write(kind, name, lines));

    public string[] Files(ChartKind kind) =>
        Do(() => ChartFiles.List(kind).Order(StringComparer.Ordinal).ToArray());

    public string[] Lines(ChartKind kind, string name) => Do(() => ChartFiles.ReadLines(kind, name));

    public string[] Rows(ChartKind kind) =>
        (kind == ChartKind.Natal ? NatalGrid : CompositeGrid).GameObject.Children.Select(c => c.Name).Order(StringComparer.Ordinal).ToArray();

    /// <summary>Every file under the storage folder except the settings and the sync state.</summary>
    public string[] Everything() =>
        Directory.EnumerateFiles(_dir, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(_dir, p))
            .Where(p => p != "settings.json" && p != CloudSyncState.FileName)
            .Order(StringComparer.Ordinal).ToArray();

    public List<string> LogLines
    {
        get { lock (_log) return _log.ToList(); }
    }

    public void ClearLog()
    {
        lock (_log) _log.Clear();
    }

    public void Dispose()
    {
        Do(() => Store.StopListener());
        _logSink.Dispose();
        if (_ownsFolder)
        {
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        }
    }
}
