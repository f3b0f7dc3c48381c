using Quorvane.Desktop.Window;
using Quorvane.Platform;
using Raylib_cs;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// The textures of the atlases that sprites use, uploaded on first use and again when an
/// atlas's image changes (its version). An atlas whose image cannot be read is logged once and
/// drawn as nothing. Uploads can be spread over frames: <see cref="TryPrepare"/> uploads only
/// while the frame's upload time (<see cref="BeginFrame"/>) is not spent. A small code-made image
/// goes up a few sprites at a time onto one texture of its size, so that it takes several frames
/// rather than one long one; it is ready once its last sprite is up. Only the pixels that drawing
/// can read go up: the sprites' own rectangles with the pixel around each that smooth sampling
/// reaches, and the image's outermost rows and columns, which sampling past an edge wraps round
/// to. A large code-made image (the bodygraph's channel atlases: dozens of sprites, of which a
/// chart draws a few) gets a small texture for each sprite instead, those drawn first and the
/// others with the upload time that frames leave over (<see cref="UploadRest"/>): making one
/// texture of the whole image took 3 to 9 ms of a single frame for every new atlas (memory the
/// software renderer touches for the first time). Each such texture holds the sprite's rectangle
/// with the pixel around it, taken as sampling the whole image would read it (wrapped round past
/// the image's edges), so the sprite draws the same. Once all its sprites are up, a code-made
/// atlas's pixels are dropped from memory.
/// </summary>
internal sealed class AtlasTextures : IDisposable
{
    /// <summary>Bytes of a code-made image put on the graphics card in one step (at least one sprite).</summary>
    private const int BandBytes = 1 << 19;

    /// <summary>
    /// Code-made images of more bytes than this get a texture for each sprite; with the
    /// environment variable QUORVANE_WHOLE_ATLASES=1 none does (to compare against).
    /// </summary>
    private static readonly long SpriteBySpriteBytes =
        Environment.GetEnvironmentVariable("QUORVANE_WHOLE_ATLASES") == "1" ? long.MaxValue : 1 << 21;

    /// <summary>The sprite textures of a large code-made image, at the image's version.</summary>
    private sealed class SpriteTextures(int version)
    {
        public readonly int Version = version;
        public readonly Dictionary<SpriteFrame, Texture2D> Textures = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>An upload under way: the texture, the rectangles to put on it and how many are done.</summary>
    private sealed record Upload(Atlas Atlas, Texture2D Texture, int Version, PixelRect[] Parts)
    {
        public int Done;
    }

    /// <summary>Rows of one rectangle laid end to end, for the upload.</summary>
    private byte[] _scratch = [];

    private readonly Dictionary<Atlas, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Atlas, Upload> _uploading = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Atlas, SpriteTextures> _spriteTextures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Atlas, int> _failed = new(ReferenceEqualityComparer.Instance);
    private double _budget = double.PositiveInfinity, _spent;
    private int _steps;

    /// <summary>Starts a frame that may spend <paramref name="milliseconds"/> on uploads through <see cref="TryPrepare"/>.</summary>
    public void BeginFrame(double milliseconds)
    {
        _budget = milliseconds;
        _spent = 0;
        _steps = 0;
    }

    /// <summary>Whether the sprite's picture is on the graphics card as its atlas is now (or the atlas is known to be unreadable).</summary>
    public bool IsReady(Atlas atlas, SpriteFrame frame)
    {
        if (_failed.TryGetValue(atlas, out int failed) && failed == atlas.Version) return true;
        if (SpritesOf(atlas) is { } sprites) return sprites.Textures.ContainsKey(frame);
        return _textures.TryGetValue(atlas, out var known) && known.Version == atlas.Version;
    }

    /// <summary>
    /// Makes the sprite ready to draw unless this frame's upload time is spent (the first step of
    /// a frame is always made); true when it is ready.
    /// </summary>
    public bool TryPrepare(Atlas atlas, SpriteFrame frame)
    {
        while (!IsReady(atlas, frame))
        {
            if (_steps > 0 && _spent >= _budget) return false;
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            Step(atlas, frame);
            _spent += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            _steps++;
        }
        return true;
    }

