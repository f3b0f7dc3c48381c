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
        int framesToDraw = options.Screenshot != null ? options.Frames : options.BenchFrames;
        // Slow work (drawing art not yet made) may leave the main thread, except for a
        // screenshot, which must show the same thing on any machine.
        session.Scene.BackgroundWorkAllowed = options.Screenshot == null;
        if (framesToDraw > 0) return FixedFrames(session, framesToDraw, () => quit);
        LiveFrames(session, () => quit);
        return 0;
    }

    /// <summary>
    /// A screenshot or frame-time run: every frame is ticked with the same engine time and
    /// shown, whether its picture changed or not.
    /// </summary>
    private int FixedFrames(DesktopSession session, int framesToDraw, Func<bool> quit)
    {
        var (totals, updates, draws, presents, whole) = (new FrameStats(), new FrameStats(), new FrameStats(), new FrameStats(), new FrameStats());
        int painted = 0;
        TimeSpan firstShown = default;
        for (int frame = 1; !quit(); frame++)
        {
            if (Raylib.WindowShouldClose()) { session.Device.Quit(); break; }
            long started = Stopwatch.GetTimestamp();
            bool last = frame >= framesToDraw;
            Action? shot = last && options.Screenshot is { } file ? () => TakeScreenshot(file, frame) : null;
            var times = session.Frame(FixedFrameSeconds, DesktopSession.PollInput(), shot);
            totals.Add(times.Total);
            updates.Add(times.Update);
            draws.Add(times.Draw);
            presents.Add(times.Present);
            whole.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (frame == 1) firstShown = DateTime.Now - Process.GetCurrentProcess().StartTime;
            if (times.Painted) painted++;
            if (last) break;
        }

        if (options.BenchFrames > 0)
        {
            Log.Info(totals.Summary($"frame time ({session.DrawnWidgets} widgets drawn, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()})"));
            // Where the time goes: the engine's frame, drawing the widget tree (the software
            // renderer does much of its work here; nothing when the picture did not change), and
            // the rest of the rendering with showing the frame.
            Log.Info(updates.Summary("  input and engine frame"));
            Log.Info(draws.Summary("  drawing the widget tree"));
            Log.Info(presents.Summary("  finishing and showing the frame"));
            Log.Info(FormattableString.Invariant($"  pictures drawn anew: {painted} of {totals.Count} frames") +
                (session.DrawsIntoBackBuffer ? " (into the window's back buffer, which keeps the last frame)" : " (into a texture copied whole to the window)"));
            Log.Info(FormattableString.Invariant($"  first frame shown {firstShown.TotalMilliseconds:0} ms after the process started"));
            Log.Info(FormattableString.Invariant($"longest frame after the first: {whole.MaxAfterFirst:0.00} ms"));
        }
        return 0;
    }

    /// <summary>
    /// The app as people use it. A frame runs at once when there is input, while the scene has
    /// something moving or queued, and right after a frame whose picture changed (a per-frame
    /// call may be animating); at rest the scene is only looked at a few times a second, on the
    /// clock's second and when a waiting routine is due, and the window is drawn only when its
    /// picture changed. In between the process sleeps. Once at rest for a moment after start-up
    /// or after work that left much unused memory behind, that memory is given back to the system.
    /// </summary>
    private static void LiveFrames(DesktopSession session, Func<bool> quit)
    {
        long lastTick = Stopwatch.GetTimestamp(), lastShown = lastTick;
        var schedule = new FrameSchedule();
        Vector2 lastMouse = new(float.NaN, float.NaN);
        (int W, int H) lastSize = (0, 0);
        var memory = new Memory.MemoryRelease(() => DesktopSession.StartupWorkDone, session.ReleaseFilePages);
        long lastBusy = lastTick;
        while (!quit())
        {
            if (Raylib.WindowShouldClose()) { session.Device.Quit(); break; }
            var input = DesktopSession.PollInput();
            (int W, int H) size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool touched = input.LeftButtonDown || input.Wheel != 0 || input.Typed.Length > 0 || input.Keys.Count > 0
                || input.Mouse != lastMouse || size != lastSize || Raylib.IsWindowResized();
            lastMouse = input.Mouse;
            lastSize = size;
            if (touched || session.UploadsPending || session.Scene.HasBackgroundWork) lastBusy = Stopwatch.GetTimestamp();
            else if (memory.IsDue(Stopwatch.GetElapsedTime(lastBusy).TotalSeconds)) memory.Release();

            long now = Stopwatch.GetTimestamp();
            double sinceTick = Stopwatch.GetElapsedTime(lastTick, now).TotalSeconds;
            if (!touched && !schedule.IsDue(sinceTick))
            {
                if (Stopwatch.GetElapsedTime(lastShown, now).TotalSeconds >= FrameSchedule.ShowAgainSeconds)
                {
                    // The window may have been covered and uncovered meanwhile: show the kept picture.
                    session.ShowAgain();
                    lastShown = Stopwatch.GetTimestamp();
                }
                else
                {
                    Thread.Sleep(TimeSpan.FromSeconds(Math.Min(FixedFrameSeconds, schedule.WaitSeconds(sinceTick))));
                    Raylib.PollInputEvents();
                }
                continue;
            }

            var times = session.Frame(sinceTick, input, showUnchanged: false);
            lastTick = now;
            if (times.Shown) lastShown = Stopwatch.GetTimestamp();
            schedule.AfterFrame(times.Painted || touched || session.UploadsPending, session.Scene.NextFrameWanted(), DateTime.Now,
                session.Scene.Input.SelectedInput != null ? session.Scene.Time : null);
            if (!times.Shown)
            {
                // Nothing was shown, so nothing paced this frame: wait out the rest of it.
                double left = FixedFrameSeconds - Stopwatch.GetElapsedTime(now).TotalSeconds;
                if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
                Raylib.PollInputEvents();
            }
        }
    }

    private static void TakeScreenshot(string file, int frames)
    {
        Screenshot.Write(file);
        Log.Info($"screenshot written: {Path.GetFullPath(file)} ({Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {frames} frames)");
    }
}
