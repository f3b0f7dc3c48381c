namespace Quorvane.Platform.Cloud;

/// <summary>
/// Where the app gets its cloud service. The host sets the factory once it knows whether a server
/// is configured; the cloud start-up calls <see cref="Create"/> with the scene's way to post work
/// onto the main thread. Without a configured server the service answers NotConfigured.
/// </summary>
public static class CloudServices
{
    /// <summary>Environment variable with the server address (for example http://127.0.0.1:1337/parse).</summary>
    public const string UrlVariable = "QUORVANE_CLOUD_URL";

    /// <summary>Environment variable with the app id that goes with the address.</summary>
    public const string AppIdVariable = "QUORVANE_CLOUD_APP_ID";

    /// <summary>Settings keys that hold the same two values when neither the command line nor the environment does.</summary>
    public const string UrlSetting = "CloudServerUrl", AppIdSetting = "CloudAppId";

    private static readonly Ambient<Func<Action<Action>, ICloudService>> Factory =
        new(() => _ => new NotConfiguredCloudService());

    /// <summary>Makes the service; <paramref name="postToMainThread"/> brings its events onto the main thread.</summary>
    public static ICloudService Create(Action<Action> postToMainThread) => Factory.Value(postToMainThread);

    /// <summary>Replaces the process-wide factory.</summary>
    public static void SetGlobal(Func<Action<Action>, ICloudService> factory) => Factory.SetGlobal(factory);

    /// <summary>Uses <paramref name="factory"/> on this flow until disposed.</summary>
    public static IDisposable Use(Func<Action<Action>, ICloudService> factory) => Factory.Use(factory);

    /// <summary>
    /// The configured server: the given values first, then the environment, then the settings.
    /// Null when no address is configured (the cloud stays off). An address without an app id is
    /// incomplete: the app id then stays empty and the check reports the server as incompatible.
    /// </summary>
    public static CloudConfig? Resolve(string? url, string? appId, Func<string, string?> environment, Func<string, string?> setting)
    {
        static string? Clean(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();
        var u = Clean(url) ?? Clean(environment(UrlVariable)) ?? Clean(setting(UrlSetting));
        if (u == null) return null;
        var a = Clean(appId) ?? Clean(environment(AppIdVariable)) ?? Clean(setting(AppIdSetting)) ?? "";
        return new CloudConfig(u, a);
    }
}

/// <summary>The service when no server is configured: its check says so and nothing else is offered.</summary>
public sealed class NotConfiguredCloudService : ICloudService
{
    public Task<CloudDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(CloudDependencyStatus.NotConfigured);

    public ICloudApp DefaultInstance => throw new InvalidOperationException("No cloud server is configured.");
}

/// <summary>A cloud service that also carries the usage analytics to its server.</summary>
public interface ICloudAnalyticsSource
{
    /// <summary>The analytics service that sends events to this cloud's server only.</summary>
    IAnalyticsService Analytics { get; }
}

/// <summary>Shortens personal details for the log: an e-mail address keeps its first letter and
/// its domain ("a***@example.org"), a user id its first two characters.</summary>
public static class Redact
{
    public static string Email(string? email)
    {
        if (string.IsNullOrEmpty(email)) return "";
        int at = email.LastIndexOf('@');
        if (at <= 0) return email[..1] + "***";
        return email[..1] + "***" + email[at..];
    }

    public static string UserId(string? id) => string.IsNullOrEmpty(id) ? "" : (id.Length <= 2 ? id : id[..2]) + "***";
}
