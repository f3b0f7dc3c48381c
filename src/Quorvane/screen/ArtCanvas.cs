using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quorvane;

/// <summary>
/// A software rasterizer over one image that covers a rectangle of bodygraph units. Every shape
/// is drawn from its signed distance: a pixel's coverage is how far its centre lies inside the
/// edge, clamped to one pixel, which gives anti-aliased edges.
/// </summary>
internal sealed class ArtCanvas
{
    public RgbaImage Image { get; }
    public ArtRect Frame { get; }

    public ArtCanvas(ArtRect frame)
    {
        Frame = frame;
        Image = new RgbaImage(frame.Width, frame.Height);
    }

    /// <summary>Bodygraph position of the centre of pixel (px, py).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector2 PixelCenter(int px, int py) => new(Frame.X + px + 0.5f, Frame.Top - py - 0.5f);

    /// <summary>Pixel column and row of a bodygraph position (floored).</summary>
    public (int X, int Y) ToPixel(Vector2 p) => ((int)MathF.Floor(p.X - Frame.X), (int)MathF.Floor(Frame.Top - p.Y));

    /// <summary>
    /// Calls the shader for every pixel whose centre lies within the bounds (bodygraph units);
    /// the shader returns a colour and a coverage 0..1 that is blended over the pixel.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shade(ArtRectF bounds, Func<Vector2, (ArtColor Color, float Coverage)> shader, Func<Vector2, float>? distance = null, float reach = 0)
    {
        ForEachPixel(bounds, distance, reach, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p, i) =>
        {
            var (c, cov) = shader(p);
            if (cov > 0) Image.Blend(i, c.R, c.G, c.B, cov * (c.A / 255f));
        });
    }

    private const int Tile = 8;

    /// <summary>
    /// Visits the pixels within the bounds with their bodygraph position and byte offset. When a
    /// distance to the drawn shape is given (one that never changes faster than the position),
    /// blocks of pixels farther from the shape than the reach are skipped whole.
    /// </summary>
    // The art is drawn in the first seconds of a run, while the runtime is still busy compiling
    // everything else and would run these per-pixel paths unoptimised for much of that time;
    // they and the shapes' pixel functions are compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ForEachPixel(ArtRectF bounds, Func<Vector2, float>? distance, float reach, Action<Vector2, int> body)
    {
        int px0 = Math.Max(0, (int)MathF.Floor(bounds.X0 - Frame.X));
        int px1 = Math.Min(Frame.Width - 1, (int)MathF.Ceiling(bounds.X1 - Frame.X));
        int py0 = Math.Max(0, (int)MathF.Floor(Frame.Top - bounds.Y1));
        int py1 = Math.Min(Frame.Height - 1, (int)MathF.Ceiling(Frame.Top - bounds.Y0));
        float halfDiagonal = Tile * 0.7072f;
        for (int ty = py0; ty <= py1; ty += Tile)
        {
            for (int tx = px0; tx <= px1; tx += Tile)
            {
                int ex = Math.Min(px1, tx + Tile - 1), ey = Math.Min(py1, ty + Tile - 1);
                if (distance is not null)
                {
                    var mid = new Vector2(Frame.X + (tx + ex + 1) / 2f, Frame.Top - (ty + ey + 1) / 2f);
                    if (distance(mid) - halfDiagonal > reach) continue;
                }
                for (int py = ty; py <= ey; py++)
                    for (int px = tx; px <= ex; px++)
                        body(PixelCenter(px, py), (py * Frame.Width + px) * 4);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Coverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0, 1);

    public void FillPolygon(Vector2[] poly, ArtColor color, float cornerRadius = 0)
    {
        var inner = cornerRadius > 0 ? ArtGeometry.Inset(poly, cornerRadius) : poly;
        var b = ArtRectF.Around(poly, 1);
        Shade(b, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => (color, Coverage(ArtGeometry.PolygonDistance(inner, p) - cornerRadius)));
    }

    /// <summary>A filled polygon with a band of the edge colour just inside its (rounded) edge.</summary>
    public void FillPolygonWithEdge(Vector2[] poly, ArtColor fill, float edgeWidth, ArtColor edge, float cornerRadius = 0)
    {
        var inner = cornerRadius > 0 ? ArtGeometry.Inset(poly, cornerRadius) : poly;
        ForEachPixel(ArtRectF.Around(poly, 1), null, 0, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p, at) =>
        {
            float d = ArtGeometry.PolygonDistance(inner, p) - cornerRadius;
            if (d > 0.5f) return;
            Image.Blend(at, fill.R, fill.G, fill.B, Coverage(d));
            Image.Blend(at, edge.R, edge.G, edge.B, Coverage(MathF.Abs(d + edgeWidth / 2) - edgeWidth / 2));
        });
    }

    public void FillCircle(Vector2 c, float r, ArtColor color)
    {
        var b = new ArtRectF(c.X - r - 1, c.Y - r - 1, c.X + r + 1, c.Y + r + 1);
        Shade(b, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => (color, Coverage(Vector2.Distance(p, c) - r)));
    }

    /// <summary>A ring whose outer edge is the circle of radius r.</summary>
    public void StrokeCircleInside(Vector2 c, float r, float width, ArtColor color)
    {
        var b = new ArtRectF(c.X - r - 1, c.Y - r - 1, c.X + r + 1, c.Y + r + 1);
        Shade(b, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => (color, Coverage(MathF.Abs(Vector2.Distance(p, c) - r + width / 2) - width / 2)));
    }

    /// <summary>Thick polylines with round caps and joins, all in one colour.</summary>
    public void StrokePolylines(IReadOnlyList<Vector2[]> lines, float width, ArtColor color)
    {
        var b = ArtRectF.Around(lines.SelectMany(l => l), width / 2 + 1);
        float h = width / 2;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float Distance(Vector2 p)
        {
            float d = float.MaxValue;
            foreach (var l in lines) d = MathF.Min(d, ArtGeometry.PolylineDistance(l, p, out _));
            return d;
        }
        Shade(b, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => (color, Coverage(Distance(p) - h)), Distance, h + 1);
    }
}
