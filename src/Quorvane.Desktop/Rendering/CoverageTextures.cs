using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// Textures of one byte a pixel that draw as white with that byte as alpha: glyph pages, whose
/// pixels are all white and differ only in coverage. They take half the memory of the library's
/// grey-and-alpha format, which holds the same white in a second byte of every pixel (on the
/// software renderer a texture's memory is the process's memory). The library has no such
/// format, so its one-channel format is loaded and the graphics driver told to read that channel
/// as alpha and to give white for the colour. Where the driver's texture call cannot be reached
/// through the library, <see cref="Load"/> answers null and the caller uses grey and alpha.
/// </summary>
internal static unsafe class CoverageTextures
{
    private const uint Texture2DTarget = 0x0DE1;                              // GL_TEXTURE_2D
    private const uint SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45; // GL_TEXTURE_SWIZZLE_*
    private const int One = 1, Red = 0x1903;                                  // GL_ONE, GL_RED

    /// <summary>
    /// Uploads coverage bytes (<paramref name="width"/> x <paramref name="height"/>) as such a
    /// texture, with the <paramref name="levels"/> of <see cref="FillLevels"/> when more than one;
    /// null when this cannot be done here (then nothing was uploaded).
    /// </summary>
    public static Texture2D? Load(byte[] coverage, int width, int height, int levels = 1)
    {
        var texParameter = TexParameter();
        if (texParameter == null) return null;
        Texture2D texture;
        fixed (byte* data = coverage)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayscale };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0) return texture;
        Rlgl.EnableTexture(texture.Id);
        texParameter(Texture2DTarget, SwizzleR, One);
        texParameter(Texture2DTarget, SwizzleG, One);
        texParameter(Texture2DTarget, SwizzleB, One);
        texParameter(Texture2DTarget, SwizzleA, Red);
        Rlgl.DisableTexture();
        return texture;
    }

    /// <summary>
    /// Bytes of a coverage image of this size followed by its smaller levels, each half the one
    /// before (sizes rounded down, at least 1) down to 1 x 1, as the texture upload reads them;
    /// <paramref name="levels"/>: how many images that is.
    /// </summary>
    public static int ChainLength(int width, int height, out int levels)
    {
        int length = 0;
        levels = 0;
        while (true)
        {
            length += width * height;
            levels++;
            if (width == 1 && height == 1) return length;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
    }

    /// <summary>
    /// Works out the smaller levels of a <see cref="ChainLength"/> chain from the full-size image
    /// at its start: each pixel the rounded mean of the (up to) four beneath it. Done here rather
    /// than by the graphics driver, which on a software renderer takes about 100 ms on the main
    /// thread for a large glyph page; this runs where the page is put together.
    /// </summary>
    public static void FillLevels(byte[] chain, int width, int height)
    {
        int source = 0;
        while (width > 1 || height > 1)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            int target = source + width * height;
            for (int y = 0; y < h; y++)
            {
                int y0 = source + 2 * y * width, y1 = source + Math.Min(2 * y + 1, height - 1) * width;
                int row = target + y * w;
                for (int x = 0; x < w; x++)
                {
                    int x0 = 2 * x, x1 = Math.Min(2 * x + 1, width - 1);
                    chain[row + x] = (byte)((chain[y0 + x0] + chain[y0 + x1] + chain[y1 + x0] + chain[y1 + x1] + 2) >> 2);
                }
            }
            source = target;
            (width, height) = (w, h);
        }
    }

    /// <summary>The driver's texture-parameter call as the library loaded it (after the window opened), or null.</summary>
    private static delegate* unmanaged[Cdecl]<uint, uint, int, void> TexParameter()
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return null;
            if (!NativeLibrary.TryGetExport(library, "glad_glTexParameteri", out var slot)) return null;
            return (delegate* unmanaged[Cdecl]<uint, uint, int, void>)*(IntPtr*)slot;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or ArgumentException)
        {
            return null;
        }
    }
}
