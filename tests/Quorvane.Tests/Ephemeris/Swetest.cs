using System.Diagnostics;
using System.Globalization;

namespace Quorvane.Tests.Ephemeris;

/// <summary>Positions from Debian's swetest, an independent program over Debian's whole set of data files.</summary>
internal static class Swetest
{
    /// <summary>Longitudes of the given bodies (swetest letters) at a Julian day in UT.</summary>
    public static double[] Longitudes(double jdUt, string bodies)
    {
        var psi = new ProcessStartInfo("swetest")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
                 {
                     "-bj" + jdUt.ToString("R", CultureInfo.InvariantCulture), "-ut", "-p" + bodies,
                     "-fl", "-head", "-eswe", "-edir" + TestSetup.ReferenceEpheFolder,
                 })
            psi.ArgumentList.Add(arg);
        using var process = Process.Start(psi)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>The swetest letter of an ephemeris body number.</summary>
    public static string Letter(int body) => body switch
    {
        >= 0 and <= 9 => body.ToString(CultureInfo.InvariantCulture),
        Constants.SE_MEAN_NODE => "m",
        Constants.SE_TRUE_NODE => "t",
        Constants.SE_CHIRON => "D",
        _ => throw new ArgumentOutOfRangeException(nameof(body)),
    };
}
