using System.Reflection;
using System.Runtime.InteropServices;

namespace Aventura.Server;

/// <summary>
/// Running as a school's service: under systemd (Type=notify, logs to the journal) or as a Windows
/// service, each only when started that way; the version is printed by --version and logged at start.
/// </summary>
public static class ServiceHosting
{
    public const string WindowsServiceName = "AventuraServidor";

    public static string Version { get; } =
        typeof(ServiceHosting).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    /// <summary>True when the command line only asks for the version, which is then printed.</summary>
    public static bool PrintVersion(string[] args, TextWriter output)
    {
        if (args is not ["--version"])
            return false;
        output.WriteLine($"Aventura servidor {Version}");
        return true;
    }

    public static void RunAsService(this WebApplicationBuilder builder, ServerOptions options)
    {
        builder.Host.UseSystemd();
        builder.Host.UseWindowsService(service => service.ServiceName = WindowsServiceName);
        builder.Services.AddHostedService(services => new StartLine(options, services.GetRequiredService<ILogger<StartLine>>()));
    }

    internal sealed class StartLine(ServerOptions options, ILogger<StartLine> log) : IHostedService
    {
        public Task StartAsync(CancellationToken cancellationToken)
        {
            var storage = string.IsNullOrWhiteSpace(options.PostgresConnection) ? $"datos en {options.ResolveDataDir()}" : "datos en PostgreSQL";
            log.LogInformation("Aventura servidor {Version} en {System} ({Architecture}), .NET {Runtime}; {Storage}",
                Version, RuntimeInformation.OSDescription, RuntimeInformation.OSArchitecture, Environment.Version, storage);
            return Task.CompletedTask;
        }

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
