/*
 * Plays the scenario menu and the settings panel through a headless host, clicking widgets by name
 * and running frames so the game can react before the result is read. Saved state lives in Device
 * objects that the tests create and hand to the host. Giving the same Device to a second host
 * stands for restarting the game, which is how the tests tell a saved setting from one that is
 * only in memory. Progress and player settings go in through separate parameters, so each can be
 * checked apart.
 */
using Aventura.Engine.UI;
using Aventura.Game.menus;

namespace Aventura.Content.Tests;

[Collection(GameCollection.Name)]
public class MenuScreenTests
{
    [Theory]
    [InlineData("cargar_esenario_fundo", "Fundo_Comparacion", "FundoFierro_Mapa_1")]
    [InlineData("cargar_esenario_Hospital", "Hospital_analisis_suceso", "analisis_sucesos")]
    public void A_level_opens_on_the_frame_after_its_button_with_no_loading_screen_in_between(string area, string button, string level)
    {
        using var host = Game.Start();
        host.Boot("_Menu_esenarios");
        host.Run(3);
        host.Click(area);
        host.Run();
        host.Click(button);
        host.Run();
        Assert.Equal(level, host.ActiveScene());
        Assert.Null(host.Runtime.Scenes.Active.Find("PantallaCarga"));
    }

    [Fact]
    public void A_padlocked_level_says_why_it_does_not_open_and_the_card_goes_away_after_three_seconds()
    {
        using var host = Game.Start();
        host.Boot("_Menu_esenarios");
        host.Run(3);
        host.Click("cargar_esenario_fundo");
        host.Run();
        host.Click("Fundo_division_parti");
        host.Run();
        Assert.True(host.IsActive("Aviso"));
        Assert.Equal(Cargar_Esena.NivelCerrado, host.Find("Aviso")!.GetComponentInChildren<Text>()!.text);
        // Just over the three seconds the card stays, so that the check does not fall on the very
        // frame where it closes.
        host.RunSeconds(3.1f);
        Assert.False(host.IsActive("Aviso"));
        Assert.Equal("_Menu_esenarios", host.ActiveScene());
    }

    [Fact]
    public void The_menu_shows_the_signed_in_student_or_invitado_with_the_chosen_face()
    {
        var device = new Device();
        device.SetInt("puntuacionMaxima", 1);
        // The guest's host is disposed before the next one starts. Both use the same device, so
        // the chosen character carries over and only the sign-in differs.
        using (var guest = Game.Start(device))
        {
            guest.Boot("_Menu_esenarios");
            guest.Run(2);
            Assert.Equal("Invitado", guest.Find("Jugador")!.GetComponentInChildren<Text>()!.text);
        }
        using var host = Game.Start(device);
        host.Boot("_login");
        host.Run(2);
        // Signs the student in by hand, without the login form. The login scene has to have run
        // first, because todas_preguntas is dereferenced here, and the menu is then loaded in the
        // same host so that user_data is still there.
        global::Aventura.Game.state.Todas_preguntas.todas_preguntas!.user_data = new global::Aventura.Game.platform.LoginResponse(7, "Lucía", null);
        host.Runtime.Scenes.LoadScene("_Menu_esenarios");
        host.Run(2);
        Assert.Equal("Lucía", host.Find("Jugador")!.GetComponentInChildren<Text>()!.text);
        Assert.Same(Art.FaceJuan, host.Find("CaraPersonaje")!.GetComponent<Image>()!.sprite);
    }
}

