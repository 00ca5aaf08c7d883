using System.Diagnostics;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.UI;
using Aventura.Game.platform;
using Aventura.Game.state;
using Aventura.Server;
using Aventura.Server.Storage;
using Microsoft.Extensions.Configuration;

namespace Aventura.Content.Tests;

/// <summary>The scenario menu against the real server: the teacher's level setting decides which level buttons work.</summary>
[Collection(GameCollection.Name)]
public class LevelLeverTests
{
    /// <summary>The level buttons in menu order.</summary>
    private static readonly string[] Buttons =
    [
        "Fundo_Comparacion", "Fundo_division_parti", "Fundo_equival_unida",
        "Hospital_analisis_suceso", "Hospital_interpretacion_grafico", "Hospital_construccion_graficos",
        "LoginButton_catedral_ejercicios", "LoginButton_catedral_perimetros", "LoginButton_catedral_AREAS", "LoginButton_catedral_AREAS2",
        "Molino_ecuaciones", "Molino_2", "Molino_3",
    ];

    private static bool RunUntilReal(HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !condition())
        {
            host.Run();
            Thread.Sleep(1);
        }
        return condition();
    }

    private static Button ButtonOf(HeadlessHost host, string name) =>
        host.Runtime.Scenes.Active.FindIncludingInactive(name)!.GetComponent<Button>()!;

    /// <summary>A real press of the mouse on the button, as a player would; a queued click refuses a closed button.</summary>
    private static void ClickWithMouse(HeadlessHost host, string name)
    {
        var r = ButtonOf(host, name).ScreenRect;
        host.MoveMouse(r.x + r.width / 2, r.y + r.height / 2);
        host.Run();
        host.ClickMouse();
        host.Run(2);
    }

    private static async Task<(ServerHost Server, HeadlessHost Game)> SignedInMenuAsync(int? open)
    {
        var server = await ServerHost.StartAsync(Directory.CreateTempSubdirectory("aventura-server-").FullName);
        var id = await server.AddStudentAsync("lucia", "clave123");
        var panel = (IPanelStore)server.Store;
        var cls = await panel.AddClassAsync(await panel.AddTeacherAsync("Marta", "h", DateTime.UtcNow), "5.º A");
        await panel.AddClassStudentAsync(cls, id);
        await panel.SetClassLevelsAsync(cls, open is { } n ? Aventura.Server.Panel.LevelSet.First(n) : null);

        var address = server.BaseAddress.ToString().TrimEnd('/');
        var settings = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Servicios:Juego"] = address, ["Servicios:Progreso"] = address })
            .Build();
        var host = new HeadlessHost(new RuntimeOptions { Scenes = GameScenes.Build(), Preferences = new Device(), Settings = settings });
        host.Boot("_login");
        var signIn = host.Runtime.Http.PostForm(address + "/endpoint/login", [new("username", "lucia"), new("pass", "clave123")]);
        Assert.True(host.Runtime.Http.WaitForCompletion(signIn, TimeSpan.FromSeconds(10)));
        Todas_preguntas.todas_preguntas!.user_data = new LoginResponse(id, "lucia", "ok");
        host.Runtime.Scenes.LoadScene("_Menu_esenarios");
        host.Run();
        // A new student is first told "no-game", sends a first record and asks again.
        Assert.True(RunUntilReal(host, () => host.Runtime.Log.Contains("EL Usuario es Nuevo") && ButtonOf(host, Buttons[0]).interactable));
        host.Run(5);
        return (server, host);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(null)]
    public async Task The_menu_has_as_many_usable_level_buttons_as_the_teacher_opened_in_menu_order(int? open)
    {
        var (server, host) = await SignedInMenuAsync(open);
        await using var _ = server;
        using var __ = host;

        var usable = Buttons.Select(b => ButtonOf(host, b).interactable).ToArray();

        Assert.Equal(Buttons.Select((_, i) => i < (open ?? Buttons.Length)), usable);
    }

    [Fact]
    public async Task With_three_levels_open_the_padlocks_still_stop_a_locked_level_and_a_closed_button_does_nothing()
    {
        var (server, host) = await SignedInMenuAsync(3);
        await using var _ = server;
        using var __ = host;

        // Cathedral 1 has no padlock, but the teacher did not open it.
        host.Click("cargar_esenario_catedral");
        host.Run(3);
        ClickWithMouse(host, "LoginButton_catedral_ejercicios");
        host.Run(30);
        Assert.Equal("_Menu_esenarios", host.ActiveScene());
        Assert.False(host.IsActive("PantallaCarga"));
        host.Click("VolverPanelCatedral");
        host.Run(3);

        // Farm 2 is open to the class but still locked on this device, and shows its padlock.
        host.Click("cargar_esenario_fundo");
        host.Run(3);
        Assert.True(ButtonOf(host, "Fundo_division_parti").interactable);
        Assert.True(host.Runtime.Scenes.Active.FindIncludingInactive("Insignia_h")!.activeSelf);
        ClickWithMouse(host, "Fundo_division_parti");
        host.Run(30);
        Assert.Equal("_Menu_esenarios", host.ActiveScene());
        Assert.False(host.IsActive("PantallaCarga"));

        // Farm 1 is open and available: the same press loads it.
        ClickWithMouse(host, "Fundo_Comparacion");
        host.RunUntilScene("FundoFierro_Mapa_1", 600);
    }
}
