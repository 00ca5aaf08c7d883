/*
 * Checks, without touching any real driver, when Mesa is to be preloaded and which driver file is
 * chosen.
 */
using Aventura.Desktop.Platform;

namespace Aventura.Desktop.Tests;

public class GraphicsDriverPreloadTests
{
    /// <summary>
    /// A named vendor outweighs the detected driver: "Mesa" expects true even with NVIDIA's loaded.
    /// With null, the detected driver decides.
    /// </summary>
    [Theory]
    [InlineData(null, false, true)]
    [InlineData("", false, true)]
    [InlineData(null, true, false)]
    [InlineData("nvidia", false, false)]
    [InlineData("Mesa", true, true)]
    public void Mesa_is_preloaded_only_where_the_window_will_use_it(string? vendor, bool nvidiaDriverLoaded, bool expected) =>
        Assert.Equal(expected, GraphicsDriverPreload.UsesMesa(vendor, nvidiaDriverLoaded));

    [Theory]
    [InlineData(null, "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so|/usr/lib/dri/swrast_dri.so", "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so")]
    [InlineData("/opt/mesa/dri: /otra/dri", "/otra/dri/swrast_dri.so|/usr/lib64/dri/swrast_dri.so", "/otra/dri/swrast_dri.so")]
    [InlineData("/opt/mesa/dri", "/usr/lib/dri/swrast_dri.so", "/usr/lib/dri/swrast_dri.so")]
    [InlineData("", "", null)]
    public void The_driver_is_the_one_Mesa_would_find_first(string? driversPath, string present, string? expected)
    {
        // The set's Contains serves as the file-exists check. In the second case the space before
        // /otra/dri must be trimmed for the path to match.
        var files = present.Split('|', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        Assert.Equal(expected, GraphicsDriverPreload.DriverPath(driversPath, files.Contains));
    }
}
