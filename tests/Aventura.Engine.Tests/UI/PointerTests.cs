/*
 * Checks which widget the pointer hits and when a button fires, by mouse or by name. Tests add
 * listeners after UiScenes.Booted returns, feed input to the host and run frames, because input
 * takes effect in a frame and not at the call. The screen is the default 1280 by 720, where the
 * canvas scale is 1, so mouse positions in pixels can be read against widget positions in canvas
 * units.
 */
using System.Numerics;
using Aventura.Engine.UI;

namespace Aventura.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// The point (50, 50) lies in both "alto" and "panel", and the canvas order decides. At (200,
    /// 200) the child covers its parent, since it spans 150 to 250 on both axes. At (300, 50) only
    /// the panel is left, and (600, 600) is outside everything, which gives null.
    /// </summary>
    [Fact]
    public void The_top_most_widget_takes_the_hit_across_canvases_and_within_one()
    {
        Image? high = null, panel = null, overPanel = null;
        using var host = UiScenes.Booted(s =>
        {
            // The canvas made first sorts higher, so creation order alone would get this wrong.
            high = s.Add<Image>("alto", s.Canvas("encima", sortingOrder: 1), 0, 0, 100, 100);
            var low = s.Canvas("debajo");
            panel = s.Add<Image>("panel", low, 0, 0, 400, 400);
            overPanel = s.Add<Image>("encima-del-panel", panel.transform, 150, 150, 100, 100);
        });
        var ui = host.Runtime.Ui;
        Assert.Same(high, ui.HitTest(new Vector2(50, 50)));
        Assert.Same(overPanel, ui.HitTest(new Vector2(200, 200)));
        Assert.Same(panel, ui.HitTest(new Vector2(300, 50)));
        Assert.Null(ui.HitTest(new Vector2(600, 600)));
    }

    /// <summary>
    /// The label spans x from 200 to 300, so (250, 50) is really over a widget and the expected
    /// false comes from the kind of widget, not from a miss.
    /// </summary>
    [Theory]
    [InlineData(50, 50, true)] // image
    [InlineData(250, 50, false)] // label, which lets the pointer through
    [InlineData(700, 500, false)] // nothing
    public void Pointer_over_widget_counts_only_widgets_that_catch_the_pointer(float x, float y, bool over)
    {
        using var host = UiScenes.Booted(s =>
        {
            var canvas = s.Canvas();
            s.Add<Image>("imagen", canvas, 0, 0, 100, 100);
            s.Add<Text>("etiqueta", canvas, 200, 0, 100, 100).text = "Hola";
        });
        host.MoveMouse(x, y);
        host.Run();
        Assert.Equal(over, host.Runtime.Ui.PointerOverWidget);
    }

    /// <summary>
    /// The button covers x 100 to 300 and y 100 to 160, and its label covers all of it. The press
    /// in the first row can only reach the button because text does not take the hit.
    /// </summary>
    [Theory]
    [InlineData(150, 120, 150, 120, 1)] // down and up over the button, here on its label
    [InlineData(150, 120, 600, 400, 0)] // dragged off before letting go
    [InlineData(600, 400, 150, 120, 0)] // pressed elsewhere, released over it
    public void A_button_clicks_when_the_press_starts_and_ends_over_it(float downX, float downY, float upX, float upY, int clicks)
    {
        Button? button = null;
        using var host = UiScenes.Booted(s =>
        {
            button = s.AddButton("jugar", s.Canvas(), 100, 100, 200, 60);
            s.Add<Text>("texto", button.transform, 0, 0, 200, 60).text = "Jugar";
        });
        var count = 0;
        button!.onClick.AddListener(() => count++);
        host.MoveMouse(downX, downY);
        host.Runtime.Input.SetMouseButton(0, true);
        // A frame runs between press and release so that each is handled at its own mouse
        // position. Without it the press would never be processed where it was made.
        host.Run();
        host.MoveMouse(upX, upY);
        host.Runtime.Input.SetMouseButton(0, false);
        host.Run();
        Assert.Equal(clicks, count);
    }

    /// <summary>
    /// The image is a later sibling of the button, so it lies on top, and it covers the whole
    /// screen. It has no listener of its own; catching the pointer is enough to block the click.
    /// </summary>
    [Fact]
    public void A_panel_over_a_button_keeps_the_mouse_from_it()
    {
        Button? button = null;
        using var host = UiScenes.Booted(s =>
        {
            var canvas = s.Canvas();
            button = s.AddButton("jugar", canvas, 100, 100, 200, 60);
            s.Add<Image>("modal", canvas, 0, 0, 1280, 720);
        });
        var count = 0;
        button!.onClick.AddListener(() => count++);
        host.ClickAt(150, 120);
        Assert.Equal(0, count);
    }

    /// <summary>
    /// Click only queues the press, so the list is still empty right after the call. Booted has
    /// already run one frame, which makes the next one number 2.
    /// </summary>
    [Fact]
    public void Click_by_name_presses_the_button_in_the_next_frame()
    {
        Button? button = null;
        using var host = UiScenes.Booted(s => button = s.AddButton("jugar", s.Canvas(), 100, 100, 200, 60));
        var frames = new List<int>();
        button!.onClick.AddListener(() => frames.Add(host.Runtime.Time.frameCount));
        host.Click("jugar");
        Assert.Empty(frames);
        host.Run();
        Assert.Equal([2], frames);
    }

    // The last column: how many times a press of the mouse is told to the button as refused (it can be seen, so the screen may say why).
    public static TheoryData<string, Action<Button>, string, int> Unclickable =>
        new()
        {
            { "not interactable", b => b.interactable = false, "not interactable", 1 },
            { "object hidden", b => b.gameObject.SetActive(false), "inactive", 0 },
            { "parent hidden", b => b.transform.parent!.gameObject.SetActive(false), "inactive", 0 },
            { "component disabled", b => b.enabled = false, "disabled", 0 },
        };

    /// <summary>
    /// The button is spoiled after booting and no frame runs before Click, so the check must read
    /// the state as it is at the call. Click by name throws at once with the reason, while the
    /// mouse click passes without an exception. The refusal count covers both attempts: a total of
    /// 1 for "not interactable" means that the failed click by name adds none.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unclickable))]
    public void A_button_the_player_cannot_use_does_not_fire_by_mouse_or_by_name(string why, Action<Button> spoil, string message, int refusals)
    {
        Button? button = null;
        using var host = UiScenes.Booted(s => button = s.AddButton("jugar", s.Canvas(), 100, 100, 200, 60));
        var count = 0;
        var refused = 0;
        button!.onClick.AddListener(() => count++);
        button.onRefused.AddListener(() => refused++);
        spoil(button);
        var error = Assert.Throws<InvalidOperationException>(() => host.Click("jugar"));
        Assert.Contains(message, error.Message);
        host.ClickAt(150, 120);
        Assert.True(count == 0, why);
        Assert.Equal(refusals, refused);
    }

    /// <summary>
    /// The two failures have different messages: no object has the name at all, or one exists but
    /// holds nothing that can be clicked, here only a text.
    /// </summary>
    [Theory]
    [InlineData("salir", "No object named 'salir'")]
    [InlineData("titulo", "'titulo' has no button or text field")]
    public void Click_by_name_says_why_nothing_can_be_clicked(string name, string message)
    {
        using var host = UiScenes.Booted(s => s.Add<Text>("titulo", s.Canvas(), 0, 0, 100, 40));
        var error = Assert.Throws<InvalidOperationException>(() => host.Click(name));
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// The unusable button is created first, so a search that stopped at the first match would
    /// throw. The listener is on the second button, which shows that this is the one pressed.
    /// </summary>
    [Fact]
    public void Click_by_name_finds_the_usable_one_of_several_objects_with_that_name()
    {
        Button? usable = null;
        using var host = UiScenes.Booted(s =>
        {
            var canvas = s.Canvas();
            s.AddButton("item", canvas, 0, 0, 50, 50).interactable = false;
            usable = s.AddButton("item", canvas, 100, 0, 50, 50);
        });
        var count = 0;
        usable!.onClick.AddListener(() => count++);
        host.Click("item");
        host.Run();
        Assert.Equal(1, count);
    }

    /// <summary>
    /// The throwing listener is added first; in the other order the second would have run anyway
    /// and proved nothing. The exception must not come out of Run either, or the test would end
    /// there.
    /// </summary>
    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        Button? button = null;
        using var host = UiScenes.Booted(s => button = s.AddButton("jugar", s.Canvas(), 100, 100, 200, 60));
        var after = 0;
        button!.onClick.AddListener(() => throw new InvalidOperationException("roto"));
        button.onClick.AddListener(() => after++);
        host.Click("jugar");
        host.Run();
        Assert.Equal(1, after);
        Assert.True(host.Runtime.Log.Contains("roto"));
    }

    [Fact]
    public void A_button_tints_its_image_by_state_without_changing_the_image_colour()
    {
        Button? button = null;
        using var host = UiScenes.Booted(s => button = s.AddButton("jugar", s.Canvas(), 100, 100, 200, 60));
        var image = button!.GetComponent<Image>()!;
        host.MoveMouse(150, 120);
        host.Run();
        Assert.Equal(SelectionState.Highlighted, button.currentState);
        Assert.Equal(button.highlightedColor, image.DrawColor);
        // No frame runs between this change and the next assertion, so DrawColor has to reflect
        // the button's state when it is read. The image's own color stays white throughout,
        // because the tint is kept apart from it.
        button.interactable = false;
        Assert.Equal(button.disabledColor, image.DrawColor);
        Assert.Equal(Rendering.Color.White, image.color);
    }
}
