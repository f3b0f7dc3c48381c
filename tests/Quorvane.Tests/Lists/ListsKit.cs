using Quorvane.Platform;
using Quorvane.Tests.Screen;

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
    private protected readonly RecordingCloud Cloud = new();
    private protected readonly MainScreenHarness Screen;

    protected ListsScreen()
    {
        Screen = new MainScreenHarness(beforeStart: screen =>
        {
            foreach (var store in screen.Scene.Root.GetComponentsInChildren<SaveLoadScript>()) store.CloudStoreScript = Cloud;
            foreach (var holder in screen.Scene.Root.GetComponentsInChildren<CloudChartStoreHolder>()) holder.CloudStoreScript = Cloud;
        });
    }

    private protected Scene Scene => Screen.Scene;

    private protected MainScene.Parts Parts => Screen.Parts;

    public void Dispose() => Screen.Dispose();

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

    /// <summary>Taps the object, dragging the finger down by <paramref name="dragBy"/> before lifting it.</summary>
    private protected void Tap(GameObject go, float dragBy = 0)
    {
        Screen.PressAndRelease(go, 0, dragBy);
        Scene.Tick(0.02);
    }

    /// <summary>Lets the fades run out.</summary>
    private protected void Settle() => Scene.Tick(0.6);

    private protected void OpenLibrary()
    {
        Tap(Parts.LibraryButton);
        Settle();
    }

    /// <summary>Picks a partner from the list opened by the composite button.</summary>
    private protected void Pick(string partner)
    {
        Tap(Parts.CompositeButton);
        Settle();
        Tap(Row(Parts.PartnerList, partner));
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
