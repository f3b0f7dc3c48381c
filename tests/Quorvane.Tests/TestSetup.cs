using System.Runtime.CompilerServices;

// Several suites switch process-wide state (the ephemeris platform switch, the log, settings),
// so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Quorvane.Tests;

internal static class TestSetup
{
    public const string EpheFolder = "/usr/share/libswe/ephe";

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
