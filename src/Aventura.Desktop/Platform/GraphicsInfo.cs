using System.Runtime.InteropServices;
using Raylib_cs;

namespace Aventura.Desktop.Platform;

/// <summary>
/// What draws the window ("llvmpipe (LLVM 15.0.6, 256 bits), OpenGL 4.5 (Mesa 22.3.6)"), asked of the
/// OpenGL library with the window's context current. Software rendering explains slow frames in a report.
/// </summary>
internal static class GraphicsInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    public static string Describe()
    {
        var level = Rlgl.GetVersion().ToString();
        try
        {
            var name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (!NativeLibrary.TryLoad(name, out var gl) || !NativeLibrary.TryGetExport(gl, "glGetString", out var glGetString))
                return level;
            var renderer = Read(glGetString, GlRenderer);
            var version = Read(glGetString, GlVersion);
            return renderer == null ? level : $"{renderer}, OpenGL {version}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return level;
        }
    }

    private static unsafe string? Read(nint glGetString, uint what)
    {
        var text = ((delegate* unmanaged<uint, byte*>)glGetString)(what);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }
}
