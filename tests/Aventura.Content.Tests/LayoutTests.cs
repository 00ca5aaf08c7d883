/*
 * Checks screen layout on many screen sizes by booting a scene, running two frames and comparing
 * the rectangles of its widgets in pixels. One test keeps shown buttons on screen and apart from
 * each other. The other walks the draw list, where a later widget covers an earlier one, and looks
 * for text hidden by something that is not part of its own card. CardOf and Within decide what
 * belongs to a card by climbing the parents.
 */
using Aventura.Engine.UI;

namespace Aventura.Content.Tests;

[Collection(GameCollection.Name)]
public class LayoutTests
{
    /// <summary>
    /// Pairs each scene with each size, 4 × 5 = 20 cases, from a tiny 320×240 to 4K and an
    /// ultra-wide screen.
    /// </summary>
    public static TheoryData<string, int, int> Screens
    {
        get
        {
            var data = new TheoryData<string, int, int>();
            foreach (var scene in new[] { "_login", "_Seleccion_perosonaje", "_Menu_esenarios", "Catedral_Mapa_2" })
                foreach (var (w, h) in new[] { (320, 240), (1024, 768), (1280, 720), (2560, 1080), (3840, 2160) })
                    data.Add(scene, w, h);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_button_stays_on_screen_and_clear_of_the_others(string scene, int width, int height)
    {
        using var host = Game.Start(width: width, height: height);
        host.Boot(scene);
        host.Run(2);
        // The rectangles read below must belong to this screen size, so the layout is brought up
        // to date first.
        host.Runtime.Ui.UpdateLayout();
        var screen = new Rect(0, 0, width, height);
        var buttons = host.Runtime.Scenes.Active.AllObjects
            .Select(o => o.GetComponent<Button>())
            .Where(b => b is { IsShown: true })
            .Select(b => (b!.name, b.ScreenRect))
            .ToList();
        Assert.NotEmpty(buttons);
        foreach (var (name, r) in buttons)
        {
            Assert.True(r.width > 0 && r.height > 0, $"{name} has no size");
            // Half a pixel of slack absorbs rounding at the screen's edges.
            Assert.True(r.xMin >= screen.xMin - 0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{name} at {r} is off a {width}×{height} screen");
        }
        // Starting j after i compares each pair once and no button with itself.
        for (var i = 0; i < buttons.Count; i++)
            for (var j = i + 1; j < buttons.Count; j++)
                Assert.False(buttons[i].ScreenRect.Overlaps(buttons[j].ScreenRect), $"{buttons[i].name} overlaps {buttons[j].name}");
    }

    public static TheoryData<string, int, int> MenuScreens
    {
        get
        {
            var data = new TheoryData<string, int, int>();
            foreach (var scene in new[] { "_login", "_Seleccion_perosonaje", "_Menu_esenarios" })
                foreach (var (w, h) in new[] { (800, 600), (1024, 768), (1280, 720), (1366, 768), (1920, 1080), (2560, 1080) })
                    data.Add(scene, w, h);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(MenuScreens))]
    public void No_text_of_a_menu_lies_under_a_card_or_a_picture_drawn_over_it(string scene, int width, int height)
    {
        using var host = Game.Start(width: width, height: height);
        host.Boot(scene);
        host.Run(2);
        var drawn = new List<Widget>();
        host.Runtime.Ui.CollectDrawList(drawn);
        // Faults are gathered and reported together, so one run shows all the covered texts of a
        // scene at this size.
        var faults = new List<string>();
        for (var i = 0; i < drawn.Count; i++)
        {
            if (drawn[i] is not Text { text.Length: > 0 } text || !text.IsShown)
                continue;
            var card = CardOf(text.transform);
            // Only what is drawn after the text can cover it, so the search starts just past it.
            for (var j = i + 1; j < drawn.Count; j++)
            {
                var over = drawn[j];
                // Skips the text's own card with everything on it, and whatever holds that card.
                if (over is not (Image or Text) || !over.IsShown || Within(over.transform, card) || Within(card, over.transform))
                    continue;
                if (over is Text { text.Length: 0 })
                    continue;
                var r = text.ScreenRect;
                var o = over.ScreenRect;
                // Width and height of the shared area, negative when the two lie apart. A text
                // ending at 200 under a picture starting at 190 shares 10 pixels; up to 1.5 in
                // either direction is let pass as mere touching.
                var w = MathF.Min(r.xMax, o.xMax) - MathF.Max(r.xMin, o.xMin);
                var h = MathF.Min(r.yMax, o.yMax) - MathF.Max(r.yMin, o.yMin);
                if (w > 1.5f && h > 1.5f)
                    faults.Add($"«{text.text}» ({card.gameObject.name}) under {over.name} ({CardOf(over.transform).gameObject.name})");
            }
        }
        Assert.True(faults.Count == 0, $"{scene} on {width}×{height}:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>The card a text is written on: the nearest object above it that carries a picture or a face.</summary>
    private static Engine.Transform CardOf(Engine.Transform t)
    {
        // Starts at the parent, so a picture on the object itself does not count. With no picture
        // above, the text is its own card and only its children are spared.
        for (var p = t.parent; p != null; p = p.parent)
            if (p.gameObject.GetComponent<Image>() != null)
                return p;
        return t;
    }

    /// <summary>
    /// An object counts as within itself, which is how the card's own picture is skipped.
    /// </summary>
    private static bool Within(Engine.Transform inner, Engine.Transform outer)
    {
        for (Engine.Transform? t = inner; t != null; t = t.parent)
            if (t == outer)
                return true;
        return false;
    }
}
