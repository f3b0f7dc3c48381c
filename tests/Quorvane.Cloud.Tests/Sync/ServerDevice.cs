using System.Diagnostics;
using Quorvane.Platform.Cloud;
using Quorvane.Tests.Cloud;

namespace Quorvane.Cloud.Tests.Sync;

/// <summary>A device of a sync test against the real server: the device kit with the app's own cloud client.</summary>
internal sealed class ServerDevice : IDisposable
{
    public readonly CloudDevice Kit;
    public ParseCloudService Service = null!;

    public ServerDevice(CloudConfig config, string? folder = null)
    {
        Kit = new CloudDevice(scene =>
        {
            Service = new ParseCloudService(config, scene.Post, storageFolder: null);
            return Service.DefaultInstance.Documents;
        }, folder);
    }

    /// <summary>Signs in with the app's client, then hands the e-mail to the sync as the account handler does.</summary>
    public void SignIn(string email, string password)
    {
        var auth = Service.DefaultInstance.Auth;
        var signIn = auth.SignInWithEmailAndPasswordAsync(email, password);
        Until(() => signIn.IsCompleted, this);
        signIn.GetAwaiter().GetResult();
        // The signed-in user is taken over on the main thread.
        Until(() => auth.CurrentUser != null, this);
        Kit.SignIn(auth.CurrentUser!.Email!);
    }

    public void SignOut()
    {
        Kit.SignOut();
        Service.DefaultInstance.Auth.SignOut();
        Kit.Tick();
    }

    public void Dispose()
    {
        Kit.Dispose();
        Service.Dispose();
    }

    /// <summary>How long the polling loops sleep between frames (the benchmarks poll faster).</summary>
    public static int PollMilliseconds = 5;

    /// <summary>Ticks the devices until the condition holds; fails after the timeout.</summary>
    public static void Until(Func<bool> condition, params ServerDevice[] devices) => Until(condition, TimeSpan.FromSeconds(30), devices);

    public static void Until(Func<bool> condition, TimeSpan timeout, params ServerDevice[] devices)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout) throw new TimeoutException("the devices did not get there in " + timeout);
            foreach (var d in devices) d.Kit.Tick(frames: 1, seconds: 0.05);
            Thread.Sleep(PollMilliseconds);
        }
    }

    /// <summary>Ticks the devices for a while (to show that something does not happen).</summary>
    public static void For(TimeSpan time, params ServerDevice[] devices)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < time)
        {
            foreach (var d in devices) d.Kit.Tick(frames: 1, seconds: 0.05);
            Thread.Sleep(5);
        }
    }
}
