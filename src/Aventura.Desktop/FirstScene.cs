using Aventura.Engine;

namespace Aventura.Desktop;

/// <summary>
/// The game's first scene, started before there is a window to show it: building it needs no window, so it
/// can be done while the window opens. What went wrong on the way (a start scene that is not in the list, a
/// scene that failed to load) is kept for the window to show once it is up.
/// </summary>
internal sealed class FirstScene
{
    private FirstScene() { }

    /// <summary>The messages to show the player, in the order they came.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>
    /// Starts the scene asked for (a name or a position in the list), else the first, on a screen of the given
    /// size: the window's size as asked for, until the window says otherwise.
    /// </summary>
    public static FirstScene Start(GameRuntime runtime, string? wanted, int width, int height)
    {
        var first = new FirstScene();
        runtime.Screen.Resize(width, height);
        var start = 0;
        if (wanted != null)
        {
            start = int.TryParse(wanted, out var index) ? index : runtime.Scenes.List.Find(wanted);
            if (start < 0 || start >= runtime.Scenes.List.Count)
            {
                var message = $"No se encontró la escena \"{wanted}\" en la lista de escenas; se empieza por el principio.";
                runtime.Log.Error(message);
                first.Problems.Add(message);
                start = 0;
            }
        }
        runtime.Scenes.LoadFailed += first.Problems.Add;
        try
        {
            runtime.Boot(start);
        }
        finally
        {
            runtime.Scenes.LoadFailed -= first.Problems.Add;
        }
        return first;
    }
}
