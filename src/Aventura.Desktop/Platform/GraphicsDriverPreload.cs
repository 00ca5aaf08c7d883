using System.Runtime.InteropServices;

namespace Aventura.Desktop.Platform;

/// <summary>
/// Loads Mesa's OpenGL libraries on a thread of their own while the game reads its settings, so the window
/// finds them already in memory instead of loading them itself (the driver and the compiler it links take
/// tens of milliseconds to load). Mesa's drivers for every card are one file under several names, and a
/// library already loaded is not loaded again under another of its names, so the one preloaded serves any
/// Mesa card. Nothing is preloaded where the display does not go through Mesa (NVIDIA's own driver), and
/// without a display nothing is loaded; a library that is missing is simply skipped: the window then loads what it needs as before.
/// </summary>
internal static class GraphicsDriverPreload
{
    private static readonly string[] Libraries = ["libGL.so.1", "libGLX_mesa.so.0"];
    private const string Driver = "swrast_dri.so";

    public static void Start()
    {
        var noDisplay = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (!OperatingSystem.IsLinux() || noDisplay || !UsesMesa(Environment.GetEnvironmentVariable("__GLX_VENDOR_LIBRARY_NAME"), Directory.Exists("/proc/driver/nvidia")))
            return;
        var driver = DriverPath(Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH"), File.Exists);
        var thread = new Thread(() => Load(driver)) { IsBackground = true, Name = "Carga del controlador gráfico" };
        thread.Start();
    }

    /// <summary>Whether the window's OpenGL will come from Mesa: not when the vendor asked for is another, nor on NVIDIA's own driver.</summary>
    internal static bool UsesMesa(string? vendor, bool nvidiaDriverLoaded) =>
        string.IsNullOrEmpty(vendor) ? !nvidiaDriverLoaded : string.Equals(vendor, "mesa", StringComparison.OrdinalIgnoreCase);

    /// <summary>The driver file Mesa would load: the first folder of LIBGL_DRIVERS_PATH that has it, then the system's folders.</summary>
    internal static string? DriverPath(string? driversPath, Func<string, bool> exists)
    {
        var folders = (driversPath ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Concat(["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"]);
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, Driver);
            if (exists(path))
                return path;
        }
        return null;
    }

    private static void Load(string? driver)
    {
        foreach (var library in Libraries)
            NativeLibrary.TryLoad(library, out _);
        if (driver != null)
            NativeLibrary.TryLoad(driver, out _);
    }
}
