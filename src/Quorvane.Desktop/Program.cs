using Quorvane.Desktop.Fonts;
using Quorvane.Desktop.Scenes;
using Quorvane.Desktop.Text;
using Raylib_cs;

namespace Quorvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Quorvane");
        var set = CodepointSet.Basic();
        foreach (var (_, t) in LanguageSamples.All) set.AddText(t);
        set.AddTextFiles(Path.Combine(AppContext.BaseDirectory, "resources"));
        using var fonts = FontLibrary.Load(set);
        var painter = new TextPainter(fonts);
        for (int f = 0; f < options.Frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.White);
            float y = 20;
            foreach (var (_, t) in LanguageSamples.All)
            {
                painter.Draw(t, 20, y, 28, Color.Black);
                y += 44;
            }
            painter.Draw("[b]Bold[/b] and regular\nsecond line \uE000\uE001", 20, y, 28, Color.DarkBlue);
            painter.Draw("right aligned [b]粗體[/b]", 20, y + 80, 28, Color.Red, 680, TextAlign.Right);
            Raylib.EndDrawing();
        }
        if (options.Screenshot != null)
        {
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, options.Screenshot);
            Raylib.UnloadImage(image);
        }
        Raylib.CloseWindow();
        return 0;
    }
}
