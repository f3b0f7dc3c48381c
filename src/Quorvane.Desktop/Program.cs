using Quorvane.Desktop.Scenes;
using Quorvane.Platform;

namespace Quorvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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
        return new DesktopHost(options, build).Run();
    }
}
