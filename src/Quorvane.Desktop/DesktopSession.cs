using System.Diagnostics;
using Quorvane.Desktop.Fonts;
using Quorvane.Desktop.Rendering;
using Quorvane.Desktop.Text;
using Quorvane.Desktop.Window;
using Quorvane.Platform;
using Raylib_cs;

namespace Quorvane.Desktop;

/// <summary>
/// Times of one frame's parts, in milliseconds; <paramref name="Painted"/>: the picture changed
/// and was drawn anew; <paramref name="Shown"/>: the window was given a frame.
/// </summary>
internal readonly record struct FrameTimes(double Update, double Draw, double Present, bool Painted = true, bool Shown = true)
{
    public double Total => Update + Draw + Present;
}

/// <summary>
/// One scene shown in the open window: the fonts, the renderer and the input mapping around a
/// built and started scene. <see cref="Frame"/> runs one frame: it maps the window onto the
/// device (size, orientation), feeds the input, ticks the scene and draws it. The picture is
/// kept and drawn again only where something in it changed; when nothing did, the kept picture
/// is shown (or, when asked, nothing at all). Where the window's back buffer keeps the frame last
/// shown, the back buffer itself is the kept picture and a frame draws into it only what changed;
/// elsewhere the picture is kept in a texture of the window's size and every frame shown copies
/// all of it onto the window. With the environment variable
/// QUORVANE_DRAW_ALL=1 every frame draws the whole picture anew, to compare against;
/// QUORVANE_PICTURE_TEXTURE=1 keeps the picture in the texture in any case.
/// </summary>
internal sealed class DesktopSession : IDisposable
{
    private readonly FontLibrary _fonts;
    private readonly WidgetRenderer _renderer;
    private readonly InputMapper _input = new();
    private readonly float _designHeight;
    private RenderTexture2D _picture;
    private readonly bool _drawAll = Environment.GetEnvironmentVariable("QUORVANE_DRAW_ALL") == "1";
    /// <summary>The picture is kept in the window's back buffer, which keeps the frame last shown (tried once, when the window opens).</summary>
    private readonly bool _inBackBuffer;
    /// <summary>The window size of the picture kept in the back buffer; (0, 0) when none is kept.</summary>
    private (int Width, int Height) _backPicture;

    public Scene Scene { get; }
    public Device Device { get; }
    public int DrawnWidgets => _renderer.DrawnWidgets;

    /// <summary>True when the picture is kept in the window's back buffer: a frame draws only what changed and copies nothing.</summary>
    public bool DrawsIntoBackBuffer => _inBackBuffer;

    /// <summary>Time a frame after the first may spend uploading art; the rest waits for the next frames.</summary>
    public const double UploadMillisecondsPerFrame = 4;

    /// <summary>True while art drawn anew waits for upload: the next frame should come at once.</summary>
    public bool UploadsPending => _renderer.UploadsPending;

    /// <summary>
    /// Starts the work that the first screen needs and that depends on neither the window nor
    /// the scene, on other threads, so that it is done while the window opens: the glyphs of
    /// the packaged texts' characters, the city table, the bodygraph art every chart screen
    /// starts with, and a first chart calculation that is thrown away (so that the first chart
    /// asked for does not wait for the code and data any first calculation loads).
    /// </summary>
    public static void BeginStartupWork()
    {
        FontLibrary.BeginLoading(PackagedCharacters);
        CitiesScript.BeginLoading();
        var warmUp = CalculationWarmUp.Begin(Device.Current.StorageFolder);
        var firstArt = Task.Run(() => Parallel.ForEach(FirstScreenArt, name =>
        {
            if (BodygraphArt.GetAtlas(name) is { } art) Parallel.ForEach(art.SpriteNames, art.Predraw);
        }));
        s_startupWork = Task.WhenAll(warmUp, firstArt);
    }

    private static Task? s_startupWork;

    /// <summary>Whether the work that <see cref="BeginStartupWork"/> started on other threads is finished (true when none was started).</summary>
    public static bool StartupWorkDone => s_startupWork?.IsCompleted ?? true;

    /// <summary>The art atlases of a chart screen before any chart: the bodygraph, its marks, and the channels unactivated.</summary>
    private static readonly string[] FirstScreenArt =
    [
        BodygraphArt.BodygraphAtlas, BodygraphArt.MarkerAtlas,
        BodygraphArt.ChannelAtlasName("ww", "ww"), BodygraphArt.ComplexAtlasPrefix + "WWWW",
    ];

    /// <summary>
    /// Glyphs for every character of the packaged texts (and of the host's own scenes); in bold
    /// those that the texts mark bold. Anything else is added when first shown.
    /// </summary>
    private static (CodepointSet Characters, CodepointSet Bold) PackagedCharacters()
    {
        var characters = CodepointSet.Basic();
        var bold = CodepointSet.Basic();
        foreach (var (_, text) in Scenes.LanguageSamples.All) characters.AddText(text);
        characters.AddTextFiles(Resources.Current.Root, bold);
        return (characters, bold);
    }

    private static FontLibrary LoadPackagedFonts()
    {
        var (characters, bold) = PackagedCharacters();
        return FontLibrary.Load(characters, bold);
    }

