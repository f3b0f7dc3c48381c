using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Memory;

/// <summary>
/// The two calls of the GNU C library that hand memory back to the system. Elsewhere (another
/// C library or system) they do nothing: only memory is at stake, never a result.
/// </summary>
internal static unsafe partial class LibC
{
    private const int PageOut = 21; // MADV_PAGEOUT: reclaim these pages (Linux 5.4 and later)

    /// <summary>Gives the free pages of the C heap back to the system.</summary>
    public static void TrimHeap() => Try(() => MallocTrim(0));

    /// <summary>
    /// Lets the system take back the pages of a file mapping that this process read (they are
    /// read from the file again when next touched); pages this process changed stay as they are.
    /// <paramref name="start"/> must be the start of the mapping.
    /// </summary>
    public static void PageOutFilePages(byte* start, long length) => Try(() => Madvise(start, (nuint)length, PageOut));

    private static void Try(Func<int> call)
    {
        if (!OperatingSystem.IsLinux()) return;
        try { call(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int Madvise(byte* start, nuint length, int advice);
}
