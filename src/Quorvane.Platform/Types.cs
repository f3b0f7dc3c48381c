global using Vector2 = System.Numerics.Vector2;
global using Vector3 = System.Numerics.Vector3;

namespace Quorvane.Platform;

/// <summary>A colour with float channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>Builds a colour from 8-bit channels.</summary>
    public static Color FromRgba(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>The 8-bit channels, rounded.</summary>
    public (byte R, byte G, byte B, byte A) ToRgba() => (To8(R), To8(G), To8(B), To8(A));

    public Color WithAlpha(float a) => this with { A = a };

    private static byte To8(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    public override string ToString()
    {
        var (r, g, b, a) = ToRgba();
        return $"RGBA({r}, {g}, {b}, {a})";
    }
}

/// <summary>
/// An axis-aligned rectangle. In world space (y up, origin at the canvas centre) X/Y is the
/// bottom-left corner; in canvas space (y down, origin top-left) X/Y is the top-left corner.
/// </summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(float x, float y) => x >= X && x <= X + Width && y >= Y && y <= Y + Height;
    public bool Contains(Vector2 p) => Contains(p.X, p.Y);

    /// <summary>The overlap of two rectangles (zero-sized when they do not meet).</summary>
    public RectF Intersect(RectF o)
    {
        float x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        float x1 = Math.Min(Right, o.Right), y1 = Math.Min(Bottom, o.Bottom);
        return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The smallest rectangle holding both.</summary>
    public RectF Union(RectF o)
    {
        float x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y);
        float x1 = Math.Max(Right, o.Right), y1 = Math.Max(Bottom, o.Bottom);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>A rectangle from two corners in any order.</summary>
    public static RectF FromCorners(float x0, float y0, float x1, float y1) =>
        new(Math.Min(x0, x1), Math.Min(y0, y1), Math.Abs(x1 - x0), Math.Abs(y1 - y0));
}

/// <summary>Which point of a widget its object's position stands for.</summary>
public enum Pivot { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

internal static class PivotMath
{
    /// <summary>Fractions (0 left/bottom .. 1 right/top) of the pivot point inside the rectangle.</summary>
    public static (float fx, float fy) Fractions(Pivot p) => p switch
    {
        Pivot.TopLeft => (0f, 1f),
        Pivot.Top => (0.5f, 1f),
        Pivot.TopRight => (1f, 1f),
        Pivot.Left => (0f, 0.5f),
        Pivot.Center => (0.5f, 0.5f),
        Pivot.Right => (1f, 0.5f),
        Pivot.BottomLeft => (0f, 0f),
        Pivot.Bottom => (0.5f, 0f),
        _ => (1f, 0f),
    };
}

/// <summary>
/// A value with a process-wide default that a test (or any async flow) can replace for its own
/// flow with <see cref="Use"/>, so parallel tests never see each other's instance.
/// </summary>
public sealed class Ambient<T> where T : class
{
    private readonly AsyncLocal<T?> _local = new();
    private readonly Func<T>? _factory;
    private readonly object _gate = new();
    private T? _global;

    public Ambient(Func<T>? factory = null) => _factory = factory;

    /// <summary>The flow's own value, else the process-wide one (made on first use).</summary>
    public T Value
    {
        get
        {
            var local = _local.Value;
            if (local != null) return local;
            if (_global != null) return _global;
            lock (_gate)
            {
                if (_global == null)
                    _global = _factory?.Invoke() ?? throw new InvalidOperationException(
                        $"No {typeof(T).Name} is in use.");
                return _global;
            }
        }
    }

    /// <summary>The flow's own value, else the process-wide one, or null when neither is set.</summary>
    public T? ValueOrNull => _local.Value ?? _global;

    /// <summary>Replaces the process-wide value.</summary>
    public void SetGlobal(T? value) { lock (_gate) _global = value; }

    /// <summary>
    /// Replaces the value the flow sees: its own one while it has one (until the
    /// <see cref="Use"/> that gave it ends), else the process-wide one.
    /// </summary>
    public void Set(T value)
    {
        if (_local.Value != null) _local.Value = value;
        else SetGlobal(value);
    }

    /// <summary>Makes <paramref name="value"/> the current one for this flow until disposed.</summary>
    public IDisposable Use(T value)
    {
        var previous = _local.Value;
        _local.Value = value;
        return new Restore(this, previous);
    }

    private sealed class Restore(Ambient<T> owner, T? previous) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            owner._local.Value = previous;
        }
    }
}
