using System.Runtime.InteropServices;

namespace Kelvane.Desktop;

/// <summary>
/// glibc's allocator, set for this program's pattern: art painted on several threads at
/// start-up and as the camera moves, each picture a few hundred kilobytes to a few megabytes
/// that lives only until it is uploaded. Left as it is, glibc gives every thread that mallocs
/// an arena of its own and, after the first large block is freed, raises its threshold for
/// giving large blocks their own mapping up to 32 MB, so freed pictures stay in the arenas'
/// and the heap's memory for good. A user's own MALLOC_ settings win; elsewhere (another C
/// library) nothing changes.
/// </summary>
internal static partial class MallocTuning
{
    // mallopt's parameter numbers (malloc.h).
    private const int M_MMAP_THRESHOLD = -3;
    private const int M_ARENA_MAX = -8;

    /// <summary>Blocks from this size on get a mapping of their own, given back to the system when freed.</summary>
    public const int MmapThreshold = 256 * 1024;

    /// <summary>Arenas for all threads together: the main thread's and one shared by the painters and the driver.</summary>
    public const int ArenaMax = 2;

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);

    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Sets the arena count and the fixed mapping threshold; call first thing, before threads start painting.</summary>
    public static void Apply()
    {
        if (Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") == null) Call(() => mallopt(M_ARENA_MAX, ArenaMax));
        if (Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") == null) Call(() => mallopt(M_MMAP_THRESHOLD, MmapThreshold));
    }

    /// <summary>Gives the free memory at the top and in the middle of every arena back to the system.</summary>
    public static void Trim() => Call(() => malloc_trim(0));

    private static void Call(Func<int> call)
    {
        if (_unavailable) return;
        try
        {
            call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): its allocator keeps its own ways.
            _unavailable = true;
        }
    }
}
