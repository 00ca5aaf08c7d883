/*
 * Checks the immediate-mode GUI through the commands it records and the clicks it reports. Small
 * components draw in OnGUI, and Booted starts a headless host with them and runs it once, so a
 * finished pass is there to inspect. Tests then read Runtime.Gui.Commands, whose order follows the
 * drawing, or feed input and run the host again, because a button reports its click only while it
 * is being drawn.
 */
using Aventura.Engine.Gui;
using Aventura.Engine.Hosting;
using Aventura.Engine.Tests.Core;
using Aventura.Engine.UI;

namespace Aventura.Engine.Tests.Gui;

public class ImGuiTests
{
    /// <summary>A centred message box with an "ok" button, drawn in a window.</summary>
    private sealed class MessageBox : Component
    {
        public int Clicks;
        public Rect Returned;

        protected override void OnGUI()
        {
            var gui = Runtime.Gui;
            var rect = new Rect(400, 300, 480, 100);
            Returned = gui.Window(0, rect, Contents, "Aviso");
        }

        /// <summary>
        /// Runs as the window's callback, so these rectangles count from the window corner: the
        /// button at (420, 65) lands at (820, 365) on screen.
        /// </summary>
        private void Contents(int id)
        {
            Runtime.Gui.Label(new Rect(10, 20, 460, 45), "Hola");
            if (Runtime.Gui.Button(new Rect(420, 65, 50, 25), "ok"))
                Clicks++;
        }
    }

    /// <summary>
    /// Lets a test supply its drawing code as a lambda instead of declaring a component for each
    /// case.
    /// </summary>
    private sealed class Drawer : Component
    {
        public Action<ImGui> Draw = _ => { };

        protected override void OnGUI() => Draw(Runtime.Gui);
    }

    private static HeadlessHost Booted(Action<Scene> build)
    {
        var host = TestScenes.Host(("gui", build));
        host.Boot();
        // Without this run no pass would have been drawn, and tests that read Commands or call
        // ClickGui straight away would find nothing to work on.
        host.Run();
        return host;
    }

    [Fact]
    public void Window_contents_are_placed_from_the_window_corner_and_kept_inside_it()
    {
        using var host = Booted(s => s.CreateObject("HFTDialog").AddComponent<MessageBox>());
        var commands = host.Runtime.Gui.Commands;
        Assert.Equal([GuiCommandKind.Window, GuiCommandKind.Label, GuiCommandKind.Button], commands.Select(c => c.Kind));
        Assert.Equal(new Rect(400, 300, 480, 100), commands[0].Rect);
        Assert.Equal("Aviso", commands[0].Text);
        Assert.Equal(new Rect(410, 320, 460, 45), commands[1].Rect);
        Assert.Equal(new Rect(820, 365, 50, 25), commands[2].Rect);
        // The contents are clipped to the window's rectangle, while the window itself, drawn at
        // the top level, has no clip.
        Assert.Equal(new Rect(400, 300, 480, 100), commands[2].Clip);
        Assert.Null(commands[0].Clip);
    }

    [Theory]
    [InlineData(840, 375, 840, 375, 1)] // down and up on the button
    [InlineData(100, 100, 840, 375, 0)] // pressed elsewhere, released on it
    [InlineData(840, 375, 100, 100, 0)] // pressed on it, released elsewhere
    [InlineData(340, 375, 340, 375, 0)] // where the button would be without the window offset
    public void A_button_clicks_when_the_mouse_goes_down_and_up_over_it(float downX, float downY, float upX, float upY, int clicks)
    {
        // Filled by the build callback while the host boots, so it is null until Booted returns.
        MessageBox? box = null;
        using var host = Booted(s => box = s.CreateObject("HFTDialog").AddComponent<MessageBox>());
        host.MoveMouse(downX, downY);
        host.Runtime.Input.SetMouseButton(0, true);
        // The press needs a pass of its own before the release. The button must see the mouse go
        // down over it in one pass and come up over it in a later one.
        host.Run();
        host.MoveMouse(upX, upY);
        host.Runtime.Input.SetMouseButton(0, false);
        host.Run();
        host.Run();
        Assert.Equal(clicks, box!.Clicks);
    }

