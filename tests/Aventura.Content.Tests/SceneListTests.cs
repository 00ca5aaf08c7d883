/*
 * Checks the scene list that GameScenes.Build returns: which level sits at which position, which
 * names can be found, and whether each scene boots and runs. The theories take their cases from
 * static data, some of it computed from the list or from the flowchart files beside the test
 * assembly. Tests that play the game start a host of their own, boot a scene by position, send
 * clicks or a script, and then look at the active scene.
 */
using Aventura.Engine.Dialogue;
using Aventura.Engine.Hosting;

namespace Aventura.Content.Tests;

[Collection(GameCollection.Name)]
public class SceneListTests
{
    public static TheoryData<int, string> Levels =>
        new()
        {
            { 4, "FundoFierro_Mapa_1" },
            { 5, "FundoFierro_Mapa_2" },
            { 6, "FundoFierro_Mapa_3" },
            { 7, "interpretacion_grafico" },
            { 8, "Hospital_Mapa_2" },
            { 9, "Catedral_Mapa_1" },
            { 10, "Catedral_Mapa_2" },
            { 11, "Catedral_Mapa_3" },
            { 12, "Catedral_Mapa_4" },
            { 13, "Molinol_Mapa_1" },
            { 14, "Molinol_Mapa_2" },
            { 15, "Molinol_Mapa_3" },
        };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Padlocked_levels_sit_at_their_positions(int position, string name) =>
        Assert.Equal(name, GameScenes.Build()[position].Name);

    /// <summary>
    /// Computed from the list's own count, so a scene added to the list is booted here without
    /// writing a new case.
    /// </summary>
    public static TheoryData<int> Positions => new(Enumerable.Range(0, GameScenes.Build().Count));

    [Theory]
    [MemberData(nameof(Positions))]
    public void Every_scene_builds_and_runs_without_errors(int position)
    {
        using var host = Game.Start();
        host.Boot(position);
        host.RunClean();
    }

    [Fact]
    public void The_menus_and_levels_are_named_as_the_game_loads_them()
    {
        var list = GameScenes.Build();
        string[] loaded = ["Logo", "_login", "_Seleccion_perosonaje", "_Menu_esenarios", "analisis_sucesos", "Catedral_tutorial"];
        Assert.All(loaded, name => Assert.True(list.Find(name) >= 0, name));
        Assert.Equal(0, list.Find("Logo"));
        // A name with a folder in front must resolve too, here to position 3.
        Assert.Equal(3, list.Find("_Scenas/_Menu_esenarios"));
    }

    public static TheoryData<string> FlowchartFiles =>
        new(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Flowcharts"), "*.yaml", SearchOption.AllDirectories));

    [Theory]
    [MemberData(nameof(FlowchartFiles))]
    public void Every_flowchart_file_loads(string file) => Assert.NotEmpty(FlowchartLoader.LoadFile(file).Blocks);

    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(16)]
    public void A_level_can_always_be_left_from_its_pause_button(int position)
    {
        using var host = Game.Start();
        host.Boot(position);
        host.Run();
        host.Click("BotonPausa");
        host.Run();
        host.Click("VolverAlMenu");
        host.RunUntilScene("_Menu_esenarios");
    }

    /// <summary>
    /// Range takes a start and a count, so this gives positions 4 to 16, one past the last that
    /// Levels names.
    /// </summary>
    public static TheoryData<int> LevelPositions => new(Enumerable.Range(4, 13));

    [Theory]
    [MemberData(nameof(LevelPositions))]
    public void A_level_is_first_drawn_with_its_pause_panel_closed(int position)
    {
        using var host = Game.Start();
        // The window draws a freshly loaded scene before any of its components starts.
        host.Boot(position);
        // No frame has run since Boot, so the panel must already be closed as the scene is built;
        // closing it in a component's start would be too late. The lookup includes inactive
        // objects because a closed panel is one.
        Assert.False(host.Runtime.Scenes.Active.FindIncludingInactive("PanelPausa")!.activeSelf);
        Assert.Null(host.Runtime.Scenes.Active.Find("PantallaCarga"));
    }

    [Fact]
    public void The_window_script_leads_from_the_splash_to_the_scenario_menu()
    {
        using var host = Game.Start();
        host.Boot(0);
        host.RunScript(InputScript.Load(Path.Combine(AppContext.BaseDirectory, "Scripts", "al_menu.txt")));
        Assert.Equal("_Menu_esenarios", host.ActiveScene());
        Assert.True(host.IsActive("MAINMENU"));
    }
}
