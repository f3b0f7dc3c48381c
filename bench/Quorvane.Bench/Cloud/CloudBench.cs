using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Quorvane.Platform.Cloud;

namespace Quorvane.Bench;

/// <summary>
/// Round trips to a real cloud server on this computer: a sign-in (a new session each time) and a
/// merge write of one chart document. The set-up starts its own server through scripts/cloud on
/// free ports in a temporary state folder (sign-in rate limit raised for the run) and stops it at
/// the end, so nothing needs to be running beforehand.
/// </summary>
[MedianColumn]
public class CloudBench
{
    private string _state = "", _root = "";
    private ParseCloudService _service = null!;
    private ICloudAuth _auth = null!;
    private ICloudDocumentStore _store = null!;
    private string _email = "", _chart = "";
    private int _n;
    private readonly Dictionary<string, object?> _fields = new() { ["Name"] = "Bench Chart", ["Month"] = "6", ["Day"] = "15" };

    [GlobalSetup]
    public void Setup()
    {
        _root = FindRoot();
        _state = Directory.CreateTempSubdirectory("quorvane-cloud-bench-").FullName;
        int port = FreePort();
        Cloud("start", "--state", _state, "--port", port.ToString(), "--pg-port", FreePort().ToString(),
            "--redis-port", FreePort().ToString(), "--watch-pid", Environment.ProcessId.ToString());
        using var keys = JsonDocument.Parse(File.ReadAllText(Path.Combine(_state, "keys.json")));
        var config = new CloudConfig($"http://127.0.0.1:{port}/parse", keys.RootElement.GetProperty("appId").GetString()!);
        // Main-thread work runs at once: the benchmark thread is the only one that looks.
        _service = new ParseCloudService(config, action => action(), storageFolder: null);
        _auth = _service.DefaultInstance.Auth;
        _store = _service.DefaultInstance.Documents;
        _email = $"bench-{Guid.NewGuid():N}@example.org";
        _auth.CreateUserWithEmailAndPasswordAsync(_email, "bench-password").GetAwaiter().GetResult();
        _chart = $"user_charts/{_email}/charts/Bench Chart";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _service.Dispose();
        Cloud("stop", "--state", _state);
        Directory.Delete(_state, true);
    }

    [Benchmark]
    public Task<ICloudUser> SignInRoundTrip() => _auth.SignInWithEmailAndPasswordAsync(_email, "bench-password");

    [Benchmark]
    public Task DocumentWriteRoundTrip()
    {
        _fields["Year"] = (1900 + _n++ % 100).ToString();
        return _store.SetAsync(_chart, _fields, merge: true);
    }

    private void Cloud(params string[] args)
    {
        var info = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(_root, "scripts", "cloud"));
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["QUORVANE_CLOUD_SIGNIN_PER_MINUTE"] = "1000000";
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException("scripts/cloud " + args[0] + " failed: " + errors.Result);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string FindRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "scripts", "cloud"))) return dir.FullName;
        throw new DirectoryNotFoundException("scripts/cloud not found; run the benchmark from the repository");
    }
}
