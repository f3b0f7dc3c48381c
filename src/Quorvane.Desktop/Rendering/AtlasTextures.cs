using System.Runtime.InteropServices;
using Quorvane.Platform;
using Raylib_cs;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// The textures of the atlases that sprites use, uploaded on first use and again when an
/// atlas's image changes (its version). An atlas whose image cannot be read is logged once and
/// drawn as nothing. Uploads can be spread over frames: <see cref="TryPrepare"/> uploads only
/// while the frame's upload time (<see cref="BeginFrame"/>) is not spent. Once uploaded, a
/// code-made atlas's pixels are dropped from memory.
/// </summary>
internal sealed class AtlasTextures : IDisposable
{
    private readonly Dictionary<Atlas, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Atlas> _failed = new(ReferenceEqualityComparer.Instance);
    private double _budget = double.PositiveInfinity, _spent;
    private int _uploads;

    /// <summary>Starts a frame that may spend <paramref name="milliseconds"/> on uploads through <see cref="TryPrepare"/>.</summary>
    public void BeginFrame(double milliseconds)
    {
        _budget = milliseconds;
        _spent = 0;
        _uploads = 0;
    }

    /// <summary>Whether the atlas's image is on the graphics card as it is now (or known to be unreadable).</summary>
    public bool IsReady(Atlas atlas)
    {
        _textures.TryGetValue(atlas, out var known);
        return known.Texture.Id != 0 && known.Version == atlas.Version || _failed.Contains(atlas) && known.Version == atlas.Version;
    }

    /// <summary>
    /// Makes the atlas ready to draw unless this frame's upload time is spent (the first upload
    /// of a frame is always made); true when it is ready.
    /// </summary>
    public bool TryPrepare(Atlas atlas)
    {
        if (IsReady(atlas)) return true;
        if (_uploads > 0 && _spent >= _budget) return false;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Get(atlas);
        _spent += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _uploads++;
        return true;
    }

    public Texture2D? Get(Atlas atlas)
    {
        if (_textures.TryGetValue(atlas, out var known) && known.Version == atlas.Version) return known.Texture;
        if (_failed.Contains(atlas) && known.Version == atlas.Version) return null;
        if (known.Texture.Id != 0) Raylib.UnloadTexture(known.Texture);
        _textures.Remove(atlas);
        var texture = Upload(atlas);
        if (texture is not { } t)
        {
            if (_failed.Add(atlas)) Log.Error($"atlas {atlas.Name}: no image to draw");
            return null;
        }
        _failed.Remove(atlas);
        _textures[atlas] = (t, atlas.Version);
        // The graphics card holds the picture now: the copy in memory is let go. A new picture
        // comes with new pixels (and a new version); nothing else reads them.
        atlas.Pixels = null;
        return t;
    }

    private static unsafe Texture2D? Upload(Atlas atlas)
    {
        Texture2D texture;
        if (atlas.Pixels is { } pixels && atlas.ImageWidth > 0 && atlas.ImageHeight > 0 &&
            pixels.Length == atlas.ImageWidth * atlas.ImageHeight * 4)
        {
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                var image = new Image
                {
                    Data = (void*)handle.AddrOfPinnedObject(),
                    Width = atlas.ImageWidth,
                    Height = atlas.ImageHeight,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = Raylib.LoadTextureFromImage(image);
            }
            finally { handle.Free(); }
        }
        else if (atlas.ImagePath is { } path && File.Exists(path))
        {
            texture = Raylib.LoadTexture(path);
        }
        else return null;
        if (texture.Id == 0) return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _textures.Values) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
