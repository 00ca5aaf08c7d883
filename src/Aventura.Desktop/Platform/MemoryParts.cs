using System.Globalization;

namespace Aventura.Desktop.Platform;

/// <summary>
/// Where the resident memory of the process is, by part: the managed heap (the garbage collector's own
/// count), the graphics driver and its compiler (Mesa, LLVM, the GL and X libraries), the .NET runtime
/// and the code it compiled, raylib and sound, the window's shared buffers, the rest of the native heap,
/// and the other mapped files. Read from /proc/self/smaps;
/// empty where that is not there.
/// </summary>
internal static class MemoryParts
{
    public static IReadOnlyList<(string Part, long Kilobytes)> Read(string smapsFile = "/proc/self/smaps")
    {
        var parts = new Dictionary<string, long>(StringComparer.Ordinal);
        try
        {
            var part = "other";
            foreach (var line in File.ReadLines(smapsFile))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    part = PartOf(line);
                    continue;
                }
                if (line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    var kb = long.Parse(line["Rss:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                    parts[part] = parts.GetValueOrDefault(part) + kb;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return [];
        }
        var managed = GC.GetGCMemoryInfo().HeapSizeBytes / 1024;
        // The managed heap lives in anonymous memory: count it apart from the native heap.
        parts["native heap and driver buffers"] = Math.Max(0, parts.GetValueOrDefault("native heap and driver buffers") - managed);
        parts["managed heap"] = managed;
        return [.. parts.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value))];
    }

    private static string PartOf(string header)
    {
        // "start-end perms offset dev inode   path"
        var fields = header.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        var path = fields.Length >= 6 ? fields[5].Trim() : "";
        var file = Path.GetFileName(path);
        if (path.Length == 0 || path.StartsWith("[heap]", StringComparison.Ordinal) || path.StartsWith("[anon", StringComparison.Ordinal))
            return "native heap and driver buffers";
        if (path.StartsWith('['))
            return "stacks and kernel";
        if (file.Contains("LLVM", StringComparison.Ordinal) || path.Contains("/dri/", StringComparison.Ordinal) || file.Contains("gallium", StringComparison.Ordinal)
            || file.StartsWith("libGL", StringComparison.Ordinal) || file.StartsWith("libEGL", StringComparison.Ordinal) || file.StartsWith("libglapi", StringComparison.Ordinal)
            || file.StartsWith("libX", StringComparison.Ordinal) || file.StartsWith("libxcb", StringComparison.Ordinal) || file.StartsWith("libdrm", StringComparison.Ordinal))
            return "graphics driver (files)";
        if (file.StartsWith("libcoreclr", StringComparison.Ordinal) || file.StartsWith("libclr", StringComparison.Ordinal) || file.StartsWith("System.", StringComparison.Ordinal)
            || file.StartsWith("Microsoft.", StringComparison.Ordinal) || file.StartsWith("libSystem", StringComparison.Ordinal) || file.StartsWith("libhostfxr", StringComparison.Ordinal)
            || file.StartsWith("libhostpolicy", StringComparison.Ordinal) || file == "dotnet" || file == "Aventura")
            return ".NET runtime (files)";
        if (file.StartsWith("libraylib", StringComparison.Ordinal) || file.StartsWith("libasound", StringComparison.Ordinal) || file.StartsWith("libpulse", StringComparison.Ordinal))
            return "raylib and sound (files)";
        if (file.StartsWith("Aventura.", StringComparison.Ordinal) || file.StartsWith("Raylib-cs", StringComparison.Ordinal) || file.StartsWith("YamlDotNet", StringComparison.Ordinal))
            return "game assemblies";
        // The runtime maps the code it compiles twice, writable and executable, through one shared file.
        if (path.StartsWith("/memfd:doublemapper", StringComparison.Ordinal))
            return ".NET compiled code";
        // The window's picture goes to the X server through a System V shared segment.
        if (path.StartsWith("/dev/", StringComparison.Ordinal) || path.StartsWith("/memfd:", StringComparison.Ordinal) || path.StartsWith("/SYSV", StringComparison.Ordinal))
            return "shared memory (window buffers)";
        return "other files";
    }
}
