using System.Globalization;
using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.Screen;

/// <summary>
/// The real main screen of a test: a temporary storage folder, a portrait device whose clock moves only
/// when told, settings and resources of its own, the scene made current, built, started and run for its
/// first frame; a finger and a keyboard to drive it. Disposing it puts every scope and the culture back.
/// </summary>
internal sealed class MainScreenHarness : IDisposable
{
    /// <summary>The moment the clock shows when a test starts.</summary>
    public static readonly DateTime StartTime = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder _dir = new();
    private readonly List<IDisposable> _scopes = new();
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <param name="build">Builds the screen's parts; <see cref="MainScene.Build"/> unless told.</param>
    /// <param name="analytics">Records usage events when given.</param>
    /// <param name="linkOpener">Stands in for the browser when given.</param>
    /// <param name="beforeStart">Runs after the screen is built and before it starts.</param>
    /// <param name="firstFrames">How many frames run once the scene started.</param>
    /// <param name="frameSeconds">How long each of those first frames lasts.</param>
    public MainScreenHarness(
        Func<Scene, MainScene.Parts>? build = null,
        IAnalyticsService? analytics = null,
        Action<string>? linkOpener = null,
        Action<MainScreenHarness>? beforeStart = null,
        int firstFrames = 1,
        double frameSeconds = 0.02,
        (int Width, int Height)? window = null)
    {
        Window = window;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Clock = new ManualClock(StartTime);
        Device = new Device
        {
            StorageFolder = _dir.Path,
            ScreenWidth = 1080,
            ScreenHeight = 1920,
            Platform = RuntimePlatform.LinuxPlayer,
            Clock = Clock,
            SensorOrientation = ScreenOrientation.Portrait,
        };
        if (linkOpener != null) Device.LinkOpener = linkOpener;
        AutoExpandBackground.OldScreenOrientation = ScreenOrientation.Unknown;
        if (window != null)
        {
            // A window is a fresh start of the app: the layout record holds its first values.
            AutoExpandBackground.HDUI_Scale_Current = AutoExpandBackground.HDUI_Position_Current = Vector3.Zero;
            (AutoExpandBackground.YOffset, AutoExpandBackground.XOffset) = (-500, 100);
            AutoExpandBackground.ThisPhoneHasNotch = false;
        }
        _scopes.Add(Device.Use(Device));
        _scopes.Add(Settings.Use(SettingsStore.InFolder(_dir.Path)));
        _scopes.Add(Resources.Use(new ResourceStore()));
        if (analytics != null) _scopes.Add(Analytics.Use(analytics));
        _scopes.Add(Scene.MakeCurrent());
        Scene.ThrowOnError = true;
        Parts = (build ?? MainScene.Build)(Scene);
        beforeStart?.Invoke(this);
        if (window != null) FitWindow();
        Scene.Start();
        for (int i = 0; i < firstFrames; i++) Tick(frameSeconds);
    }

    /// <summary>
    /// A window of this size in pixels, as the desktop shows the app: when set, every frame the window's
    /// shape is how the device is held, and the part of it that the app's orientation fills is the
    /// screen (a portrait-locked app in a wide window gets a portrait screen in the middle); the canvas
    /// keeps its height and takes that screen's shape.
    /// </summary>
    public (int Width, int Height)? Window { get; }

    private void FitWindow()
    {
        if (Window is not var (w, h)) return;
        bool wide = w > h;
        Device.SensorOrientation = wide ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        bool landscape = Device.Orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
        (int sw, int sh) = landscape == wide ? (w, h)
            : wide ? ((int)Math.Round((double)h * h / w), h) : (w, (int)Math.Round((double)w * w / h));
        Device.ScreenWidth = sw;
        Device.ScreenHeight = sh;
        Scene.CanvasHeight = MainScene.DesignHeight;
        Scene.CanvasWidth = MainScene.DesignHeight * sw / sh;
    }

    public Scene Scene { get; } = new();

    public MainScene.Parts Parts { get; }

    public Device Device { get; }

    public ManualClock Clock { get; }

    /// <summary>The temporary storage folder.</summary>
    public string Folder => _dir.Path;

    public void Dispose()
    {
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        CultureInfo.CurrentCulture = _culture;
        EphemerisWrapper.setEphePath(TestSetup.EpheFolder);
        _dir.Dispose();
    }

    /// <summary>Runs one frame.</summary>
    public void Tick(double seconds = 0.02)
    {
        FitWindow();
        Scene.Tick(seconds);
    }

    public Vector2 CentreOf(GameObject go)
    {
        var widget = go.GetComponent<Widget>() ?? throw new InvalidOperationException(go.Name + " has no widget");
        var r = widget.CanvasRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>
    /// Puts a finger on the centre of the object, moves it by (dx, dy) when that is not nothing and lifts it there.
    /// A frame runs after the touch and after the move, none after the lift.
    /// </summary>
    public void PressAndRelease(GameObject go, float dx = 0, float dy = 0)
    {
        var p = CentreOf(go);
        Scene.Input.PointerDown(p.X, p.Y);
        Tick();
        if (dx != 0 || dy != 0)
        {
            Scene.Input.PointerMove(p.X + dx, p.Y + dy);
            Tick();
        }
        Scene.Input.PointerUp(p.X + dx, p.Y + dy);
    }

    /// <summary>Taps the object, dragging the finger sideways by <paramref name="dragBy"/> before lifting it.</summary>
    public void Tap(GameObject go, float dragBy = 0)
    {
        PressAndRelease(go, dragBy);
        Tick();
    }

    /// <summary>Taps the field and types the text into it.</summary>
    public void Type(TextInput input, string text)
    {
        Tap(input.GameObject);
        Scene.Input.TypeText(text);
        Tick();
        Tick();
    }

    /// <summary>Types a sample birth into the form and picks its place from the list.</summary>
    public void EnterBirth()
    {
        Type(Parts.Name, "Ada");
        Type(Parts.Day, "15");
        Type(Parts.Month, "6");
        Type(Parts.Year, "1985");
        Type(Parts.Time, "14:30");
        Type(Parts.Place, "Berl");
        var berlin = Parts.PlaceGrid.Children.First(r => r.Name == "Berlin" && r.ActiveSelf);
        Tap(berlin);
    }

    /// <summary>Enters the sample birth and taps the calculate button.</summary>
    public void CalculateNatal()
    {
        EnterBirth();
        Tap(Parts.NatalButton.GameObject);
        Assert.Equal("Natal", Settings.GetString("Calculation"));
    }
}
