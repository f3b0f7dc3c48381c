using System.Diagnostics;
using Quorvane.Desktop.Fonts;
using Quorvane.Desktop.Rendering;
using Quorvane.Desktop.Text;
using Quorvane.Desktop.Window;
using Quorvane.Platform;
using Raylib_cs;

namespace Quorvane.Desktop;

/// <summary>
/// The window around the engine: opens a resizable Raylib window, loads the fonts, builds and
/// starts the scene, and then once a frame maps the window onto the device (size, orientation),
/// feeds mouse and keyboard to the input queue, ticks the scene and draws its widget tree.
/// With a screenshot or a frame-time run it draws a fixed number of frames (each counted as
/// 1/60 s of engine time, so the pictures do not depend on the machine's speed) and ends.
/// </summary>
internal sealed class DesktopHost
{
    private const double FixedFrameSeconds = 1.0 / 60;
    private static readonly Raylib_cs.Color Outside = new(0, 0, 0, 255);

    private readonly DesktopOptions _options;
    private readonly Action<Scene> _build;

    public DesktopHost(DesktopOptions options, Action<Scene> build)
    {
        _options = options;
        _build = build;
    }

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool measured = _options.Screenshot != null || _options.BenchFrames > 0;
        var flags = ConfigFlags.ResizableWindow;
        if (!measured) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, "Quorvane");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?). Without a screen run it as: xvfb-run -a scripts/run ... or scripts/run, which does that itself.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not "close the window"
        if (!measured) Raylib.SetTargetFPS(60);

        FontLibrary? fonts = null;
        WidgetRenderer? renderer = null;
        try
        {
            var characters = CodepointSet.Basic();
            foreach (var (_, text) in Scenes.LanguageSamples.All) characters.AddText(text);
            characters.AddTextFiles(Resources.Current.Root);
            fonts = FontLibrary.Load(characters);
            var painter = new TextPainter(fonts);
            Label.Measure = (text, size, wrapWidth) =>
            {
                var block = painter.Measure(text, size, wrapWidth, TextAlign.Left, wrap: wrapWidth > 0);
                return new Vector2(block.Width, block.Height);
            };
            renderer = new WidgetRenderer(painter);
            Resources.RegisterAtlas(BasicAtlas.Create());
            return Loop(renderer);
        }
        finally
        {
            renderer?.Dispose();
            fonts?.Dispose();
            Label.Measure = Label.EstimateSize;
            Raylib.CloseWindow();
        }
    }

    private int Loop(WidgetRenderer renderer)
    {
        var device = Device.Current;
        device.Dpi = ScreenDpi();
        bool quit = false;
        device.QuitCalled += () => quit = true;

        var scene = new Scene();
        scene.MakeGlobal();
        ScreenShape.Apply(device, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _build(scene);
        float designHeight = scene.CanvasHeight;
        var input = new InputMapper();
        var stats = new FrameStats();
        int framesToDraw = _options.Screenshot != null ? _options.Frames : _options.BenchFrames;
        bool fixedFrames = framesToDraw > 0;
        long previous = Stopwatch.GetTimestamp();

        for (int frame = 1; !quit; frame++)
        {
            if (Raylib.WindowShouldClose()) { device.Quit(); break; }
            long started = Stopwatch.GetTimestamp();

            var region = ScreenShape.Apply(device, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var view = CanvasView.Fit(region, scene, designHeight);
            scene.Gestures.CentimetresPerPixel = InputMapper.CentimetresPerCanvasUnit(device.Dpi, view.Scale);
            input.Feed(scene, PollInput(), view);

            double delta = fixedFrames ? FixedFrameSeconds : Stopwatch.GetElapsedTime(previous, started).TotalSeconds;
            previous = started;
            scene.Tick(delta);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Outside);
            renderer.Draw(scene, view);
            bool last = fixedFrames && frame >= framesToDraw;
            if (last && _options.Screenshot != null)
            {
                Screenshot.Write(_options.Screenshot);
                Log.Info($"screenshot written: {Path.GetFullPath(_options.Screenshot)} ({Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {frame} frames)");
            }
            Raylib.EndDrawing();
            stats.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (last) break;
        }

        if (_options.BenchFrames > 0)
            Log.Info(stats.Summary($"frame time ({renderer.DrawnWidgets} widgets drawn, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()})"));
        return 0;
    }

    private static RawInput PollInput()
    {
        var keys = KeyPresses.None;
        if (Pressed(KeyboardKey.Backspace)) keys |= KeyPresses.Backspace;
        if (Pressed(KeyboardKey.Delete)) keys |= KeyPresses.Delete;
        if (Pressed(KeyboardKey.Left)) keys |= KeyPresses.Left;
        if (Pressed(KeyboardKey.Right)) keys |= KeyPresses.Right;
        if (Raylib.IsKeyPressed(KeyboardKey.Home)) keys |= KeyPresses.Home;
        if (Raylib.IsKeyPressed(KeyboardKey.End)) keys |= KeyPresses.End;
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) keys |= KeyPresses.Enter;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) keys |= KeyPresses.Escape;
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        string? clipboard = null;
        if ((control && Raylib.IsKeyPressed(KeyboardKey.V)) || (shift && Raylib.IsKeyPressed(KeyboardKey.Insert)))
        {
            keys |= KeyPresses.Paste;
            clipboard = Raylib.GetClipboardText_();
        }
        var typed = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 0x20 && c <= 0x10FFFF && c is not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        return new RawInput(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.GetMouseWheelMove(), typed.ToString(), keys, clipboard);
    }

    private static bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    /// <summary>The monitor's pixel density from its reported physical size; 96 when it reports none that makes sense.</summary>
    private static float ScreenDpi()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int pixels = Raylib.GetMonitorWidth(monitor), millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        if (pixels <= 0 || millimetres <= 0) return 96;
        float dpi = pixels / (millimetres / 25.4f);
        return dpi is >= 50 and <= 600 ? dpi : 96;
    }
}
