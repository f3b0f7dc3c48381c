using System.Diagnostics;
using Quorvane.Desktop.Fonts;
using Quorvane.Desktop.Rendering;
using Quorvane.Desktop.Text;
using Quorvane.Desktop.Window;
using Quorvane.Platform;
using Raylib_cs;

namespace Quorvane.Desktop;

/// <summary>Times of one frame's parts, in milliseconds.</summary>
internal readonly record struct FrameTimes(double Update, double Draw, double Present)
{
    public double Total => Update + Draw + Present;
}

/// <summary>
/// One scene shown in the open window: the fonts, the renderer and the input mapping around a
/// built and started scene. <see cref="Frame"/> runs one frame: it maps the window onto the
/// device (size, orientation), feeds the input, ticks the scene and draws it.
/// </summary>
internal sealed class DesktopSession : IDisposable
{
    private static readonly Raylib_cs.Color Outside = new(0, 0, 0, 255);

    private readonly FontLibrary _fonts;
    private readonly WidgetRenderer _renderer;
    private readonly InputMapper _input = new();
    private readonly float _designHeight;

    public Scene Scene { get; }
    public Device Device { get; }
    public int DrawnWidgets => _renderer.DrawnWidgets;

    /// <summary>Opens the fonts and builds the scene. The window must be open.</summary>
    public DesktopSession(Action<Scene> build)
    {
        // Glyphs for every character of the packaged texts (and of the host's own scenes);
        // in bold those that the texts mark bold. Anything else is added when first shown.
        var characters = CodepointSet.Basic();
        var bold = CodepointSet.Basic();
        foreach (var (_, text) in Scenes.LanguageSamples.All) characters.AddText(text);
        characters.AddTextFiles(Resources.Current.Root, bold);
        _fonts = FontLibrary.Load(characters, bold);
        var painter = new TextPainter(_fonts);
        Label.Measure = (text, size, wrapWidth) =>
        {
            var block = painter.Measure(text, size, wrapWidth, TextAlign.Left, wrap: wrapWidth > 0);
            return new Vector2(block.Width, block.Height);
        };
        _renderer = new WidgetRenderer(painter);
        Resources.RegisterAtlas(BasicAtlas.Create());

        Device = Device.Current;
        Device.Dpi = ScreenDpi();
        Scene = new Scene();
        Scene.MakeGlobal();
        ScreenShape.Apply(Device, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        build(Scene);
        _designHeight = Scene.CanvasHeight;
    }

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> engine time with this input.
    /// <paramref name="beforePresent"/> runs when the frame is drawn but not yet shown (a screenshot).
    /// </summary>
    public FrameTimes Frame(double deltaSeconds, in RawInput input, Action? beforePresent = null)
    {
        long started = Stopwatch.GetTimestamp();
        var region = ScreenShape.Apply(Device, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var view = CanvasView.Fit(region, Scene, _designHeight);
        Scene.Gestures.CentimetresPerPixel = InputMapper.CentimetresPerCanvasUnit(Device.Dpi, view.Scale);
        _input.Feed(Scene, input, view);
        Scene.Tick(deltaSeconds);
        long ticked = Stopwatch.GetTimestamp();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Outside);
        _renderer.Draw(Scene, view);
        beforePresent?.Invoke();
        long drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        return new FrameTimes(Stopwatch.GetElapsedTime(started, ticked).TotalMilliseconds,
            Stopwatch.GetElapsedTime(ticked, drawn).TotalMilliseconds, Stopwatch.GetElapsedTime(drawn).TotalMilliseconds);
    }

    /// <summary>
    /// Reads the mouse and keyboard since the last frame. Keys come from the window's queue of
    /// presses, so that a press and release within one frame still counts; held keys repeat.
    /// </summary>
    public static RawInput PollInput()
    {
        var keys = new List<KeyPress>();
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            KeyPress? press = key switch
            {
                KeyboardKey.Backspace => KeyPress.Backspace,
                KeyboardKey.Delete => KeyPress.Delete,
                KeyboardKey.Left => KeyPress.Left,
                KeyboardKey.Right => KeyPress.Right,
                KeyboardKey.Home => KeyPress.Home,
                KeyboardKey.End => KeyPress.End,
                KeyboardKey.Enter or KeyboardKey.KpEnter => KeyPress.Enter,
                KeyboardKey.Escape => KeyPress.Escape,
                KeyboardKey.V when control => KeyPress.Paste,
                KeyboardKey.Insert when shift => KeyPress.Paste,
                _ => null,
            };
            if (press is { } p) keys.Add(p);
        }
        foreach (var (key, press) in Repeating)
            if (Raylib.IsKeyPressedRepeat(key)) keys.Add(press);
        string? clipboard = keys.Contains(KeyPress.Paste) ? Raylib.GetClipboardText_() : null;
        var typed = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 0x20 && c <= 0x10FFFF && c is not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        return new RawInput(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.GetMouseWheelMove(), typed.ToString(), keys, clipboard);
    }

    private static readonly (KeyboardKey, KeyPress)[] Repeating =
    {
        (KeyboardKey.Backspace, KeyPress.Backspace), (KeyboardKey.Delete, KeyPress.Delete),
        (KeyboardKey.Left, KeyPress.Left), (KeyboardKey.Right, KeyPress.Right),
    };

    /// <summary>The monitor's pixel density from its reported physical size; 96 when it reports none that makes sense.</summary>
    private static float ScreenDpi()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int pixels = Raylib.GetMonitorWidth(monitor), millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        if (pixels <= 0 || millimetres <= 0) return 96;
        float dpi = pixels / (millimetres / 25.4f);
        return dpi is >= 50 and <= 600 ? dpi : 96;
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _fonts.Dispose();
        Label.Measure = Label.EstimateSize;
    }
}
