using Quorvane.Desktop.Window;
using Quorvane.Platform;
using Raylib_cs;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// The textures of the atlases that sprites use, uploaded on first use and again when an
/// atlas's image changes (its version). An atlas whose image cannot be read is logged once and
/// drawn as nothing. Uploads can be spread over frames: <see cref="TryPrepare"/> uploads only
/// while the frame's upload time (<see cref="BeginFrame"/>) is not spent, and a code-made image
/// goes up a few sprites at a time, so that a large atlas takes several frames rather than one
/// long one; it is ready once its last sprite is up. Only the pixels that drawing can read go up:
/// the sprites' own rectangles with the pixel around each that smooth sampling reaches, and the
/// image's outermost rows and columns, which sampling past an edge wraps round to; the rest of a
/// packed atlas is never read. Once uploaded, a code-made atlas's pixels are dropped from memory.
/// </summary>
internal sealed class AtlasTextures : IDisposable
{
    /// <summary>Bytes of a code-made image put on the graphics card in one step (at least one sprite).</summary>
    private const int BandBytes = 1 << 19;

    /// <summary>An upload under way: the texture, the rectangles to put on it and how many are done.</summary>
    private sealed record Upload(Atlas Atlas, Texture2D Texture, int Version, PixelRect[] Parts)
    {
        public int Done;
    }

    /// <summary>Rows of one rectangle laid end to end, for the upload.</summary>
    private byte[] _scratch = [];

    private readonly Dictionary<Atlas, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Atlas, Upload> _uploading = new(ReferenceEqualityComparer.Instance);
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

    /// <summary>Whether the atlas's image is on the graphics card as it is now (or known to be unreadable).</summary>
    public bool IsReady(Atlas atlas) =>
        _textures.TryGetValue(atlas, out var known) && known.Version == atlas.Version ||
        _failed.TryGetValue(atlas, out int failed) && failed == atlas.Version;

    /// <summary>
    /// Makes the atlas ready to draw unless this frame's upload time is spent (the first step of
    /// a frame is always made); true when it is ready.
    /// </summary>
    public bool TryPrepare(Atlas atlas)
    {
        while (!IsReady(atlas))
        {
            if (_steps > 0 && _spent >= _budget) return false;
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            Step(atlas);
            _spent += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            _steps++;
        }
        return true;
    }

    /// <summary>The atlas's texture, uploaded now (all of it) if need be; null when it has no image to draw.</summary>
    public Texture2D? Get(Atlas atlas)
    {
        while (!IsReady(atlas)) Step(atlas);
        return _textures.TryGetValue(atlas, out var known) ? known.Texture : null;
    }

    /// <summary>One step of making the atlas ready: a band of a code-made image, or all of an image file.</summary>
    private void Step(Atlas atlas)
    {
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
        foreach (var upload in _uploading.Values) Raylib.UnloadTexture(upload.Texture);
        _textures.Clear();
        _uploading.Clear();
    }
}
