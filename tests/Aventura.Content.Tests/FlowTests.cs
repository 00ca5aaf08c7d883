/*
 * Plays the game as a child would, by clicking named buttons and running frames until the next
 * scene is active. One test goes from the first scene into a farm level, pauses and returns to the
 * menu; the other starts at the character choice and enters a mill level. Both check that the
 * chosen character is the object tagged as the player.
 */
using Aventura.Game.menus;
using Aventura.Game.state;

namespace Aventura.Content.Tests;

[Collection(GameCollection.Name)]
public class FlowTests
{
    [Fact]
    public void A_player_without_an_account_reaches_a_level_pauses_and_gets_back_to_the_menu()
    {
        var preferences = new Device();
        using var host = Game.Start(preferences);
        host.Boot(0);
        Assert.Equal("Logo", host.ActiveScene());

        host.RunUntilScene("_login");
        host.Click("JugarSinCuenta");
        host.RunUntilScene("_Seleccion_perosonaje");

        host.Click("ElegirPaola");
        host.RunUntilScene("_Menu_esenarios");
        // The fallback of -1 tells a stored 0, which is Paola's value, from a key that was not
        // written at all.
        Assert.Equal(0, preferences.GetInt("puntuacionMaxima", -1));

        host.Click("cargar_esenario_fundo");
        host.Run();
        Assert.True(host.IsActive("PanelFundo"));
        Assert.False(host.IsActive("mainMenu"));

        host.Click("Fundo_Comparacion");
        host.Run();
        // A level that builds quickly replaces the menu at the end of the click's frame.
        Assert.Equal("FundoFierro_Mapa_1", host.ActiveScene());
        Assert.Equal(4, host.Runtime.Scenes.ActiveIndex);
        host.Run();
        Assert.Equal("Paola", host.Runtime.Scenes.FindWithTag("Jugador")?.name);

        // Counted only once the level is running, so the later comparison covers just the pause
        // and the way back, not the writes made by choosing a character.
        var writes = preferences.Writes;
        host.Press("escape");
        host.Run();
        var pause = host.FindComponent<MenuPausa>()!;
        Assert.True(pause.estaAbierto);
        Assert.True(host.IsActive("PanelPausa"));
        Assert.Equal(0f, host.Runtime.Time.timeScale);

        host.Click("VolverAlMenu");
        host.RunUntilScene("_Menu_esenarios");
        // Leaving from the pause must set time going again, or the menu would inherit a time scale
        // of 0.
        Assert.Equal(1f, host.Runtime.Time.timeScale);
        Assert.Equal(writes, preferences.Writes);
        Assert.True(host.IsActive("mainMenu"));
    }

    [Fact]
    public void The_boy_chosen_on_the_pedestal_is_the_one_standing_in_the_level()
    {
        using var host = Game.Start();
        host.Boot("_Seleccion_perosonaje");
        host.Run();
        host.Click("ElegirJuan");
        host.RunUntilScene("_Menu_esenarios");
        host.Click("cargar_esenario_molino");
        host.Run();
        host.Click("Molino_ecuaciones");
        host.RunUntilScene("Molinol_Mapa_1");
        host.Run();
        // Juan is kept as 1 where Paola is 0, in the same score field.
        Assert.Equal(1, EstadoJuego.estadoJuego!.puntuacionMaxima);
        Assert.Equal("Juan", host.Runtime.Scenes.FindWithTag("Jugador")?.name);
    }
}
