using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Quorvane;

/// <summary>
/// Threads that draw art while the screen goes on being shown: half the machine's cores, each
/// at a lower scheduling priority than the rest of the app, so that the frames and the window's
/// renderer get a core first whenever they want one and the art takes what is left.
/// </summary>
internal static class ArtThreads
{
    private static readonly BlockingCollection<Action> Work = new();
    private static readonly Lazy<int> Started = new(Start);

    /// <summary>How many threads draw art.</summary>
    public static int Count => Started.Value;

    /// <summary>
    /// Runs <paramref name="body"/> for 0 to <paramref name="count"/> - 1 on the art threads and
    /// returns when all have run; the first failure is thrown here. Never call it from an art thread.
    /// </summary>
    public static void For(int count, Action<int> body)
    {
        if (count <= 0) return;
        _ = Started.Value;
        using var done = new CountdownEvent(count);
        Exception? failure = null;
        for (int i = 0; i < count; i++)
        {
            int index = i;
            Work.Add(() =>
            {
                try { body(index); }
                catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); }
                finally { done.Signal(); }
            });
        }
        done.Wait();
        if (failure != null) ExceptionDispatchInfo.Throw(failure);
    }

    private static int Start()
    {
        int count = Math.Max(1, Environment.ProcessorCount / 2);
        for (int i = 0; i < count; i++)
            new Thread(Serve) { IsBackground = true, Name = "art", Priority = ThreadPriority.BelowNormal }.Start();
        return count;
    }

    private static void Serve()
    {
        LowerPriority();
        foreach (var work in Work.GetConsumingEnumerable()) work();
    }

    /// <summary>
    /// On Linux a thread's own priority is its nice value (the runtime leaves it as it is): it is
    /// raised, which any program may do for its own threads. Where that fails, the thread keeps
    /// the priority it has.
    /// </summary>
    private static void LowerPriority()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = setpriority(PrioProcess, (uint)gettid(), Nice); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private const int PrioProcess = 0, Nice = 10;

    [DllImport("libc", SetLastError = true)]
    private static extern int gettid();

    [DllImport("libc", SetLastError = true)]
    private static extern int setpriority(int which, uint who, int priority);
}
