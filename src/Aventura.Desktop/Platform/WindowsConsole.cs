using System.Runtime.InteropServices;
using System.Text;

namespace Aventura.Desktop.Platform;

/// <summary>
/// On Windows the game is a windowed program, so a double click opens no console. Started from a
/// terminal, it writes there all the same (--version, errors, the log) by joining the terminal's console, in UTF-8.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void JoinParent()
    {
        if (!OperatingSystem.IsWindows())
            return;
        AttachConsole(ParentProcess);
        // The log speaks Spanish ("Versión", "·"): the console's own code page would garble it.
        try
        {
            Console.OutputEncoding = new UTF8Encoding(false);
        }
        catch (IOException)
        {
            // No console at all (a double click): nothing reads the output.
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
