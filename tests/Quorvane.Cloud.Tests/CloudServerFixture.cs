using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvane.Platform.Cloud;

namespace Quorvane.Cloud.Tests;

/// <summary>A user made over REST for a test: the password and session token stay in the test.</summary>
public sealed record CloudTestUser(string Email, string Password, string UserId, string SessionToken);

/// <summary>One mail from the server's outbox.</summary>
public sealed record OutboxMail(string To, string Subject, string Text)
{
    /// <summary>The first link in the text.</summary>
    public string Link => Text.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith("http", StringComparison.Ordinal));
}

/// <summary>
/// A real cloud server (PostgreSQL and one server instance, through scripts/cloud) on free ports
/// in a temporary state folder. Started when the fixture is made, stopped when it is disposed; if
/// the test process dies first, the watcher that scripts/cloud leaves behind stops exactly the
/// processes it started. Use it as an xunit class fixture: each test class gets its own server.
/// </summary>
public class CloudServerFixture : IDisposable
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private static int _counter;
    private readonly int _pgPort, _redisPort;
    private readonly (string Name, string Value)[] _limits;
    private bool _disposed;

    public CloudServerFixture() : this(signInPerMinute: 300, resetPerMinute: 100) { }

    /// <summary>A server with its own sign-in and reset rate limits (requests per minute and address)
    /// and <paramref name="instances"/> server instances (ports <see cref="Port"/>, Port + 1, ...).</summary>
    protected CloudServerFixture(int signInPerMinute, int resetPerMinute, int instances = 1)
    {
        Instances = instances;
        _limits = [("QUORVANE_CLOUD_SIGNIN_PER_MINUTE", signInPerMinute.ToString()), ("QUORVANE_CLOUD_RESET_PER_MINUTE", resetPerMinute.ToString())];
        RepoRoot = FindRepoRoot();
        StateFolder = Directory.CreateTempSubdirectory("quorvane-cloud-").FullName;
        Port = FreePorts(instances);
        _pgPort = FreePort();
        _redisPort = FreePort();
        Start();
        using var keys = JsonDocument.Parse(File.ReadAllText(Path.Combine(StateFolder, "keys.json")));
        AppId = keys.RootElement.GetProperty("appId").GetString()!;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string RepoRoot { get; }

    /// <summary>The server's state folder: keys.json, outbox.jsonl, logs, the database cluster.</summary>
    public string StateFolder { get; }

    public int Port { get; }

    /// <summary>How many server instances run (one PostgreSQL; live queries through Redis when more than one).</summary>
    public int Instances { get; }

    /// <summary>The REST address of instance <paramref name="i"/> (1-based).</summary>
    public string UrlOf(int i) => $"http://127.0.0.1:{Port + i - 1}/parse";

    /// <summary>The REST address, for example http://127.0.0.1:40123/parse.</summary>
    public string Url => $"http://127.0.0.1:{Port}/parse";

    public string AppId { get; }

    /// <summary>What the app is configured with: the address and the app id, no key.</summary>
    public CloudConfig Config => new(Url, AppId);

    public string OutboxPath => Path.Combine(StateFolder, "outbox.jsonl");

    /// <summary>The master key, for tests that write "with another tool". The app never has it.</summary>
    public string MasterKey
    {
        get
        {
            using var keys = JsonDocument.Parse(File.ReadAllText(Path.Combine(StateFolder, "keys.json")));
            return keys.RootElement.GetProperty("masterKey").GetString()!;
        }
    }

    /// <summary>Starts the server (again); the data stays.</summary>
    public void Start() => RunScript("start", "--state", StateFolder, "--port", Port.ToString(), "--pg-port", _pgPort.ToString(),
        "--redis-port", _redisPort.ToString(), "--instances", Instances.ToString(), "--watch-pid", Environment.ProcessId.ToString());

    /// <summary>Stops the server and its database; <see cref="Start"/> brings them back with the data.</summary>
    public void Stop() => RunScript("stop", "--state", StateFolder);

    /// <summary>An address nobody else uses in this run.</summary>
    public static string NewEmail(string prefix = "user") =>
        $"{prefix}{Interlocked.Increment(ref _counter)}-{Guid.NewGuid().ToString("N")[..8]}@example.org";

    /// <summary>Every mail sent so far, oldest first.</summary>
    public IReadOnlyList<OutboxMail> ReadOutbox()
    {
        if (!File.Exists(OutboxPath)) return [];
        return File.ReadAllLines(OutboxPath).Where(l => l.Length > 0).Select(l =>
        {
            var o = JsonNode.Parse(l)!;
            return new OutboxMail((string)o["to"]!, (string)o["subject"]!, (string)o["text"]!);
        }).ToList();
    }

    /// <summary>Waits for the newest mail to an address (mail is sent after the request answers).</summary>
    public async Task<OutboxMail> WaitForMailAsync(string to, string subjectContains, TimeSpan? timeout = null)
    {
        var until = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(10));
        while (true)
        {
            var mail = ReadOutbox().LastOrDefault(m => m.To == to && m.Subject.Contains(subjectContains, StringComparison.OrdinalIgnoreCase));
            if (mail != null) return mail;
            if (DateTime.UtcNow > until) throw new TimeoutException($"no mail \"{subjectContains}\" to {to}");
            await Task.Delay(50);
        }
    }

    /// <summary>Signs a new user up over REST; with <paramref name="verify"/> follows the verification link.</summary>
    public async Task<CloudTestUser> SignUpAsync(string? email = null, string password = "secret-1", bool verify = true)
    {
        email ??= NewEmail();
        var reply = await RestAsync(HttpMethod.Post, "users", new JsonObject { ["username"] = email, ["email"] = email, ["password"] = password });
        var user = new CloudTestUser(email, password, (string)reply["objectId"]!, (string)reply["sessionToken"]!);
        if (verify) await VerifyEmailAsync(email);
        return user;
    }

    /// <summary>Signs an existing user in over REST: a new session.</summary>
    public async Task<CloudTestUser> SignInAsync(string email, string password)
    {
        var reply = await RestAsync(HttpMethod.Post, "login", new JsonObject { ["username"] = email, ["password"] = password });
        return new CloudTestUser(email, password, (string)reply["objectId"]!, (string)reply["sessionToken"]!);
    }

    /// <summary>Follows the verification link of the newest verification mail to the address.</summary>
    public async Task VerifyEmailAsync(string email)
    {
        var mail = await WaitForMailAsync(email, "verify");
        using var response = await Http.GetAsync(mail.Link);
        if ((int)response.StatusCode >= 400) throw new InvalidOperationException($"verification link answered {(int)response.StatusCode}");
    }

    /// <summary>One REST request; throws <see cref="CloudRestException"/> with the server's code on failure.</summary>
    public async Task<JsonNode> RestAsync(HttpMethod method, string path, JsonNode? body = null, string? sessionToken = null, bool master = false)
    {
        using var request = new HttpRequestMessage(method, Url + "/" + path);
        request.Headers.Add("X-Parse-Application-Id", AppId);
        if (sessionToken != null) request.Headers.Add("X-Parse-Session-Token", sessionToken);
        if (master) request.Headers.Add("X-Parse-Master-Key", MasterKey);
        if (body != null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        var node = text.Length > 0 ? JsonNode.Parse(text) : null;
        if (!response.IsSuccessStatusCode)
            throw new CloudRestException((int)response.StatusCode, (int?)node?["code"] ?? 0, (string?)node?["error"] ?? text);
        return node ?? new JsonObject();
    }

    /// <summary>Calls a cloud function as the user.</summary>
    public async Task<JsonNode?> CallAsync(string function, JsonObject parameters, string? sessionToken, bool master = false) =>
        (await RestAsync(HttpMethod.Post, "functions/" + function, parameters, sessionToken, master))["result"];

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        if (_disposed) return;
        _disposed = true;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        try { Stop(); }
        finally
        {
            try { Directory.Delete(StateFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private void OnProcessExit(object? sender, EventArgs e)
    {
        try { Stop(); } catch (Exception) { }
    }

    private void RunScript(params string[] args)
    {
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(RepoRoot, "scripts", "cloud"));
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in _limits) info.Environment[name] = value;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(true);
            throw new TimeoutException("scripts/cloud " + args[0] + " did not finish");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"scripts/cloud {args[0]} failed ({process.ExitCode}): {errors.Result}{output.Result}");
    }

    /// <summary>The first of <paramref name="count"/> free ports in a row.</summary>
    private static int FreePorts(int count)
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            int first = FreePort();
            if (first + count - 1 > 65535) continue;
            bool free = true;
            for (int p = first + 1; p < first + count && free; p++)
            {
                try { using var l = new TcpListener(IPAddress.Loopback, p); l.Start(); }
                catch (SocketException) { free = false; }
            }
            if (free) return first;
        }
        throw new InvalidOperationException("no free ports in a row");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "scripts", "cloud"))) return dir.FullName;
        throw new DirectoryNotFoundException("scripts/cloud not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>A REST request the server refused: the HTTP status and the server's error code.</summary>
public sealed class CloudRestException(int status, int code, string message) : Exception(message)
{
    public int Status { get; } = status;
    public int Code { get; } = code;
}
