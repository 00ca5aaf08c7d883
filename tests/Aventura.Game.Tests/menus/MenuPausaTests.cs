/*
 * Exercises the pause panel: opening and closing it, leaving for the menu, and quitting. Level
 * starts a host with a level scene holding the panel and its script, plus an empty menu scene to
 * load. Pausing stops the host's clock, so the tests mainly check that each way out of the pause
 * sets the time scale right again.
 */
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Game.menus;
using Aventura.Game.state;

namespace Aventura.Game.Tests.menus;

[Collection(SingletonCollection.Name)]
public class MenuPausaTests
{
    /// <summary>
    /// Set while the level scene is built, so they are read only after Level has returned. xUnit
    /// makes a new instance for each test, so nothing carries over.
    /// </summary>
    private MenuPausa? pausa;
    private GameObject? panel;

    private HeadlessHost Level(Device device) =>
        device.Start(
            (
                "nivel",
                s =>
                {
                    panel = s.CreateObject("PanelPausa");
                    pausa = s.CreateObject("MenuPausa").AddComponent<MenuPausa>();
                    pausa.panel = panel;
                }
    ),
            ("_Menu_esenarios", _ => { }
    )
        );

    [Fact]
    public void Escape_opens_the_panel_and_stops_the_game_clock()
    {
        using var host = Level(new Device());
        host.Run();
        Assert.False(panel!.activeSelf);

        host.Press("escape");
        host.Run();
        // Read after the frame that handled the key, so the 30 frames that follow must add nothing
        // to it.
        var stoppedAt = host.Runtime.Time.time;
        host.Run(30);
        Assert.True(pausa!.estaAbierto);
        Assert.True(panel.activeSelf);
        Assert.Equal(stoppedAt, host.Runtime.Time.time);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("continuar")]
    public void Closing_the_panel_gives_back_the_time_scale_it_found(string how)
    {
        using var host = Level(new Device());
        host.Run();
        // Half speed rather than 1, so that a close which simply set normal speed would fail.
        host.Runtime.Time.timeScale = 0.5f;
        pausa!.pausar();
        host.Run();
        if (how == "escape")
            host.Press("escape");
        else
            pausa.continuar();
        host.Run();
        Assert.False(pausa.estaAbierto);
        Assert.False(panel!.activeSelf);
        Assert.Equal(0.5f, host.Runtime.Time.timeScale);
    }

    [Fact]
    public void Back_to_the_menu_saves_nothing_and_the_menu_runs_at_normal_speed()
    {
        var device = new Device();
        using var host = Level(device);
        host.Run();
        // Changed only in the live state; the missing preference keys below show that leaving did
        // not write them.
        EstadoJuego.estadoJuego!.monedas = 40;
        EstadoJuego.estadoJuego.esenario_fundo_2 = 1;
        pausa!.pausar();
        host.Run();
        pausa.volver_menu();
        host.Run();
        Assert.Equal("_Menu_esenarios", host.Runtime.Scenes.Active.name);
        Assert.Equal(1f, host.Runtime.Time.timeScale);
        Assert.False(device.Preferences.HasKey("monedas"));
        Assert.False(device.Preferences.HasKey("esenario_fundo_2"));
    }

    [Fact]
    public void A_level_left_while_paused_by_any_way_leaves_the_next_scene_running()
    {
        using var host = Level(new Device());
        host.Run();
        pausa!.pausar();
        host.Run();
        // Loads the scene directly, without continuar or volver_menu, so the time scale has to
        // recover from the scene change itself.
        host.Runtime.Scenes.LoadScene("_Menu_esenarios");
        host.Run();
        Assert.Equal("_Menu_esenarios", host.Runtime.Scenes.Active.name);
        Assert.Equal(1f, host.Runtime.Time.timeScale);
    }

    [Fact]
    public void Quit_from_the_panel_asks_the_game_to_close()
    {
        using var host = Level(new Device());
        host.Run();
        pausa!.pausar();
        // No frame runs after this call, so both the quit request and the normal time scale must
        // be in place when it returns.
        pausa.salir();
        Assert.True(host.Runtime.QuitRequested);
        Assert.Equal(1f, host.Runtime.Time.timeScale);
    }
}
