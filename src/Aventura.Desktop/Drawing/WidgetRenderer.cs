using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Aventura.Engine.Rendering.Color;
using Image = Aventura.Engine.UI.Image;

namespace Aventura.Desktop.Drawing;

/// <summary>
/// Draws the retained widgets in the UI system's order, each at its screen rectangle: images
/// (sprite or rounded panel), texts, text fields (masked text, caret, focus outline), sliders and
/// joysticks. A button draws through the image it tints.
/// </summary>
internal sealed class WidgetRenderer(Painter painter, SpriteTextures textures)
{
    private readonly List<Widget> drawList = [];

    // For each group of texts drawn at one size, how much its tightest text must shrink this frame.
    private readonly Dictionary<string, float> groupShrink = new(StringComparer.Ordinal);

    public void Draw(GameRuntime runtime)
    {
        drawList.Clear();
        runtime.Ui.CollectDrawList(drawList);
        MeasureGroups();
        var now = runtime.Time.unscaledTime;
        foreach (var widget in drawList)
        {
            switch (widget)
            {
                case Image image:
                    DrawImage(image);
                    if (painter.Overlaps != null && IsVeil(image, runtime.Screen))
                        painter.Overlaps.Veil();
                    break;
                case Text text:
                    var size = text.PixelFontSize * (text.fitGroup is { } group && groupShrink.TryGetValue(group, out var shrink) ? shrink : 1f);
                    var glyphs = painter.TextIn(text.ScreenRect, text.text, size, C(text.DrawColor), text.alignment, text.wrap, text.bold);
                    if (painter.Audit != null && text.text.Length > 0)
                        AuditCard(text, glyphs);
                    if (painter.Overlaps != null && text.text.Length > 0)
                        NoteOverlap(text, glyphs, runtime.Screen);
                    break;
                case InputField field:
                    DrawField(field, runtime.Ui.focusedField == field, now);
                    break;
                case Slider slider:
                    DrawSlider(slider);
                    break;
                case Joystick stick:
                    DrawJoystick(stick);
                    break;
            }
        }
    }

    private static Raylib_cs.Color C(EngineColor c) => SceneRenderer.ToRay(c);

    private void MeasureGroups()
    {
        groupShrink.Clear();
        foreach (var widget in drawList)
        {
            if (widget is not Text { fitGroup: { } group } text || text.text.Length == 0)
                continue;
            var asked = text.PixelFontSize;
            var fit = painter.Fit(text.ScreenRect, text.text, asked, text.wrap, text.bold).Size / asked;
            groupShrink[group] = MathF.Min(fit, groupShrink.GetValueOrDefault(group, 1f));
        }
    }

