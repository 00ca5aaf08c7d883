using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Storage;
using Microsoft.Extensions.Configuration;

namespace Aventura.Content.Tests;

/// <summary>The game's two singletons live in class-wide slots, so these tests never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "juego";
}

/// <summary>The real scene list on a headless host, over a preferences store a test can fill first.</summary>
internal static class Game
{
    public static HeadlessHost Start(IPreferences? preferences = null, int width = 1280, int height = 720, IPreferences? playerSettings = null) =>
        Start(preferences, width, height, playerSettings, null);

    /// <summary>The game with both services at <paramref name="address"/> (a real server, or one that is not there).</summary>
    public static HeadlessHost StartAt(string address, IPreferences? preferences = null) =>
        Start(
            preferences,
            1280,
            720,
            null,
            new ConfigurationBuilder()
                .AddInMemoryCollection(new Dictionary<string, string?> { ["Servicios:Juego"] = address, ["Servicios:Progreso"] = address, ["Http:TimeoutSeconds"] = "3" })
                .Build()
        );

    private static HeadlessHost Start(IPreferences? preferences, int width, int height, IPreferences? playerSettings, IConfiguration? settings)
    {
        var host = new HeadlessHost(
            new RuntimeOptions
            {
                Scenes = GameScenes.Build(),
                Preferences = preferences ?? new Device(),
                PlayerSettings = playerSettings ?? new Device(),
                Settings = settings,
            }
        );
        host.Runtime.Screen.Resize(width, height);
        return host;
    }

    /// <summary>A loopback address that nothing listens on.</summary>
    public static string DeadAddress()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    /// <summary>Runs frames until the condition holds, giving background requests real time to finish.</summary>
    public static bool RunUntilReal(this HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !condition())
        {
            host.Run();
            Thread.Sleep(1);
        }
        return condition();
    }

    public static string ActiveScene(this HeadlessHost host) => host.Runtime.Scenes.Active.name;

    /// <summary>Runs until the named scene is the active one; fails the test, naming where the game is, if it never comes.</summary>
    public static void RunUntilScene(this HeadlessHost host, string scene, int maxFrames = 300)
    {
        if (!host.RunUntil(() => host.ActiveScene() == scene, maxFrames))
            Assert.Fail($"\"{scene}\" did not load; the game is in \"{host.ActiveScene()}\".");
    }

    /// <summary>Runs a few frames and fails with the errors of the log, if any.</summary>
    public static void RunClean(this HeadlessHost host, int frames = 3)
    {
        host.Run(frames);
        var errors = host.Runtime.Log.Lines.Where(l => l.Level == Engine.Logging.LogLevelKind.Error).Select(l => l.Text).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    public static bool IsActive(this HeadlessHost host, string objectName) => host.Runtime.Scenes.Find(objectName) != null;
}
