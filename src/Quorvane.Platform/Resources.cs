namespace Quorvane.Platform;

/// <summary>
/// Packaged resources: text resources by path under a resources folder (by default the
/// "resources" folder beside the build), the packaged-assets folder, and sprite atlases by
/// name. An atlas comes from a registered atlas, from a generator registered for its name's
/// prefix (code-made art), or from the files "Atlases/NAME.png" and "Atlases/NAME.atlas"
/// (one sprite a line: name, x, y, width, height, tab-separated).
/// </summary>
public sealed class ResourceStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Atlas?> _atlases = new(StringComparer.Ordinal);
    private readonly List<(string prefix, Func<string, Atlas?> make)> _generators = new();
    /// <summary>Atlases being made now, by name: a second thread that asks for one waits for it rather than making it again.</summary>
    private readonly Dictionary<string, Lazy<Atlas?>> _making = new(StringComparer.Ordinal);

    public ResourceStore(string? root = null, string? assetsFolder = null)
    {
        Root = Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, "resources"));
        AssetsFolder = Path.GetFullPath(assetsFolder ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));
    }

    /// <summary>The folder that text resources and atlas files are read from.</summary>
    public string Root { get; }

    /// <summary>The packaged-assets folder (files copied beside the build as they are).</summary>
    public string AssetsFolder { get; }

    /// <summary>The full file path of a resource path, or null when the path would leave the resources folder.</summary>
    public string? ResolvePath(string resourcePath, string? extension = null)
    {
        if (string.IsNullOrEmpty(resourcePath) || Path.IsPathRooted(resourcePath)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, resourcePath + (extension ?? "")));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// The text resource at <paramref name="resourcePath"/> (as "TextAssets/Misc/About"; the
    /// file may carry ".txt", ".bytes" or no extension). Throws <see cref="ResourceNotFoundException"/> when missing.
    /// </summary>
    public string LoadText(string resourcePath) =>
        TryLoadText(resourcePath) ?? throw new ResourceNotFoundException(resourcePath, Root);

    /// <summary>The text resource, or null when missing.</summary>
    public string? TryLoadText(string resourcePath)
    {
        foreach (var ext in new[] { "", ".txt", ".bytes" })
        {
            var path = ResolvePath(resourcePath, ext);
            if (path != null && File.Exists(path)) return File.ReadAllText(path);
        }
        return null;
    }

    public bool Exists(string resourcePath) => TryLoadText(resourcePath) != null;

    /// <summary>A packaged asset's bytes. Throws <see cref="ResourceNotFoundException"/> when missing.</summary>
    public byte[] LoadAsset(string fileName)
    {
        var full = Path.GetFullPath(Path.Combine(AssetsFolder, fileName));
        var rootWithSep = AssetsFolder.EndsWith(Path.DirectorySeparatorChar) ? AssetsFolder : AssetsFolder + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal) || !File.Exists(full))
            throw new ResourceNotFoundException(fileName, AssetsFolder);
        return File.ReadAllBytes(full);
    }

    /// <summary>Registers a ready atlas under its name.</summary>
    public void RegisterAtlas(Atlas atlas)
    {
        lock (_gate) _atlases[atlas.Name] = atlas;
    }

    /// <summary>
    /// Registers code that makes atlases whose names start with <paramref name="namePrefix"/>
    /// (an exact name works too). The longest matching prefix wins; the generator may answer
    /// null for a name it does not know. Made atlases are kept.
    /// </summary>
    public void RegisterAtlasGenerator(string namePrefix, Func<string, Atlas?> generator)
    {
        lock (_gate)
        {
            _generators.Add((namePrefix, generator));
            _generators.Sort((a, b) => b.prefix.Length.CompareTo(a.prefix.Length));
            foreach (var k in _atlases.Where(kv => kv.Value == null && kv.Key.StartsWith(namePrefix, StringComparison.Ordinal)).Select(kv => kv.Key).ToList())
                _atlases.Remove(k);
        }
    }

    /// <summary>
    /// The atlas of this name, or null when there is none (nothing is reported). A generator
    /// runs outside the store's lock, so that an atlas being made on another thread does not
    /// hold up lookups of the others; threads that ask for the same one while it is being made
    /// wait for it and get the same atlas (a failure reaches each of them, and the next request
    /// tries again).
    /// </summary>
    public Atlas? LoadAtlas(string name)
    {
        Lazy<Atlas?> making;
        lock (_gate)
        {
            if (_atlases.TryGetValue(name, out var known)) return known;
            if (!_making.TryGetValue(name, out making!))
            {
                var generators = _generators.ToList();
                making = new Lazy<Atlas?>(() => Make(name, generators), LazyThreadSafetyMode.ExecutionAndPublication);
                _making[name] = making;
            }
        }
        Atlas? atlas;
        try
        {
            atlas = making.Value;
        }
        catch
        {
            lock (_gate) Finished(name, making);
            throw;
        }
        lock (_gate)
        {
            Finished(name, making);
            if (_atlases.TryGetValue(name, out var first)) return first;
            _atlases[name] = atlas;
            return atlas;
        }
    }

    private void Finished(string name, Lazy<Atlas?> making)
    {
        if (_making.TryGetValue(name, out var current) && ReferenceEquals(current, making)) _making.Remove(name);
    }

    private Atlas? Make(string name, List<(string prefix, Func<string, Atlas?> make)> generators)
    {
        foreach (var (prefix, make) in generators)
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (make(name) is { } atlas) return atlas;
        }
        return LoadAtlasFiles(name);
    }

    /// <summary>True when the atlas of this name was already looked up, so that <see cref="LoadAtlas"/> answers at once.</summary>
    public bool IsAtlasLoaded(string name)
    {
        lock (_gate) return _atlases.ContainsKey(name);
    }

    private Atlas? LoadAtlasFiles(string name)
    {
        var png = ResolvePath(Path.Combine("Atlases", name), ".png");
        var index = ResolvePath(Path.Combine("Atlases", name), ".atlas");
        if (png == null || index == null || !File.Exists(png) || !File.Exists(index)) return null;
        var atlas = new Atlas(name) { ImagePath = png };
        foreach (var line in File.ReadAllLines(index))
        {
            var f = line.Split('\t');
            if (f.Length < 5 || !int.TryParse(f[1], out var x) || !int.TryParse(f[2], out var y) ||
                !int.TryParse(f[3], out var w) || !int.TryParse(f[4], out var h)) continue;
            atlas.Add(new SpriteFrame(f[0], x, y, w, h));
        }
        return atlas;
    }

    /// <summary>Drops atlases made or read so far (generators and registered atlases stay registered).</summary>
    public void UnloadUnusedAtlases()
    {
        lock (_gate)
            foreach (var k in _atlases.Where(kv => kv.Value == null || kv.Value.ImagePath != null).Select(kv => kv.Key).ToList())
                _atlases.Remove(k);
    }
}

