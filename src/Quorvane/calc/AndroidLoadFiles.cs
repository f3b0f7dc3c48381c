using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// Copies the ephemeris data files from the packaged assets into the storage folder when the
/// scene starts, so the library, pointed at that folder, can open them. A file already there is
/// never replaced, whatever its content.
/// </summary>
public sealed class AndroidLoadFiles : Component
{
    /// <summary>The six data files, one a row.</summary>
    public static readonly string[,] AstroFiles =
    {
        { "seas_18.se1" }, { "semo_18.se1" }, { "sepl_18.se1" },
        { "seas_12.se1" }, { "semo_12.se1" }, { "sepl_12.se1" },
    };

    public override void Start()
    {
        for (int row = 0; row < AstroFiles.GetLength(0); row++)
            for (int column = 0; column < AstroFiles.GetLength(1); column++)
                CopyFiles(AstroFiles[row, column]);
    }

    /// <summary>
    /// Copies one data file from the packaged assets to the storage folder unless a file of that
    /// name is already there. An asset that cannot be read is logged and nothing is written, so
    /// a later start can still copy it; the copy is written under a temporary name and then
    /// renamed, so an interrupted start never leaves a truncated file behind.
    /// </summary>
    public void CopyFiles(string FileName)
    {
        var destination = Path.Combine(Device.Current.StorageFolder, FileName);
        if (File.Exists(destination)) return;

        byte[] bytes;
        try
        {
            bytes = Resources.LoadAsset(FileName);
        }
        catch (Exception e) when (e is ResourceNotFoundException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Ephemeris data file " + FileName + " could not be read from the packaged assets: " + e.Message);
            return;
        }

        var temporary = destination + ".part";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, destination, overwrite: false);
    }
}
