using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quorvane;

/// <summary>Distances and small constructions on points, segments and polygons.</summary>
internal static class ArtGeometry
{
    /// <summary>Distance from p to segment a-b, and the fraction 0..1 of the nearest point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float SegmentDistance(Vector2 a, Vector2 b, Vector2 p, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Distance from p to a polyline, and the length along it of the nearest point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float PolylineDistance(Vector2[] line, Vector2 p, out float along)
    {
        if (line.Length == 1) { along = 0; return Vector2.Distance(p, line[0]); }
        float best = float.MaxValue, s = 0;
        along = 0;
        for (int i = 0; i + 1 < line.Length; i++)
        {
            float len = Vector2.Distance(line[i], line[i + 1]);
            float d = SegmentDistance(line[i], line[i + 1], p, out float t);
            if (d < best) { best = d; along = s + t * len; }
            s += len;
        }
        return best;
    }

    public static float Length(Vector2[] line)
    {
        float s = 0;
        for (int i = 0; i + 1 < line.Length; i++) s += Vector2.Distance(line[i], line[i + 1]);
        return s;
    }

    /// <summary>The point at a length along a polyline (clamped to its ends).</summary>
    public static Vector2 PointAt(Vector2[] line, float along)
    {
        for (int i = 0; i + 1 < line.Length; i++)
        {
            float len = Vector2.Distance(line[i], line[i + 1]);
            if (along <= len || i + 2 == line.Length)
                return Vector2.Lerp(line[i], line[i + 1], len > 0 ? Math.Clamp(along / len, 0, 1) : 0);
            along -= len;
        }
        return line[^1];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Signed distance to a polygon's edge: negative inside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float PolygonDistance(Vector2[] poly, Vector2 p)
    {
        float d = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            d = MathF.Min(d, SegmentDistance(poly[j], poly[i], p, out _));
        return Inside(poly, p) ? -d : d;
    }

    /// <summary>A convex polygon moved inwards by a distance along every edge.</summary>
    public static Vector2[] Inset(Vector2[] poly, float by)
    {
        int n = poly.Length;
        var centroid = Vector2.Zero;
        foreach (var v in poly) centroid += v;
        centroid /= n;
        // Each edge as a line (point, direction), shifted towards the centroid.
        var pts = new Vector2[n];
        var dirs = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % n];
            var dir = Vector2.Normalize(b - a);
            var normal = new Vector2(-dir.Y, dir.X);
            if (Vector2.Dot(centroid - a, normal) < 0) normal = -normal;
            pts[i] = a + normal * by;
            dirs[i] = dir;
        }
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            int prev = (i + n - 1) % n;
            result[i] = Intersect(pts[prev], dirs[prev], pts[i], dirs[i]);
        }
        return result;
    }

    private static Vector2 Intersect(Vector2 p, Vector2 r, Vector2 q, Vector2 s)
    {
        float cross = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(cross) < 1e-6f) return q;
        var qp = q - p;
        float t = (qp.X * s.Y - qp.Y * s.X) / cross;
        return p + r * t;
    }

    /// <summary>Points of a circular arc from angle a0 to a1 (degrees, counter-clockwise positive).</summary>
    public static IEnumerable<Vector2> Arc(Vector2 c, float rx, float ry, float a0, float a1, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = (a0 + (a1 - a0) * i / steps) * MathF.PI / 180f;
            yield return new Vector2(c.X + rx * MathF.Cos(a), c.Y + ry * MathF.Sin(a));
        }
    }
}
