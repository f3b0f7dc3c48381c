using System.Numerics;

namespace Quorvane;

/// <summary>
/// An axis-aligned rectangle in bodygraph units (x to the right, y upwards): lower-left corner
/// (X, Y), whole-unit size. One unit is one pixel of a sprite drawn at scale 1.
/// </summary>
public readonly record struct ArtRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Top => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Top;

    /// <summary>The smallest whole-unit rectangle holding the points, grown by a margin.</summary>
    public static ArtRect Around(IEnumerable<Vector2> points, float margin)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        int ix0 = (int)MathF.Floor(x0 - margin), iy0 = (int)MathF.Floor(y0 - margin);
        int ix1 = (int)MathF.Ceiling(x1 + margin), iy1 = (int)MathF.Ceiling(y1 + margin);
        return new ArtRect(ix0, iy0, ix1 - ix0, iy1 - iy0);
    }
}
