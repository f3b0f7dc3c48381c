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
    /// texture; null when this cannot be done here (then nothing was uploaded).
    /// </summary>
    public static Texture2D? Load(byte[] coverage, int width, int height)
    {
        var texParameter = TexParameter();
        if (texParameter == null) return null;
        Texture2D texture;
        fixed (byte* data = coverage)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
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
