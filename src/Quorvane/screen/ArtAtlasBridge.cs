using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// Hands the code-made bodygraph art to the engine's resources: each art atlas becomes one
/// engine atlas whose sprites are packed in rows onto a single image.
/// </summary>
public static class ArtAtlasBridge
{
    private const int Padding = 2;
    private const int MaxRowWidth = 2048;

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
        if (art == null) return null;
        // Each sprite is drawn on its own (pure work on its own pixels), so they are drawn side by
        // side on the machine's cores; the atlas is put together here, in name order. Drawn in the
        // background, they leave half the cores to the frames and the window's renderer.
        var sprites = new ArtSprite[art.SpriteNames.Count];
        var cores = new ParallelOptions
        {
            MaxDegreeOfParallelism = Thread.CurrentThread.IsThreadPoolThread ? Math.Max(1, Environment.ProcessorCount / 2) : -1,
        };
        Parallel.For(0, sprites.Length, cores, i => sprites[i] = art.GetSprite(art.SpriteNames[i])!);

        // Shelf packing: sprites left to right, a new row when the row is full.
        var places = new List<(ArtSprite sprite, int x, int y)>(sprites.Length);
        int x = 0, y = 0, rowHeight = 0, width = 1;
        foreach (var s in sprites)
        {
            if (x > 0 && x + s.Width > MaxRowWidth) { x = 0; y += rowHeight + Padding; rowHeight = 0; }
            places.Add((s, x, y));
            x += s.Width + Padding;
            rowHeight = Math.Max(rowHeight, s.Height);
            width = Math.Max(width, x);
        }
        int height = Math.Max(1, y + rowHeight);

        var pixels = new byte[width * height * 4];
        var atlas = new Atlas(name);
        foreach (var (s, px, py) in places)
        {
            for (int row = 0; row < s.Height; row++)
                Buffer.BlockCopy(s.Image.Pixels, row * s.Width * 4, pixels, ((py + row) * width + px) * 4, s.Width * 4);
            atlas.Add(new SpriteFrame(s.Name, px, py, s.Width, s.Height));
        }
        atlas.SetPixels(width, height, pixels);
        return atlas;
    }
}
