using System.Numerics;
using Aventura.Desktop.Platform;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Raylib_cs;
using static Raylib_cs.Raylib;
using TextLayout = Aventura.Engine.UI.TextLayout;

namespace Aventura.Desktop.Drawing;

/// <summary>
/// The dialogue box at the foot of the screen: the speaker on a tab, the line, and the choices as
/// buttons. Enter, space or a click continues (the first finishes a line being revealed); the
/// number keys or a click choose. A number question shows the typed answer, its unit and a pad of
/// keys for the mouse; the digits, the comma, Backspace and Enter work from the keyboard.
/// </summary>
internal sealed class DialogueView(Painter painter)
{
    private static readonly string[] ContinueKeys = ["return", "enter", "space"];

    /// <summary>The most of the screen's height the box takes at the larger text sizes: the cards at the top stay clear of it.</summary>
    private const float MaxShare = 0.44f;

    // Answers are a calm blue: red is for mistakes, and nothing is chosen until it is clicked.
    private static readonly Raylib_cs.Color Answer = new(52, 110, 178, 255);
    private static readonly Raylib_cs.Color AnswerHover = new(66, 128, 200, 255);
    private static readonly string[] SubmitKeys = ["return", "enter"];
    internal const string Erase = "Borrar";
    internal const string Done = "Listo";

