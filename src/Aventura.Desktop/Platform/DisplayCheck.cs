using System.Runtime.InteropServices;

namespace Aventura.Desktop.Platform;

/// <summary>
/// Whether a window can be opened at all. Without a display the native window library fails to start and
/// the process dies on the next call, so the reason is found and told before that.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when there is a display to open the window on; otherwise what is missing, for the log.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            return string.IsNullOrEmpty(wayland)
                ? "No hay pantalla: la variable DISPLAY no está definida. Aventura necesita un escritorio gráfico; "
                  + "sin pantalla, ejecútalo con xvfb-run (Xvfb y Mesa instalados), como dice el README."
                : null;
        }
        return XServerAnswers(x11) ? null : $"No hay pantalla: no se pudo conectar con DISPLAY={x11}. ¿Está en marcha el servidor gráfico (o Xvfb)?";
    }

    private static bool XServerAnswers(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
                return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 to ask, leave the question to the window library.
            return true;
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay(string display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
