using System.Runtime.InteropServices;

namespace Aventura.Desktop.Platform;

/// <summary>
/// Whether a window can be opened at all. Without a display the native window library fails to start and
/// the process dies on the next call, so the reason is found and told before that. The connection made to
/// ask stays open until the window is up: an X server left without clients resets, and a window library
/// connecting during that reset is refused.
/// </summary>
internal sealed class DisplayCheck : IDisposable
{
    private IntPtr connection;

    private DisplayCheck(string? missing, IntPtr connection)
    {
        Missing = missing;
        this.connection = connection;
    }

    /// <summary>Null when there is a display to open the window on; otherwise what is missing, for the log.</summary>
    public string? Missing { get; }

    public static DisplayCheck Run()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return new DisplayCheck(null, IntPtr.Zero);
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? new DisplayCheck(
                    "No hay pantalla: la variable DISPLAY no está definida. Aventura necesita un escritorio gráfico; "
                        + "sin pantalla, ejecútalo con xvfb-run (Xvfb y Mesa instalados), como dice el README.",
                    IntPtr.Zero
                )
                : new DisplayCheck(null, IntPtr.Zero);
        }
        try
        {
            var connection = XOpenDisplay(x11);
            return connection == IntPtr.Zero
                ? new DisplayCheck($"No hay pantalla: no se pudo conectar con DISPLAY={x11}. ¿Está en marcha el servidor gráfico (o Xvfb)?", IntPtr.Zero)
                : new DisplayCheck(null, connection);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 to ask, leave the question to the window library.
            return new DisplayCheck(null, IntPtr.Zero);
        }
    }

    public void Dispose()
    {
        if (connection == IntPtr.Zero)
            return;
        XCloseDisplay(connection);
        connection = IntPtr.Zero;
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay(string display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
