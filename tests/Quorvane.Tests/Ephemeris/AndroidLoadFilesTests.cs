/*
 * Checks how the ephemeris data files get from the packaged assets into the storage folder. The
 * constructor builds a temporary tree and installs a Device and a ResourceStore that point into
 * it, and Dispose undoes this; xUnit makes a new instance for each test, so no files carry over
 * between them. The last test looks at the real build output instead.
 */
using Quorvane.Platform;

namespace Quorvane.Tests.Ephemeris;

public sealed class AndroidLoadFilesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorvane-ephe-").FullName;
    private readonly string _storage;
    private readonly string _assets;
    private readonly IDisposable _device;
    private readonly IDisposable _resources;

    public AndroidLoadFilesTests()
    {
        _storage = Directory.CreateDirectory(Path.Combine(_root, "storage")).FullName;
        _assets = Directory.CreateDirectory(Path.Combine(_root, "assets")).FullName;
        _device = Device.Use(new Device { StorageFolder = _storage });
        _resources = Resources.Use(new ResourceStore(Path.Combine(_root, "resources"), _assets));
    }

    /// <summary>
    /// The overrides are withdrawn before the folders they point to are deleted.
    /// </summary>
    public void Dispose()
    {
        _resources.Dispose();
        _device.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Column 0 of the table holds the file name, and the copy test and the packaging test both
    /// take their names from it.
    /// </summary>
    private static IEnumerable<string> Names() => Enumerable.Range(0, 6).Select(i => AndroidLoadFiles.AstroFiles[i, 0]);

    [Fact]
    public void Start_copies_each_missing_file_and_leaves_present_ones_unchanged()
    {
        foreach (var name in Names()) File.WriteAllText(Path.Combine(_assets, name), "asset " + name);
        File.WriteAllText(Path.Combine(_storage, "semo_18.se1"), ""); // present, even if empty

        new AndroidLoadFiles().Start();

        foreach (var name in Names())
        {
            var expected = name == "semo_18.se1" ? "" : "asset " + name;
            Assert.Equal(expected, File.ReadAllText(Path.Combine(_storage, name)));
        }
        // A leftover ".part" file would mean that a copy was not carried through to its final
        // name.
        Assert.Empty(Directory.GetFiles(_storage, "*.part"));
    }

    [Fact]
    public void A_missing_asset_is_logged_and_writes_nothing()
    {
        var errors = new List<string>();
        using var _ = Log.Attach((level, line) => { if (level == LogLevel.Error) errors.Add(line); });

        // The assets folder is empty here, so the copy must end in a logged error naming the file,
        // not in an exception or an empty target.
        new AndroidLoadFiles().CopyFiles("sepl_18.se1");

        Assert.False(File.Exists(Path.Combine(_storage, "sepl_18.se1")));
        Assert.Contains(errors, e => e.Contains("sepl_18.se1"));
    }

    [Fact]
    public void The_build_packages_all_six_data_files()
    {
        var packaged = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        // The size limit catches files that are present but empty or cut short.
        foreach (var name in Names())
            Assert.True(new FileInfo(Path.Combine(packaged, name)).Length > 100_000, name);
    }
}
