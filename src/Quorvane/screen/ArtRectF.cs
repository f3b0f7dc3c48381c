/*
 * Finds the box around a set of points in one pass, keeping its corners fractional.
 */
using System.Numerics;

namespace Quorvane;

/// <summary>A rectangle with float corners, for drawing bounds.</summary>
internal readonly record struct ArtRectF(float X0, float Y0, float X1, float Y1)
{
    public static ArtRectF Around(IEnumerable<Vector2> points, float margin)
    {
        // Starting inverted lets the first point set all four corners; with no points, X0 stays
        // above X1.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new ArtRectF(x0 - margin, y0 - margin, x1 + margin, y1 + margin);
    }
}
