using System.Runtime.InteropServices;

namespace Aventura.Desktop.Platform;

/// <summary>
/// The C library's heap keeps one arena per thread that ever allocated, and the software renderer runs a
/// thread per core: each arena holds memory it no longer uses. Two arenas are plenty for this game and
/// keep the resident memory a few megabytes lower. Large blocks (a level's vertex buffers, textures) are
/// given their own pages and handed back when freed: left to itself the C library raises that threshold
/// after the first large free, and a level's buffers then stay in the heap after the level is gone.
/// Blocks freed in the middle of the heap are not handed back by themselves: after a large level, the
/// memory its frames used stays with the process in the next, smaller scene unless it is given back.
/// Linux with glibc only; elsewhere nothing happens.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;
    private const int LargeBlockBytes = 128 * 1024;

    public static void Tune()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = mallopt(ArenaMax, 2);
            _ = mallopt(MmapThreshold, LargeBlockBytes);
            _ = mallopt(TrimThreshold, LargeBlockBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // musl and other C libraries have no such setting.
        }
    }

    /// <summary>Hands the free pages the C heap holds back to the system, in every arena.</summary>
    public static void GiveBack()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
