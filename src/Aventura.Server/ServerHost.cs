/*
 * Runs the application from ServerApp.BuildAsync inside the calling process, reachable over real
 * HTTP. StartAsync merges its defaults with the caller's settings, starts the app and reads back
 * the address it got; the constructor is private, so an instance always wraps a started app. The
 * properties and Service reach into that app's container, and disposing the host shuts it down.
 */
using Aventura.Server.Security;
using Aventura.Server.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Aventura.Server;

/// <summary>
/// The real server on a free loopback port, for tests and the benchmark. Password hashing is cheap here
/// unless the settings say otherwise.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    readonly WebApplication app;

    ServerHost(WebApplication app, Uri baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }
    public IStore Store => app.Services.GetRequiredService<IStore>();
    public ServerOptions Options => app.Services.GetRequiredService<ServerOptions>();

    public static async Task<ServerHost> StartAsync(string dataDir, IDictionary<string, string?>? settings = null, TimeProvider? clock = null,
        Action<ILoggingBuilder>? logging = null)
    {
        var all = new Dictionary<string, string?>
        {
            ["urls"] = "http://127.0.0.1:0",
            ["Aventura:DataDir"] = dataDir,
            ["Aventura:PasswordIterations"] = "1000",
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
            ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Warning",
        };
        // Applied after the defaults, so the caller's value replaces one with the same key, even
        // dataDir or the address.
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            all[key] = value;
        var app = await ServerApp.BuildAsync([], all, clock, logging);
        await app.StartAsync();
        // Port 0 lets the system pick a free port, so the real address is known only once the app
        // has started.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ServerHost(app, new Uri(address));
    }

    public T Service<T>() where T : notnull => app.Services.GetRequiredService<T>();

    /// <summary>
    /// Hashes with the app's own hasher, so the cost follows Aventura:PasswordIterations, 1000
    /// unless overridden.
    /// </summary>
    public Task<int> AddStudentAsync(string name, string password) =>
        Store.AddStudentAsync(name, app.Services.GetRequiredService<PasswordHasher>().Hash(password), DateTime.UtcNow);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