/// <summary>A packaged resource that does not exist.</summary>
public sealed class ResourceNotFoundException(string resourcePath, string folder)
    : FileNotFoundException($"Resource \"{resourcePath}\" was not found in {folder}.", resourcePath)
{
    public string ResourcePath { get; } = resourcePath;
}

/// <summary>The resources in use (tests can put their own in place with <see cref="Use"/>).</summary>
public static class Resources
{
    private static readonly Ambient<ResourceStore> Ambient = new(() => new ResourceStore());

    public static ResourceStore Current => Ambient.Value;
    public static void SetGlobal(ResourceStore store) => Ambient.SetGlobal(store);
    public static IDisposable Use(ResourceStore store) => Ambient.Use(store);

    public static string LoadText(string resourcePath) => Current.LoadText(resourcePath);
    public static string? TryLoadText(string resourcePath) => Current.TryLoadText(resourcePath);
    public static byte[] LoadAsset(string fileName) => Current.LoadAsset(fileName);
    public static Atlas? LoadAtlas(string name) => Current.LoadAtlas(name);
    public static void RegisterAtlas(Atlas atlas) => Current.RegisterAtlas(atlas);
    public static void RegisterAtlasGenerator(string namePrefix, Func<string, Atlas?> generator) =>
        Current.RegisterAtlasGenerator(namePrefix, generator);
}
