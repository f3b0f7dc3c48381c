using System.Text.Json.Nodes;

namespace Quorvane.Platform.Cloud;

/// <summary>
/// The cloud service backed by the project's own server (REST and live queries). Its check asks
/// the configured server for its health and then who it is; only our server with a protocol this
/// client speaks is available. The default app restores a saved session when it is first taken.
/// </summary>
public sealed class ParseCloudService : ICloudService, ICloudAnalyticsSource, IDisposable
{
    /// <summary>The server's name for itself and the protocol this client speaks.</summary>
    public const string ServiceName = "quorvane-cloud";
    public const int Protocol = 1;

    private readonly CloudConfig _config;
    private readonly Action<Action> _post;
    private readonly string? _storageFolder;
    private readonly ParseRest _rest;
    private readonly Lazy<ParseCloudApp> _app;
    private readonly Lazy<ParseAnalyticsService> _analytics;

    /// <param name="config">The server's address and the app id.</param>
    /// <param name="postToMainThread">Runs an action on the main thread (the scene's Post).</param>
    /// <param name="storageFolder">Where the session's token file lives; null keeps no file.</param>
    public ParseCloudService(CloudConfig config, Action<Action> postToMainThread, string? storageFolder,
        HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        _config = config;
        _post = postToMainThread;
        _storageFolder = storageFolder;
        _rest = new ParseRest(config, handler, timeout);
        _app = new Lazy<ParseCloudApp>(() =>
        {
            var app = new ParseCloudApp(_rest, _post, _storageFolder);
            _ = app.AuthImpl.RestoreAsync();
            return app;
        });
        _analytics = new Lazy<ParseAnalyticsService>(() => new ParseAnalyticsService(_rest, () => _app.IsValueCreated ? _app.Value.AuthImpl.SessionToken : null));
    }

    public async Task<CloudDependencyStatus> CheckAndFixDependenciesAsync()
    {
        if (!IsAcceptableAddress(_config.ServerUrl, out var why))
        {
            Log.Error("The cloud server address is not usable: " + why);
            return CloudDependencyStatus.Incompatible;
        }
        if (string.IsNullOrEmpty(_config.AppId))
        {
            Log.Error("The cloud server is configured without an app id.");
            return CloudDependencyStatus.Incompatible;
        }
        try
        {
            var health = await _rest.SendAsync(HttpMethod.Get, "health").ConfigureAwait(false);
            if ((string?)health["status"] != "ok") return CloudDependencyStatus.Unreachable;
        }
        catch (ParseRequestException e) when (e.Transient)
        {
            return CloudDependencyStatus.Unreachable;
        }
        catch (ParseRequestException)
        {
            return CloudDependencyStatus.Incompatible;
        }
        try
        {
            var info = (await _rest.SendAsync(HttpMethod.Post, "functions/serverInfo", new JsonObject()).ConfigureAwait(false))["result"];
            return (string?)info?["service"] == ServiceName && (int?)info?["protocol"] == Protocol
                ? CloudDependencyStatus.Available
                : CloudDependencyStatus.Incompatible;
        }
        catch (ParseRequestException e) when (e.Network)
        {
            return CloudDependencyStatus.Unreachable;
        }
        catch (ParseRequestException)
        {
            return CloudDependencyStatus.Incompatible;
        }
    }

    public ICloudApp DefaultInstance => _app.Value;

    public IAnalyticsService Analytics => _analytics.Value;

    /// <summary>
    /// Passwords and session tokens travel to the server: only HTTPS, or plain HTTP to this
    /// computer itself, is accepted.
    /// </summary>
    public static bool IsAcceptableAddress(string url, out string why)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            why = "it is not an http or https address";
            return false;
        }
        if (!string.IsNullOrEmpty(uri.UserInfo) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            why = "it must not carry a user, a query or a fragment";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            why = "plain http is only allowed to this computer; use https";
            return false;
        }
        why = "";
        return true;
    }

    public void Dispose() => _rest.Dispose();
}

/// <summary>The default app of the service: its authentication and documents.</summary>
internal sealed class ParseCloudApp : ICloudApp
{
    public const string DefaultName = "[DEFAULT]";

    public ParseCloudApp(ParseRest rest, Action<Action> post, string? storageFolder)
    {
        AuthImpl = new ParseCloudAuth(DefaultName, rest, post, storageFolder);
        Documents = new ParseDocumentStore(AuthImpl, post);
    }

    public string Name => DefaultName;

    public ParseCloudAuth AuthImpl { get; }

    public ICloudAuth Auth => AuthImpl;

    public ICloudDocumentStore Documents { get; }
}

/// <summary>
/// Usage analytics that go to the configured server only: one owner-only row per event (before
/// sign-in, a row nobody can read back). Events are handed over and not waited for; one that
/// cannot be sent is dropped, and the first such failure of a run is logged.
/// </summary>
internal sealed class ParseAnalyticsService(ParseRest rest, Func<string?> sessionToken) : SwitchedAnalyticsService
{
    private int _failureLogged;

    protected override void Send(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var values = new JsonObject();
        foreach (var p in parameters) values[p.Name] = p.Value;
        var body = new JsonObject { ["name"] = name, ["params"] = values };
        var token = sessionToken();
        _ = Task.Run(async () =>
        {
            try { await rest.SendAsync(HttpMethod.Post, "classes/AnalyticsEvent", body, token).ConfigureAwait(false); }
            catch (ParseRequestException e)
            {
                if (Interlocked.Exchange(ref _failureLogged, 1) == 0) Log.Error("A usage event could not be sent: " + e.Message);
            }
        });
    }
}
