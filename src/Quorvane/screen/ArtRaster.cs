using System.IO.Compression;
using System.Numerics;

namespace Quorvane;

/// <summary>
/// An RGBA picture with 8 bits a channel, straight (not premultiplied) alpha, rows from the top.
/// </summary>
public sealed class RgbaImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>Width * Height * 4 bytes: R, G, B, A of each pixel, row after row, top row first.</summary>
    public byte[] Pixels { get; }

    public RgbaImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs at least one pixel.");
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * 4)];
    }

    public ArtColor GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new ArtColor(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Clear(ArtColor c)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
        }
    }

    /// <summary>Lays another image over this one (source over), its top-left corner at (x, y).</summary>
    public void DrawImage(RgbaImage src, int x, int y)
    {
        for (int sy = 0; sy < src.Height; sy++)
        {
            int dy = y + sy;
            if (dy < 0 || dy >= Height) continue;
            for (int sx = 0; sx < src.Width; sx++)
            {
                int dx = x + sx;
                if (dx < 0 || dx >= Width) continue;
                int si = (sy * src.Width + sx) * 4;
                byte a = src.Pixels[si + 3];
                if (a == 0) continue;
                Blend((dy * Width + dx) * 4, src.Pixels[si], src.Pixels[si + 1], src.Pixels[si + 2], a / 255f);
            }
        }
    }

    /// <summary>Source-over blend of one colour with the given opacity onto the pixel at byte offset i.</summary>
    internal void Blend(int i, float r, float g, float b, float alpha)
    {
        if (alpha <= 0) return;
        if (alpha > 1) alpha = 1;
        float da = Pixels[i + 3] / 255f;
        float oa = alpha + da * (1 - alpha);
        if (oa <= 0) return;
        float k = da * (1 - alpha);
        Pixels[i] = ToByte((r * alpha + Pixels[i] * k) / oa);
        Pixels[i + 1] = ToByte((g * alpha + Pixels[i + 1] * k) / oa);
        Pixels[i + 2] = ToByte((b * alpha + Pixels[i + 2] * k) / oa);
        Pixels[i + 3] = ToByte(oa * 255f);
    }

    private static byte ToByte(float v) => v <= 0 ? (byte)0 : v >= 255 ? (byte)255 : (byte)(v + 0.5f);
}

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct ArtColor(byte R, byte G, byte B, byte A = 255)
{
    public static ArtColor Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public ArtColor Scale(float k) =>
        new((byte)Math.Clamp(R * k, 0, 255), (byte)Math.Clamp(G * k, 0, 255), (byte)Math.Clamp(B * k, 0, 255), A);

    public static ArtColor Mix(ArtColor a, ArtColor b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t + 0.5f), (byte)(a.G + (b.G - a.G) * t + 0.5f),
        (byte)(a.B + (b.B - a.B) * t + 0.5f), (byte)(a.A + (b.A - a.A) * t + 0.5f));

    /// <summary>Squared distance in RGB, for tests and colour matching.</summary>
    public int DistanceSq(ArtColor o) => (R - o.R) * (R - o.R) + (G - o.G) * (G - o.G) + (B - o.B) * (B - o.B);
}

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