    // The card a label sits on is the nearest picture or panel above it; its glyphs must stay on it.
    private void AuditCard(Text text, Rect glyphs)
    {
        for (var t = text.transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Image>() is not { } card)
                continue;
            if (!TextAudit.Inside(glyphs, card.ScreenRect))
                painter.Audit!.Note($"«{TextAudit.Describe(text.text)}» se sale de «{card.name}»");
            return;
        }
    }

    // The room a label takes is the card it is written on, unless that card is a veil over the whole screen.
    // A label wholly off the screen (a button waiting for its first place) is not seen.
    private void NoteOverlap(Text text, Rect glyphs, Aventura.Engine.Screen screen)
    {
        if (!glyphs.Overlaps(new Rect(0f, 0f, screen.width, screen.height)))
            return;
        for (var t = text.transform; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Image>() is not { } card || !card.IsShown)
                continue;
            var room = card.ScreenRect;
            if (room.width * room.height > 0.5f * screen.width * screen.height)
                break;
            painter.Overlaps!.Text(glyphs, room, t, null, text.text);
            return;
        }
        painter.Overlaps!.Text(glyphs, glyphs, text.transform, null, text.text);
    }

    /// <summary>A picture or a shade over the whole screen: what was drawn before it is behind a veil (a pause, the settings).</summary>
    private static bool IsVeil(Image image, Aventura.Engine.Screen screen)
    {
        var r = image.ScreenRect;
        return image.DrawColor.a > 0f && r.xMin <= 0.5f && r.yMin <= 0.5f && r.xMax >= screen.width - 0.5f && r.yMax >= screen.height - 0.5f;
    }

    private void DrawImage(Image image)
    {
        var r = image.ScreenRect;
        var tint = C(image.DrawColor);
        if (image.sprite is { } sprite)
            DrawSprite(sprite, r, tint);
        else
            Painter.Rounded(r, image.PixelCornerRadius, tint);
    }

    public void DrawSprite(Sprite sprite, Rect r, Raylib_cs.Color tint)
    {
        if (tint.A == 0 || r.width <= 0 || r.height <= 0)
            return;
        var texture = textures.For(sprite);
        DrawTexturePro(texture, new Rectangle(0, 0, sprite.width, sprite.height), Painter.ToRectangle(r), Vector2.Zero, 0f, tint);
    }

    private void DrawField(InputField field, bool focused, float now)
    {
        var r = field.ScreenRect;
        var s = field.ScaleFactor;
        var radius = 6f * s;
        var background = field.backgroundColor;
        if (!field.IsInteractable)
            background = background with { a = background.a * 0.6f };
        Painter.Rounded(r, radius, C(background));
        var outline = focused ? field.focusedOutlineColor : new EngineColor(0.7f, 0.72f, 0.78f);
        if (r.width > 0 && r.height > 0)
            DrawRectangleRoundedLinesEx(Painter.ToRectangle(r), Math.Clamp(2f * radius / MathF.Min(r.width, r.height), 0f, 1f), 8, (focused ? 2.5f : 1.5f) * s, C(outline));

        var size = field.PixelFontSize;
        var pad = 10f * s;
        var shown = field.DisplayText;
        var color = field.ShowingPlaceholder ? field.placeholderColor : field.textColor;
        var width = painter.Fonts.Measure(shown, size).X;
        var room = r.width - 2 * pad;
        // Long text scrolls so that its end, where typing happens, stays in view.
        var x = r.x + pad - (field.ShowingPlaceholder ? 0f : MathF.Max(0f, width - room));
        var y = r.y + (r.height - size) / 2f;
        BeginScissorMode((int)(r.x + pad / 2), (int)r.y, (int)MathF.Max(0, r.width - pad), (int)r.height);
        painter.Fonts.Draw(shown, new Vector2(MathF.Round(x), MathF.Round(y)), size, C(color));
        if (focused && (int)(now * 2f) % 2 == 0)
        {
            var caretX = field.ShowingPlaceholder ? r.x + pad : x + width + 1f;
            DrawRectangleRec(new Rectangle(caretX, y, MathF.Max(1.5f, 2f * s), size), C(field.textColor));
        }
        EndScissorMode();
    }

    private static void DrawSlider(Slider slider)
    {
        var r = slider.ScreenRect;
        var radius = r.height / 2f;
        var alpha = slider.IsInteractable ? 1f : 0.6f;
        Painter.Rounded(r, radius, C(slider.backgroundColor with { a = slider.backgroundColor.a * alpha }));
        var fill = slider.FillRect;
        if (fill.width > 0.5f)
            Painter.Rounded(fill, MathF.Min(radius, fill.width / 2f), C(slider.fillColor with { a = slider.fillColor.a * alpha }));
        if (slider.showHandle)
        {
            var h = slider.HandleRect;
            DrawCircleV(h.center + new Vector2(0, 2), h.width * 0.55f, new Raylib_cs.Color(0, 0, 0, 50));
            DrawCircleV(h.center, h.width * 0.55f, C(slider.handleColor));
        }
    }

    private void DrawJoystick(Joystick stick)
    {
        var r = stick.ScreenRect;
        if (stick.backgroundSprite is { } back)
            DrawSprite(back, r, C(stick.backgroundColor));
        else
            DrawCircleV(r.center, MathF.Min(r.width, r.height) / 2f, C(stick.backgroundColor));
        var h = stick.HandleRect;
        if (stick.handleSprite is { } handle)
            DrawSprite(handle, h, C(stick.handleColor));
        else
            DrawCircleV(h.center, h.width / 2f, C(stick.handleColor));
    }
}
