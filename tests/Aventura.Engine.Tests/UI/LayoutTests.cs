/*
 * Checks where widgets end up on the screen and in what order they are drawn. A test builds its
 * scene in the callback given to UiScenes.Booted, which sizes the screen, boots the host and runs
 * one frame, and then compares ScreenRect in pixels or the names from CollectDrawList. Expected
 * rectangles come from canvas units multiplied by the canvas scale, which is 1 on a 720-line
 * screen. Tests that change something after booting take a fresh layout before they look again.
 */
using System.Numerics;
using Aventura.Engine.Tests.Core;
using Aventura.Engine.UI;

namespace Aventura.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Theory data must be constants, so each row names its layout and the test looks the setup up
    /// here. In the Place calls without pivotAt the pivot equals the anchor: "bottom right" puts
    /// the widget's own bottom-right corner 10 units in from the screen's, giving x = 1280 - 10 -
    /// 200 = 1070.
    /// </summary>
    private static readonly Dictionary<string, Action<Widget>> Layouts = new()
    {
        ["centred"] = w => w.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50)),
        ["top left"] = w => w.Place(Vector2.Zero, new Vector2(10, 20), new Vector2(100, 50)),
        ["bottom right"] = w => w.Place(Vector2.One, new Vector2(-10, -10), new Vector2(200, 100)),
        ["top-left anchor, centre pivot"] = w =>
            w.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(100, 50), pivotAt: new Vector2(0.5f, 0.5f)),
        ["stretched with margins"] = w =>
        {
            // With the anchors apart, sizeDelta is added to the span between them: 1280 - 40 =
            // 1240 wide and 720 - 40 = 680 high. The pivot is left at its default, and the
            // expected margin of 20 on each side shows that the 40 is split evenly.
            w.anchorMin = Vector2.Zero;
            w.anchorMax = Vector2.One;
            w.sizeDelta = new Vector2(-40, -40);
        },
        ["bar along the top"] = w =>
        {
            // The anchors differ only in x, so the width follows the screen while the height is
            // just sizeDelta.y. The pivot's y of 0 holds the top edge at the anchor; a centred one
            // would push half of the 80 units off the screen.
            w.anchorMin = Vector2.Zero;
            w.anchorMax = new Vector2(1, 0);
            w.pivot = new Vector2(0.5f, 0);
            w.sizeDelta = new Vector2(0, 80);
        },
    };

    /// <summary>
    /// Each layout is checked at two scales. At 1080 lines the scale is 1080 / 720 = 1.5, so the
    /// centred 100 by 50 widget becomes 150 by 75 and starts at 960 - 75 = 885 and 540 - 37.5 =
    /// 502.5.
    /// </summary>
    [Theory]
    [InlineData("centred", 1280, 720, 590, 335, 100, 50)]
    [InlineData("centred", 1920, 1080, 885, 502.5, 150, 75)]
    [InlineData("top left", 1280, 720, 10, 20, 100, 50)]
    [InlineData("top left", 1920, 1080, 15, 30, 150, 75)]
    [InlineData("bottom right", 1280, 720, 1070, 610, 200, 100)]
    [InlineData("bottom right", 1920, 1080, 1605, 915, 300, 150)]
    [InlineData("top-left anchor, centre pivot", 1280, 720, 50, 75, 100, 50)]
    [InlineData("top-left anchor, centre pivot", 1920, 1080, 75, 112.5, 150, 75)]
    [InlineData("stretched with margins", 1280, 720, 20, 20, 1240, 680)]
    [InlineData("stretched with margins", 1920, 1080, 30, 30, 1860, 1020)]
    [InlineData("bar along the top", 1280, 720, 0, 0, 1280, 80)]
    [InlineData("bar along the top", 1920, 1080, 0, 0, 1920, 120)]
    // A wider screen of the same height keeps the scale and widens only what stretches.
    [InlineData("stretched with margins", 1600, 720, 20, 20, 1560, 680)]
    [InlineData("bottom right", 1600, 720, 1390, 610, 200, 100)]
    public void Widgets_are_placed_by_anchors_and_pivot_and_scaled_by_screen_height(
        string layout,
        int screenWidth,
        int screenHeight,
        float x,
        float y,
        float w,
        float h
    )
    {
        // The build callback assigns this variable before Booted returns, which is why the
        // assertion can use it with the null-forgiving operator.
        Image? image = null;
        using var host = UiScenes.Booted(
            s =>
            {
                image = s.CreateObject("panel", s.Canvas()).AddComponent<Image>();
                Layouts[layout](image);
            },
            screenWidth,
            screenHeight
        );
        Assert.Equal(new Rect(x, y, w, h), image!.ScreenRect);
    }

    /// <summary>
    /// Anchors are resolved against the parent widget, not the canvas. The parent's bottom-right
    /// corner is at (100 + 400, 100 + 200) = (500, 300), and the child's pivot sits there too, so a
    /// 50-unit square starts at (450, 250). At 1080 lines every number is multiplied by 1.5 once,
    /// not once per level.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 450, 250, 50, 50)]
    [InlineData(1920, 1080, 675, 375, 75, 75)]
    public void A_child_widget_is_placed_inside_its_parent_widget(int screenWidth, int screenHeight, float x, float y, float w, float h)
    {
        Image? child = null;
        using var host = UiScenes.Booted(
            s =>
            {
                var parent = s.Add<Image>("marco", s.Canvas(), 100, 100, 400, 200);
                child = s.CreateObject("esquina", parent.transform).AddComponent<Image>();
                child.Place(Vector2.One, Vector2.Zero, new Vector2(50, 50));
            },
            screenWidth,
            screenHeight
        );
        Assert.Equal(new Rect(x, y, w, h), child!.ScreenRect);
    }

    /// <summary>
    /// The expected scale is the smaller of width / 1280 and height / 720. For 1024 by 768 that is
    /// min(0.8, 1.067) = 0.8; scaling by height alone would leave only 960 units of width and cut
    /// into the reference size.
    /// </summary>
    [Theory]
    // A 21:9 screen: the full 720 units of height stay, the extra width is more canvas.
    [InlineData(2560, 1080, 1.5f, 1706.7f, 720f)]
    // A 4:3 screen: the full 1280 units of width stay, the extra height is more canvas.
    [InlineData(1024, 768, 0.8f, 1280f, 960f)]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    public void An_expanding_canvas_always_holds_the_whole_reference_size(int width, int height, float scale, float unitsWide, float unitsHigh)
    {
        Canvas? canvas = null;
        using var host = UiScenes.Booted(
            s =>
            {
                canvas = s.Canvas().gameObject.GetComponent<Canvas>()!;
                canvas.scaleMode = CanvasScaleMode.Expand;
            },
            width,
            height
        );
        // The last argument is the number of decimals compared after rounding. The unit counts use
        // 0, so 2560 / 1.5 = 1706.67 matches the 1706.7 in the data.
        Assert.Equal(scale, canvas!.scaleFactor, 3);
        Assert.Equal(unitsWide, width / canvas.scaleFactor, 0);
        Assert.Equal(unitsHigh, height / canvas.scaleFactor, 0);
    }

    /// <summary>
    /// Booted has already laid the widget out at 1280 by 720, so a stale rectangle would show here.
    /// After the resize the scale is 360 / 720 = 0.5 and every number halves.
    /// </summary>
    [Fact]
    public void The_layout_follows_a_resized_screen()
    {
        Image? image = null;
        using var host = UiScenes.Booted(s => image = s.Add<Image>("a", s.Canvas(), 10, 20, 100, 50));
        host.Runtime.Screen.Resize(640, 360);
        host.Run();
        Assert.Equal(new Rect(5, 10, 50, 25), image!.ScreenRect);
    }

    /// <summary>
    /// The image is added after the button was placed and is never placed itself. It must still
    /// report the button's size and rectangle, because the placement belongs to the object and not
    /// to the single widget; AddButton in UiScenes relies on the same sharing in the opposite
    /// order.
    /// </summary>
    [Fact]
    public void Widgets_on_one_object_share_its_rectangle()
    {
        Image? image = null;
        Button? button = null;
        using var host = UiScenes.Booted(s =>
        {
            button = s.CreateObject("boton", s.Canvas()).AddComponent<Button>();
            button.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(80, 40));
            image = button.gameObject.AddComponent<Image>();
        });
        Assert.Equal(new Vector2(80, 40), image!.sizeDelta);
        Assert.Equal(new Rect(10, 10, 80, 40), image.ScreenRect);
        Assert.Equal(button!.ScreenRect, image.ScreenRect);
    }

    /// <summary>
    /// The screen is 1920 by 1080 on purpose: a canvas would scale by 1.5 there and make the widget
    /// 150 pixels wide. At one pixel per unit it stays 100 and starts at 1920 - 100 = 1820 and 1080
    /// - 100 = 980.
    /// </summary>
    [Fact]
    public void A_widget_without_a_canvas_is_placed_on_the_screen_at_one_pixel_per_unit()
    {
        Image? image = null;
        using var host = UiScenes.Booted(
            s =>
            {
                image = s.CreateObject("suelto").AddComponent<Image>();
                image.Place(Vector2.One, Vector2.Zero, new Vector2(100, 100));
            },
            1920,
            1080
        );
        Assert.Equal(new Rect(1820, 980, 100, 100), image!.ScreenRect);
        Assert.Null(image.canvas);
    }

    /// <summary>
    /// The canvas with the higher order is created first, so creation order would give the wrong
    /// list. Within a canvas a parent comes before its children, and those before the parent's next
    /// sibling: "panel", "titulo", "despues". One widget is hidden through its object and another
    /// through its own enabled flag, since either must keep it out.
    /// </summary>
    [Fact]
    public void Draw_order_is_canvas_sorting_order_then_hierarchy_and_skips_the_hidden()
    {
        using var host = UiScenes.Booted(s =>
        {
            var top = s.Canvas("encima", sortingOrder: 5);
            s.Add<Image>("encima-fondo", top, 0, 0, 10, 10);
            var under = s.Canvas("debajo", sortingOrder: 0);
            var panel = s.Add<Image>("panel", under, 0, 0, 10, 10);
            s.Add<Text>("titulo", panel.transform, 0, 0, 10, 10);
            s.Add<Image>("oculto", panel.transform, 0, 0, 10, 10).gameObject.SetActive(false);
            s.Add<Image>("apagado", under, 0, 0, 10, 10).enabled = false;
            s.Add<Image>("despues", under, 0, 0, 10, 10);
        });
        var list = new List<Widget>();
        host.Runtime.Ui.CollectDrawList(list);
        Assert.Equal(["panel", "titulo", "despues", "encima-fondo"], list.Select(w => w.name));
    }

    public static TheoryData<string, string[]> TreeChanges =>
        new()
        {
            // Laid out once, then changed: the next layout must see the change.
            { "nothing changed", ["panel", "suelto", "encima-fondo"] },
            { "a loose widget moved under a canvas", ["panel", "suelto", "encima-fondo"] },
            { "a loose widget switched off", ["panel", "encima-fondo"] },
            { "a canvas switched off", ["suelto", "encima-fondo"] },
            { "a canvas raised above the other", ["suelto", "encima-fondo", "panel"] },
            { "a canvas destroyed", ["suelto", "encima-fondo"] },
            { "a widget added to a loose widget's object", ["panel", "suelto", "encima-fondo"] },
            { "a loose widget added", ["panel", "suelto", "nuevo", "encima-fondo"] },
        };

    /// <summary>
    /// The loose widget has no canvas and is drawn after the canvas of order 0 but before the one
    /// of order 5. Raising "debajo" to 9 therefore moves its panel behind both in the list, which
    /// means on top of them on the screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(TreeChanges))]
    public void The_trees_on_the_screen_follow_every_change_to_the_objects(string change, string[] drawn)
    {
        Canvas? under = null, top = null;
        Image? loose = null;
        using var host = UiScenes.Booted(s =>
        {
            var t = s.Canvas("encima", sortingOrder: 5);
            top = t.gameObject.GetComponent<Canvas>();
            s.Add<Image>("encima-fondo", t, 0, 0, 10, 10);
            var u = s.Canvas("debajo", sortingOrder: 0);
            under = u.gameObject.GetComponent<Canvas>();
            s.Add<Image>("panel", u, 0, 0, 10, 10);
            loose = s.CreateObject("suelto").AddComponent<Image>();
            loose.Place(Vector2.Zero, new Vector2(300, 200), new Vector2(40, 40));
        });
        // This first collection matters: it makes the engine build its trees from the unchanged
        // scene, so that anything it remembers can be out of date once the change is made.
        var list = new List<Widget>();
        host.Runtime.Ui.CollectDrawList(list);
        Assert.Equal(new Rect(300, 200, 40, 40), loose!.ScreenRect);

        // "nothing changed" has no case here and falls through, which checks that a second pass
        // over an untouched scene gives the same list.
        switch (change)
        {
            case "a loose widget moved under a canvas":
                loose.transform.SetParent(under!.transform, keepWorld: false);
                break;
            case "a loose widget switched off":
                loose.gameObject.SetActive(false);
                break;
            case "a canvas switched off":
                // Only the canvas component is disabled. Its object and the panel below it stay
                // active, yet the panel must leave the draw list.
                under!.enabled = false;
                break;
            case "a canvas raised above the other":
                under!.sortingOrder = 9;
                break;
            case "a canvas destroyed":
                host.Runtime.Destroy(under!.gameObject);
                break;
            case "a widget added to a loose widget's object":
                loose.gameObject.AddComponent<Text>().text = "hola";
                break;
            case "a loose widget added":
                host.Runtime.CreateObject("nuevo").AddComponent<Image>().Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
                break;
        }
        host.Run();
        // The list is reused, so it is emptied to keep names from the first collection out of the
        // comparison.
        list.Clear();
        host.Runtime.Ui.CollectDrawList(list);

        // Only images are compared, so the text added to "suelto" does not disturb the expected
        // names. Two changes leave this list the same as before and would pass unnoticed, which is
        // why each has its own assertion below.
        Assert.Equal(drawn, list.Where(w => w is Image).Select(w => w.name));
        if (change == "a loose widget moved under a canvas")
            // Under the canvas it is placed at the canvas's scale (1 at 720 lines) from the canvas's corner, after the panel.
            Assert.Same(under, loose.canvas);
        if (change == "a widget added to a loose widget's object")
            Assert.Contains(list, w => w is Text && w.name == "suelto");
    }
}
