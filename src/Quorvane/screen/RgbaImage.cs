using System.Numerics;
using System.Runtime.CompilerServices;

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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => v <= 0 ? (byte)0 : v >= 255 ? (byte)255 : (byte)(v + 0.5f);
}
