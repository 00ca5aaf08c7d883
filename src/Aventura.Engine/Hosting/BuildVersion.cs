using System.Reflection;
using System.Runtime.InteropServices;

namespace Aventura.Engine.Hosting;

/// <summary>The build's version ("1.0.0+12e44f5": the release and the commit), the same in every assembly of a build.</summary>
public static class BuildVersion
{
    public static string Text { get; } = Of(typeof(BuildVersion).Assembly);

    public static string Of(Assembly assembly) =>
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? assembly.GetName().Version?.ToString()
        ?? "0";

    /// <summary>The system the build runs on, for the first lines of a log.</summary>
    public static string Platform =>
        $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}";
}
