using System.Runtime.InteropServices;

namespace Aventura.Desktop.Platform;

/// <summary>
/// On Windows the game is a windowed program, so a double click opens no console. Started from a
/// terminal, it writes there all the same (--version, errors, the log) by joining the terminal's console.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void JoinParent()
    {
        if (OperatingSystem.IsWindows())
            AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
