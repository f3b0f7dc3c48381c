using Quorvane.Platform;

namespace Quorvane.Desktop.Tests;

/// <summary>The sample screen (the sample birth calculated) run headless in this process, or shown in a real window, in a language.</summary>
internal static class SampleScreen
{
    /// <summary>
    /// Builds the sample screen in a portrait screen of the given size, lets <paramref name="beforeStart"/>
    /// add to it, and runs its frames: its parts after them.
    /// </summary>
    public static MainScene.Parts Headless(string language, int width, int height,
        Action<MainScene.Parts>? beforeStart = null, int frames = 30, double frameSeconds = 1 / 30.0)
    {
        MainScene.Parts parts = null!;
        return Headless(width, height, scene =>
        {
            parts = Scenes.SampleScenes.BuildSampleParts(scene);
            beforeStart?.Invoke(parts);
        }, _ => parts, language, frames, frameSeconds);
    }

    /// <summary>
    /// Builds a scene with <paramref name="build"/> in a portrait screen of the given size with a
    /// storage folder of its own (and the language, when given), runs its frames and reads it
    /// with <paramref name="read"/> before the folder goes.
    /// </summary>
    public static T Headless<T>(int width, int height, Action<Scene> build, Func<Scene, T> read,
        string? language = null, int frames = 30, double frameSeconds = 1 / 30.0)
    {
        var folder = TestFolders.Create("quorvane-headless-");
        using var removing = TestFolders.Removing(folder);
        using var device = Device.Use(new Device
        {
            StorageFolder = folder, ScreenWidth = width, ScreenHeight = height, SensorOrientation = ScreenOrientation.Portrait,
        });
        using var settings = Settings.Use(SettingsStore.InFolder(folder));
        using var resources = Resources.Use(new ResourceStore());
        if (language != null) Settings.SetString("Language", language);
        AutoExpandBackground.OldScreenOrientation = ScreenOrientation.Unknown;
        var scene = new Scene();
        using var current = scene.MakeCurrent();
        build(scene);
        scene.Start();
        for (int i = 0; i < frames; i++) scene.Tick(frameSeconds);
        return read(scene);
    }

    /// <summary>A screenshot of the named scene in a real window, with the language stored in its data folder.</summary>
    public static (Picture Picture, string Output) Window(string scene, string language, int width, int height, int frames)
    {
        var folder = TestFolders.Create("quorvane-window-");
        var store = SettingsStore.InFolder(folder);
        store.SetString("Language", language);
        store.Save();
        return AppWindow.Screenshot(scene, width, height, frames, dataFolder: folder);
    }
}
