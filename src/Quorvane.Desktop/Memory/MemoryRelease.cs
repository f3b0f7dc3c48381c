using System.Diagnostics;
using System.Runtime;
using Quorvane.Platform;

namespace Quorvane.Desktop.Memory;

/// <summary>
/// Gives memory that the app no longer uses back to the system once it comes to rest. Start-up
/// and opening a chart make much short-lived data on several threads (texts, glyph and art
/// images, the city table's text); the runtime's collector keeps the memory it grew to for that,
/// several times what stays alive. When the live window has had no input, no work on other
/// threads and no art waiting for upload for <see cref="RestSeconds"/> after the start-up work,
/// and whenever that is so again with at least <see cref="WorthReleasingBytes"/> more memory held
/// by the collector than after the last release, one compacting collection hands the free part
/// back (it takes some tens of milliseconds), and the C heap's free pages go too.
/// </summary>
internal sealed class MemoryRelease
{
    /// <summary>How long the window must have been without input and work before memory is released.</summary>
    public const double RestSeconds = 1.0;

    /// <summary>Growth of the collector's memory since the last release that makes another worth its pause.</summary>
    public const long WorthReleasingBytes = 48L << 20;

    private readonly Func<bool> _startupDone;
    private readonly Action _releaseOwn;
    private readonly Func<long> _collectorBytes;
    private long? _heldAfterLast;

    /// <param name="startupDone">Whether the start-up work on other threads is finished.</param>
    /// <param name="releaseOwn">Lets go of what the window itself holds and can read again (run first).</param>
    /// <param name="collectorBytes">The memory the collector holds now (committed).</param>
    public MemoryRelease(Func<bool> startupDone, Action? releaseOwn = null, Func<long>? collectorBytes = null)
    {
        _startupDone = startupDone;
        _releaseOwn = releaseOwn ?? (() => { });
        _collectorBytes = collectorBytes ?? (() => GC.GetGCMemoryInfo().TotalCommittedBytes);
    }

    /// <summary>
    /// Whether to release now, with the window without input and work for <paramref name="restedSeconds"/>:
    /// the first time once the start-up work is done, later when the collector grew by
    /// <see cref="WorthReleasingBytes"/> since the last release.
    /// </summary>
    public bool IsDue(double restedSeconds)
    {
        if (restedSeconds < RestSeconds || !_startupDone()) return false;
        return _heldAfterLast is not { } held || _collectorBytes() - held >= WorthReleasingBytes;
    }

    /// <summary>Releases the memory and notes what the collector holds afterwards.</summary>
    public void Release()
    {
        _releaseOwn();
        ReleaseNow();
        _heldAfterLast = _collectorBytes();
    }

    /// <summary>
    /// One compacting collection of every generation, the large objects' heap included, that
    /// gives the free memory back to the system; then the C heap's free pages.
    /// </summary>
    public static void ReleaseNow()
    {
        var watch = Stopwatch.StartNew();
        long before = Environment.WorkingSet;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        LibC.TrimHeap();
        Log.Info(FormattableString.Invariant(
            $"memory: {before >> 20} MB resident, {Environment.WorkingSet >> 20} MB after giving back what is unused ({watch.Elapsed.TotalMilliseconds:0} ms)"));
    }

}
