using System.Runtime.CompilerServices;

// Several suites switch process-wide state (the ephemeris platform switch, the log, settings),
// so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Quorvane.Tests;

internal static class TestSetup
{
    /// <summary>The six ephemeris files the app ships, as the build copies them beside the tests.</summary>
    public static readonly string EpheFolder = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>Every ephemeris file Debian installs: the independent reference's data, wider than what the app ships.</summary>
    public const string ReferenceEpheFolder = "/usr/share/libswe/ephe";

    [ModuleInitializer]
    internal static void Init()
    {
        Quorvane.Platform.Log.WriteToConsole = false;
        EphemerisWrapper.ApplicationPlatform = "Device";
        EphemerisWrapper.setEphePath(EpheFolder);
    }

    /// <summary>Runs an action with the platform switch set to a value, then restores "Device".</summary>
    public static void WithPlatform(string platform, Action action)
    {
        EphemerisWrapper.ApplicationPlatform = platform;
        try { action(); }
        finally { EphemerisWrapper.ApplicationPlatform = "Device"; }
    }
}
