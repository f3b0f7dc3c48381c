using System.Runtime.CompilerServices;

// Test classes run side by side. The process-wide state (settings, device, resources, analytics,
// log sinks, localisation, label measure, the screen's layout record, the city table, the
// ephemeris switches) is overridden per test through its ambient value (TestEnvironment); the classes
// that load the process's own city table take turns in the "City list" collection.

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
        using (EphemerisWrapper.UseSwitches(platform, EpheFolder)) action();
    }
}
