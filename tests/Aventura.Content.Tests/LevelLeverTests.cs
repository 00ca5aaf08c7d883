using System.Diagnostics;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.UI;
using Aventura.Game.platform;
using Aventura.Game.state;
using Aventura.Server;
using Aventura.Server.Panel;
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

    private static Task<(ServerHost Server, HeadlessHost Game)> SignedInMenuAsync(int? open) =>
        SignedInMenuAsync(open is { } n ? LevelSet.First(n) : null, new Device());

    private static async Task<(ServerHost Server, HeadlessHost Game)> SignedInMenuAsync(LevelSet? open, Device device)
    {
        var server = await ServerHost.StartAsync(Directory.CreateTempSubdirectory("aventura-server-").FullName);
        var id = await server.AddStudentAsync("lucia", "clave123");
        var panel = (IPanelStore)server.Store;
        var cls = await panel.AddClassAsync(await panel.AddTeacherAsync("Marta", "h", DateTime.UtcNow), "5.º A");
        await panel.AddClassStudentAsync(cls, id);
        await panel.SetClassLevelsAsync(cls, open);

        var address = server.BaseAddress.ToString().TrimEnd('/');
        var settings = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Servicios:Juego"] = address, ["Servicios:Progreso"] = address })
            .Build();
        var host = new HeadlessHost(new RuntimeOptions { Scenes = GameScenes.Build(), Preferences = device, Settings = settings });
        host.Boot("_login");
        var signIn = host.Runtime.Http.PostForm(address + "/endpoint/login", [new("username", "lucia"), new("pass", "clave123")]);
        Assert.True(host.Runtime.Http.WaitForCompletion(signIn, TimeSpan.FromSeconds(10)));
        Todas_preguntas.todas_preguntas!.user_data = new LoginResponse(id, "lucia", "ok");
        host.Runtime.Scenes.LoadScene("_Menu_esenarios");
        host.Run();
        // A new student is first told "no-game", sends a first record and asks again.
        var first = Buttons[(open ?? LevelSet.All).Indices.First()];
        Assert.True(RunUntilReal(host, () => host.Runtime.Log.Contains("EL Usuario es Nuevo") && ButtonOf(host, first).interactable));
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

    [Fact]
    public void The_teachers_pages_name_and_order_the_levels_as_the_menu_shows_them()
    {
        using var host = new HeadlessHost(new RuntimeOptions { Scenes = GameScenes.Build(), Preferences = new Device() });
        host.Boot("_Menu_esenarios");
        host.Run();
        var scene = host.Runtime.Scenes.Active;

        var shown = Buttons.Select(b => scene.FindIncludingInactive(b)!.transform.Find("Nombre")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal(MenuLevels.All.Select(l => l.Name), shown);
        // The area of each button is the panel it sits on, whose header carries the area's full name.
        var areas = Buttons.Select(b => scene.FindIncludingInactive(b)!.transform.parent!.Find("Cabecera")!.Find("Nombre")!.gameObject.GetComponent<Text>()!.text);
        Assert.All(MenuLevels.All.Zip(areas), p => Assert.StartsWith(p.First.Area, p.Second, StringComparison.Ordinal));
    }

    /// <summary>Farm 2, hospital 1, cathedral 3 and mill 2 and 3, by their places in the menu (1 is the first).</summary>
    private static readonly LevelSet Chosen = LevelSet.Of([1, 4, 8, 11, 12]);

    [Fact]
    public async Task A_choice_of_levels_opens_exactly_those_buttons_and_the_padlocks_no_playing_could_reach()
    {
        var device = new Device();
        var (server, host) = await SignedInMenuAsync(Chosen, device);
        await using var _ = server;
        using var __ = host;

        Assert.Equal(Buttons.Select((_, i) => Chosen.Contains(i)), Buttons.Select(b => ButtonOf(host, b).interactable));
        // Opened without the level before them: farm 2, hospital 1 (no analysis of events), cathedral 3, mill 2.
        // Mill 3 comes after mill 2, which is open too: its padlock waits for mill 2 as the game always has.
        string[] keys = ["esenario_fundo_2", "esenario_hospital_1", "esenario_catedral_3", "esenario_molino_2", "esenario_molino_3", "esenario_fundo_3"];
        Assert.Equal([2, 2, 2, 2, 0, 0], keys.Select(k => device.GetInt(k, 0)));

        // The child opens the farm and sees farm 2's padlock spring open; farm 3 keeps its padlock.
        host.Click("cargar_esenario_fundo");
        host.Run(90);
        var scene = host.Runtime.Scenes.Active;
        Assert.False(scene.FindIncludingInactive("Insignia_h")!.activeSelf);
        Assert.True(scene.FindIncludingInactive("Insignia_i")!.activeSelf);
        Assert.True(scene.FindIncludingInactive("Candados que se abren")!.GetComponent<Aventura.Content.Building.PadlockOpening>()!.Abiertos >= 1);

        // Farm 1 is closed by the teacher: a press on it says so and loads nothing.
        ClickWithMouse(host, "Fundo_Comparacion");
        host.Run(5);
        Assert.Equal("_Menu_esenarios", host.ActiveScene());
        Assert.True(host.IsActive("Aviso"));
        Assert.Equal(Aventura.Game.net.IniciarNiveles.NivelNoAbierto, host.Runtime.Scenes.Active.FindIncludingInactive("Aviso")!.transform.Find("Texto")!.gameObject.GetComponent<Text>()!.text);

        // A press of the mouse on farm 2 loads it, although farm 1 was never played on this device.
        ClickWithMouse(host, "Fundo_division_parti");
        host.RunUntilScene("FundoFierro_Mapa_2", 600);
    }
}
