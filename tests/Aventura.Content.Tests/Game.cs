using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Storage;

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
    public static HeadlessHost Start(IPreferences? preferences = null, int width = 1280, int height = 720, IPreferences? playerSettings = null)
    {
        var host = new HeadlessHost(
            new RuntimeOptions
            {
                Scenes = GameScenes.Build(),
                Preferences = preferences ?? new Device(),
                PlayerSettings = playerSettings ?? new Device(),
            }
        );
        host.Runtime.Screen.Resize(width, height);
        return host;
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
