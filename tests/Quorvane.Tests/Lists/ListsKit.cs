using System.Globalization;
using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.Lists;

/// <summary>The cloud chart store of a test: it records every request.</summary>
internal sealed class RecordingCloud : ICloudChartStore
{
    public readonly List<string> Requests = new();

    public void CreateOrUpdateCloudChart(ChartKind kind, string path) => Requests.Add($"write {kind} {Path.GetFileName(path)}");

    public void DeleteCloudChart(ChartKind kind, string name) => Requests.Add($"delete {kind} {name}");
}

/// <summary>The real main screen with a temporary storage folder, a recording cloud store and a finger.</summary>
public abstract class ListsScreen : IDisposable
{
    private protected readonly TempFolder Dir = new();
    private readonly List<IDisposable> _scopes = new();
    private protected readonly Scene Scene = new();
    private protected readonly MainScene.Parts Parts;
    private protected readonly RecordingCloud Cloud = new();
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    protected ListsScreen()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var device = new Device
        {
            StorageFolder = Dir.Path,
            ScreenWidth = 1080,
            ScreenHeight = 1920,
            Platform = RuntimePlatform.LinuxPlayer,
            Clock = new ManualClock(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc)),
        };
        device.SensorOrientation = ScreenOrientation.Portrait;
        AutoExpandBackground.OldScreenOrientation = ScreenOrientation.Unknown;
        _scopes.Add(Device.Use(device));
        _scopes.Add(Settings.Use(SettingsStore.InFolder(Dir.Path)));
        _scopes.Add(Resources.Use(new ResourceStore()));
        _scopes.Add(Scene.MakeCurrent());
        Scene.ThrowOnError = true;
        Parts = MainScene.Build(Scene);
        foreach (var store in Scene.Root.GetComponentsInChildren<SaveLoadScript>()) store.CloudStoreScript = Cloud;
        foreach (var holder in Scene.Root.GetComponentsInChildren<CloudChartStoreHolder>()) holder.CloudStoreScript = Cloud;
        Scene.Start();
        Scene.Tick(0.02);
    }

    public void Dispose()
    {
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        CultureInfo.CurrentCulture = _culture;
        EphemerisWrapper.setEphePath(TestSetup.EpheFolder);
        Dir.Dispose();
    }

    private protected static string Folder(ChartKind kind) => ChartFiles.FolderPath(kind);

    /// <summary>Writes a chart file as the library writes it (made folders keep the samples out).</summary>
    private protected void WriteChart(ChartKind kind, string name, params string[] lines)
    {
        Directory.CreateDirectory(Folder(kind));
        File.WriteAllText(Path.Combine(Folder(kind), name + ".hd"), string.Concat(lines.Select(l => l + "\n")));
    }

    private protected static string[] Lines(ChartKind kind, string name) =>
        File.ReadAllLines(Path.Combine(Folder(kind), name + ".hd"));

    private protected static readonly string[] Anna = ["Anna", "3", "14", "1990", "9:30", "Germany", "Berlin, 16"];
    private protected static readonly string[] Tomas = ["Tomas", "11", "2", "1984", "22:15", "Austria", "Vienna, 09"];

    private protected void Tap(GameObject go, float dragBy = 0)
    {
        var widget = go.GetComponent<Widget>() ?? throw new InvalidOperationException(go.Name + " has no widget");
        var r = widget.CanvasRect;
        float x = r.X + r.Width / 2, y = r.Y + r.Height / 2;
        Scene.Input.PointerDown(x, y);
        Scene.Tick(0.02);
        if (dragBy != 0)
        {
            Scene.Input.PointerMove(x, y + dragBy);
            Scene.Tick(0.02);
        }
        Scene.Input.PointerUp(x, y + dragBy);
        Scene.Tick(0.02);
    }

    /// <summary>Lets the fades run out.</summary>
    private protected void Settle() => Scene.Tick(0.6);

    private protected void OpenLibrary()
    {
        Tap(Parts.LibraryButton);
        Settle();
    }

    private protected static List<string> RowNames(GameObject grid) => grid.Children.Select(c => c.Name).ToList();

    private protected GameObject Row(GameObject grid, string name) =>
        grid.Children.FirstOrDefault(c => c.Name == name) ?? throw new InvalidOperationException("no row " + name);

    /// <summary>Puts a birth into the chart form as a loaded chart leaves it.</summary>
    private protected void FillForm(string[] record)
    {
        Parts.Name.Value = record[0];
        Parts.Month.Value = record[1];
        Parts.Day.Value = record[2];
        Parts.Year.Value = record[3];
        Parts.Time.Value = record[4];
        Parts.PlaceSearch.EnableCallBack = false;
        Parts.Place.Value = record[6] + ", " + record[5];
        Parts.PlaceSearch.EnableCallBack = true;
        Scene.Tick(0.02);
    }
}
