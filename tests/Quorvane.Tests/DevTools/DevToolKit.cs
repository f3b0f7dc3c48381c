using System.Globalization;
using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.DevTools;

/// <summary>
/// A test scene with one maintainer-tool button in the middle of the canvas, a temporary
/// storage folder (also the tool's base folder), a clock that stands still and the invariant
/// culture.
/// </summary>
internal sealed class DevToolScene<T> : IDisposable where T : Component, new()
{
    private readonly List<IDisposable> _scopes = new();
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public DevToolScene(DateTime? utcNow = null)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Clock = new ManualClock(utcNow ?? new DateTime(2026, 3, 14, 12, 45, 0, DateTimeKind.Utc));
        _scopes.Add(TestEnvironment.Isolate());
        _scopes.Add(Device.Use(new Device { StorageFolder = Folder.Path, Platform = RuntimePlatform.LinuxPlayer, Clock = Clock }));
        _scopes.Add(Settings.Use(SettingsStore.InFolder(Folder.Path)));
        _scopes.Add(Scene.MakeCurrent());
        var button = SceneKit.Box(Scene, "tool", 0, 0, 200, 80);
        Tool = button.AddComponent<T>();
        Scene.Start();
        Scene.Tick(0.02);
    }

    public TempFolder Folder { get; } = new();
    public Scene Scene { get; } = new();
    public ManualClock Clock { get; }
    public T Tool { get; }

    /// <summary>Sends the finger down (true) or up (false) on the tool and runs a frame.</summary>
    public void Press(bool down)
    {
        if (down) Scene.Down(0, 0); else Scene.Up(0, 0);
        Scene.Tick(0.02);
    }

    /// <summary>A path under the temporary folder from a relative path with "/" separators.</summary>
    public string PathOf(string relative) => Path.Combine(Folder.Path, relative);

    /// <summary>Every file under the temporary folder, relative, with "/" separators, sorted.</summary>
    public List<string> AllFiles() =>
        Directory.GetFiles(Folder.Path, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Folder.Path, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("settings.json", StringComparison.Ordinal))
            .OrderBy(f => f, StringComparer.Ordinal).ToList();

    public void Write(string relative, string text)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        CultureInfo.CurrentCulture = _culture;
        Folder.Dispose();
    }
}
