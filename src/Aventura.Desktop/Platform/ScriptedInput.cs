using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Hosting;

namespace Aventura.Desktop.Platform;

/// <summary>
/// Plays an input script into the runtime. While a script runs, the player's keyboard and mouse are
/// ignored, so that the run does the same thing every time.
/// </summary>
internal sealed class ScriptedInput : IInputScriptTarget
{
    private readonly GameRuntime runtime;
    private readonly InputScriptPlayer player;
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly HashSet<string> pressed = new(StringComparer.Ordinal);
    private bool clicking;
    private readonly List<string> screenshots = [];

    public ScriptedInput(GameRuntime runtime, InputScript script)
    {
        this.runtime = runtime;
        player = new InputScriptPlayer(script);
    }

    public bool Finished => player.Finished;
    public Vector2 Mouse { get; private set; }

    /// <summary>Screenshots the script asked for this frame; the window takes them after drawing.</summary>
    public List<string> TakeScreenshots()
    {
        var list = new List<string>(screenshots);
        screenshots.Clear();
        return list;
    }

    /// <summary>Applies the commands due by this time, then writes the scripted keys into the input.</summary>
    public void BeforeFrame(float elapsedSeconds)
    {
        foreach (var command in player.TakeDue(elapsedSeconds))
        {
            if (command.ApplyTo(this) is { } problem)
                runtime.Log.Warning($"Guion, {command}: {problem}");
        }
        var input = runtime.Input;
        foreach (var key in held)
            input.SetKey(key, true);
        foreach (var key in pressed)
            input.SetKey(key, true);
        input.SetMousePosition(Mouse);
        if (clicking)
            input.SetMouseButton(0, true);
    }

    /// <summary>A pressed key lasts one frame.</summary>
    public void AfterFrame()
    {
        foreach (var key in pressed)
            if (!held.Contains(key))
                runtime.Input.SetKey(key, false);
        pressed.Clear();
        if (clicking)
            runtime.Input.SetMouseButton(0, false);
        clicking = false;
    }

    public void Press(string key) => pressed.Add(key);

    public void Hold(string key) => held.Add(key);

    public void Release(string key)
    {
        held.Remove(key);
        runtime.Input.SetKey(key, false);
    }

    public void Type(string text) => runtime.Input.Type(text);

    public void MoveMouse(float x, float y) => Mouse = new Vector2(x, y);

    /// <summary>Told of every object the script clicks, for the window's timing report.</summary>
    public Action<string>? Clicked { get; set; }

    public string? Click(string objectName)
    {
        Clicked?.Invoke(objectName);
        return ScriptActions.Click(runtime, objectName);
    }

    public string? ClickOn(string objectName)
    {
        if (ScriptActions.Aim(runtime, objectName, out var pixel) is { } problem)
            return problem;
        Mouse = pixel;
        clicking = true;
        return null;
    }

    public string? ClickGui(string label) => ScriptActions.ClickGui(runtime, label);

    public string? Choose(int number) => ScriptActions.Choose(runtime, number);

    public string? Choose(string text) => ScriptActions.Choose(runtime, text);

    public string? Answer(string text) => ScriptActions.Answer(runtime, text);

    public string? Continue() => ScriptActions.Continue(runtime);

    public void Screenshot(string path) => screenshots.Add(path);

    public void Quit() => runtime.Quit();
}
