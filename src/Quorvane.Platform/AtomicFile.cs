using System.Runtime.InteropServices;

namespace Quorvane.Platform;

/// <summary>
/// Whole-file writes that a crash or a kill cannot leave half done: the bytes go to a temporary
/// file of its own (a new name for every write, so two writers never share one), are forced to
/// disk, and the temporary file is renamed over the target; the folder is then forced to disk
/// too, so the rename itself survives a power cut. A reader sees the old or the new file whole.
/// </summary>
public static class AtomicFile
{
    /// <summary>How every temporary name ends ("." + a fresh id + this, in the target's folder).</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> as the whole content of <paramref name="path"/>.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        SyncFolder(folder);
    }

    /// <summary>
    /// A temporary name beside <paramref name="path"/> that no other write uses: "." and a fresh
    /// id, short enough for a target whose own name is as long as a file name can be.
    /// </summary>
    public static string TempPathFor(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "." + Guid.NewGuid().ToString("N") + TempSuffix);

    /// <summary>The file-name pattern of the temporary files of <see cref="TempPathFor"/>.</summary>
    public const string TempPattern = ".*" + TempSuffix;

    /// <summary>
    /// Removes what killed writes left in <paramref name="folder"/>: the temporary files of
    /// <see cref="TempPathFor"/> that were last written at least <paramref name="minAge"/> ago
    /// (a write still running elsewhere takes milliseconds). Returns how many were removed;
    /// a file that cannot be removed stays.
    /// </summary>
    public static int RemoveLeftovers(string folder, TimeSpan minAge = default)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        IEnumerable<string> files;
        try { files = Directory.EnumerateFiles(folder, TempPattern).ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var file in files)
        {
            try
            {
                if (minAge > TimeSpan.Zero && DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < minAge) continue;
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (removed > 0) Log.Info($"Removed {removed} temporary file(s) left by an unfinished write in {folder}.");
        return removed;
    }

    /// <summary>Forces a folder's entries (a rename just made in it) to disk; a no-op where that cannot be done.</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = open(folder, O_RDONLY);
        if (fd < 0) return;
        try { fsync(fd); }
        finally { close(fd); }
    }

    private const int O_RDONLY = 0;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}
