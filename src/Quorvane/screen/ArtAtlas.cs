using System.Collections.Concurrent;

namespace Quorvane;

/// <summary>One sprite of an atlas: its name, its pixels, and where it sits on the bodygraph canvas.</summary>
public sealed class ArtSprite(string name, ArtRect frame, RgbaImage image)
{
    public string Name { get; } = name;
    /// <summary>Frame in bodygraph units (see <see cref="BodygraphLayout"/>); its size is the pixel size.</summary>
    public ArtRect Frame { get; } = frame;
    public RgbaImage Image { get; } = image;
    public int Width => Image.Width;
    public int Height => Image.Height;
}

/// <summary>
/// A named set of sprites whose pixels are drawn on first use and kept until they have been put
/// together onto one image (<see cref="ReleaseImages"/>); a sprite's frame stays known after that.
/// The list of names is known up front, so an atlas can answer which sprites it holds without
/// drawing any.
/// </summary>
public sealed class ArtAtlas
{
    private readonly Func<string, ArtSprite> _draw;
    private readonly HashSet<string> _names;
    private readonly ConcurrentDictionary<string, Lazy<ArtSprite>> _drawn = new();
    private readonly ConcurrentDictionary<string, ArtRect> _frames = new();
    private volatile bool _released;

    public string Name { get; }
    public IReadOnlyList<string> SpriteNames { get; }

    public ArtAtlas(string name, IReadOnlyList<string> spriteNames, Func<string, ArtSprite> draw)
    {
        Name = name;
        SpriteNames = spriteNames;
        _names = new HashSet<string>(spriteNames, StringComparer.Ordinal);
        _draw = draw;
    }

    public bool HasSprite(string spriteName) => _names.Contains(spriteName);

    /// <summary>The sprite of that name (drawn now if it was not yet), or null when the atlas has none.</summary>
    public ArtSprite? GetSprite(string spriteName)
    {
        if (!_names.Contains(spriteName)) return null;
        var sprite = _drawn.GetOrAdd(spriteName, n => new Lazy<ArtSprite>(() => _draw(n))).Value;
        _frames.TryAdd(spriteName, sprite.Frame);
        return sprite;
    }

    /// <summary>Where the sprite of that name sits on the bodygraph canvas (drawn now only if it never was), or null when the atlas has none.</summary>
    public ArtRect? GetFrame(string spriteName) =>
        _frames.TryGetValue(spriteName, out var frame) ? frame : GetSprite(spriteName)?.Frame;

    /// <summary>
    /// Draws the sprite ahead of its first use, unless the sprites were already put together and
    /// let go (<see cref="ReleaseImages"/>): then it is not wanted any more.
    /// </summary>
    public void Predraw(string spriteName)
    {
        if (_released) return;
        GetSprite(spriteName);
        if (_released) _drawn.TryRemove(spriteName, out _);
    }

    /// <summary>
    /// Lets go of the drawn sprites' pixels once they are on one image that is kept elsewhere;
    /// their frames stay known. A sprite asked for after this is drawn again.
    /// </summary>
    public void ReleaseImages()
    {
        _released = true;
        _drawn.Clear();
    }
}

/// <summary>
/// Atlases made by code, by name. The engine's resource loader asks such a source before it
/// looks for an atlas among the packaged files.
/// </summary>
public interface IArtAtlasSource
{
    IReadOnlyCollection<string> AtlasNames { get; }
    /// <summary>The atlas of that name, or null when this source makes none of that name.</summary>
    ArtAtlas? GetAtlas(string atlasName);
}
