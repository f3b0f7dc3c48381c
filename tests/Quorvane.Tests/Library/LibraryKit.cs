/*
 * Gives library tests a private temporary world and a form to press. LibraryKit makes a folder,
 * points a device and a settings store at it, and installs these with recording analytics and a
 * scene as the current ones; disposing it puts the former state back. LibraryForm builds a
 * save/load script inside the kit's scene and hands it the kit's RecordingCloud, so a test can
 * fill the labels, press, and then read files, panels and requests. The kit must therefore exist
 * before the form and outlive it.
 */
using System.Globalization;
using Quorvane.Platform;
using Quorvane.Tests.Engine;
using Quorvane.Tests.Gestures;

namespace Quorvane.Tests.Library;

/// <summary>A temporary storage folder with its own device, settings, analytics and scene.</summary>
internal sealed class LibraryKit : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly List<IDisposable> _scopes = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the caller's culture from
    /// before the switch to the invariant one.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public readonly Device Device;
    public readonly Scene Scene = new();
    public readonly RecordingAnalytics Analytics = new();
    public readonly RecordingCloud Cloud = new();

    public LibraryKit()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Device = new Device { StorageFolder = _dir.Path, LinkOpener = _ => { } };
        // Each scope replaces some shared state until it is disposed; the order of adding matters
        // because Dispose unwinds the list from its end.
        _scopes.Add(TestEnvironment.Isolate());
        _scopes.Add(Device.Use(Device));
        _scopes.Add(Settings.Use(SettingsStore.InFolder(_dir.Path)));
        _scopes.Add(Platform.Analytics.Use(Analytics));
        _scopes.Add(Scene.MakeCurrent());
        Scene.ThrowOnError = true;
    }

    public string Storage => _dir.Path;

    public string PathIn(string folder, string file) => Path.Combine(_dir.Path, folder, file);

    /// <summary>Writes a file's exact text into a library folder (made when missing).</summary>
    public void Put(string folder, string file, string text)
    {
        Directory.CreateDirectory(Path.Combine(_dir.Path, folder));
        File.WriteAllText(PathIn(folder, file), text);
    }

    /// <summary>Every file and folder under the storage folder, as relative paths.</summary>
    public string[] Everything() =>
        Directory.EnumerateFileSystemEntries(_dir.Path, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(_dir.Path, p)).Where(p => !p.StartsWith("settings.json", StringComparison.Ordinal)).OrderBy(p => p, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        // Last in, first out: each scope puts back what it found, which may belong to the scope
        // added before it. The folder goes last because the device and settings point into it.
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        CultureInfo.CurrentCulture = _culture;
        _dir.Dispose();
    }
}

/// <summary>Records what the library asks of the cloud copy.</summary>
internal sealed class RecordingCloud : ICloudChartStore
{
    /// <summary>
    /// Kept in call order, for example "delete Natal Anna" then "write Natal Tomas.hd": a write
    /// keeps only the file name of its path, a delete keeps the name as passed.
    /// </summary>
    public readonly List<string> Requests = new();

    public void CreateOrUpdateCloudChart(ChartKind kind, string path) => Requests.Add($"write {kind} {Path.GetFileName(path)}");

    public void DeleteCloudChart(ChartKind kind, string name) => Requests.Add($"delete {kind} {name}");
}

/// <summary>A save/load component with its own chart form labels, edit form and panels.</summary>
internal sealed class LibraryForm
{
    public readonly SaveLoadScript Script;
    public readonly Label Name = new(), Month = new(), Day = new(), Year = new(), Time = new(), City = new();
    public readonly Label NameComp = new(), CityComp = new();
    public readonly Label OldName = new(), Notice = new();
    public readonly Panel NoticePanel, OverwritePanel;

    public LibraryForm(LibraryKit kit, SaveLoadScript.ConditionTypes condition = SaveLoadScript.ConditionTypes.CheckIfExists)
    {
        var scene = kit.Scene;
        NoticePanel = scene.CreateObject("Notice").AddComponent<Panel>();
        // Both panels start hidden, so an alpha of 1 seen later comes from the script.
        NoticePanel.Alpha = 0;
        OverwritePanel = scene.CreateObject("Overwrite").AddComponent<Panel>();
        OverwritePanel.Alpha = 0;
        var go = scene.CreateObject("Library");
        foreach (var label in new[] { Name, Month, Day, Year, Time, City, NameComp, CityComp, OldName, Notice })
            scene.CreateObject("label", go).AddComponent(label);
        Script = go.AddComponent<SaveLoadScript>();
        Script.condition = condition;
        Script.NameLabel = Name; Script.MonthLabel = Month; Script.DayLabel = Day;
        Script.YearLabel = Year; Script.TimeLabel = Time; Script.CityLabel = City;
        Script.NameLabelComp = NameComp; Script.CityLabelComp = CityComp;
        Script.OldName = OldName;
        Script.NotificationLabel = Notice;
        Script.PopUpPanel = NoticePanel;
        Script.PopUpPanelOverwrite = OverwritePanel;
        Script.CloudStoreScript = kit.Cloud;
    }

    public void Fill(string name, string month, string day, string year, string time, string city)
    {
        Name.Text = name; Month.Text = month; Day.Text = day; Year.Text = year; Time.Text = time; City.Text = city;
    }

    /// <summary>
    /// Sets the condition first because the press going down acts on it, then releases and advances
    /// the scene by 0.6, so that callers read the panels after that time has passed.
    /// </summary>
    public void Press(LibraryKit kit, SaveLoadScript.ConditionTypes condition)
    {
        Script.condition = condition;
        Script.OnPress(true);
        Script.OnPress(false);
        kit.Scene.Tick(0.6);
    }
}
