/*
 * Builds small scene lists on a headless runtime and checks which scene FirstScene.Start makes
 * active and which messages it keeps in Problems. A scene name that is not found does not throw;
 * it becomes a message, so that a window can show it later.
 */
using Aventura.Engine;
using Aventura.Engine.Hosting;

namespace Aventura.Desktop.Tests;

public class FirstSceneTests
{
    private static GameRuntime Runtime(params string[] names)
    {
        var list = new SceneList();
        foreach (var name in names)
            list.Add(name, scene => scene.CreateObject("cosa"));
        return new HeadlessHost(new RuntimeOptions { Scenes = list }).Runtime;
    }

    /// <summary>
    /// A number counts scenes from 0: with Logo and Menu listed, "1" starts Menu, while "7" is past
    /// the end and is reported like an unknown name.
    /// </summary>
    [Theory]
    [InlineData(null, "Logo", "")]
    [InlineData("Menu", "Menu", "")]
    [InlineData("1", "Menu", "")]
    [InlineData("Nada", "Logo", "No se encontró la escena \"Nada\" en la lista de escenas; se empieza por el principio.")]
    [InlineData("7", "Logo", "No se encontró la escena \"7\" en la lista de escenas; se empieza por el principio.")]
    public void The_scene_asked_for_starts_else_the_first_with_what_went_wrong_kept_to_show(string? wanted, string active, string problem)
    {
        using var runtime = Runtime("Logo", "Menu");
        var first = FirstScene.Start(runtime, wanted, 800, 600);
        Assert.Equal(active, runtime.Scenes.Active.name);
        Assert.Equal(problem == "" ? [] : [problem], first.Problems);
        Assert.Equal((800, 600), (runtime.Screen.width, runtime.Screen.height));
    }

    [Fact]
    public void A_scene_the_first_one_asks_for_that_is_not_there_is_kept_to_show_and_later_failures_are_not()
    {
        var list = new SceneList();
        // The scene's lambda captures this variable, not its value, so it must be assigned before
        // Start runs the lambda.
        GameRuntime? runtime = null;
        list.Add("Logo", scene => runtime!.Scenes.LoadScene("Perdida"));
        using var game = new HeadlessHost(new RuntimeOptions { Scenes = list }).Runtime;
        runtime = game;
        var first = FirstScene.Start(game, null, 1280, 720);
        Assert.Equal(["No se encontró la escena \"Perdida\" en la lista de escenas."], first.Problems);
        game.Scenes.LoadScene("Otra");
        Assert.Single(first.Problems);
    }
}
