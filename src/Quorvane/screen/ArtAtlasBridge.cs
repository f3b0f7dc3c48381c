using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// Hands the code-made bodygraph art to the engine's resources: each art atlas becomes one
/// engine atlas whose sprites are packed onto a single image by the engine's atlas packer (the
/// art lets go of its separate sprite images then).
/// </summary>
public static class ArtAtlasBridge
{
    private const int Padding = 2;

    /// <summary>Registers the art's atlas names with the resource store.</summary>
    public static void Register(ResourceStore store)
    {
        var prefixes = BodygraphArt.AtlasNames
            .Select(n => n.StartsWith("CH-", StringComparison.Ordinal) ? "CH-"
                : n.StartsWith("CCT_", StringComparison.Ordinal) ? "CCT_"
                : n.StartsWith("CC_", StringComparison.Ordinal) ? "CC_" : n)
            .Distinct(StringComparer.Ordinal);
        foreach (var prefix in prefixes)
            store.RegisterAtlasGenerator(prefix, ToEngineAtlas);
    }

    /// <summary>The engine atlas of an art atlas name, or null when the art has no such atlas.</summary>
    public static Atlas? ToEngineAtlas(string name)
    {
        var art = BodygraphArt.GetAtlas(name);
        return art == null ? null : Pack(art);
    }

    /// <summary>The engine atlas of an art atlas: all its sprites drawn and packed onto one image.</summary>
    internal static Atlas Pack(ArtAtlas art)
    {
        string name = art.Name;
        // Each sprite is drawn on its own (pure work on its own pixels), so they are drawn side by
        // side on the machine's cores; the atlas is put together here, in name order. Drawn in the
        // background, they go to the art threads, which leave the frames and the window's renderer
        // first call on the cores.
        var sprites = new ArtSprite[art.SpriteNames.Count];
        void Draw(int i) => sprites[i] = art.GetSprite(art.SpriteNames[i])!;
        if (Thread.CurrentThread.IsThreadPoolThread) ArtThreads.For(sprites.Length, Draw);
        else Parallel.For(0, sprites.Length, Draw);

        // Each sprite keeps a transparent gap to its right and below, so sampling never bleeds.
        var layout = AtlasPacker.Pack(sprites.Select(s => (s.Width + Padding, s.Height + Padding)).ToArray(), powerOfTwoHeight: false);
        int width = layout.Width, height = layout.Height;
        var pixels = new byte[width * height * 4];
        var atlas = new Atlas(name);
        for (int i = 0; i < sprites.Length; i++)
        {
            var s = sprites[i];
            var (px, py) = layout.Places[i];
            for (int row = 0; row < s.Height; row++)
                Buffer.BlockCopy(s.Image.Pixels, row * s.Width * 4, pixels, ((py + row) * width + px) * 4, s.Width * 4);
            atlas.Add(new SpriteFrame(s.Name, px, py, s.Width, s.Height));
        }
        atlas.SetPixels(width, height, pixels);
        // The engine atlas holds the pictures now; the art's own copies would only double them.
        art.ReleaseImages();
        return atlas;
    }
}