[Collection(GameCollection.Name)]
public class SettingsTests
{
    /// <summary>
    /// Changes four settings, wipes the progress from the same panel, then starts again on the same
    /// two devices. The second start boots the login scene and never opens the panel, so the values
    /// can only come from what was saved.
    /// </summary>
    [Fact]
    public void Settings_are_saved_apart_applied_at_the_next_start_and_survive_the_full_reset()
    {
        var progress = new Device();
        var settings = new Device();
        using (var host = Game.Start(progress, playerSettings: settings))
        {
            host.Boot("_Menu_esenarios");
            host.Run(3);
            host.Click("Ajustes");
            host.Run();
            Assert.True(host.IsActive("PanelAjustes"));
            host.Find("VolumenMusica")!.GetComponent<Slider>()!.value = 25;
            host.Find("VolumenEfectos")!.GetComponent<Slider>()!.value = 60;
            host.Click("PantallaCompleta");
            host.Click("Tamano2");
            host.Run();
            // The sliders count in hundredths and the audio in fractions: 25 becomes 0.25 and 60
            // becomes 0.6. The button Tamano2 stands for a text scale of 1.5.
            Assert.Equal((0.25f, 0.6f, true, 1.5f), (host.Runtime.Audio.MusicVolume, host.Runtime.Audio.EffectsVolume, host.Runtime.Screen.fullScreen, host.Runtime.Ui.TextScale));
            Assert.Equal("✓ Muy grande", host.Find("Tamano2")!.GetComponentInChildren<Text>()!.text);
            host.Click("reiniciar_todo");
            host.Run();
            host.Click("ConfirmarBorrado");
            host.Run();
        }
        Assert.False(progress.HasKey(AjustesJugador.ClaveMusica));
        using var again = Game.Start(progress, playerSettings: settings);
        again.Boot("_login");
        again.Run();
        Assert.Equal((0.25f, 0.6f, true, 1.5f), (again.Runtime.Audio.MusicVolume, again.Runtime.Audio.EffectsVolume, again.Runtime.Screen.fullScreen, again.Runtime.Ui.TextScale));
    }

    /// <summary>
    /// The panel must read the screen's state as it is when it opens, and not only what it saved
    /// itself. Otherwise the click on a text size would apply an outdated value and drop the window
    /// out of full screen.
    /// </summary>
    [Fact]
    public void Full_screen_taken_with_f11_shows_in_the_panel_and_another_change_keeps_it()
    {
        var settings = new Device();
        using var host = Game.Start(playerSettings: settings);
        host.Boot("_Menu_esenarios");
        host.Run(3);
        // What the window does on F11.
        host.Runtime.Screen.fullScreen = true;
        host.Click("Ajustes");
        host.Run();
        Assert.Equal("✓ Sí", host.Find("PantallaCompleta")!.GetComponentInChildren<Text>()!.text);
        host.Click("Tamano1");
        host.Run();
        Assert.True(host.Runtime.Screen.fullScreen, "changing the text size left full screen");
        host.Click("PantallaCompleta");
        host.Run();
        Assert.Equal((false, "No"), (host.Runtime.Screen.fullScreen, host.Find("PantallaCompleta")!.GetComponentInChildren<Text>()!.text));
    }

    [Fact]
    public void A_remapped_key_walks_the_character_after_a_restart_and_restablecer_brings_the_old_key_back()
    {
        var settings = new Device();
        using (var host = Game.Start(playerSettings: settings))
        {
            host.Boot("Catedral_tutorial");
            host.Run(3);
            host.Press("escape");
            host.Run();
            host.Click("AbrirAjustes");
            host.Run();
            host.Click("Tecla_w");
            host.Run();
            // The button shows an ellipsis while it waits; the next key pressed becomes its key
            // instead of doing its usual work.
            Assert.Equal("Avanzar: …", host.Find("Tecla_w")!.GetComponentInChildren<Text>()!.text);
            host.Press("i");
            host.Run();
            Assert.Equal("Avanzar: I", host.Find("Tecla_w")!.GetComponentInChildren<Text>()!.text);
            host.Click("Tecla_f");
            host.Run();
            host.Press("i");
            host.Run();
            // "i" was taken by Avanzar: the two swap, and the panel says so.
            Assert.Equal("Avanzar: F", host.Find("Tecla_w")!.GetComponentInChildren<Text>()!.text);
            Assert.Contains("«Avanzar» pasa a la tecla F", host.Find("AvisoAjustes")!.GetComponent<Text>()!.text);
        }
        using var again = Game.Start(playerSettings: settings);
        again.Boot("Catedral_tutorial");
        // Lets the character settle, so that the distance measured from start comes from the key
        // alone.
        again.Run(30);
        var player = again.Runtime.Scenes.FindWithTag("Jugador")!.transform;
        var start = player.position;
        again.Hold("f");
        again.RunSeconds(1f);
        again.Release("f");
        again.Run(10);
        Assert.True((player.position - start).Length() > 1f, "the remapped key should walk the character");

        again.Press("escape");
        again.Run();
        again.Click("AbrirAjustes");
        again.Run();
        again.Click("Restablecer");
        again.Run();
        // Physical takes the key the game asks for and gives the one the child presses; after the
        // reset the two are the same again.
        Assert.Equal("w", again.Runtime.Input.Bindings.Physical("w"));
        // The fallback "x" comes back if nothing is stored under the key, so a missing entry would
        // fail here as well.
        Assert.Equal("", settings.GetString(AjustesJugador.ClaveTeclas, "x"));
    }
}
