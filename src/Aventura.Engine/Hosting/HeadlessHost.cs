using System.Numerics;

namespace Aventura.Engine.Hosting;

/// <summary>
/// Drives a runtime with a fixed time step and scripted input, drawing nothing.
/// Tests and playthroughs use it: press and hold keys, type, click widgets, answer dialogue.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<string> releaseNextFrame = [];
    private readonly List<int> releaseButtonsNextFrame = [];

    public HeadlessHost(RuntimeOptions options, float step = 1f / 60f)
    {
        Runtime = new GameRuntime(options);
        Step = step;
    }

    public GameRuntime Runtime { get; }
    public float Step { get; }
    public int Frames { get; private set; }

    public HeadlessHost Boot(int index = 0)
    {
        Runtime.Boot(index);
        return this;
    }

    public HeadlessHost Boot(string sceneName)
    {
        var index = Runtime.Scenes.List.Find(sceneName);
        if (index < 0)
            throw new ArgumentException($"No scene named '{sceneName}' in the scene list.", nameof(sceneName));
        return Boot(index);
    }

    /// <summary>Runs frames; keys pressed with <see cref="Press"/> are released after one frame.</summary>
    public void Run(int frames = 1)
    {
        for (var i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            Runtime.Frame(Step);
            Frames++;
            foreach (var key in releaseNextFrame)
                Runtime.Input.SetKey(key, false);
            releaseNextFrame.Clear();
            foreach (var b in releaseButtonsNextFrame)
                Runtime.Input.SetMouseButton(b, false);
            releaseButtonsNextFrame.Clear();
        }
    }

    public void RunSeconds(float seconds) => Run(Math.Max(1, (int)MathF.Ceiling(seconds / Step - 1e-4f)));

    /// <summary>Runs until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            if (Runtime.QuitRequested)
                return false;
            Run();
        }
        return condition();
    }

    /// <summary>The key is down for the next frame only.</summary>
    public void Press(string key)
    {
        Runtime.Input.SetKey(key, true);
        releaseNextFrame.Add(key);
    }

    public void Hold(string key) => Runtime.Input.SetKey(key, true);

    public void Release(string key) => Runtime.Input.SetKey(key, false);

    public void Type(string text) => Runtime.Input.Type(text);

    public void MoveMouse(float x, float y) => Runtime.Input.SetMousePosition(new Vector2(x, y));

    /// <summary>Mouse button down for the next frame only, at the current mouse position.</summary>
    public void ClickMouse(int button = 0)
    {
        Runtime.Input.SetMouseButton(button, true);
        releaseButtonsNextFrame.Add(button);
    }

    public void Scroll(float amount) => Runtime.Input.AddScroll(amount);

    public GameObject? Find(string name) => Runtime.Scenes.Find(name);

    public T? FindComponent<T>()
        where T : class
    {
        foreach (var scene in new[] { Runtime.Scenes.Active, Runtime.Scenes.Kept })
            foreach (var go in scene.AllObjects)
                if (go.GetComponent<T>() is { } c)
                    return c;
        return null;
    }

    public void Dispose() => Runtime.Dispose();
}
