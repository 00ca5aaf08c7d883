/*
 * Tests the small menu scripts: the display of completed levels, the sliding menu, and the choice
 * and reset of the character. Each test writes its input into a Device's preferences or the
 * component's fields, starts a one-scene host and reads the objects back. The Device outlives the
 * host, which lets the reset test start the game a second time on the same preferences. Expected
 * values sit in the theory rows, which also record how the exit log is read.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Game.menus;
using Aventura.Game.state;

namespace Aventura.Game.Tests.menus;

[Collection(SingletonCollection.Name)]
public class MenuWidgetTests
{
    /// <summary>
    /// The log is a 0 followed by entries that each end in a slash, and entry n switches on level n
    /// − 4: 4 gives index 0 and 15 gives 11. Repeated entries change nothing, x and 99 are passed
    /// over, and the trailing 7 has no slash after it, so index 3 stays off.
    /// </summary>
    public static TheoryData<string, int[]> Terminados =>
        new()
        {
            { "0", [] },
            { "04/", [0] },
            { "04/15/", [0, 11] },
            { "04/4/", [0] },
            { "04/x/9/", [0, 5] },
            { "04/99/7", [0] },
        };

    /// <summary>
    /// Entry 16 would be index 12, beyond the twelve levels here, yet it is a known exit and raises
    /// no warning; 99 and x do.
    /// </summary>
    [Theory]
    [InlineData("016/4/16/", false)]
    [InlineData("04/99/", true)]
    [InlineData("04/x/", true)]
    public void Only_an_exit_log_entry_that_names_no_exit_is_worth_a_warning(string log, bool warned)
    {
        var device = new Device();
        device.Preferences.SetString("nivelTerminados", log);
        using var host = device.Start(
            (
                "menu",
                s =>
                {
                    var display = s.CreateObject("display").AddComponent<MENUACTIVE>();
                    display.niveles = [.. Enumerable.Range(0, 12).Select(k => s.CreateObject("nivel" + k))];
                }
        )
        );
        host.Run();
        Assert.Equal(warned, host.Runtime.Log.Lines.Any(l => l.Level == Aventura.Engine.Logging.LogLevelKind.Warning));
    }

    [Theory]
    [MemberData(nameof(Terminados))]
    public void Completed_levels_display_shows_the_entries_of_the_exit_log(string log, int[] shown)
    {
        var device = new Device();
        device.Preferences.SetString("nivelTerminados", log);
        MENUACTIVE? display = null;
        using var host = device.Start(
            (
                "menu",
                s =>
                {
                    display = s.CreateObject("display").AddComponent<MENUACTIVE>();
                    display.niveles = [.. Enumerable.Range(0, 12).Select(k => s.CreateObject("nivel" + k))];
                    foreach (var n in display.niveles)
                        n!.SetActive(false);
                }
        )
        );
        host.Run();
        var active = Enumerable.Range(0, 12).Where(k => display!.niveles[k]!.activeSelf).ToArray();
        Assert.Equal(shown, active);
        Assert.True(host.Runtime.Log.Contains("-> " + log));
    }

    /// <summary>
    /// The limit is tested before the step, so the menu can end beyond it: at 550 it still moves to
    /// 650 and then stays, and leftwards −650 goes to −750.
    /// </summary>
    [Theory]
    [InlineData(550f, false, new[] { 650f, 650f })]
    [InlineData(-650f, true, new[] { -750f, -750f })]
    [InlineData(0f, false, new[] { 100f, 200f })]
    public void Sliding_menu_steps_a_hundred_a_frame_and_stops_past_its_limit(float start, bool left, float[] after)
    {
        var device = new Device();
        animationMenuScript? slider = null;
        GameObject? panel = null;
        using var host = device.Start(
            (
                "menu",
                s =>
                {
                    slider = s.CreateObject("menu").AddComponent<animationMenuScript>();
                    slider.transform.position = new Vector3(start, 0, 0);
                    slider.estado = left;
                    panel = s.CreateObject("panel");
                    slider.appearMenu = panel;
                }
        )
        );
        foreach (var x in after)
        {
            host.Run();
            Assert.Equal(x, slider!.transform.position.X, 3);
            // The panel starts at the origin and must move by the same amount as the menu, not to
            // the same place.
            Assert.Equal(x - start, panel!.transform.position.X, 3);
        }
    }

    /// <summary>
    /// Zero picks Paola, and other values tried here, even 7, pick Juan.
    /// </summary>
    [Theory]
    [InlineData(0, "Paola")]
    [InlineData(1, "Juan")]
    [InlineData(7, "Juan")]
    public void The_chosen_character_is_switched_on_and_placed(int choice, string expected)
    {
        var device = new Device();
        device.Preferences.SetInt("puntuacionMaxima", choice);
        GameObject? juan = null,
            paola = null;
        using var host = device.Start(
            (
                "nivel",
                s =>
                {
                    juan = s.CreateObject("Juan");
                    paola = s.CreateObject("Paola");
                    // Both start switched off, so the active one was turned on by the script.
                    juan.SetActive(false);
                    paola.SetActive(false);
                    var start = s.CreateObject("inicio");
                    start.transform.position = new Vector3(3, 0, 4);
                    var sel = s.CreateObject("sel").AddComponent<seleccion_P>();
                    (sel.Juan, sel.Paola, sel.posicion_inicial) = (juan, paola, start);
                }
        )
        );
        host.Run();
        var chosen = expected == "Juan" ? juan! : paola!;
        var other = expected == "Juan" ? paola! : juan!;
        Assert.True(chosen.activeSelf);
        Assert.False(other.activeSelf);
        Assert.Equal(new Vector3(3, 0, 4), chosen.transform.position);
    }

    [Fact]
    public void Reset_wipes_every_key_and_quits_so_the_next_start_chooses_the_girl()
    {
        var device = new Device();
        device.Preferences.SetInt("puntuacionMaxima", 1);
        device.Preferences.SetInt("pregunta_3", 2);
        seleccion_P? sel = null;
        // This host is disposed before the second start, so what the second one sees can come only
        // from the device's preferences.
        using (var host = device.Start(("sel", s => sel = s.CreateObject("sel").AddComponent<seleccion_P>())))
        {
            sel!.reiniciar_todo();
            Assert.True(host.Runtime.QuitRequested);
        }
        Assert.False(device.Preferences.HasKey("pregunta_3"));
        // With the keys gone the choice falls back to 0, although 1 was stored before the reset.
        using (device.Start())
            Assert.Equal(0, EstadoJuego.estadoJuego!.puntuacionMaxima);
    }
}