/// <summary>How a shape is filled: one colour, or bands of two colours across a stroke.</summary>
internal readonly record struct ArtPaint(ArtColor A, ArtColor B, float Period)
{
    public static ArtPaint Solid(ArtColor c) => new(c, c, 0);
    public static ArtPaint Bands(ArtColor a, ArtColor b, float period) => new(a, b, period);
    public bool IsBanded => Period > 0;

    /// <summary>Colour at a distance along a stroke; bands alternate A and B, each half a period long.</summary>
    public ArtColor At(float along)
    {
        if (!IsBanded) return A;
        float f = along - MathF.Floor(along / Period) * Period;    // 0 .. Period
        float dB = MathF.Abs(f - 0.75f * Period) - 0.25f * Period; // < 0 inside a B band
        float m = Math.Clamp(0.5f - dB, 0, 1);
        return ArtColor.Mix(A, B, m);
    }
}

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
    public Vector2 PixelCenter(int px, int py) => new(Frame.X + px + 0.5f, Frame.Top - py - 0.5f);

    /// <summary>Pixel column and row of a bodygraph position (floored).</summary>
    public (int X, int Y) ToPixel(Vector2 p) => ((int)MathF.Floor(p.X - Frame.X), (int)MathF.Floor(Frame.Top - p.Y));

    /// <summary>
    /// Calls the shader for every pixel whose centre lies within the bounds (bodygraph units);
    /// the shader returns a colour and a coverage 0..1 that is blended over the pixel.
    /// </summary>
    public void Shade(ArtRectF bounds, Func<Vector2, (ArtColor Color, float Coverage)> shader, Func<Vector2, float>? distance = null, float reach = 0)
    {
        ForEachPixel(bounds, distance, reach, (p, i) =>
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

    public static float Coverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0, 1);

    public void FillPolygon(Vector2[] poly, ArtColor color, float cornerRadius = 0)
    {
        var inner = cornerRadius > 0 ? ArtGeometry.Inset(poly, cornerRadius) : poly;
        var b = ArtRectF.Around(poly, 1);
        Shade(b, p => (color, Coverage(ArtGeometry.PolygonDistance(inner, p) - cornerRadius)));
    }

    /// <summary>A filled polygon with a band of the edge colour just inside its (rounded) edge.</summary>
    public void FillPolygonWithEdge(Vector2[] poly, ArtColor fill, float edgeWidth, ArtColor edge, float cornerRadius = 0)
    {
        var inner = cornerRadius > 0 ? ArtGeometry.Inset(poly, cornerRadius) : poly;
        ForEachPixel(ArtRectF.Around(poly, 1), null, 0, (p, at) =>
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
        Shade(b, p => (color, Coverage(Vector2.Distance(p, c) - r)));
    }

    /// <summary>A ring whose outer edge is the circle of radius r.</summary>
    public void StrokeCircleInside(Vector2 c, float r, float width, ArtColor color)
    {
        var b = new ArtRectF(c.X - r - 1, c.Y - r - 1, c.X + r + 1, c.Y + r + 1);
        Shade(b, p => (color, Coverage(MathF.Abs(Vector2.Distance(p, c) - r + width / 2) - width / 2)));
    }

    /// <summary>Thick polylines with round caps and joins, all in one colour.</summary>
    public void StrokePolylines(IReadOnlyList<Vector2[]> lines, float width, ArtColor color)
    {
        var b = ArtRectF.Around(lines.SelectMany(l => l), width / 2 + 1);
        float h = width / 2;
        float Distance(Vector2 p)
        {
            float d = float.MaxValue;
            foreach (var l in lines) d = MathF.Min(d, ArtGeometry.PolylineDistance(l, p, out _));
            return d;
        }
        Shade(b, p => (color, Coverage(Distance(p) - h)), Distance, h + 1);
    }
}

/// <summary>A rectangle with float corners, for drawing bounds.</summary>
internal readonly record struct ArtRectF(float X0, float Y0, float X1, float Y1)
{
    public static ArtRectF Around(IEnumerable<Vector2> points, float margin)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new ArtRectF(x0 - margin, y0 - margin, x1 + margin, y1 + margin);
    }
}

/// <summary>Distances and small constructions on points, segments and polygons.</summary>
internal static class ArtGeometry
{
    /// <summary>Distance from p to segment a-b, and the fraction 0..1 of the nearest point.</summary>
    public static float SegmentDistance(Vector2 a, Vector2 b, Vector2 p, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Distance from p to a polyline, and the length along it of the nearest point.</summary>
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

/// <summary>A small PNG writer: 8-bit RGBA, no interlace, zlib-compressed scanlines.</summary>
public static class PngEncoder
{
    public static byte[] Encode(RgbaImage image)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)image.Width);
        WriteBE(ihdr, 4, (uint)image.Height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        WriteChunk(ms, "IHDR", ihdr);

        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = image.Width * 4;
                var row = new byte[stride + 1];
                for (int y = 0; y < image.Height; y++)
                {
                    // Filter "Sub": each byte minus the same channel of the pixel to its left.
                    row[0] = 1;
                    int o = y * stride;
                    for (int i = 0; i < stride; i++)
                        row[i + 1] = (byte)(image.Pixels[o + i] - (i >= 4 ? image.Pixels[o + i - 4] : 0));
                    z.Write(row);
                }
            }
            WriteChunk(ms, "IDAT", raw.ToArray());
        }
        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    public static void Write(RgbaImage image, string path) => File.WriteAllBytes(path, Encode(image));

    /// <summary>The CRC-32 a PNG chunk carries (the one of zlib and gzip).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => System.IO.Hashing.Crc32.HashToUInt32(data);

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBE(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The chunk's CRC covers its type and its data.
        var hash = new System.IO.Hashing.Crc32();
        hash.Append(head.AsSpan(4, 4));
        hash.Append(data);
        uint crc = hash.GetCurrentHashAsUInt32();
        var tail = new byte[4];
        WriteBE(tail, 0, crc);
        s.Write(tail);
    }

    private static void WriteBE(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
