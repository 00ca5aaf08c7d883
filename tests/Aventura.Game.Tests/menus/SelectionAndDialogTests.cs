/*
 * Covers four small pieces of interface: the character choice, the button that follows a cylinder,
 * the message box and the splash. Each test starts its own headless host, usually with scenes
 * whose builder lambdas assign the components to locals, then acts, steps frames and reads the
 * result from the scene, the preferences or the list of drawn GUI commands. The frames between
 * action and check matter, because scene changes and position updates show up only after a step.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.menus;
using Aventura.Game.state;

namespace Aventura.Game.Tests.menus;

[Collection(SingletonCollection.Name)]
public class SelectionAndDialogTests
{
    /// <summary>
    /// The argument must match "mujer" exactly to store 0; "Mujer" and an empty string both store 1
    /// and show varon. After the choice the menu scene opens, where S_personaje switches on the
    /// stored character out of two that start hidden.
    /// </summary>
    [Theory]
    [InlineData("mujer", 0, "mujer")]
    [InlineData("varon", 1, "varon")]
    [InlineData("Mujer", 1, "varon")]
    [InlineData("", 1, "varon")]
    public void Choosing_a_character_saves_it_and_later_scenes_switch_it_on(string argument, int stored, string shown)
    {
        var device = new Device();
        elejir_personaje? chooser = null;
        S_personaje? switcher = null;
        using var host = device.Start(
            ("_Seleccion_perosonaje", s => chooser = s.CreateObject("boton").AddComponent<elejir_personaje>()),
            (
                "_Menu_esenarios",
                s =>
                {
                    switcher = s.CreateObject("personajes").AddComponent<S_personaje>();
                    switcher.varon = s.CreateObject("varon");
                    switcher.mujer = s.CreateObject("mujer");
                    switcher.varon.SetActive(false);
                    switcher.mujer.SetActive(false);
                }
        )
        );
        chooser!.elejir(argument);
        // The fallback of -1 is needed because 0 is a valid choice: with a fallback of 0, a choice
        // that was never saved would pass as mujer.
        Assert.Equal(stored, device.Preferences.GetInt("puntuacionMaxima", -1));
        host.Run(2);
        Assert.Equal("_Menu_esenarios", host.Runtime.Scenes.Active.name);
        Assert.True(host.Find(shown)!.activeSelf);
        // Both objects exist in the scene, so null here means that host.Find passes over the
        // inactive one.
        Assert.Null(host.Find(shown == "mujer" ? "varon" : "mujer"));
    }

    [Fact]
    public void The_selection_button_follows_its_cylinder_forty_pixels_below_while_the_camera_moves()
    {
        var device = new Device();
        Button? button = null;
        Transform? cylinder = null;
        Camera? camera = null;
        using var host = device.Start(
            (
                "_Seleccion_perosonaje",
                s =>
                {
                    camera = s.CreateObject("Main Camera").AddComponent<Camera>();
                    camera.transform.position = new Vector3(0, 1, -5);
                    s.CreateObject("Canvas").AddComponent<Canvas>();
                    var canvas = s.FindIncludingInactive("Canvas")!;
                    button = s.CreateObject("boton", canvas.transform).AddComponent<Button>();
                    button.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(120, 40), new Vector2(0.5f, 0.5f));
                    cylinder = s.CreateObject("cilindro").transform;
                    cylinder.position = new Vector3(1, 0, 0);
                    var chooser = s.CreateObject("elegir").AddComponent<elejir_personaje>();
                    chooser.bt = button;
                    chooser.cilindro = cylinder;
                }
        )
        );
        foreach (var x in new[] { 0f, 0.5f, -1f })
        {
            camera!.transform.position = new Vector3(x, 1, -5);
            host.Run(2);
            // The expected place is computed afresh from the camera for each position, then
            // compared to one decimal. Screen Y grows downwards here, so 40 is added to lie below
            // the cylinder.
            var p = camera.WorldToScreenPoint(cylinder!.position);
            Assert.Equal(p.X, button!.ScreenPosition.X, 1);
            Assert.Equal(p.Y + 40, button.ScreenPosition.Y, 1);
        }
    }

    /// <summary>
    /// The box is 480 by 100 at most and keeps 10 pixels free on each side of a smaller screen. A
    /// screen of 60 by 50 gives 40 by 30 at (10, 10). A width of 1001 leaves 521, whose half,
    /// 260.5, becomes 260.
    /// </summary>
    [Theory]
    [InlineData(400, 300, 10, 100, 380, 100)]
    [InlineData(1920, 1080, 720, 490, 480, 100)]
    [InlineData(1001, 720, 260, 310, 480, 100)]
    [InlineData(60, 50, 10, 10, 40, 30)]
    public void The_message_box_is_centred_and_sized_for_the_screen(int w, int h, float x, float y, float width, float height)
    {
        var device = new Device();
        using var host = device.Start();
        host.Runtime.Screen.Resize(w, h);
        Dialog.MessageBox(host.Runtime, "Aviso", "No hay conexión");
        host.Run();
        var dialog = host.Find("HFTDialog")!.GetComponent<Dialog>()!;
        Assert.Equal(new Rect(x, y, width, height), dialog.WindowRect);
        Assert.Contains(host.Runtime.Gui.Commands, c => c.Text == "No hay conexión");
        host.ClickGui("ok");
        host.Run(2);
        Assert.Null(host.Find("HFTDialog"));
    }

    [Fact]
    public void The_splash_takes_its_picture_opacity_and_opens_the_sign_in_scene()
    {
        var device = new Device();
        Logo? logo = null;
        using var host = device.Start(
            (
                "Logo",
                s =>
                {
                    var go = s.CreateObject("Logo");
                    go.AddComponent<Image>().color = new Color(1, 1, 1, 0.8f);
                    logo = go.AddComponent<Logo>();
                }
        ),
            ("_login", _ => { }
        )
        );
        // The first frame only records the opacity of 0.8 that the Image had in the scene; the
        // second one opens the sign-in scene.
        host.Run();
        Assert.Equal(0.8f, logo!.TargetAlpha, 3);
        host.Run();
        Assert.Equal("_login", host.Runtime.Scenes.Active.name);
    }
}
