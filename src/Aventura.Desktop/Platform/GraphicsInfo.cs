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

    // Mesa's renderers that draw on the processor instead of a graphics card.
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "Software Rasterizer"];

    public static string Describe()
    {
        var level = Rlgl.GetVersion().ToString();
        var glGetString = GlFunction("glGetString");
        if (glGetString == 0)
            return level;
        var renderer = Read(glGetString, GlRenderer);
        var version = Read(glGetString, GlVersion);
        return renderer == null ? level : $"{renderer}, OpenGL {version}";
    }

    /// <summary>The name of what draws the window (OpenGL's renderer string), or null where it cannot be asked.</summary>
    public static string? Renderer()
    {
        var glGetString = GlFunction("glGetString");
        return glGetString == 0 ? null : Read(glGetString, GlRenderer);
    }

    /// <summary>True for a renderer that draws on the processor, such as Mesa's llvmpipe.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && SoftwareRenderers.Any(name => renderer.StartsWith(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>A function the system's OpenGL library exports itself (OpenGL 1.1's), or 0 where there is none.</summary>
    public static nint GlFunction(string name)
    {
        try
        {
            var library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            return NativeLibrary.TryLoad(library, out var gl) && NativeLibrary.TryGetExport(gl, name, out var function) ? function : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return 0;
        }
    }

    private static unsafe string? Read(nint glGetString, uint what)
    {
        var text = ((delegate* unmanaged<uint, byte*>)glGetString)(what);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }
}
