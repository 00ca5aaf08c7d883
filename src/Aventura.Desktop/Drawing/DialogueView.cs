using System.Numerics;
using Aventura.Desktop.Platform;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Aventura.Desktop.Drawing;

/// <summary>
/// The dialogue box at the foot of the screen: the speaker on a tab, the line, and the choices as
/// buttons. Enter, space or a click continues (the first finishes a line being revealed); the
/// number keys or a click choose.
/// </summary>
internal sealed class DialogueView(Painter painter)
{
    private static readonly string[] ContinueKeys = ["return", "enter", "space"];

    /// <summary>Answers the box from this frame's input, swallowing what it used.</summary>
    public void HandleInput(GameRuntime runtime, InputFilter filter, int width, int height)
    {
        var box = runtime.Dialogue;
        if (!box.IsOpen)
            return;
        var input = runtime.Input;
        var layout = Layout(box, width, height, runtime.Ui.TextScale);
        var now = runtime.Time.unscaledTime;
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
            Painter.Panel(r, hover ? Painter.AccentHover : Painter.Accent, 0.35f);
            var label = ChoiceLabel(box, i);
            var m = painter.Fonts.Measure(label, layout.TextSize);
            painter.Fonts.Draw(label, new Vector2(r.X + 16 * s, MathF.Round(r.Y + (r.Height - m.Y) / 2f)), layout.TextSize, Raylib_cs.Color.White);
        }
        if (!box.IsMenu && box.IsFullyShown(runtime.Time.unscaledTime) && (int)(runtime.Time.unscaledTime * 2) % 2 == 0)
        {
            var p = layout.Panel;
            painter.Fonts.Draw("▶", new Vector2(p.X + p.Width - 34 * s, p.Y + p.Height - 36 * s), layout.TextSize, Painter.Accent);
        }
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
        List<Rectangle> Choices
    );

    /// <summary>
    /// The box at the text size asked for; where the lines or a choice would not fit the screen at
    /// that size, the text steps down until they do, so nothing is ever drawn outside the box.
    /// </summary>
    internal BoxLayout Layout(DialogueBox box, int width, int height, float textScale = 1f)
    {
        var s = Painter.Scale(width, height);
        BoxLayout layout = null!;
        for (var t = textScale; ; t *= 0.9f)
        {
            layout = Layout(box, width, height, s, t, out var fits);
            if (fits)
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
        var wanted = pad * 2 + textHeight + choicesHeight + (box.Speaker.Length > 0 ? 8f * s : 0f);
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
        return new BoxLayout(s, panel, speaker, speakerSize, textSize, panel.X + pad, textTop, lines, choices);
    }

    internal static string ChoiceLabel(DialogueBox box, int i) => i < 9 ? $"{i + 1}.  {box.Choices[i]}" : box.Choices[i];
}