    /// <summary>Opens the fonts and builds the scene. The window must be open.</summary>
    public DesktopSession(Action<Scene> build)
    {
        _fonts = FontLibrary.LoadBegun() ?? LoadPackagedFonts();
        var painter = new TextPainter(_fonts);
        Label.Measure = (text, size, wrapWidth) =>
        {
            var block = painter.Measure(text, size, wrapWidth, TextAlign.Left, wrap: wrapWidth > 0);
            return new Vector2(block.Width, block.Height);
        };
        _renderer = new WidgetRenderer(painter);
        _inBackBuffer = Environment.GetEnvironmentVariable("QUORVANE_PICTURE_TEXTURE") != "1" && BackBuffer.KeepsLastFrame();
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
    /// With <paramref name="showUnchanged"/> false a frame whose picture did not change is not
    /// shown at all (the window keeps the last one).
    /// </summary>
    public FrameTimes Frame(double deltaSeconds, in RawInput input, Action? beforePresent = null, bool showUnchanged = true)
    {
        long started = Stopwatch.GetTimestamp();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var region = ScreenShape.Apply(Device, width, height);
        var view = CanvasView.Fit(region, Scene, _designHeight);
        Scene.Gestures.CentimetresPerPixel = InputMapper.CentimetresPerCanvasUnit(Device.Dpi, view.Scale);
        _input.Feed(Scene, input, view);
        Scene.Tick(deltaSeconds);
        long ticked = Stopwatch.GetTimestamp();

        var drawList = Scene.GetDrawList();
        // Where the scene may finish work over several frames, so may the uploads of new art
        // (but the first frame shows all that it has).
        _renderer.UploadBudgetMilliseconds = Scene.BackgroundWorkAllowed && Scene.FrameCount > 1 ? UploadMillisecondsPerFrame : double.PositiveInfinity;
        var damage = _renderer.Compare(Scene, view, drawList);
        if (_drawAll || !KeepsPicture(width, height)) damage = WidgetRenderer.Damage.All;
        bool paint = damage.Any;
        if (!paint && !showUnchanged && beforePresent == null)
            return new FrameTimes(Stopwatch.GetElapsedTime(started, ticked).TotalMilliseconds, 0, 0, Painted: false, Shown: false);

        if (_inBackBuffer)
        {
            // The back buffer still holds the last frame: what changed is drawn over it.
            Raylib.BeginDrawing();
            if (paint) _renderer.Draw(Scene, view, drawList, damage);
            _backPicture = (width, height);
        }
        else
        {
            if (paint)
            {
                if (!KeepsPicture(width, height))
                {
                    if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
                    _picture = LoadPicture(width, height);
                }
                Raylib.BeginTextureMode(_picture);
                _renderer.Draw(Scene, view, drawList, damage);
                Raylib.EndTextureMode();
            }
            Raylib.BeginDrawing();
            ShowPicture(width, height);
        }
        beforePresent?.Invoke();
        long drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        return new FrameTimes(Stopwatch.GetElapsedTime(started, ticked).TotalMilliseconds,
            Stopwatch.GetElapsedTime(ticked, drawn).TotalMilliseconds, Stopwatch.GetElapsedTime(drawn).TotalMilliseconds, paint);
    }

    /// <summary>Shows the kept picture again without running a frame (the window was uncovered, or to be safe).</summary>
    public void ShowAgain()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (!KeepsPicture(width, height)) { _renderer.Forget(); return; }
        Raylib.BeginDrawing();
        if (!_inBackBuffer) ShowPicture(width, height);
        Raylib.EndDrawing();
    }

    /// <summary>Lets the system take back the pages of the font files read so far (they are read again when a new character needs them).</summary>
    public void ReleaseFilePages() => _fonts.ReleaseFilePages();

    /// <summary>Forgets the kept picture, so that the next frame is drawn anew.</summary>
    public void Repaint() => _renderer.Forget();

    private bool KeepsPicture(int width, int height) => _inBackBuffer
        ? _backPicture == (width, height)
        : _picture.Id != 0 && _picture.Texture.Width == width && _picture.Texture.Height == height;

    /// <summary>
    /// A texture to draw the picture into, without the depth buffer that the library's render
    /// textures carry (flat drawing never tests depth; with the software renderer it would cost
    /// four bytes a pixel of memory). Where the graphics driver refuses that, a render texture
    /// of the library.
    /// </summary>
    private static unsafe RenderTexture2D LoadPicture(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return Raylib.LoadRenderTexture(width, height);
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = texture.Id != 0 && Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        var picture = new RenderTexture2D { Id = framebuffer, Texture = texture };
        if (complete) return picture;
        Raylib.UnloadRenderTexture(picture);
        return Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>Copies the kept picture onto the window pixel for pixel (no blending: it is opaque).</summary>
    private void ShowPicture(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored upside down: the source rectangle's negative height turns them.
        Raylib.DrawTextureRec(_picture.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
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
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = default;
        _renderer.Dispose();
        _fonts.Dispose();
        Label.Measure = Label.EstimateSize;
    }
}
