using System.Numerics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;

namespace Aventura.Engine.Gui;

/// <summary>
/// Immediate-mode GUI for the GUI pass (OnGUI): each call records a draw command in screen pixels,
/// origin at the top left, and a button call says whether it was clicked. The window draws
/// <see cref="Commands"/> over the widgets once the frame is over; they stay until the next pass.
/// A button clicks when the left mouse button comes up over it after going down over it.
/// </summary>
public sealed class ImGui
{
    private readonly GameRuntime runtime;
    private readonly List<GuiCommand> commands = [];
    private List<string> buttonsThisPass = [];
    private List<string> buttonsLastPass = [];
    private readonly List<string> queuedClicks = [];
    private Vector2 origin;
    private Rect? clip;
    private Vector2 pressPosition;
    private bool pressTracked;
    private bool inPass;

    internal ImGui(GameRuntime runtime) => this.runtime = runtime;

    public GuiSkin skin { get; set; } = new();

    /// <summary>Tint of the following calls; back to white at the start of each pass.</summary>
    public Color color { get; set; } = Color.White;

    /// <summary>False draws the following buttons disabled and keeps them from clicking; back to true each pass.</summary>
    public bool enabled { get; set; } = true;

    public Screen Screen => runtime.Screen;
    public int screenWidth => runtime.Screen.width;
    public int screenHeight => runtime.Screen.height;

    /// <summary>The commands of the last pass, in drawing order.</summary>
    public IReadOnlyList<GuiCommand> Commands => commands;

    public bool InPass => inPass;

    internal void BeginPass()
    {
        inPass = true;
        commands.Clear();
        buttonsThisPass.Clear();
        origin = Vector2.Zero;
        clip = null;
        color = Color.White;
        enabled = true;
        var input = runtime.Input;
        if (input.GetMouseButtonDown(0))
        {
            pressPosition = input.mousePosition;
            pressTracked = true;
        }
    }

    internal void EndPass()
    {
        inPass = false;
        (buttonsLastPass, buttonsThisPass) = (buttonsThisPass, buttonsLastPass);
        origin = Vector2.Zero;
        clip = null;
        if (!runtime.Input.GetMouseButton(0))
            pressTracked = false;
        if (queuedClicks.Count > 0)
        {
            foreach (var label in queuedClicks)
                runtime.Log.Warning($"GUI click on \"{label}\" dropped: no such button was drawn in this pass.");
            queuedClicks.Clear();
        }
    }

    public void Label(Rect rect, string? text) => Label(rect, text, skin.label);

    public void Label(Rect rect, string? text, GuiStyle style) =>
        Add(new GuiCommand(GuiCommandKind.Label, Place(rect), text ?? "", style, color, clip));

    public void Box(Rect rect, string? text) => Box(rect, text, skin.box);

    public void Box(Rect rect, string? text, GuiStyle style) =>
        Add(new GuiCommand(GuiCommandKind.Box, Place(rect), text ?? "", style, color, clip));

    public void DrawTexture(Rect rect, Sprite sprite) =>
        Add(new GuiCommand(GuiCommandKind.Texture, Place(rect), null, default, color, clip, sprite));

    public bool Button(Rect rect, string? text) => Button(rect, text, skin.button);

    /// <summary>True in the pass in which the button was clicked (by the mouse, or by the headless host).</summary>
    public bool Button(Rect rect, string? text, GuiStyle style)
    {
        var label = text ?? "";
        var at = Place(rect);
        var input = runtime.Input;
        var hover = Inside(at, input.mousePosition);
        var pressedHere = pressTracked && Inside(at, pressPosition);
        var clicked = enabled && pressedHere && hover && input.GetMouseButtonUp(0);
        if (enabled)
        {
            buttonsThisPass.Add(label);
            if (queuedClicks.Remove(label))
                clicked = true;
        }
        Add(
            new GuiCommand(
                GuiCommandKind.Button,
                at,
                label,
                style,
                color,
                clip,
                Hover: enabled && hover,
                Active: enabled && pressedHere && input.GetMouseButton(0),
                Disabled: !enabled
            )
        );
        return clicked;
    }

    public Rect Window(int id, Rect rect, Action<int> contents, string? title) =>
        Window(id, rect, contents, title, skin.window);

    /// <summary>
    /// Draws a window and calls <paramref name="contents"/> with its id; inside it, rectangles are
    /// relative to the window's top-left corner and clipped to it. Returns the window's rectangle.
    /// </summary>
    public Rect Window(int id, Rect rect, Action<int> contents, string? title, GuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(contents);
        var at = Place(rect);
        Add(new GuiCommand(GuiCommandKind.Window, at, title ?? "", style, color, clip, WindowId: id));
        var savedOrigin = origin;
        var savedClip = clip;
        origin = at.position;
        clip = savedClip is { } outer ? Intersect(outer, at) : at;
        try
        {
            contents(id);
        }
        finally
        {
            // A throwing window must not shift everything drawn after it.
            origin = savedOrigin;
            clip = savedClip;
        }
        return rect;
    }

    /// <summary>The next pass's enabled button with this label reports a click; throws unless the last pass drew one.</summary>
    internal void QueueClick(string label)
    {
        if (!buttonsLastPass.Contains(label))
        {
            var drawn = buttonsLastPass.Count == 0 ? "none" : string.Join(", ", buttonsLastPass.Select(static b => $"\"{b}\""));
            throw new InvalidOperationException($"No enabled GUI button \"{label}\" was drawn in the last pass (buttons: {drawn}).");
        }
        queuedClicks.Add(label);
    }

    private Rect Place(Rect rect)
    {
        if (!inPass)
            throw new InvalidOperationException("GUI calls work only inside the GUI pass (OnGUI).");
        return rect.Offset(origin.X, origin.Y);
    }

    private bool Inside(Rect at, Vector2 point) => at.Contains(point) && (clip?.Contains(point) ?? true);

    private void Add(in GuiCommand command) => commands.Add(command);

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.xMin, b.xMin);
        var y0 = MathF.Max(a.yMin, b.yMin);
        var x1 = MathF.Min(a.xMax, b.xMax);
        var y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
