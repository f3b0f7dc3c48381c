using System.Runtime;
using Quorvane.Desktop.Scenes;
using Quorvane.Platform;
using Quorvane.Platform.Cloud;

namespace Quorvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // No full blocking collection while the app runs (they took 15-25 ms of a frame once
        // start-up had filled the heap): the oldest objects are collected in the background
        // instead. Giving memory back at rest still compacts the heap on purpose.
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        SceneCatalog.AppScene = scene => Quorvane.MainScene.Build(scene);
        DesktopOptions options;
        Action<Scene> build;
        try
        {
            options = DesktopOptions.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(DesktopOptions.Usage);
                Console.WriteLine("  scenes: " + string.Join(", ", SceneCatalog.Names));
                return 0;
            }
            build = SceneCatalog.Resolve(options.Scene);
            if (!options.FramesGiven) options = options with { Frames = SceneCatalog.ScreenshotFrames(options.Scene) };
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        UseCloud(options);
        DesktopSession.BeginStartupWork();
        return new DesktopHost(options, build).Run();
    }

    /// <summary>The cloud service of this run: the configured server, or none (the cloud stays off).</summary>
    private static void UseCloud(DesktopOptions options)
    {
        var config = CloudServices.Resolve(options.CloudUrl, options.CloudAppId, Environment.GetEnvironmentVariable,
            key => Settings.HasKey(key) ? Settings.GetString(key) : null);
        if (config == null) return;
        CloudServices.SetGlobal(post => new ParseCloudService(config, post, Device.Current.StorageFolder));
    }
}
