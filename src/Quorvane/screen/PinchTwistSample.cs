using System.Numerics;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// Zoom and pan of the drawn chart. A two-finger pinch scales the two chart layers
/// <see cref="target1"/> and <see cref="target2"/> together between 1 and 2.5; while they are
/// enlarged a one-finger drag moves them, inside the bounds of <see cref="MinX"/> to
/// <see cref="MaxX"/> and <see cref="MinY"/> to <see cref="MaxY"/>. Pinches are ignored while the
/// chart drawing <see cref="HDUI"/> is shown smaller than full size (as in the menu); drags are
/// ignored while a pop-up text is being dragged ("PopUpDrag" is "Yes"). The component listens
/// to the scene's gesture recognizer from its creation call until it is destroyed.
/// </summary>
public sealed class PinchTwistSample : Component
{
    /// <summary>Where the layers rest: scale (1, 1, 1) at (0, 0, -870).</summary>
    public static readonly Vector3 RestScale = Vector3.One;
    public static readonly Vector3 RestPosition = new(0, 0, -870);

    /// <summary>The largest zoom; the layers stop at (2.5, 2.5, 1).</summary>
    public const float MaxScale = 2.5f;

    /// <summary>Setting raised while a pop-up text is dragged.</summary>
    public const string PopUpDragKey = "PopUpDrag";

    /// <summary>The two layers zoomed and moved together; the first decides, the second is bounded.</summary>
    public GameObject target1 = null!;
    public GameObject target2 = null!;

    /// <summary>The main chart drawing; its scale tells whether the chart is shown at full size.</summary>
    public GameObject HDUI = null!;

    /// <summary>Scale change per centimetre of pinch.</summary>
    public float pinchScaleFactor = 0.02f;

    /// <summary>Pan distance per canvas unit of drag.</summary>
    public float Multiplyer = 1;

    /// <summary>Bounds of the second layer's position while panning.</summary>
    public int MaxX = 1000, MinX = -1200;
    public int MaxY = 1500, MinY = -1500;

    /// <summary>A pinch has started and not ended.</summary>
    public bool pinching;

    /// <summary>The finger that started the current drag; -1 when none.</summary>
    public int dragFingerIndex = -1;

    private GestureRecognizer? _gestures;

    public override void Awake()
    {
        _gestures = Scene.Gestures;
        _gestures.Pinched += OnPinchGesture;
        _gestures.Dragged += OnDragGesture;
    }

    /// <summary>
    /// No pop-up text can be dragged while the scene starts: a "Yes" still stored is left from a
    /// run that ended mid-drag and would keep the pan off until the next pop-up drag, so it is cleared.
    /// </summary>
    public override void Start()
    {
        if (Settings.GetString(PopUpDragKey) == "Yes") Settings.SetString(PopUpDragKey, "No");
    }

    public override void OnDestroy()
    {
        if (_gestures == null) return;
        _gestures.Pinched -= OnPinchGesture;
        _gestures.Dragged -= OnDragGesture;
        _gestures = null;
    }

    /// <summary>A pinch report of the gesture recognizer.</summary>
    public void OnPinchGesture(PinchGesture gesture)
    {
        // Smaller than full size (the menu shows the chart at 0.57): no zoom. The tall screen's
        // full size 0.8 is compared in double precision, so the float 0.8 passes.
        double shown = Require(HDUI, nameof(HDUI)).LocalScale.X;
        if (shown < (AutoExpandBackground.ThisPhoneHasNotch ? 0.8 : 1.0)) return;

        switch (gesture.Phase)
        {
            case GesturePhase.Started:
                pinching = true;
                break;
            case GesturePhase.Updated:
                if (pinching) Zoom(gesture);
                break;
            default:
                pinching = false;
                break;
        }
    }

    private void Zoom(PinchGesture gesture)
    {
        var first = Require(target1, nameof(target1));
        var second = Require(target2, nameof(target2));
        float scale = first.LocalScale.X;
        if ((scale == 1 && gesture.DeltaPixels > 0) || scale > 1)
        {
            var by = new Vector3(gesture.DeltaCentimetres * pinchScaleFactor);
            first.LocalScale += by;
            second.LocalScale += by;
        }

        scale = first.LocalScale.X;
        if (scale < 1)
        {
            // Zoomed out past full size: back to rest, also when the layers were panned.
            foreach (var layer in new[] { first, second })
            {
                layer.LocalScale = RestScale;
                layer.LocalPosition = RestPosition;
            }
        }
        else if (scale > MaxScale)
        {
            first.LocalScale = new Vector3(MaxScale, MaxScale, 1);
            second.LocalScale = new Vector3(MaxScale, MaxScale, 1);
        }
    }

    /// <summary>A drag report of the gesture recognizer.</summary>
    public void OnDragGesture(DragGesture gesture)
    {
        if (Settings.GetString(PopUpDragKey) == "Yes") return;
        if (gesture.Fingers.Count == 0) return;
        int finger = gesture.Fingers[0].Index;

        if (gesture.Phase == GesturePhase.Started)
        {
            dragFingerIndex = finger;
            return;
        }
        if (finger != dragFingerIndex) return;

        if (gesture.Phase == GesturePhase.Updated)
        {
            var first = Require(target1, nameof(target1));
            var second = Require(target2, nameof(target2));
            if (first.LocalScale.X > 1)
            {
                var by = new Vector3(gesture.DeltaMove.X * Multiplyer, gesture.DeltaMove.Y * Multiplyer, 0);
                first.LocalPosition += by;
                second.LocalPosition += by;
            }
            Bound(first, second);
        }
        else
        {
            dragFingerIndex = -1;
        }
    }

    /// <summary>Keeps the second layer inside the pan bounds; each bound moves both layers.</summary>
    private void Bound(GameObject first, GameObject second)
    {
        float z = RestPosition.Z;
        if (second.LocalPosition.X < MinX) SetX(MinX);
        if (second.LocalPosition.X > MaxX) SetX(MaxX);
        if (second.LocalPosition.Y < MinY) SetY(MinY);
        if (second.LocalPosition.Y > MaxY) SetY(MaxY);

        void SetX(float x)
        {
            first.LocalPosition = new Vector3(x, first.LocalPosition.Y, z);
            second.LocalPosition = new Vector3(x, second.LocalPosition.Y, z);
        }

        void SetY(float y)
        {
            first.LocalPosition = new Vector3(first.LocalPosition.X, y, z);
            second.LocalPosition = new Vector3(second.LocalPosition.X, y, z);
        }
    }

    private static GameObject Require(GameObject? go, string what) =>
        go ?? throw new InvalidOperationException($"{nameof(PinchTwistSample)}: {what} is not set.");
}
