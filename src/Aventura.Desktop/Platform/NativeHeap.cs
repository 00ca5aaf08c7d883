using System.Runtime.InteropServices;

namespace Aventura.Desktop.Platform;

/// <summary>
/// The C library's heap keeps one arena per thread that ever allocated, and the software renderer runs a
/// thread per core: each arena holds memory it no longer uses. Two arenas are plenty for this game and
/// keep the resident memory a few megabytes lower. Linux with glibc only; elsewhere nothing happens.
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMax = -8;

    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = mallopt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // musl and other C libraries have no such setting.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
