using System.Globalization;
using Aventura.Content;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Storage;
using Microsoft.Extensions.Configuration;

namespace Aventura.Bench;

/// <summary>
/// Steady-state allocation of the real game: the scenario menu and every level, each started on its own
/// headless host, left to settle, then run for a fixed number of frames while the bytes the game's thread
/// allocates are counted. A level that allocates every frame feeds the garbage collector, whose pauses
/// show as stutter on a weak computer.
/// </summary>
public static class LevelAllocation
{
    private const int Settle = 600;

    /// <summary>The scenario menu and the thirteen levels, in the order of the scene list.</summary>
    public static string[] Scenes()
    {
        var list = GameScenes.Build();
        var menu = list.Find("_Menu_esenarios");
        return [.. Enumerable.Range(menu, 14).Select(i => list[i].Name)];
    }

    public static int Run(int frames)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "bytes allocated per frame on the game's thread, {0} frames after {1} to settle:", frames, Settle));
        var worst = 0.0;
        foreach (var name in Scenes())
        {
            using var host = Start();
            host.Boot(name);
            host.Run(Settle);
            var scene = host.Runtime.Scenes.Active.name;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Run(frames);
            var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            worst = Math.Max(worst, perFrame);
            Console.WriteLine(string.Format(c, "  {0,-24} {1,8:0.0} B/frame{2}", name, perFrame, scene == name ? "" : $" (now in {scene})"));
        }
        Console.WriteLine(string.Format(c, "most: {0:0.0} B/frame", worst));
        return 0;
    }

    private static HeadlessHost Start()
    {
        // A loopback port nothing listens on: the game's requests fail at once, as on a computer offline.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var address = $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}";
        listener.Stop();
        var settings = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Servicios:Juego"] = address, ["Servicios:Progreso"] = address })
            .Build();
        var host = new HeadlessHost(
            new RuntimeOptions
            {
                Scenes = GameScenes.Build(),
                Preferences = new MemoryPreferences(),
                PlayerSettings = new MemoryPreferences(),
                Settings = settings,
            }
        );
        host.Runtime.Screen.Resize(1280, 720);
        return host;
    }
}
