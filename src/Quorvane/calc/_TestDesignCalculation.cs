using System.Text;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// Maintainer tool: writes "Charts/DesignData.txt" in the storage folder with one design-moment
/// line per hour, from now back 14999 hours, so the search can be checked over a wide range of
/// Sun positions. Acts when the finger comes up.
/// </summary>
public sealed class _TestDesignCalculation : Component
{
    /// <summary>The number of lines written.</summary>
    public const int LineCount = 15000;

    public const string FolderName = "Charts";
    public const string FileName = "DesignData.txt";

    public override void OnPress(bool isDown)
    {
        if (!isDown) WriteDesignData();
    }

    /// <summary>The path of the file written.</summary>
    public static string DataPath => Path.Combine(Device.Current.StorageFolder, FolderName, FileName);

    /// <summary>
    /// Writes the file anew. The clock is read once, so line i lies exactly i hours before
    /// line 0. A line that fails closes the file with the lines before it and ends the run
    /// with the error.
    /// </summary>
    public void WriteDesignData()
    {
        Directory.CreateDirectory(Path.Combine(Device.Current.StorageFolder, FolderName));
        var now = Device.Current.UtcNow;
        using var writer = new StreamWriter(DataPath, append: false, new UTF8Encoding(false));
        for (int i = 0; i < LineCount; i++)
            writer.WriteLine(GetDate(i, now));
    }

    /// <summary>The test line for the universal time now minus i hours.</summary>
    public string GetDate(int i) => GetDate(i, Device.Current.UtcNow);

    /// <summary>
    /// The test line for <paramref name="utcNow"/> minus i hours: i, the moment as
    /// "d/M/yyyy HH:mm", its Julian day, the design moment's Julian day and the difference,
    /// joined by ", " in the current culture. The search starts 87 days earlier with a step of
    /// half a day.
    /// </summary>
    internal static string GetDate(int i, DateTime utcNow)
    {
        var t = utcNow.AddHours(-i);
        double jd = EphemerisWrapper.getJD(t.Year, t.Month, t.Day, t.Minute / 60.0 + t.Hour, Constants.SE_GREG_CAL);
        double sun = EphemerisWrapper.getPlanetAngle(Constants.SE_SUN, jd)[0];
        double design = HDConstants.getJulianDateForSunAngle(Constants.SE_SUN, HDConstants.getRedAngle(sun), jd - 87, 0.5, 6);
        return i + ", " + t.ToString("d/M/yyyy HH:mm") + ", " + jd + ", " + design + ", " + (jd - design);
    }
}
