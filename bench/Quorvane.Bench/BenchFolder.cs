using Quorvane.Platform;

namespace Quorvane.Bench;

/// <summary>
/// A storage folder of its own for a benchmark, holding links to the installed ephemeris files,
/// made the device's storage folder.
/// </summary>
internal static class BenchFolder
{
    public const string EphemerisFolder = "/usr/share/libswe/ephe";

    /// <summary>Makes the folder and the device that stores there; returns the folder.</summary>
    public static string WithEphemeris()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(EphemerisFolder, "*.se1"))
            File.CreateSymbolicLink(Path.Combine(folder, Path.GetFileName(file)), file);
        Device.SetGlobal(new Device { StorageFolder = folder, Platform = RuntimePlatform.LinuxPlayer });
        return folder;
    }

    /// <summary>Removes the folder (its links, not the ephemeris files).</summary>
    public static void Remove(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
