/*
 * Starts the real server in process and boots headless games whose settings point at it, so that
 * tests can drive both ends over HTTP. A test awaits StartAsync, builds one or more games through
 * Game, and disposes the fixture after them. GameAt does the wiring from plain arguments and needs
 * no fixture, which lets it serve tests with another address. RunUntilReal then keeps a game's
 * frames turning while requests finish on other threads.
 */
using System.Diagnostics;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Storage;
using Aventura.Server;
using Microsoft.Extensions.Configuration;

namespace Aventura.Game.Tests.net;

/// <summary>The real server on a loopback port with its own SQLite folder, and a game pointed at it.</summary>
internal sealed class OnlineFixture : IAsyncDisposable
{
    /// <summary>
    /// Holds the games' files only; the server gets a directory of its own in StartAsync.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "aventura-test-" + Guid.NewGuid().ToString("N"));

    private OnlineFixture(ServerHost server, string address)
    {
        Server = server;
        Address = address;
    }

    public ServerHost Server { get; }
    public string Address { get; }
    /// <summary>
    /// One instance goes to each game built through Game, so a second game finds what the first one
    /// saved.
    /// </summary>
    public MemoryPreferences Preferences { get; } = new();

    public static async Task<OnlineFixture> StartAsync()
    {
        var dir = Path.Combine(Path.GetTempPath(), "aventura-test-" + Guid.NewGuid().ToString("N"));
        var server = await ServerHost.StartAsync(dir);
        // Callers append paths such as "/endpoint/login", so the trailing slash has to go.
        return new OnlineFixture(server, server.BaseAddress.ToString().TrimEnd('/'));
    }

    /// <summary>A game whose services are at <paramref name="address"/> (this server unless given).</summary>
    public HeadlessHost Game(Action<Scene> build, string? address = null, params (string Name, Action<Scene> Build)[] more) =>
        GameAt(address ?? Address, folder, Preferences, build, more);

    /// <summary>A game whose services are at <paramref name="address"/>, with its files in <paramref name="folder"/>; no server of its own.</summary>
    public static HeadlessHost GameAt(
        string address,
        string folder,
        MemoryPreferences preferences,
        Action<Scene> build,
        params (string Name, Action<Scene> Build)[] more
    )
    {
        var settings = new ConfigurationBuilder()
            .AddInMemoryCollection(
                new Dictionary<string, string?>
                {
                    ["Servicios:Juego"] = address,
                    ["Servicios:Progreso"] = address,
                    ["Http:TimeoutSeconds"] = "2",
                    ["Archivos:Cuentas"] = Path.Combine(folder, "cuentas"),
                    ["Archivos:DatosJugador"] = Path.Combine(folder, "player_data.json"),
                }
            )
            .Build();
        var list = new SceneList().Add(
            "prueba",
            s =>
            {
                Device.WithSingletons(s);
                build(s);
            }
        );
        // Add changes the list in place, so its return value can be ignored here and in the loop.
        list.Add("_Seleccion_perosonaje", _ => { });
        foreach (var (name, b) in more)
            list.Add(name, b);
        var host = new HeadlessHost(new RuntimeOptions { Scenes = list, Preferences = preferences, Settings = settings });
        host.Boot();
        return host;
    }

    public string Folder => folder;

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        // The folder exists only if a game wrote into it, and Delete throws on a missing one.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}

internal static class HostWaits
{
    /// <summary>Runs frames until the condition holds, giving background requests real time to finish.</summary>
    public static bool RunUntilReal(this HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        // The limit is wall-clock time, not frames, because requests do not advance with the
        // game's clock.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
                return true;
            host.Run();
            Thread.Sleep(1);
        }
        // One last check, so a condition met during the final frame still counts.
        return condition();
    }
}
