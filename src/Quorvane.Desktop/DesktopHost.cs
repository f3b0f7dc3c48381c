using System.Diagnostics;
using Quorvane.Desktop.Window;
using Quorvane.Platform;
using Raylib_cs;

namespace Quorvane.Desktop;

/// <summary>
/// The app's window: opens a resizable Raylib window and runs the scene's frames until the
/// window is closed or the app quits (the back key in the app's screen). With a screenshot or
/// a frame-time run it draws a fixed number of frames (each counted as 1/60 s of engine time,
/// so that the pictures do not depend on the machine's speed) and ends.
/// </summary>
internal sealed class DesktopHost(DesktopOptions options, Action<Scene> build)
{
    private const double FixedFrameSeconds = 1.0 / 60;

    public int Run()
    {
        bool measured = options.Screenshot != null || options.BenchFrames > 0;
        if (!OpenWindow(options.Width, options.Height, hidden: false, vsync: !measured)) return 1;
        if (!measured) Raylib.SetTargetFPS(60);
        try
        {
            using var session = new DesktopSession(build);
            return Loop(session);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Opens the window; false (with a log line) when there is no display to open it on.</summary>
    public static bool OpenWindow(int width, int height, bool hidden, bool vsync)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Quorvane");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?). Without a screen, scripts/run starts the app on a virtual display (Xvfb).");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not "close the window"
        return true;
    }

    private int Loop(DesktopSession session)
    {
        bool quit = false;
        session.Device.QuitCalled += () => quit = true;
        var (totals, updates, draws, presents) = (new FrameStats(), new FrameStats(), new FrameStats(), new FrameStats());
        int framesToDraw = options.Screenshot != null ? options.Frames : options.BenchFrames;
        bool fixedFrames = framesToDraw > 0;
        long previous = Stopwatch.GetTimestamp();

        for (int frame = 1; !quit; frame++)
        {
            if (Raylib.WindowShouldClose()) { session.Device.Quit(); break; }
            long now = Stopwatch.GetTimestamp();
            double delta = fixedFrames ? FixedFrameSeconds : Stopwatch.GetElapsedTime(previous, now).TotalSeconds;
            previous = now;
            bool last = fixedFrames && frame >= framesToDraw;
            Action? shot = last && options.Screenshot is { } file ? () => TakeScreenshot(file, frame) : null;
            var times = session.Frame(delta, DesktopSession.PollInput(), shot);
            totals.Add(times.Total);
            updates.Add(times.Update);
            draws.Add(times.Draw);
            presents.Add(times.Present);
            if (last) break;
        }

        if (options.BenchFrames > 0)
        {
            Log.Info(totals.Summary($"frame time ({session.DrawnWidgets} widgets drawn, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()})"));
            // Where the time goes: the engine's frame, drawing the widget tree (the software
            // renderer does much of its work here), and the rest of the rendering with showing the frame.
            Log.Info(updates.Summary("  input and engine frame"));
            Log.Info(draws.Summary("  drawing the widget tree"));
            Log.Info(presents.Summary("  finishing and showing the frame"));
        }
        return 0;
    }

    private static void TakeScreenshot(string file, int frames)
    {
        Screenshot.Write(file);
        Log.Info($"screenshot written: {Path.GetFullPath(file)} ({Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {frames} frames)");
    }
}