    [Fact]
    public void Click_gui_clicks_the_labelled_button_once_in_the_next_pass()
    {
        MessageBox? box = null;
        using var host = Booted(s => box = s.CreateObject("HFTDialog").AddComponent<MessageBox>());
        host.ClickGui("ok");
        // ClickGui only queues the click; the button answers when it is next drawn. Running three
        // times afterwards shows that the click is used up and not repeated.
        Assert.Equal(0, box!.Clicks);
        host.Run(3);
        Assert.Equal(1, box.Clicks);
        Assert.Equal(new Rect(400, 300, 480, 100), box.Returned);
    }

    [Fact]
    public void Click_gui_refuses_a_label_the_last_pass_did_not_draw_and_names_those_it_did()
    {
        using var host = Booted(s => s.CreateObject("HFTDialog").AddComponent<MessageBox>());
        // Labels are looked up among those drawn in the last pass, and the message lists them so
        // that a mistyped name is easy to correct.
        var error = Assert.Throws<InvalidOperationException>(() => host.ClickGui("cancelar"));
        Assert.Contains("\"ok\"", error.Message);
    }

    [Fact]
    public void A_disabled_button_does_not_click_by_mouse_or_by_name()
    {
        var clicks = 0;
        using var host = Booted(s =>
            s.CreateObject("menu").AddComponent<Drawer>().Draw = gui =>
            {
                gui.enabled = false;
                if (gui.Button(new Rect(0, 0, 100, 40), "jugar"))
                    clicks++;
            }
        );
        // The button is drawn, as the Disabled flag below confirms, yet its name is refused like
        // one that is missing. The mouse is then tried at (50, 20), the middle of the button.
        Assert.Throws<InvalidOperationException>(() => host.ClickGui("jugar"));
        host.MoveMouse(50, 20);
        host.ClickMouse();
        host.Run(2);
        Assert.Equal(0, clicks);
        Assert.True(host.Runtime.Gui.Commands[0].Disabled);
    }

    [Fact]
    public void A_window_whose_contents_throw_does_not_shift_what_is_drawn_after_it()
    {
        using var host = Booted(s =>
        {
            s.CreateObject("roto").AddComponent<Drawer>().Draw = gui =>
                gui.Window(1, new Rect(300, 200, 100, 100), _ => throw new InvalidOperationException("falla"), "x");
            s.CreateObject("despues").AddComponent<Drawer>().Draw = gui => gui.Label(new Rect(5, 5, 50, 20), "bien");
        });
        // The second object draws last. Had the window's state survived the exception, its label
        // would be at (305, 205) with a clip instead of at (5, 5) with none. The exception must
        // reach the log and must not stop the other component from drawing.
        var label = host.Runtime.Gui.Commands[^1];
        Assert.Equal(new Rect(5, 5, 50, 20), label.Rect);
        Assert.Null(label.Clip);
        Assert.True(host.Runtime.Log.Contains("falla"));
    }

    [Fact]
    public void Each_command_keeps_the_style_it_was_drawn_with()
    {
        using var host = Booted(s =>
            s.CreateObject("hud").AddComponent<Drawer>().Draw = gui =>
            {
                // Raising the size here must not alter the skin: the second label passes no style
                // and still has to come out at 18.
                var big = gui.skin.label;
                big.fontSize = 40;
                gui.Label(new Rect(0, 0, 100, 50), "grande", big);
                gui.Label(new Rect(0, 50, 100, 50), "normal");
            }
        );
        var commands = host.Runtime.Gui.Commands;
        Assert.Equal(40, commands[0].Style.fontSize);
        Assert.Equal(18, commands[1].Style.fontSize);
    }

    [Fact]
    public void Gui_calls_outside_the_gui_pass_are_refused()
    {
        using var host = Booted(_ => { });
        // The pass ended inside Booted, so this call comes from outside any OnGUI and must throw
        // rather than record a command.
        Assert.Throws<InvalidOperationException>(() => host.Runtime.Gui.Label(new Rect(0, 0, 10, 10), "x"));
    }
}
