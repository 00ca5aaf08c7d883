using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Storage;
using Aventura.Game.state;

namespace Aventura.Game.Tests;

/// <summary>The game's two singletons live in class-wide slots, so their tests never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SingletonCollection
{
    public const string Name = "singletons";
}

/// <summary>Headless runs over one preferences store, so a test can restart the game on the same device.</summary>
internal sealed class Device
{
    public MemoryPreferences Preferences { get; } = new();

    /// <summary>Starts the game with scenes that each hold the two singletons plus whatever a test adds.</summary>
    public HeadlessHost Start(params (string Name, Action<Scene> Build)[] scenes)
    {
        var list = new SceneList();
        if (scenes.Length == 0)
            scenes = [("inicio", _ => { })];
        foreach (var (name, build) in scenes)
            list.Add(
                name,
                s =>
                {
                    WithSingletons(s);
                    build(s);
                }
            );
        var host = new HeadlessHost(new RuntimeOptions { Scenes = list, Preferences = Preferences });
        host.Boot();
        return host;
    }

    public static void WithSingletons(Scene scene)
    {
        scene.CreateObject("EstadoJuego").AddComponent<EstadoJuego>();
        scene.CreateObject("Todas_preguntas").AddComponent<Todas_preguntas>();
    }
}
