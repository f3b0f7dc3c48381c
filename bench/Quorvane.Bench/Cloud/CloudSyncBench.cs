using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quorvane.Cloud.Tests;
using Quorvane.Cloud.Tests.Sync;
using Quorvane.Platform;

namespace Quorvane.Bench.Cloud;

/// <summary>
/// The cloud chart sync against a real server on this computer (started for the run through
/// scripts/cloud, as the tests do): a first sign-in that uploads 500 charts, a save on one device
/// until the file exists on the other, and a sign-in of a new device until the 500 charts of the
/// cloud are files and rows. Devices are polled every millisecond; the app's frame pacing adds up
/// to one frame on top.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
[MedianColumn]
public class CloudSyncBench
{
    private const int Charts = 500;
    private CloudServerFixture _server = null!;
    private CloudTestUser _full = null!;
    private CloudTestUser _fresh = null!;
    private ServerDevice? _device, _a, _b;
    private int _saves;

    private void StartServer()
    {
        Log.WriteToConsole = false;
        ServerDevice.PollMilliseconds = 1;
        _server = new CloudServerFixture();
    }

    [GlobalSetup(Targets = [nameof(BulkUploadOf500), nameof(SignInWith500InTheCloud)])]
    public void Setup()
    {
        StartServer();
        // An account whose cloud holds 500 charts, uploaded once by a device of its own.
        _full = _server.SignUpAsync().GetAwaiter().GetResult();
        using var seed = NewDevice(withCharts: true);
        seed.SignIn(_full.Email, _full.Password);
        ServerDevice.Until(() => seed.Kit.LogLines.Contains($"Batch of {Charts} uploaded.Charts, charts"), TimeSpan.FromMinutes(2), seed);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _a?.Dispose();
        _b?.Dispose();
        _server.Dispose();
    }

    private ServerDevice NewDevice(bool withCharts)
    {
        var device = new ServerDevice(_server.Config);
        if (withCharts)
            for (int i = 0; i < Charts; i++)
                device.Kit.PutFile(ChartKind.Natal, $"Chart {i:000}", $"Chart {i:000}", "3", "14", "1990", "8:05", "Germany", "Berlin, 16");
        return device;
    }

    /// <summary>Signs the device in with the client only: the sync starts in the measured part.</summary>
    private void SignInClient(ServerDevice device, CloudTestUser user)
    {
        var auth = device.Service.DefaultInstance.Auth;
        var signIn = auth.SignInWithEmailAndPasswordAsync(user.Email, user.Password);
        ServerDevice.Until(() => signIn.IsCompleted && auth.CurrentUser != null, device);
    }

    [IterationSetup(Target = nameof(BulkUploadOf500))]
    public void NewAccountAndLibrary()
    {
        _fresh = _server.SignUpAsync().GetAwaiter().GetResult();
        _device = NewDevice(withCharts: true);
        SignInClient(_device, _fresh);
    }

    [IterationSetup(Target = nameof(SignInWith500InTheCloud))]
    public void NewEmptyDevice()
    {
        _device = NewDevice(withCharts: false);
        SignInClient(_device, _full);
    }

    [IterationCleanup(Targets = [nameof(BulkUploadOf500), nameof(SignInWith500InTheCloud)])]
    public void DropDevice()
    {
        _device?.Dispose();
        _device = null;
    }

    /// <summary>From the start of the listeners until the server has confirmed the batch of 500.</summary>
    [Benchmark]
    public void BulkUploadOf500()
    {
        var d = _device!;
        d.Kit.Do(() =>
        {
            d.Kit.Store.username = _fresh.Email;
            d.Kit.Store.StartListener();
        });
        ServerDevice.Until(() => d.Kit.LogLines.Contains($"Batch of {Charts} uploaded.Charts, charts"), TimeSpan.FromMinutes(1), d);
    }

    /// <summary>From the start of the listeners until every chart of the cloud is a file and a row.</summary>
    [Benchmark]
    public void SignInWith500InTheCloud()
    {
        var d = _device!;
        d.Kit.Do(() =>
        {
            d.Kit.Store.username = _full.Email;
            d.Kit.Store.StartListener();
        });
        ServerDevice.Until(() => d.Kit.NatalGrid.GameObject.ChildCount == Charts && d.Kit.Files(ChartKind.Natal).Length == Charts,
            TimeSpan.FromMinutes(1), d);
    }

    [GlobalSetup(Target = nameof(SaveOnAUntilTheFileIsOnB))]
    public void TwoDevices()
    {
        StartServer();
        var user = _server.SignUpAsync().GetAwaiter().GetResult();
        _a = NewDevice(withCharts: false);
        _b = NewDevice(withCharts: false);
        _a.SignIn(user.Email, user.Password);
        _b.SignIn(user.Email, user.Password);
        ServerDevice.For(TimeSpan.FromSeconds(1), _a, _b);
    }

    /// <summary>A save on device A until device B holds the file with the new content.</summary>
    [Benchmark]
    public void SaveOnAUntilTheFileIsOnB()
    {
        string year = (2000 + ++_saves % 50).ToString();
        _a!.Kit.Save(ChartKind.Natal, "Anna", "Anna", "3", "14", year, "8:05", "Germany", "Berlin, 16");
        var b = _b!;
        ServerDevice.Until(() => b.Kit.Do(() => ChartFiles.Exists(ChartKind.Natal, "Anna") && ChartFiles.ReadLines(ChartKind.Natal, "Anna")[3] == year),
            TimeSpan.FromSeconds(30), _a, b);
    }
}
