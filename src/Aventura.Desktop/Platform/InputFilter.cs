using Aventura.Engine.Input;

namespace Aventura.Desktop.Platform;

/// <summary>
/// Keys and buttons the window used itself (to answer the dialogue box, say). They stay up for the
/// game until they are let go, so one press never does two things.
/// </summary>
internal sealed class InputFilter
{
    private readonly HashSet<string> keys = new(StringComparer.Ordinal);
    private readonly HashSet<int> buttons = [];

    /// <summary>Swallows the physical key behind this key name.</summary>
    public void SwallowKey(InputState input, string key)
    {
        var physical = input.Bindings.Physical(key);
        keys.Add(physical);
        input.SetKey(physical, false);
    }

    public void SwallowButton(InputState input, int button)
    {
        buttons.Add(button);
        input.SetMouseButton(button, false);
    }

    /// <summary>Applies to this frame's fresh input: swallowed keys still held read as up.</summary>
    public void Apply(InputState input)
    {
        if (keys.Count > 0)
        {
            keys.RemoveWhere(k => !input.IsHeld(k));
            foreach (var k in keys)
                input.SetKey(k, false);
        }
        if (buttons.Count > 0)
        {
            buttons.RemoveWhere(b => !input.GetMouseButton(b));
            foreach (var b in buttons)
                input.SetMouseButton(b, false);
        }
    }
}
