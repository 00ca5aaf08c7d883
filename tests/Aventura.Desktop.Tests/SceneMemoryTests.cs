using Aventura.Desktop.Platform;

namespace Aventura.Desktop.Tests;

public class SceneMemoryTests
{
    [Theory]
    // The scene of each frame, and for each frame what happened before it was drawn | after it was shown:
    // C a full collection, G the C heap given back.
    [InlineData("Logo", "|C")]
    [InlineData("Logo Logo Logo", "|C | |")]
    [InlineData("Logo Menu Menu Level Level Level Menu", "|C C|G | C|G | | C|G")]
    // The level loaded again after its puzzle is a new scene of the same name: it is collected too.
    [InlineData("Level Puzzle Level2", "|C C|G C|G")]
    public void A_new_scene_is_drawn_after_a_collection_and_gives_back_the_C_heap_once_shown(string frames, string expected)
    {
        var happened = new List<string>();
        var memory = new SceneMemory(() => happened.Add("C"), () => happened.Add("G"));
        var scenes = new Dictionary<string, object>();
        var log = new List<string>();
        foreach (var name in frames.Split(' '))
        {
            if (!scenes.TryGetValue(name, out var scene))
                scenes[name] = scene = new object();
            happened.Clear();
            memory.BeforeDraw(scene);
            var before = string.Concat(happened);
            happened.Clear();
            memory.AfterDraw(scene);
            log.Add(before + "|" + string.Concat(happened));
        }
        Assert.Equal(expected, string.Join(" ", log));
    }
}
