using System.Runtime.CompilerServices;

// The log and the settings store are process-wide, so test classes run one after another. Each
// class still gets a server of its own (free ports, its own state folder), so nothing here clashes
// with the other test projects running at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Quorvane.Cloud.Tests;

internal static class TestSetup
{
    [ModuleInitializer]
    internal static void Init()
    {
        Quorvane.Platform.Log.WriteToConsole = false;
        // No test reads or writes the real storage folder, whatever it forgets to set up.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("QUORVANE_DATA")))
            Environment.SetEnvironmentVariable("QUORVANE_DATA", Path.Combine(Path.GetTempPath(), "quorvane-cloud-tests-" + Environment.ProcessId));
    }
}
