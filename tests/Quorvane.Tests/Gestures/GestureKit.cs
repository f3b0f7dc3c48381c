using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.Gestures;

/// <summary>
/// Two chart layers at rest, a chart drawing, the zoom component and a reset button, on their
/// own device and settings. Pinch reports are in centimetres (one canvas unit = one centimetre).
/// </summary>
internal sealed class ZoomScene : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly List<IDisposable> _scopes = new();
    private readonly bool _tallBefore = AutoExpandBackground.ThisPhoneHasNotch;

    public readonly Device Device = new() { ScreenWidth = 1080, ScreenHeight = 1920 };
    public readonly Scene Scene = new() { ThrowOnError = true };
    public readonly GameObject Layer1, Layer2, Drawing, ResetButton;
    public readonly PinchTwistSample Zoom;

    public ZoomScene(float drawingScale = 1, bool tall = false, string? folder = null)
    {
        _scopes.Add(TestEnvironment.Isolate());
        _scopes.Add(Settings.Use(SettingsStore.InFolder(folder ?? _dir.Path)));
        _scopes.Add(Device.Use(Device));
        _scopes.Add(Scene.MakeCurrent());
        AutoExpandBackground.ThisPhoneHasNotch = tall;

        Layer1 = Layer("Layer1");
        Layer2 = Layer("Layer2");
        Drawing = Scene.CreateObject("HDUI", Layer1);
        Drawing.LocalScale = new Vector3(drawingScale, drawingScale, 0);
        Zoom = Layer1.AddComponent<PinchTwistSample>();
        Zoom.target1 = Layer1;
        Zoom.target2 = Layer2;
        Zoom.HDUI = Drawing;

        ResetButton = Scene.CreateObject("Reset");
        ResetButton.LocalPosition = new Vector3(400, 800, 0);
        ResetButton.AddComponent(new Sprite { Width = 80, Height = 80 });
        var reset = ResetButton.AddComponent<ResetGraph>();
        reset.target1 = Layer1;
        reset.target2 = Layer2;

        Scene.Gestures.CentimetresPerPixel = 1;
        Scene.Start();
        Scene.Tick(0.02);
    }

    private GameObject Layer(string name)
    {
        var layer = Scene.CreateObject(name);
        layer.LocalScale = PinchTwistSample.RestScale;
        layer.LocalPosition = PinchTwistSample.RestPosition;
        return layer;
    }

    /// <summary>Both layers at the same scale and position.</summary>
    public void Place(float scale, Vector3 position)
    {
        foreach (var layer in new[] { Layer1, Layer2 })
        {
            layer.LocalScale = new Vector3(scale, scale, scale);
            layer.LocalPosition = position;
        }
    }

    /// <summary>A whole pinch: started, one update per change (centimetres), ended.</summary>
    public void Pinch(params float[] changes)
    {
        Scene.Gestures.ReportPinch(GesturePhase.Started, 0);
        foreach (var c in changes) Scene.Gestures.ReportPinch(GesturePhase.Updated, c);
        Scene.Gestures.ReportPinch(GesturePhase.Ended, 0);
        Scene.Tick(0.02);
    }

    /// <summary>A drag report of one finger, handed straight to the component.</summary>
    public void Drag(GesturePhase phase, int finger = 0, float dx = 0, float dy = 0) =>
        Zoom.OnDragGesture(new DragGesture(phase, new[] { new Finger(finger, Vector2.Zero) }, new Vector2(dx, dy)));

    /// <summary>A one-finger drag with the pointer, by (dx, dy) canvas units (y down), then up.</summary>
    public void PointerDrag(float dx, float dy, Vector2? from = null)
    {
        var p = from ?? new Vector2(100, 1500);
        Scene.Input.PointerDown(p.X, p.Y);
        Scene.Tick(0.02);
        Scene.Input.PointerMove(p.X + dx, p.Y + dy);
        Scene.Tick(0.02);
        Scene.Input.PointerUp(p.X + dx, p.Y + dy);
        Scene.Tick(0.02);
    }

    public Vector2 CanvasCentre(GameObject go)
    {
        var r = go.GetComponent<Widget>()!.CanvasRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public void Dispose()
    {
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        AutoExpandBackground.ThisPhoneHasNotch = _tallBefore;
        _dir.Dispose();
    }
}

/// <summary>An analytics service that records what it is given, and can fail instead.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<(string Name, AnalyticsParameter[] Parameters)> Events = new();
    public Exception? FailWith;

    public bool CollectionEnabled { get; private set; } = true;

    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (FailWith != null) throw FailWith;
        Events.Add((name, parameters.ToArray()));
    }

    /// <summary>The item ids of the select-content events with the given content type.</summary>
    public List<string> ItemIds(string contentType) => Events
        .Where(e => e.Name == Analytics.SelectContentEvent
                    && e.Parameters.Contains(new AnalyticsParameter(Analytics.ContentTypeParameter, contentType)))
        .Select(e => e.Parameters.Single(p => p.Name == Analytics.ItemIdParameter).Value)
        .ToList();
}

internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, was {actual}");
    }
}
