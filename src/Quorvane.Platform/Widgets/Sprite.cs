namespace Quorvane.Platform;

/// <summary>One picture of an atlas: its rectangle in the atlas image, in pixels.</summary>
public sealed record SpriteFrame(string Name, int X, int Y, int Width, int Height);

/// <summary>
/// A named set of sprites. Its image is either a PNG file (<see cref="ImagePath"/>) or
/// pixels made by code (<see cref="Pixels"/>, RGBA, 4 bytes a pixel, rows top to bottom).
/// </summary>
public sealed class Atlas
{
    private readonly Dictionary<string, SpriteFrame> _sprites = new(StringComparer.Ordinal);

    public Atlas(string name) => Name = name;

    public string Name { get; }
    public string? ImagePath { get; set; }
    public byte[]? Pixels { get; set; }
    public int ImageWidth { get; set; }
    public int ImageHeight { get; set; }

    /// <summary>Bumped whenever the image changes, so a renderer knows to upload it again.</summary>
    public int Version { get; private set; }

    public IReadOnlyCollection<SpriteFrame> Sprites => _sprites.Values;

    public void Add(SpriteFrame frame) => _sprites[frame.Name] = frame;

    public SpriteFrame? Find(string? name) => name != null && _sprites.TryGetValue(name, out var f) ? f : null;

    public bool Contains(string name) => _sprites.ContainsKey(name);

    /// <summary>Sets a code-made image.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("The pixel buffer must hold width x height x 4 bytes.");
        ImageWidth = width;
        ImageHeight = height;
        Pixels = rgba;
        Version++;
    }
}

public enum SpriteFlip { None, Horizontal, Vertical, Both }

/// <summary>
/// A picture from an atlas, drawn stretched over the widget's box. The atlas is set by name
/// (looked up in <see cref="Resources"/>) or directly.
/// </summary>
public sealed class Sprite : Widget
{
    private Atlas? _atlas;
    private string? _atlasName;

    /// <summary>The atlas, or null (then nothing is drawn but the widget still counts for touch).</summary>
    public Atlas? Atlas
    {
        get => _atlas;
        set { _atlas = value; _atlasName = value?.Name; }
    }

    /// <summary>The atlas by name; setting a name that no atlas answers leaves the sprite without one.</summary>
    public string? AtlasName
    {
        get => _atlasName;
        set
        {
            if (value == _atlasName && _atlas != null) return;
            _atlasName = value;
            _atlas = value == null ? null : Resources.LoadAtlas(value);
        }
    }

    public string? SpriteName { get; set; }

    public SpriteFlip Flip { get; set; }

    /// <summary>The sprite's frame in its atlas, or null.</summary>
    public SpriteFrame? Frame => _atlas?.Find(SpriteName);

    /// <summary>Sizes the widget to its sprite's own pixel size (no change without a sprite).</summary>
    public void MakePixelPerfect()
    {
        var f = Frame;
        if (f == null) return;
        Width = f.Width;
        Height = f.Height;
    }
}
