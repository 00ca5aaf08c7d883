using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Aventura.Desktop.Platform;

internal static class Screenshots
{
    /// <summary>
    /// Saves what has been drawn so far this frame. raylib's own TakeScreenshot drops the folder
    /// and writes beside the executable, so the back buffer is read and exported here instead.
    /// </summary>
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            return ExportImage(image, full);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