    /// <summary>
    /// The texture to draw the sprite from, uploaded now if need be, and where the sprite's frame
    /// lies on it relative to where it lies in the atlas image (add it to an atlas source
    /// rectangle); null when the atlas has no image to draw.
    /// </summary>
    public (Texture2D Texture, float OffsetX, float OffsetY)? Get(Atlas atlas, SpriteFrame frame)
    {
        while (!IsReady(atlas, frame)) Step(atlas, frame);
        if (SpritesOf(atlas) is { } sprites)
            return sprites.Textures.TryGetValue(frame, out var own) ? (own, 1 - frame.X, 1 - frame.Y) : null;
        return _textures.TryGetValue(atlas, out var known) ? (known.Texture, 0, 0) : null;
    }

    /// <summary>
    /// Uploads sprites of the large code-made images not drawn yet while this frame's upload time
    /// lasts (with <paramref name="now"/> false, none: the frame is busy enough); true while some
    /// wait (the frames that follow go on with them).
    /// </summary>
    public bool UploadRest(bool now)
    {
        bool waiting = false;
        // Neither loop changes what it walks: an upload adds to the atlas's own sprite textures only.
        foreach (var (atlas, sprites) in _spriteTextures)
        {
            if (sprites.Version != atlas.Version || !HasPixels(atlas)) continue;
            foreach (var frame in atlas.Sprites)
            {
                if (sprites.Textures.ContainsKey(frame)) continue;
                if (!now || _steps > 0 && _spent >= _budget) return true;
                TryPrepare(atlas, frame);
                if (!HasPixels(atlas)) break; // all up (pixels let go) or failed
            }
            waiting |= HasPixels(atlas) && sprites.Textures.Count < atlas.Sprites.Count && !_failed.ContainsKey(atlas);
        }
        return waiting;
    }

    /// <summary>The sprite textures of the atlas at its version, when it is drawn sprite by sprite (decided when its image first comes).</summary>
    private SpriteTextures? SpritesOf(Atlas atlas)
    {
        if (_spriteTextures.TryGetValue(atlas, out var sprites))
        {
            if (sprites.Version == atlas.Version) return sprites;
            foreach (var texture in sprites.Textures.Values) Raylib.UnloadTexture(texture);
            _spriteTextures.Remove(atlas);
        }
        if (!HasPixels(atlas) || atlas.Pixels!.Length <= SpriteBySpriteBytes) return null;
        sprites = new SpriteTextures(atlas.Version);
        _spriteTextures[atlas] = sprites;
        return sprites;
    }

    /// <summary>One step of making the sprite ready: its own texture, a band of a code-made image, or all of an image file.</summary>
    private void Step(Atlas atlas, SpriteFrame frame)
    {
        if (SpritesOf(atlas) is { } sprites)
        {
            if (!HasPixels(atlas) || LoadSprite(atlas, frame) is not { Id: not 0 } own) { Fail(atlas); return; }
            sprites.Textures[frame] = own;
            _failed.Remove(atlas);
            // Every sprite is up: the copy in memory is let go (a new picture comes with new pixels).
            if (sprites.Textures.Count == atlas.Sprites.Count) atlas.Pixels = null;
            return;
        }
        if (_textures.Remove(atlas, out var stale)) Raylib.UnloadTexture(stale.Texture);
        if (_uploading.TryGetValue(atlas, out var upload) && (upload.Version != atlas.Version || atlas.Pixels == null))
        {
            Raylib.UnloadTexture(upload.Texture);
            _uploading.Remove(atlas);
            upload = null;
        }
        if (upload == null && HasPixels(atlas))
        {
            upload = Begin(atlas);
            if (upload == null) { Fail(atlas); return; }
            _uploading[atlas] = upload;
        }
        if (upload != null)
        {
            if (UploadStep(upload)) return;
            _uploading.Remove(atlas);
            Ready(atlas, upload.Texture);
            // The graphics card holds the picture now: the copy in memory is let go. A new picture
            // comes with new pixels (and a new version); nothing else reads them.
            atlas.Pixels = null;
            return;
        }
        if (atlas.ImagePath is { } path && File.Exists(path) && Raylib.LoadTexture(path) is { Id: not 0 } texture)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Ready(atlas, texture);
            return;
        }
        Fail(atlas);
    }

    private static bool HasPixels(Atlas atlas) =>
        atlas.Pixels is { } pixels && atlas.ImageWidth > 0 && atlas.ImageHeight > 0 && pixels.Length == atlas.ImageWidth * atlas.ImageHeight * 4;

    private void Ready(Atlas atlas, Texture2D texture)
    {
        _failed.Remove(atlas);
        _textures[atlas] = (texture, atlas.Version);
    }

