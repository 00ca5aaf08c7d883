using System.Numerics;

namespace Aventura.Engine.Input;

/// <summary>
/// What the player does this frame. Hosts write raw keys, mouse and text; components read keys by
/// name ("w", "space", "up", "escape", …), mouse buttons (0 left, 1 right, 2 middle) and raw axes.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly HashSet<string> heldLastFrame = new(StringComparer.Ordinal);
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] buttonsLastFrame = new bool[3];
    private readonly Dictionary<string, float> axisOverrides = new(StringComparer.Ordinal);
    private readonly System.Text.StringBuilder typed = new();

    private bool pointerKnown;

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    public float scrollDelta { get; private set; }

    /// <summary>Text typed this frame, for the focused text field.</summary>
    public string inputString => typed.ToString();

    /// <summary>The physical key behind each key name the game reads; the host writes physical keys.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>"Mouse X" is the horizontal mouse movement in pixels times this.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    public bool GetKey(string name) => held.Contains(Bindings.Physical(name));

    public bool GetKeyDown(string name)
    {
        var key = Bindings.Physical(name);
        return held.Contains(key) && !heldLastFrame.Contains(key);
    }

    public bool GetKeyUp(string name)
    {
        var key = Bindings.Physical(name);
        return !held.Contains(key) && heldLastFrame.Contains(key);
    }

    /// <summary>Whether this physical key is down, whatever name it answers to.</summary>
    public bool IsHeld(string physical) => held.Contains(physical);

    /// <summary>The first physical key pressed this frame, in name order, or null; for "press a key" prompts.</summary>
    public string? FirstKeyDown()
    {
        string? first = null;
        foreach (var k in held)
            if (!heldLastFrame.Contains(k) && (first == null || string.CompareOrdinal(k, first) < 0))
                first = k;
        return first;
    }

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && buttons[button];

    public bool GetMouseButtonDown(int button) =>
        button is >= 0 and < 3 && buttons[button] && !buttonsLastFrame[button];

    public bool GetMouseButtonUp(int button) =>
        button is >= 0 and < 3 && !buttons[button] && buttonsLastFrame[button];

    public bool anyKey => held.Count > 0 || buttons[0] || buttons[1] || buttons[2];

    public bool anyKeyDown
    {
        get
        {
            foreach (var k in held)
                if (!heldLastFrame.Contains(k))
                    return true;
            for (var i = 0; i < 3; i++)
                if (buttons[i] && !buttonsLastFrame[i])
                    return true;
            return false;
        }
    }

    /// <summary>
    /// Raw axes: "Vertical" (w/up minus s/down), "Horizontal" (d/right minus a/left),
    /// "Mouse X" and "Mouse ScrollWheel". Always finite and within −1 to 1 for the key axes.
    /// </summary>
    public float GetAxisRaw(string axis)
    {
        if (axisOverrides.TryGetValue(axis, out var v))
            return v;
        return axis switch
        {
            "Vertical" => Key("w", "up") - Key("s", "down"),
            "Horizontal" => Key("d", "right") - Key("a", "left"),
            "Mouse X" => mouseDelta.X * MouseSensitivity,
            "Mouse Y" => -mouseDelta.Y * MouseSensitivity,
            "Mouse ScrollWheel" => scrollDelta * 0.1f,
            _ => 0f,
        };
    }

    public float GetAxis(string axis) => GetAxisRaw(axis);

    // The letter keys follow the bindings; the arrows always walk too.
    private float Key(string name, string arrow) => GetKey(name) || held.Contains(arrow) ? 1f : 0f;

    // Host side -----------------------------------------------------------

    public void SetKey(string name, bool down)
    {
        if (down)
            held.Add(name);
        else
            held.Remove(name);
    }

    public void SetMouseButton(int button, bool down)
    {
        if (button is >= 0 and < 3)
            buttons[button] = down;
    }

    public void SetMousePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
            return;
        // The first position after the pointer was found (or came back into the window) is where it is,
        // not a movement: else a level's first frame would swing the camera by the pointer's distance to 0,0.
        if (pointerKnown)
            mouseDelta += position - mousePosition;
        mousePosition = position;
        pointerKnown = true;
    }

    /// <summary>The pointer left the window: its next position is a new start, not a movement.</summary>
    public void LosePointer() => pointerKnown = false;

    public void AddScroll(float amount)
    {
        if (float.IsFinite(amount))
            scrollDelta += amount;
    }

    public void Type(string text) => typed.Append(text);

    /// <summary>Forces an axis to a value (clamped to −1..1; NaN counts as 0), or clears it with null.</summary>
    public void SetAxis(string axis, float? value)
    {
        if (value is null)
            axisOverrides.Remove(axis);
        else
            axisOverrides[axis] = float.IsFinite(value.Value) ? Math.Clamp(value.Value, -1f, 1f) : 0f;
    }

    /// <summary>Called once the frame is over: this frame's state becomes last frame's.</summary>
    internal void EndFrame()
    {
        heldLastFrame.Clear();
        foreach (var k in held)
            heldLastFrame.Add(k);
        Array.Copy(buttons, buttonsLastFrame, 3);
        mouseDelta = Vector2.Zero;
        scrollDelta = 0f;
        typed.Clear();
    }
}
