using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvane.Platform;

/// <summary>
/// A rectangle of the canvas: size, pivot, colour and depth. The plain widget draws nothing
/// (use it as an invisible touch area); labels and sprites derive from it. Its rectangle
/// follows its object's world position and scale (x and y).
/// </summary>
public class Widget : Component
{
    private static readonly ConcurrentDictionary<Type, bool> ReceivesInput = new();

    public float Width { get; set; } = 100;
    public float Height { get; set; } = 100;
    public Pivot Pivot { get; set; } = Pivot.Center;

    /// <summary>Tint and own alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The widget's own alpha (the colour's alpha).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Draw order inside its panel: higher draws later (on top).</summary>
    public int Depth { get; set; }

    /// <summary>
    /// Whether the finger can hit this widget. Null (the default) means: when a component on
    /// the object handles press or drag messages (buttons, inputs, sliders, lists, tap
    /// listeners, or any component that overrides one of the input calls).
    /// </summary>
    public bool? HitTarget { get; set; }

    public bool IsHitTarget => HitTarget ?? GameObject.Components.Any(c => HandlesInput(c.GetType()));

    public void SetSize(float width, float height) { Width = width; Height = height; }

    /// <summary>
    /// The part of the widget that is drawn, as fractions of its rectangle (x from the left,
    /// y from the bottom): all of it by default; a slider's fill or a scroll bar's thumb
    /// show only a part.
    /// </summary>
    public RectF DrawRegion { get; set; } = new(0, 0, 1, 1);

    /// <summary>The drawn part of <see cref="WorldRect"/>.</summary>
    public RectF DrawWorldRect
    {
        get
        {
            var r = WorldRect;
            var d = DrawRegion;
            return new RectF(r.X + d.X * r.Width, r.Y + d.Y * r.Height, d.Width * r.Width, d.Height * r.Height);
        }
    }

    /// <summary><see cref="DrawWorldRect"/> on the canvas.</summary>
    public RectF DrawCanvasRect => Scene.WorldToCanvas(DrawWorldRect);

    /// <summary>Rectangle in world space (y up, origin at the canvas centre).</summary>
    public RectF WorldRect
    {
        get
        {
            var p = GameObject.WorldPosition;
            var s = GameObject.WorldScale;
            float w = Width * s.X, h = Height * s.Y;
            var (fx, fy) = PivotMath.Fractions(Pivot);
            float x0 = p.X - fx * w, y0 = p.Y - fy * h;
            return RectF.FromCorners(x0, y0, x0 + w, y0 + h);
        }
    }

    /// <summary>Rectangle on the canvas (y down, origin top-left).</summary>
    public RectF CanvasRect => Scene.WorldToCanvas(WorldRect);

    /// <summary>The own alpha times the alpha of every panel above (and on) the object.</summary>
    public float FinalAlpha
    {
        get
        {
            float a = Color.A;
            for (var o = GameObject; o != null; o = o.Parent)
                foreach (var c in o.Components)
                    if (c is Panel p) a *= p.Alpha;
            return a;
        }
    }

    /// <summary>The colour to draw with: the tint with <see cref="FinalAlpha"/>.</summary>
    public Color FinalColor => Color with { A = FinalAlpha };

    /// <summary>The area that clips this widget (scroll views above it, text list boxes), world space; null when unclipped.</summary>
    public RectF? WorldClipRect
    {
        get
        {
            RectF? clip = null;
            for (var o = GameObject.Parent; o != null; o = o.Parent)
            {
                var sv = o.GetComponent<ScrollView>();
                if (sv != null && sv.Clip)
                {
                    var r = sv.ViewportWorldRect;
                    clip = clip.HasValue ? clip.Value.Intersect(r) : r;
                }
            }
            return clip;
        }
    }

    /// <summary><see cref="WorldClipRect"/> on the canvas.</summary>
    public RectF? CanvasClipRect => WorldClipRect is { } r ? Scene.WorldToCanvas(r) : null;

    /// <summary>Active, enabled, not under a disabled panel, and not fully transparent.</summary>
    public bool IsVisible
    {
        get
        {
            if (!Enabled || !GameObject.ActiveInHierarchy) return false;
            for (var o = GameObject; o != null; o = o.Parent)
                if (o.GetComponent<Panel>() is { Enabled: false }) return false;
            return FinalAlpha > 0.001f;
        }
    }

    /// <summary>Whether components of this type take part in input.</summary>
    internal static bool HandlesInput(Type t) => ReceivesInput.GetOrAdd(t, type =>
    {
        if (typeof(IInputReceiver).IsAssignableFrom(type)) return true;
        foreach (var name in new[] { nameof(OnPress), nameof(OnClick), nameof(OnDragStart), nameof(OnDrag), nameof(OnDragEnd) })
        {
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                    return true;
        }
        return false;
    });
}

/// <summary>Marks a component class whose object catches the finger (buttons, inputs, ...).</summary>
public interface IInputReceiver { }

/// <summary>
/// A group of widgets with an alpha that multiplies down to every widget below it, and a
/// depth that orders it against other panels. A disabled panel hides its whole subtree.
/// </summary>
public sealed class Panel : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>Draw order against other panels: higher draws on top.</summary>
    public int Depth { get; set; }
}