    private void Fail(Atlas atlas)
    {
        bool first = !_failed.ContainsKey(atlas);
        _failed[atlas] = atlas.Version;
        if (first) Log.Error($"atlas {atlas.Name}: no image to draw");
    }

    /// <summary>
    /// A texture of the sprite's rectangle with the pixel around it, that pixel taken as sampling
    /// the whole image reads it (past an edge of the image, from the opposite edge).
    /// </summary>
    private unsafe Texture2D? LoadSprite(Atlas atlas, SpriteFrame frame)
    {
        var (pixels, imageWidth, imageHeight) = (atlas.Pixels!, atlas.ImageWidth, atlas.ImageHeight);
        int width = frame.Width + 2, height = frame.Height + 2, rowBytes = width * 4;
        if (frame.Width <= 0 || frame.Height <= 0 || frame.X < 0 || frame.Y < 0
            || frame.X + frame.Width > imageWidth || frame.Y + frame.Height > imageHeight) return null;
        if (_scratch.Length < rowBytes * height) _scratch = new byte[rowBytes * height];
        int left = (frame.X - 1 + imageWidth) % imageWidth, right = (frame.X + frame.Width) % imageWidth;
        for (int row = 0; row < height; row++)
        {
            int source = (frame.Y - 1 + row + imageHeight) % imageHeight * imageWidth;
            int target = row * rowBytes;
            Buffer.BlockCopy(pixels, (source + left) * 4, _scratch, target, 4);
            Buffer.BlockCopy(pixels, (source + frame.X) * 4, _scratch, target + 4, frame.Width * 4);
            Buffer.BlockCopy(pixels, (source + right) * 4, _scratch, target + rowBytes - 4, 4);
        }
        uint id;
        fixed (byte* data = _scratch) id = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return null;
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>A texture of the atlas's size with nothing in it yet; null when the graphics card refuses it.</summary>
    private static unsafe Upload? Begin(Atlas atlas)
    {
        int width = atlas.ImageWidth, height = atlas.ImageHeight;
        PixelRect[] edges =
        [
            new(0, 0, width, 1), new(0, height - 1, width, 1),
            new(0, 0, 1, height), new(width - 1, 0, 1, height),
        ];
        var parts = atlas.Sprites
            .Select(f => Grown(f, width, height))
            .Where(r => r.Width > 0 && r.Height > 0)
            .OrderBy(r => r.Y).ThenBy(r => r.X)
            .Concat(edges)
            .ToArray();
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return null;
        var texture = new Texture2D
        {
            Id = id,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Upload(atlas, texture, atlas.Version, parts);
    }

    /// <summary>A sprite's rectangle with the pixel around it, within the image.</summary>
    private static PixelRect Grown(SpriteFrame f, int width, int height)
    {
        int x0 = Math.Max(0, f.X - 1), y0 = Math.Max(0, f.Y - 1);
        int x1 = Math.Min(width, f.X + f.Width + 1), y1 = Math.Min(height, f.Y + f.Height + 1);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Puts the next sprites' rectangles on the graphics card; false once all of them are up.</summary>
    private unsafe bool UploadStep(Upload upload)
    {
        var (pixels, stride, texture) = (upload.Atlas.Pixels!, upload.Atlas.ImageWidth, upload.Texture);
        long bytes = 0;
        while (upload.Done < upload.Parts.Length && (bytes == 0 || bytes < BandBytes))
        {
            var r = upload.Parts[upload.Done++];
            int rowBytes = r.Width * 4;
            if (_scratch.Length < rowBytes * r.Height) _scratch = new byte[rowBytes * r.Height];
            for (int row = 0; row < r.Height; row++)
                Buffer.BlockCopy(pixels, ((r.Y + row) * stride + r.X) * 4, _scratch, row * rowBytes, rowBytes);
            fixed (byte* part = _scratch)
                Raylib.UpdateTextureRec(texture, new Rectangle(r.X, r.Y, r.Width, r.Height), part);
            bytes += rowBytes * r.Height;
        }
        return upload.Done < upload.Parts.Length;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _textures.Values) Raylib.UnloadTexture(texture);
        foreach (var sprites in _spriteTextures.Values)
            foreach (var texture in sprites.Textures.Values) Raylib.UnloadTexture(texture);
        _spriteTextures.Clear();
        foreach (var upload in _uploading.Values) Raylib.UnloadTexture(upload.Texture);
        _textures.Clear();
        _uploading.Clear();
    }
}
