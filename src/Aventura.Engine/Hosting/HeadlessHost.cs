using System.Numerics;
using Aventura.Engine.Dialogue;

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
        // The pointer rests at the top left corner from the start, so moving it from there is a movement.
        Runtime.Input.SetMousePosition(Vector2.Zero);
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

    /// <summary>
    /// Clicks, in the next frame, the active and interactable button on the object of that name,
    /// or gives the focus to its text field. Throws, saying why, when there is none to click.
    /// </summary>
    public void Click(string objectName) => Runtime.Ui.QueueClick(objectName);

    /// <summary>The next GUI pass's button with this label reports a click; throws unless the last pass drew it.</summary>
    public void ClickGui(string label) => Runtime.Gui.QueueClick(label);

    /// <summary>Focuses the text field on the object of that name and types into it, both in the next frame.</summary>
    public void TypeInto(string objectName, string text)
    {
        Runtime.Ui.QueueFocus(objectName);
        Runtime.Input.Type(text);
    }

    /// <summary>
    /// Takes hold of the joystick on the object of that name and pushes it to (horizontal, vertical),
    /// where 1 is its edge and vertical 1 is up. Runs one frame to put the pointer down on the stick;
    /// the left button stays held until <see cref="EndDrag"/>.
    /// </summary>
    public void Drag(string objectName, float horizontal, float vertical)
    {
        var stick = Runtime.Ui.FindJoystick(objectName);
        Runtime.Ui.UpdateLayout();
        var r = stick.ScreenRect;
        var c = r.center;
        if (!stick.IsHeld)
        {
            MoveMouse(c.X, c.Y);
            Runtime.Input.SetMouseButton(0, true);
            Run();
            if (!stick.IsHeld)
            {
                Runtime.Input.SetMouseButton(0, false);
                var on = Runtime.Ui.HoveredWidget?.gameObject.name ?? "nothing";
                throw new InvalidOperationException($"The joystick on '{objectName}' could not be taken hold of: the pointer at its centre is on {on}.");
            }
        }
        MoveMouse(c.X + horizontal * r.width * 0.5f, c.Y - vertical * r.height * 0.5f);
    }

    /// <summary>Lets go of a dragged joystick; it reads 0 from the next frame.</summary>
    public void EndDrag() => Runtime.Input.SetMouseButton(0, false);

    /// <summary>Continues past the line the dialogue box shows; the block goes on when the host next runs frames.</summary>
    public void AdvanceDialogue()
    {
        if (!Runtime.Dialogue.Continue())
            throw new InvalidOperationException($"No dialogue line is waiting to be continued: {DescribeDialogue()}.");
    }

    /// <summary>Answers the open menu by position from 0; the block goes on when the host next runs frames.</summary>
    public void Choose(int index)
    {
        if (!Runtime.Dialogue.Choose(index))
            throw new InvalidOperationException($"Cannot choose option {index}: {DescribeDialogue()}.");
    }

    /// <summary>Answers the open menu with the choice of exactly this text.</summary>
    public void Choose(string text)
    {
        if (!Runtime.Dialogue.Choose(text))
            throw new InvalidOperationException($"Cannot choose \"{text}\": {DescribeDialogue()}.");
    }

    /// <summary>Types an answer into the open number question and sends it; text that is not a number stays on screen with a hint.</summary>
    public NumberReading Answer(string typed)
    {
        if (!Runtime.Dialogue.Answer(typed, out var reading))
            throw new InvalidOperationException($"Cannot answer \"{typed}\": {DescribeDialogue()}.");
        return reading;
    }

    private string DescribeDialogue()
    {
        var box = Runtime.Dialogue;
        if (!box.IsOpen)
            return "the dialogue box is closed";
        if (box.IsNumberEntry)
            return $"the box asks for a number: \"{box.Text}\"";
        if (!box.IsMenu)
            return $"the box shows the line \"{box.Text}\"";
        return $"the menu \"{box.Text}\" offers {string.Join(", ", box.Choices.Select((c, i) => $"{i}: \"{c}\""))}";
    }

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
