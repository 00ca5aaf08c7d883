namespace Aventura.Desktop.Platform;

internal static class PeakMemory
{
    /// <summary>The process's peak resident memory (VmHWM) in kB, or 0 where /proc is not there.</summary>
    public static long ReadKilobytes(string statusFile = "/proc/self/status")
    {
        try
        {
            foreach (var line in File.ReadLines(statusFile))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        return 0;
    }
}
