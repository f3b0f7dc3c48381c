namespace Quorvane.Platform;

public enum GesturePhase { Started, Updated, Ended }

/// <summary>A finger taking part in a gesture: its index and canvas position (y down).</summary>
public readonly record struct Finger(int Index, Vector2 Position);

/// <summary>A pinch report: the change of the distance between the fingers since the last report.</summary>
public sealed record PinchGesture(GesturePhase Phase, float DeltaPixels, float DeltaCentimetres);

/// <summary>A drag report: the fingers and the move since the last report (canvas units, y up).</summary>
public sealed record DragGesture(GesturePhase Phase, IReadOnlyList<Finger> Fingers, Vector2 DeltaMove);

/// <summary>
/// The scene-wide pinch and drag recognizer, working alongside the widget input. A one-finger
/// drag starts once the finger has moved beyond the input's drag threshold, reports each
/// move, and ends when the finger comes up. Pinches come from the window (the mouse wheel):
/// each <see cref="Pinch"/> call reports a change; a pause of <see cref="PinchEndSeconds"/>
/// ends the pinch. Handlers run in the frame's input phase.
/// </summary>
public sealed class GestureRecognizer
{
    private readonly Scene _scene;
    private readonly Queue<(GesturePhase? phase, float delta)> _pinches = new();
    private bool _pinching;
    private long _lastPinchTicks;
    private bool _fingerDown;
    private bool _dragging;
    private Vector2 _downPoint;

    internal GestureRecognizer(Scene scene) => _scene = scene;

    /// <summary>Centimetres per canvas unit, for converting pinch changes (default: 96 units an inch).</summary>
    public float CentimetresPerPixel { get; set; } = 2.54f / 96f;

    /// <summary>Pause after which a wheel pinch ends.</summary>
    public double PinchEndSeconds { get; set; } = 0.25;

    public bool IsPinching => _pinching;

    public event Action<PinchGesture>? Pinched;
    public event Action<DragGesture>? Dragged;

    /// <summary>Reports a pinch change (positive widens); starts a pinch when none runs.</summary>
    public void Pinch(float deltaPixels) => _pinches.Enqueue((null, deltaPixels));

    /// <summary>Reports one pinch phase exactly as given.</summary>
    public void ReportPinch(GesturePhase phase, float deltaPixels) => _pinches.Enqueue((phase, deltaPixels));

    internal void ProcessFrame()
    {
        while (_pinches.Count > 0)
        {
            var (phase, delta) = _pinches.Dequeue();
            _lastPinchTicks = _scene.TimeTicks;
            if (phase is { } explicitPhase)
            {
                _pinching = explicitPhase != GesturePhase.Ended;
                RaisePinch(explicitPhase, delta);
                continue;
            }
            if (!_pinching)
            {
                _pinching = true;
                RaisePinch(GesturePhase.Started, 0);
            }
            RaisePinch(GesturePhase.Updated, delta);
        }
        if (_pinching && _scene.TimeTicks - _lastPinchTicks >= (long)(PinchEndSeconds * TimeSpan.TicksPerSecond))
        {
            _pinching = false;
            RaisePinch(GesturePhase.Ended, 0);
        }
    }

    internal void FingerDown(Vector2 p)
    {
        _fingerDown = true;
        _dragging = false;
        _downPoint = p;
    }

    internal void FingerMove(Vector2 from, Vector2 to)
    {
        if (!_fingerDown) return;
        if (!_dragging)
        {
            if (Vector2.Distance(to, _downPoint) <= _scene.Input.DragThreshold) return;
            _dragging = true;
            RaiseDrag(GesturePhase.Started, _downPoint, Vector2.Zero);
            from = _downPoint;
        }
        RaiseDrag(GesturePhase.Updated, to, new Vector2(to.X - from.X, from.Y - to.Y));
    }

    internal void FingerUp(Vector2 p)
    {
        if (_dragging) RaiseDrag(GesturePhase.Ended, p, Vector2.Zero);
        _fingerDown = false;
        _dragging = false;
    }

    private void RaisePinch(GesturePhase phase, float delta)
    {
        var g = new PinchGesture(phase, delta, delta * CentimetresPerPixel);
        var handlers = Pinched;
        if (handlers == null) return;
        foreach (Action<PinchGesture> h in handlers.GetInvocationList())
            _scene.Guard(h.Target as Component, "pinch", () => h(g));
    }

    private void RaiseDrag(GesturePhase phase, Vector2 at, Vector2 delta)
    {
        var g = new DragGesture(phase, new[] { new Finger(0, at) }, delta);
        var handlers = Dragged;
        if (handlers == null) return;
        foreach (Action<DragGesture> h in handlers.GetInvocationList())
            _scene.Guard(h.Target as Component, "drag gesture", () => h(g));
    }
}
