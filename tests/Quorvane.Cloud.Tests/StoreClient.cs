/*
 * Bundles what a store test needs for one client: a cloud service, the scene its posted work goes
 * to, a temporary folder and a request counter. A test signs in, uses Store, and waits with Until,
 * which pumps the scene so that posted work can run.
 */
using Quorvane.Platform;
using Quorvane.Platform.Cloud;

namespace Quorvane.Cloud.Tests;

/// <summary>A signed-in client: its service, a scene that runs its main-thread work, and the snapshots it got.</summary>
public sealed class StoreClient : IDisposable
{
    public readonly Scene Scene = new();
    public readonly ParseCloudService Service;
    public readonly CountingHandler Requests = new();
    public ICloudAuth Auth => Service.DefaultInstance.Auth;
    public ICloudDocumentStore Store => Service.DefaultInstance.Documents;
    public readonly string Folder = Directory.CreateTempSubdirectory("quorvane-store-").FullName;

    /// <summary>
    /// Field initialisers run before this body, so the scene, folder and handler exist when the
    /// service receives them.
    /// </summary>
    public StoreClient(CloudConfig config) => Service = new ParseCloudService(config, Scene.Post, Folder, Requests);

    public Task Until(Func<bool> condition, string what, double seconds = 20) => Pump.Until(Scene, condition, what, seconds);

    public async Task SignIn(CloudTestUser user)
    {
        var task = Auth.SignInWithEmailAndPasswordAsync(user.Email, user.Password);
        // The task is not awaited first, because the scene has to be pumped for the user to be
        // taken over.
        await Until(() => task.IsCompleted && Auth.CurrentUser != null, "the sign-in");
        await task;
    }

    public void Dispose()
    {
        Service.Dispose();
        // The folder goes last, as the service keeps its session file there.
        Directory.Delete(Folder, true);
    }
}

/// <summary>Counts the requests per path (without their query), so batching can be seen.</summary>
public sealed class CountingHandler() : DelegatingHandler(new SocketsHttpHandler())
{
    private readonly List<string> _paths = new();

    public int Count(string pathEnd) { lock (_paths) return _paths.Count(p => p.EndsWith(pathEnd, StringComparison.Ordinal)); }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Requests can run at the same time on several threads, so the list is locked here and in
        // Count.
        lock (_paths) _paths.Add(request.RequestUri!.AbsolutePath);
        return base.SendAsync(request, cancellationToken);
    }
}