    /// <summary>The number pad, left to right.</summary>
    internal static readonly string[] PadKeys = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "0", ",", Erase];

    /// <summary>Answers the box from this frame's input, swallowing what it used.</summary>
    public void HandleInput(GameRuntime runtime, InputFilter filter, int width, int height)
    {
        var box = runtime.Dialogue;
        if (!box.IsOpen)
            return;
        var input = runtime.Input;
        var layout = Layout(box, width, height, runtime.Ui.TextScale);
        var now = runtime.Time.unscaledTime;
        if (box.IsNumberEntry)
        {
            NumberInput(box, input, filter, layout);
            return;
        }
        if (box.IsMenu)
        {
            for (var i = 0; i < Math.Min(9, box.Choices.Count); i++)
            {
                var key = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (input.GetKeyDown(key))
                {
                    filter.SwallowKey(input, key);
                    box.Choose(i);
                    return;
                }
            }
            if (input.GetMouseButtonDown(0))
            {
                for (var i = 0; i < layout.Choices.Count; i++)
                {
                    if (CheckCollisionPointRec(input.mousePosition, layout.Choices[i]))
                    {
                        filter.SwallowButton(input, 0);
                        box.Choose(i);
                        return;
                    }
                }
                if (CheckCollisionPointRec(input.mousePosition, layout.Panel))
                    filter.SwallowButton(input, 0);
            }
            return;
        }
        foreach (var key in ContinueKeys)
        {
            if (input.GetKeyDown(key))
            {
                filter.SwallowKey(input, key);
                Advance(box, now);
                return;
            }
        }
        if (input.GetMouseButtonDown(0) && CheckCollisionPointRec(input.mousePosition, layout.Panel))
        {
            filter.SwallowButton(input, 0);
            Advance(box, now);
        }
    }

    private static void NumberInput(DialogueBox box, Engine.Input.InputState input, InputFilter filter, BoxLayout layout)
    {
        foreach (var key in SubmitKeys)
        {
            if (input.GetKeyDown(key))
            {
                filter.SwallowKey(input, key);
                box.SubmitEntry(out _);
                return;
            }
        }
        if (input.GetKeyDown("backspace"))
        {
            filter.SwallowKey(input, "backspace");
            box.Backspace();
        }
        // Only what can be part of a number: the movement keys typed by habit do not fill the box.
        if (input.inputString.Length > 0)
        {
            var typed = new string([.. input.inputString.Where(c => char.IsAsciiDigit(c) || c is ',' or '.' or '-')]);
            if (typed.Length > 0)
                box.TypeEntry(typed);
        }
        if (!input.GetMouseButtonDown(0))
            return;
        if (CheckCollisionPointRec(input.mousePosition, layout.Done))
        {
            filter.SwallowButton(input, 0);
            box.SubmitEntry(out _);
            return;
        }
        for (var i = 0; i < layout.Pad.Count; i++)
        {
            if (CheckCollisionPointRec(input.mousePosition, layout.Pad[i]))
            {
                filter.SwallowButton(input, 0);
                if (PadKeys[i] == Erase)
                    box.Backspace();
                else
                    box.TypeEntry(PadKeys[i]);
                return;
            }
        }
        if (CheckCollisionPointRec(input.mousePosition, layout.Panel))
            filter.SwallowButton(input, 0);
    }

    private static void Advance(DialogueBox box, float now)
    {
        if (box.IsFullyShown(now))
            box.Continue();
        else
            box.RevealAll();
    }

    /// <summary>Tells the engine where the box will be drawn this frame, so that the world's tags keep out of it.</summary>
    public void Measure(GameRuntime runtime, int width, int height)
    {
        var box = runtime.Dialogue;
        box.ScreenArea = box.IsOpen ? Area(Layout(box, width, height, runtime.Ui.TextScale)) : null;
    }

    /// <summary>The box with its speaker's tab.</summary>
    internal static Engine.UI.Rect Area(BoxLayout layout)
    {
        var p = layout.Panel;
        var top = MathF.Min(p.Y, layout.Speaker.Y);
        return new Engine.UI.Rect(p.X, top, p.Width, p.Y + p.Height - top);
    }

    public void Draw(GameRuntime runtime, int width, int height)
    {
        var box = runtime.Dialogue;
        if (!box.IsOpen)
            return;
        var layout = Layout(box, width, height, runtime.Ui.TextScale);
        var s = layout.Scale;
        var area = Area(layout);
        painter.Overlaps?.Text(area, area, null, this, box.Speaker + ": " + box.Text);
        Painter.Panel(layout.Panel, Painter.Paper, 0.1f);
        DrawRectangleRoundedLinesEx(layout.Panel, 0.1f, 8, 2f * s, new Raylib_cs.Color(226, 200, 160, 255));
        if (box.Speaker.Length > 0)
        {
            Painter.Panel(layout.Speaker, Painter.Calm, 0.4f);
            painter.Centered(box.Speaker, layout.Speaker, layout.SpeakerSize, Raylib_cs.Color.White);
        }
        var visible = box.VisibleLength(runtime.Time.unscaledTime);
        var shownChars = 0;
        var y = layout.TextTop;
        foreach (var line in layout.Lines)
        {
            var take = Math.Clamp(visible - shownChars, 0, line.Length);
            if (take > 0)
                painter.Fonts.Draw(line[..take], new Vector2(layout.TextLeft, y), layout.TextSize, Painter.Ink);
            shownChars += line.Length + 1;
            y += painter.Fonts.LineHeight(layout.TextSize);
        }
        var mouse = runtime.Input.mousePosition;
        for (var i = 0; i < layout.Choices.Count; i++)
        {
            var r = layout.Choices[i];
            var hover = CheckCollisionPointRec(mouse, r);
            Painter.Panel(r, hover ? AnswerHover : Answer, 0.35f);
            // The one under the pointer is ringed, not filled in: it is not chosen yet.
            if (hover)
                DrawRectangleRoundedLinesEx(r, 0.35f, 8, 3f * s, new Raylib_cs.Color(255, 236, 170, 255));
            var label = Label(box, i);
            var m = painter.Fonts.Measure(label, layout.TextSize);
            painter.Fonts.Draw(label, new Vector2(r.X + 16 * s, MathF.Round(r.Y + (r.Height - m.Y) / 2f)), layout.TextSize, Raylib_cs.Color.White);
        }
        if (box.IsNumberEntry)
            DrawNumberEntry(box, layout, mouse, runtime.Time.unscaledTime);
        else if (!box.IsMenu && box.IsFullyShown(runtime.Time.unscaledTime) && (int)(runtime.Time.unscaledTime * 2) % 2 == 0)
        {
            var p = layout.Panel;
            painter.Fonts.Draw("▶", new Vector2(p.X + p.Width - 34 * s, p.Y + p.Height - 36 * s), layout.TextSize, Painter.Accent);
        }
    }

    private void DrawNumberEntry(DialogueBox box, BoxLayout layout, Vector2 mouse, float now)
    {
        var s = layout.Scale;
        var field = layout.Entry;
        Painter.Panel(field, Raylib_cs.Color.White, 0.25f);
        DrawRectangleRoundedLinesEx(field, 0.25f, 8, 2.5f * s, box.Hint.Length > 0 ? Painter.Accent : Painter.Calm);
        var caret = (int)(now * 2) % 2 == 0 ? "|" : "";
        var shown = box.Entry + caret;
        var m = painter.Fonts.Measure(shown.Length > 0 ? shown : "0", layout.TextSize);
        var textY = MathF.Round(field.Y + (field.Height - m.Y) / 2f);
        painter.Fonts.Draw(shown, new Vector2(field.X + 14 * s, textY), layout.TextSize, Painter.Ink);
        if (box.Unit.Length > 0)
            painter.Fonts.Draw(box.Unit, new Vector2(field.X + field.Width + 12 * s, textY), layout.TextSize, Painter.Ink);
        var hoverDone = CheckCollisionPointRec(mouse, layout.Done);
        painter.Button(layout.Done, Done + " ✓", layout.TextSize, hoverDone, Painter.Accent, Painter.AccentHover);
        for (var i = 0; i < layout.Pad.Count; i++)
        {
            var hover = CheckCollisionPointRec(mouse, layout.Pad[i]);
            painter.Button(layout.Pad[i], PadKeys[i], layout.TextSize, hover, Painter.Calm, Painter.CalmHover);
        }
        if (box.Hint.Length > 0)
            painter.Fonts.Draw(box.Hint, new Vector2(layout.TextLeft, layout.HintTop), layout.TextSize * 0.85f, Painter.Accent);
    }

    internal sealed record BoxLayout(
        float Scale,
        Rectangle Panel,
        Rectangle Speaker,
        float SpeakerSize,
        float TextSize,
        float TextLeft,
        float TextTop,
        List<string> Lines,
        List<Rectangle> Choices,
        Rectangle Entry = default,
        Rectangle Done = default,
        List<Rectangle>? PadKeys = null,
        float HintTop = 0f
    )
    {
        public List<Rectangle> Pad => PadKeys ?? [];
    }

    /// <summary>
    /// The box at the text size asked for; where the lines or a choice would not fit the screen at
    /// that size, the text steps down until they do, so nothing is ever drawn outside the box.
    /// </summary>
    internal BoxLayout Layout(DialogueBox box, int width, int height, float textScale = 1f)
    {
        // Asked for three times a frame (input, the world's tags, drawing) while the same line shows:
        // it is worked out again only when the line, its choices or the window change.
        var key = new LayoutKey(box.Text, box.Speaker, box.Choices, box.Unit, box.IsNumberEntry, width, height, textScale);
        if (laidOut is { } last && last.Key == key)
            return last.Layout;
        var layout = LayoutFresh(box, width, height, textScale);
        var labels = new string[box.Choices.Count];
        for (var i = 0; i < labels.Length; i++)
            labels[i] = ChoiceLabel(box, i);
        laidOut = (key, layout, labels);
        return layout;
    }

    private (LayoutKey Key, BoxLayout Layout, string[] Labels)? laidOut;

    private readonly record struct LayoutKey(string Text, string Speaker, IReadOnlyList<string> Choices, string Unit, bool NumberEntry, int Width, int Height, float TextScale);

    /// <summary>The label of a choice of the box last laid out.</summary>
    private string Label(DialogueBox box, int i) => laidOut is { } last && i < last.Labels.Length ? last.Labels[i] : ChoiceLabel(box, i);

    private BoxLayout LayoutFresh(DialogueBox box, int width, int height, float textScale)
    {
        var s = Painter.Scale(width, height);
        BoxLayout layout = null!;
        for (var t = textScale; ; t = t > 1f ? MathF.Max(1f, t * 0.9f) : t * 0.9f)
        {
            layout = Layout(box, width, height, s, t, out var fits);
            // A larger text size grows the box up to MaxShare of the screen, so the place and its figure stay in sight.
            if (fits && (t <= 1f || layout.Panel.Height <= MaxShare * height))
                return layout;
            if (t < 0.4f)
            {
                painter.Audit?.Note($"el diálogo «{TextAudit.Describe(box.Text)}» no cabe en la pantalla");
                return layout;
            }
        }
    }

    private BoxLayout Layout(DialogueBox box, int width, int height, float s, float t, out bool fits)
    {
        var textSize = 26f * s * t;
        var speakerSize = 22f * s * t;
        var pad = 22f * s;
        var panelWidth = MathF.Min(960f * s, width - 24f);
        var lines = TextLayout.Wrap(box.Text, panelWidth - 2 * pad, line => painter.Fonts.Measure(line, textSize).X);
        if (box.Text.Length == 0)
            lines.Clear();
        var lineHeight = painter.Fonts.LineHeight(textSize);
        var choiceHeight = MathF.Max(44f * s, textSize + 18f * s);
        var choiceGap = 8f * s;
        var textHeight = Math.Max(lines.Count, box.IsMenu ? 0 : 2) * lineHeight;
        var choicesHeight = box.Choices.Count * (choiceHeight + choiceGap);
        var hintHeight = painter.Fonts.LineHeight(textSize * 0.85f);
        var entryHeight = box.IsNumberEntry ? 2 * (choiceHeight + choiceGap) + hintHeight + choiceGap : 0f;
        if (box.IsNumberEntry)
            textHeight = lines.Count * lineHeight;
        var wanted = pad * 2 + textHeight + choicesHeight + entryHeight + (box.Speaker.Length > 0 ? 8f * s : 0f);
        var panelHeight = MathF.Min(wanted, height - 16f);
        var panel = new Rectangle((width - panelWidth) / 2f, height - panelHeight - 16f * s, panelWidth, panelHeight);
        var speakerWidth = painter.Fonts.Measure(box.Speaker, speakerSize).X + 32f * s;
        var speaker = new Rectangle(panel.X + pad, panel.Y - 20f * s, speakerWidth, 38f * s);
        var textTop = panel.Y + pad + (box.Speaker.Length > 0 ? 8f * s : 0f);
        var choices = new List<Rectangle>();
        var cy = textTop + lines.Count * lineHeight + (lines.Count > 0 ? choiceGap : 0f);
        fits = wanted <= height - 16f && speakerWidth <= panelWidth - 2 * pad;
        for (var i = 0; i < box.Choices.Count; i++)
        {
            choices.Add(new Rectangle(panel.X + pad, cy, panel.Width - 2 * pad, choiceHeight));
            cy += choiceHeight + choiceGap;
            fits &= painter.Fonts.Measure(ChoiceLabel(box, i), textSize).X <= panel.Width - 2 * pad - 32f * s;
        }
        if (!box.IsNumberEntry)
            return new BoxLayout(s, panel, speaker, speakerSize, textSize, panel.X + pad, textTop, lines, choices);
        // The answer's row (the field, its unit, the button to send it), the hint, then the pad.
        var inner = panel.Width - 2 * pad;
        var ey = textTop + lines.Count * lineHeight + (lines.Count > 0 ? choiceGap : 0f);
        var unitWidth = box.Unit.Length > 0 ? painter.Fonts.Measure(box.Unit, textSize).X + 24f * s : 0f;
        var entry = new Rectangle(panel.X + pad, ey, MathF.Min(340f * s, inner * 0.45f), choiceHeight);
        var doneWidth = painter.Fonts.Measure(Done + " ✓", textSize).X + 48f * s;
        var done = new Rectangle(entry.X + entry.Width + unitWidth + 12f * s, ey, doneWidth, choiceHeight);
        fits &= done.X + done.Width <= panel.X + panel.Width - pad;
        var hintTop = ey + choiceHeight + choiceGap * 0.5f;
        var py = hintTop + hintHeight + choiceGap * 0.5f;
        var keyGap = 6f * s;
        var eraseWidth = painter.Fonts.Measure(Erase, textSize).X + 28f * s;
        var keyWidth = (inner - eraseWidth - keyGap * (PadKeys.Length - 1)) / (PadKeys.Length - 1);
        var keys = new List<Rectangle>();
        var kx = panel.X + pad;
        foreach (var k in PadKeys)
        {
            var w = k == Erase ? eraseWidth : keyWidth;
            keys.Add(new Rectangle(kx, py, w, choiceHeight));
            kx += w + keyGap;
        }
        fits &= keyWidth >= painter.Fonts.Measure("0", textSize).X + 8f * s;
        return new BoxLayout(s, panel, speaker, speakerSize, textSize, panel.X + pad, textTop, lines, choices, entry, done, keys, hintTop);
    }

    internal static string ChoiceLabel(DialogueBox box, int i) => i < 9 ? $"{i + 1}.  {box.Choices[i]}" : box.Choices[i];
}
