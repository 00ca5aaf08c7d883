using System.Numerics;
using System.Runtime.CompilerServices;
using Aventura.Engine.Physics;

namespace Aventura.Engine.UI;

/// <summary>
/// The retained widgets of the loaded scenes. Each frame, before the per-frame calls, it lays out
/// every active widget, moves cross-fades on, hit-tests the pointer (top-most first), presses
/// buttons, drags sliders and joysticks, and types into the focused text field. The window draws
/// <see cref="CollectDrawList"/> in that order, each widget at its <see cref="Widget.ScreenRect"/>.
/// </summary>
public sealed class UiSystem
{
    private static readonly Comparison<Root> ByOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);

    private readonly GameRuntime runtime;
    private readonly List<Widget> widgets = [];
    private readonly List<Canvas> canvases = [];
    private readonly List<Root> roots = [];
    private readonly List<Root> treeRoots = [];
    private int treeRootsVersion = -1;
    private readonly List<Widget> drawList = [];
    private readonly List<Selectable> queuedClicks = [];
    private readonly List<LabelLayout.Tag> tags = [];
    private readonly List<(int Start, int End)> tagSpans = [];
    private readonly List<Rect> fixedTexts = [];
    private readonly List<Vector2?> moves = [];
    private readonly List<LabelLayout.Tag> cards = [];
    private readonly List<CardSpan> cardSpans = [];
    private readonly List<Rect> cardTexts = [];
    private readonly List<Vector2?> cardMoves = [];
    private int canvasSequence;
    private bool placingTag;
    private bool placingCard;

    internal UiSystem(GameRuntime runtime) => this.runtime = runtime;

    private readonly record struct Root(Transform Transform, Canvas? Canvas, int Order, int Sequence);

    /// <summary>A card that gives way: its widgets in the draw list and the room its texts take, in <see cref="cardTexts"/>.</summary>
    private readonly record struct CardSpan(int DrawStart, int DrawEnd, int TextStart, int TextEnd);

    private float textScale = 1f;

    /// <summary>Enlarges every text of the widgets, the GUI and the dialogue box (1 is the size the scenes give).</summary>
    public float TextScale
    {
        get => textScale;
        set => textScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    /// <summary>True when the pointer is over a widget that catches it (so a click there is not meant for the world).</summary>
    public bool PointerOverWidget { get; private set; }

    /// <summary>The top-most widget under the pointer, as of this frame's input.</summary>
    public Widget? HoveredWidget { get; private set; }

    /// <summary>The control that a hit under the pointer reaches, interactable or not.</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>The control the left button went down on, while it is held.</summary>
    public Selectable? Pressed { get; private set; }

    /// <summary>The text field with the keyboard focus; game code may skip its own keys while one has it.</summary>
    public InputField? focusedField { get; private set; }

    internal int LayoutStamp { get; private set; }

    /// <summary>The rooms the screen's own texts took in the last layout (cards, counters, the dialogue box): the world's tags keep out of them.</summary>
    public IReadOnlyList<Rect> ScreenTexts => fixedTexts;

    /// <summary>The pass that keeps the world tags apart from each other and from the texts of the screen.</summary>
    public LabelLayout Labels { get; } = new();

    /// <summary>The same pass for the cards of the screen that give way to the others.</summary>
    private readonly LabelLayout cardLayout = new();

    private Bounds? focusArea;

    /// <summary>
    /// What the screen must show now, in the world: the figure or chart of the question being asked,
    /// while it is asked. Its tags are placed first; a camera frames it. Null when nothing is asked.
    /// Set on its own, it is read from any side and framed while a line is open (see <see cref="Focus"/>).
    /// </summary>
    public Bounds? FocusArea
    {
        get => focusArea;
        set => Focus(value, null, false, null);
    }

    /// <summary>The way the focus faces, outwards from the board it is written on (it is read from that side); null when any side reads it.</summary>
    public Vector3? FocusFacing { get; private set; }

    /// <summary>Whether the focus is kept in view as long as it is set (a chart the player is building), not only while a line is open.</summary>
    public bool FocusHeld { get; private set; }

    /// <summary>Who set the focus, when it was set with <see cref="Focus"/>: so that one who leaves lets go only of its own.</summary>
    public object? FocusOwner { get; private set; }

    /// <summary>Sets the focus (null: none), the way it faces, whether it is kept in view with no line open, and who set it.</summary>
    public void Focus(Bounds? area, Vector3? facing, bool held, object? owner)
    {
        focusArea = area;
        FocusOwner = area != null ? owner : null;
        FocusFacing = area != null && facing is { } f && f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : null;
        FocusHeld = area != null && held;
    }

    internal void Register(Widget w)
    {
        widgets.Add(w);
        treeRootsVersion = -1;
    }

    internal void Unregister(Widget w)
    {
        widgets.Remove(w);
        treeRootsVersion = -1;
        if (w is Selectable s)
            queuedClicks.Remove(s);
        if (Pressed == w)
            Pressed = null;
        if (focusedField == w)
            focusedField = null;
        if (HoveredWidget == w)
            HoveredWidget = null;
        if (Hovered == w)
            Hovered = null;
    }

    internal void Register(Canvas c)
    {
        c.Sequence = ++canvasSequence;
        canvases.Add(c);
        treeRootsVersion = -1;
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
        treeRootsVersion = -1;
    }

    /// <summary>
    /// Lays out the widgets now and fills <paramref name="into"/> with the ones to draw, back to
    /// front: canvases by sorting order, then each tree parent before children, in hierarchy order.
    /// </summary>
    public void CollectDrawList(List<Widget> into)
    {
        UpdateLayout();
        into.AddRange(drawList);
    }

    /// <summary>The top-most widget that catches the pointer at a point in pixels, as of the last layout.</summary>
    public Widget? HitTest(Vector2 point)
    {
        for (var i = drawList.Count - 1; i >= 0; i--)
        {
            var w = drawList[i];
            if (w.raycastTarget && w.ScreenRect.Contains(point))
                return w;
        }
        return null;
    }

    /// <summary>Gives a text field the keyboard focus (null takes it away); the field that loses it ends its edit.</summary>
    public void Focus(InputField? field)
    {
        if (field != null && !field.IsInteractable)
            return;
        if (focusedField == field)
            return;
        var old = focusedField;
        focusedField = field;
        old?.RaiseEndEdit();
    }

    /// <summary>Places every active widget for the current screen size.</summary>
    // The layout runs every frame from the first: its loops are compiled optimised at once, not first
    // as quick code that a game busy loading scenes keeps from being compiled again for a long while.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void UpdateLayout()
    {
        LayoutStamp++;
        if (LayoutStamp == 0)
            LayoutStamp = 1;
        drawList.Clear();
        FindTreeRoots();
        roots.Clear();
        // A canvas may change its sorting order at any time without touching the tree.
        foreach (var root in treeRoots)
            roots.Add(root.Canvas is { } c ? root with { Order = c.sortingOrder } : root);
        roots.Sort(ByOrder);

        var screen = new Rect(0f, 0f, runtime.Screen.width, runtime.Screen.height);
        tags.Clear();
        tagSpans.Clear();
        fixedTexts.Clear();
        cards.Clear();
        cardSpans.Clear();
        cardTexts.Clear();
        foreach (var root in roots)
        {
            var scale = root.Canvas?.ScaleFor(runtime.Screen.width, runtime.Screen.height) ?? 1f;
            Place(root.Transform, screen, scale, root.Canvas, root.Canvas != null, null);
        }
        if (runtime.Dialogue.IsOpen && runtime.Dialogue.ScreenArea is { } box)
            fixedTexts.Add(box);
        if (cards.Count > 0)
            LayOutCards(screen);
        if (tags.Count > 0)
            LayOutTags(screen);
    }

    /// <summary>
    /// The canvases and loose widgets that start a tree on the screen. Which ones they are changes
    /// only with the object tree (objects and components made or destroyed, switched, moved to
    /// another parent), so they are looked for again only after such a change.
    /// </summary>
    private void FindTreeRoots()
    {
        var version = runtime.Registry.Version;
        if (version == treeRootsVersion)
            return;
        treeRootsVersion = version;
        treeRoots.Clear();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && !HasCanvasAbove(c.transform.parent))
                treeRoots.Add(new Root(c.transform, c, c.sortingOrder, c.Sequence));
        for (var i = 0; i < widgets.Count; i++)
            if (IsLooseRoot(widgets[i]))
                treeRoots.Add(new Root(widgets[i].transform, null, 0, int.MaxValue / 2 + i));
    }

    /// <summary>
    /// Moves each card that gives way clear of the fixed texts and of the cards moved before it; a card with
    /// no free place near stays put. Where they end up is then room the world's tags keep off.
    /// </summary>
    private void LayOutCards(Rect screen)
    {
        cardLayout.Solve(cards, fixedTexts, screen, cardMoves);
        for (var i = 0; i < cards.Count; i++)
        {
            var span = cardSpans[i];
            var move = cardMoves[i] ?? Vector2.Zero;
            if (move != Vector2.Zero)
                Offset(span.DrawStart, span.DrawEnd, move);
            for (var k = span.TextStart; k < span.TextEnd; k++)
                fixedTexts.Add(cardTexts[k].Offset(move.X, move.Y));
        }
    }

    /// <summary>Moves the widgets drawList[start..end) by <paramref name="move"/>, each shared rectangle once.</summary>
    private void Offset(int start, int end, Vector2 move)
    {
        for (var k = start; k < end; k++)
        {
            var layout = drawList[k].Layout;
            if (layout.moved == LayoutStamp)
                continue;
            layout.moved = LayoutStamp;
            layout.screenRect = layout.screenRect.Offset(move.X, move.Y);
        }
    }

    private void LayOutTags(Rect screen)
    {
        Labels.Solve(tags, fixedTexts, screen, moves);
        // From the last tag back, so that leaving one out keeps the spans of those before it.
        for (var i = tags.Count - 1; i >= 0; i--)
        {
            var (start, end) = tagSpans[i];
            if (moves[i] is not { } move)
            {
                for (var k = start; k < end; k++)
                    drawList[k].Layout.stamp = 0;
                drawList.RemoveRange(start, end - start);
                continue;
            }
            if (move != Vector2.Zero)
                Offset(start, end, move);
        }
    }

    /// <summary>The room a text of the screen takes: the card it is written on, or its own rectangle.</summary>
    private void NoteFixedText(Widget w, Rect? card, Rect screen)
    {
        if (w is not Text { text.Length: > 0 } text || placingTag)
            return;
        var room = card ?? text.ScreenRect;
        // A veil over the whole screen is not a card: the texts on it are placed on their own.
        if (room.width * room.height > 0.5f * screen.width * screen.height)
            room = text.ScreenRect;
        if (room.width > 0f && room.height > 0f && room.width * room.height <= 0.5f * screen.width * screen.height)
            fixedTexts.Add(room);
    }

    internal void DispatchInput()
    {
        UpdateLayout();
        foreach (var w in drawList)
            if (w is Graphic g)
                g.AdvanceFade(runtime.Time);

        if (Pressed != null && !(Pressed.IsInteractable && Pressed.IsShown))
        {
            Pressed.PointerCancel();
            Pressed = null;
        }
        // A field that vanished or was disabled simply loses the focus.
        if (focusedField != null && !(focusedField.IsInteractable && focusedField.IsShown))
            focusedField = null;

        RunQueuedClicks();
        DispatchPointer();
        DispatchKeys();
    }

    private void RunQueuedClicks()
    {
        if (queuedClicks.Count == 0)
            return;
        var batch = queuedClicks.ToArray();
        queuedClicks.Clear();
        foreach (var s in batch)
        {
            if (s is Button b)
                b.Press();
            else if (s is InputField f)
                Focus(f);
        }
    }

    private void DispatchPointer()
    {
        var input = runtime.Input;
        var mouse = input.mousePosition;
        HoveredWidget = HitTest(mouse);
        PointerOverWidget = HoveredWidget != null;
        Hovered = HoveredWidget != null ? ControlOf(HoveredWidget) : null;

        if (input.GetMouseButtonDown(0))
        {
            Pressed?.PointerCancel();
            var target = Hovered is { IsInteractable: true } s ? s : null;
            if (target == null && Hovered is Button { IsActiveAndEnabled: true } refused)
                refused.Refuse();
            Pressed = target;
            if (target is InputField field)
                Focus(field);
            else
                Focus(null);
            target?.PointerDown(mouse);
        }
        else if (Pressed != null)
        {
            if (input.GetMouseButton(0))
                Pressed.PointerDrag(mouse);
            else
            {
                var released = Pressed;
                Pressed = null;
                released.PointerUp(mouse, Hovered == released);
            }
        }
    }

    private void DispatchKeys()
    {
        var field = focusedField;
        if (field == null)
            return;
        var input = runtime.Input;
        field.Type(input.inputString);
        if (input.GetKeyDown("backspace"))
            field.Backspace();
        if (input.GetKeyDown("tab") && field.navigateOnTab)
            MoveFocus(field, backwards: input.GetKey("left shift") || input.GetKey("right shift"));
        else if (input.GetKeyDown("return") || input.GetKeyDown("enter"))
            Focus(null);
    }

    /// <summary>Tab order is draw order: the next usable text field, wrapping around.</summary>
    private void MoveFocus(InputField from, bool backwards)
    {
        InputField? first = null, last = null, before = null, after = null;
        var seen = false;
        foreach (var w in drawList)
        {
            if (w is not InputField f || !f.IsInteractable)
                continue;
            first ??= f;
            last = f;
            if (f == from)
                seen = true;
            else if (!seen)
                before = f;
            else
                after ??= f;
        }
        var next = backwards ? before ?? last : after ?? first;
        if (next != null)
            Focus(next);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Place(Transform t, Rect parentRect, float scale, Canvas? canvas, bool coversScreen, Rect? card)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.DestroyPending)
            return;
        var rect = parentRect;
        var placed = false;
        var components = go.ComponentList;
        // One look along the components finds what a search for each would find: the first live one.
        WorldLabel? firstLabel = null;
        GiveWay? firstGiveWay = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Destroyed)
                continue;
            if (c is WorldLabel l)
                firstLabel ??= l;
            else if (c is GiveWay g)
                firstGiveWay ??= g;
        }
        var label = placingTag ? null : firstLabel;
        var tagStart = drawList.Count;
        if (label is { enabled: true })
            placingTag = true;
        else
            label = null;
        var yielding = label != null || placingTag || placingCard ? null : firstGiveWay;
        var textStart = fixedTexts.Count;
        if (yielding is { enabled: true })
            placingCard = true;
        else
            yielding = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget w || w.Destroyed)
                continue;
            if (!placed)
            {
                var layout = w.Layout;
                if (coversScreen)
                {
                    layout.screenRect = parentRect;
                    layout.scale = scale;
                }
                else
                    layout.Place(parentRect, scale);
                layout.canvas = canvas;
                layout.stamp = LayoutStamp;
                rect = layout.screenRect;
                placed = true;
            }
            if (w.enabled)
            {
                drawList.Add(w);
                if (w is Image && !coversScreen)
                    card = rect;
                NoteFixedText(w, card, new Rect(0f, 0f, runtime.Screen.width, runtime.Screen.height));
            }
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
            Place(children[i], rect, scale, canvas, false, card);
        if (yielding != null)
        {
            placingCard = false;
            NoteCard(yielding, rect, tagStart, textStart);
        }
        if (label == null)
            return;
        placingTag = false;
        if (drawList.Count == tagStart)
            return;
        var focus = FocusArea is { } f && f.Contains(label.punto);
        // While a question about a figure is asked, the data of the other figures further on wait their turn.
        if (FocusArea != null && runtime.Dialogue.IsOpen && !focus && label.rango != LabelRank.Nombre)
        {
            for (var k = tagStart; k < drawList.Count; k++)
                drawList[k].Layout.stamp = 0;
            drawList.RemoveRange(tagStart, drawList.Count - tagStart);
            return;
        }
        tags.Add(new LabelLayout.Tag(label, rect, focus, label.rango, label.Depth));
        tagSpans.Add((tagStart, drawList.Count));
    }

    /// <summary>
    /// Takes a card that gives way, just placed, out of the fixed texts: it is placed among them once every
    /// tree is laid out.
    /// </summary>
    private void NoteCard(GiveWay yielding, Rect rect, int drawStart, int textStart)
    {
        if (drawList.Count == drawStart)
            return;
        var texts = cardTexts.Count;
        for (var k = textStart; k < fixedTexts.Count; k++)
            cardTexts.Add(fixedTexts[k]);
        fixedTexts.RemoveRange(textStart, fixedTexts.Count - textStart);
        cards.Add(new LabelLayout.Tag(yielding, rect, false, LabelRank.Nombre, cards.Count));
        cardSpans.Add(new CardSpan(drawStart, drawList.Count, texts, cardTexts.Count));
    }

    /// <summary>A widget with no canvas and no widget above it starts its own tree on the screen, at one pixel per unit.</summary>
    private static bool IsLooseRoot(Widget w)
    {
        if (!w.IsActiveAndEnabled)
            return false;
        var components = w.gameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Destroyed)
                continue;
            if (c is Canvas)
                return false;
            // Several widgets on one object make one tree, started by the first.
            if (c is Widget other && other != w && other.IsActiveAndEnabled)
                return false;
            if (c == w)
                break;
        }
        for (var p = w.transform.parent; p != null; p = p.parent)
        {
            var up = p.gameObject.ComponentList;
            for (var i = 0; i < up.Count; i++)
                if (up[i] is Widget or Canvas && !up[i].Destroyed)
                    return false;
        }
        return true;
    }

    private static bool HasCanvasAbove(Transform? t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var up = p.gameObject.ComponentList;
            for (var i = 0; i < up.Count; i++)
                if (up[i] is Canvas && !up[i].Destroyed)
                    return true;
        }
        return false;
    }

    /// <summary>The control a hit reaches: the nearest enabled one on the widget's object or above it.</summary>
    private static Selectable? ControlOf(Widget hit)
    {
        for (Transform? t = hit.transform; t != null; t = t.parent)
        {
            var components = t.gameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Selectable s && s.IsActiveAndEnabled)
                    return s;
        }
        return null;
    }

    // Headless host side ------------------------------------------------------

    /// <summary>Queues a click for the next frame on the usable button, or text field, of the object with that name.</summary>
    internal void QueueClick(string objectName) => queuedClicks.Add(FindControl<Selectable>(objectName, "button or text field", IsClickable));

    internal InputField QueueFocus(string objectName)
    {
        var field = FindControl<InputField>(objectName, "text field", static s => s is InputField);
        queuedClicks.Add(field);
        return field;
    }

    internal Joystick FindJoystick(string objectName) =>
        FindControl<Joystick>(objectName, "joystick", static s => s is Joystick);

    private static bool IsClickable(Selectable s) => s is Button or InputField;

    private T FindControl<T>(string objectName, string kind, Func<Selectable, bool> fits)
        where T : Selectable
    {
        T? inactive = null, disabled = null, refused = null;
        foreach (var w in widgets)
        {
            if (w is not Selectable s || !fits(s) || w.gameObject.name != objectName || w.Destroyed)
                continue;
            var t = (T)s;
            if (!w.gameObject.activeInHierarchy || w.gameObject.DestroyPending)
                inactive ??= t;
            else if (!w.enabled)
                disabled ??= t;
            else if (!s.interactable)
                refused ??= t;
            else
                return t;
        }
        if (refused != null)
            throw new InvalidOperationException($"The {kind} on '{objectName}' is not interactable.");
        if (disabled != null)
            throw new InvalidOperationException($"The {kind} on '{objectName}' is disabled.");
        if (inactive != null)
            throw new InvalidOperationException($"The {kind} on '{objectName}' is on an inactive object.");
        var exists =
            runtime.Scenes.Active.FindIncludingInactive(objectName) ?? runtime.Scenes.Kept.FindIncludingInactive(objectName);
        throw new InvalidOperationException(
            exists == null
                ? $"No object named '{objectName}' in the loaded scenes."
                : $"'{objectName}' has no {kind}."
        );
    }
}
