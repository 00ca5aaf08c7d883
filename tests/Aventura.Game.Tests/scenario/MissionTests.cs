/*
 * Plays the mission point and the mission panel in a headless level, moving the player's body in
 * and out of a trigger volume and pressing keys between frames. The level under test is scene 4,
 * so a mission that loads shows as a change of the active scene from "nivel_4" to "nivel_9", and
 * one that fails shows as an HFTDialog object while "nivel_4" stays active. Both level builders
 * create their component in the LevelScene.Start callback and hand it out, and each test disposes
 * the level's host.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Game.menus;
using Aventura.Game.scenario;
using Aventura.Game.Tests.player;

namespace Aventura.Game.Tests.scenario;

[Collection(SingletonCollection.Name)]
public class MissionTests
{
    /// <summary>
    /// Four units ahead of the player's start at the origin, so nothing is touched until a test
    /// calls Enter.
    /// </summary>
    private static readonly Vector3 Spot = new(4, 1, 0);

    /// <summary>
    /// The component goes through the local m because a lambda cannot assign an out parameter.
    /// </summary>
    private static LevelScene LevelWithMission(int numero, out Misiones_genrales mission, int questions = 2)
    {
        Misiones_genrales? m = null;
        var level = LevelScene.Start(
            new Device(),
            (s, l) =>
            {
                m = LevelScene.Volume(s, "PuntoMision", Spot).AddComponent<Misiones_genrales>();
                m.numero_esenario = numero;
                m.preguntas_nivel = [.. Enumerable.Range(0, questions).Select(i => s.CreateObject($"Pregunta{i}"))];
            }
        );
        mission = m!;
        return level;
    }

    [Fact]
    public void Once_walked_into_holding_space_anywhere_loads_the_mission()
    {
        var level = LevelWithMission(9, out var mission);
        using var host = level.Host;
        // Space before the first visit must do nothing. It is released again so that the later
        // press is a fresh one.
        host.Hold("space");
        host.Run(5);
        Assert.Equal("nivel_4", host.Runtime.Scenes.Active.name);
        host.Release("space");

        level.Enter(mission.gameObject);
        // Leaving does not disarm the mission: Armado stays true and space works from anywhere in
        // the level.
        level.Leave();
        Assert.True(mission.Armado);
        host.Press("space");
        host.Run(2);
        Assert.Equal("nivel_9", host.Runtime.Scenes.Active.name);
    }

    [Fact]
    public void Space_held_down_since_before_the_mission_point_loads_it_without_a_new_press()
    {
        var level = LevelWithMission(9, out var mission);
        using var host = level.Host;
        // Space goes down three frames before the entry, so a mission that waited for the moment
        // of pressing would miss it; the key has to be read as held.
        host.Hold("space");
        host.Run(3);
        level.Enter(mission.gameObject);
        Assert.True(mission.Armado);
        host.Run(2);
        Assert.Equal("nivel_9", host.Runtime.Scenes.Active.name);
    }

    [Fact]
    public void A_negative_mission_ignores_space_but_its_start_still_tries_and_tells_the_player()
    {
        var level = LevelWithMission(-1, out var mission);
        using var host = level.Host;
        level.Enter(mission.gameObject);
        host.Hold("space");
        host.Run(5);
        host.Release("space");
        Assert.Null(host.Find("HFTDialog"));

        // Calling StartGame directly goes past the space key, so position -1 is really tried: the
        // failure is logged, a dialog appears and the scene stays.
        mission.StartGame();
        host.Run();
        Assert.True(host.Runtime.Log.Contains("posición -1"));
        Assert.NotNull(host.Find("HFTDialog"));
        Assert.Equal("nivel_4", host.Runtime.Scenes.Active.name);
    }

    [Fact]
    public void A_mission_the_scene_list_lacks_is_told_once_per_press_and_the_player_walks_on()
    {
        var level = LevelWithMission(99, out var mission);
        using var host = level.Host;
        level.Enter(mission.gameObject);
        // Ten frames of holding must give one dialog, not ten. Releasing the key and running a
        // frame allows another attempt, which brings the total to two.
        host.Hold("space");
        host.Run(10);
        var boxes = host.Runtime.Scenes.Active.AllObjects.Count(o => o.name == "HFTDialog");
        Assert.Equal(1, boxes);
        host.Release("space");
        host.Run();
        host.Press("space");
        host.Run(2);
        Assert.Equal(2, host.Runtime.Scenes.Active.AllObjects.Count(o => o.name == "HFTDialog"));
        Assert.Contains(host.Runtime.Gui.Commands, c => c.Text == CargaEscena.Mensaje);

        // The dialogs must not block movement: the player faces +x, so holding "w" has to increase
        // X.
        var from = level.Player.Position;
        host.HoldOnly("w");
        host.Run(10);
        Assert.True(level.Player.Position.X > from.X + 0.1f);
        Assert.Equal("nivel_4", host.Runtime.Scenes.Active.name);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void Any_key_held_hides_the_first_question_only(int questions)
    {
        var level = LevelWithMission(9, out var mission, questions);
        using var host = level.Host;
        host.Press("q");
        host.Run(2);
        // With two questions only the first is hidden; with none the key press must pass without
        // failing. The mission point was not entered, so the scene stays too.
        Assert.Equal(questions == 0 ? [] : [false, true], mission.preguntas_nivel.Select(q => q.activeSelf));
        Assert.Equal("nivel_4", host.Runtime.Scenes.Active.name);
    }

    private static LevelScene LevelWithPanel(out muestra_mision shown)
    {
        muestra_mision? m = null;
        var level = LevelScene.Start(
            new Device(),
            (s, l) =>
            {
                m = LevelScene.Volume(s, "Cartel", Spot).AddComponent<muestra_mision>();
                m.entrada = s.CreateObject("PanelMision");
            }
        );
        shown = m!;
        return level;
    }

    [Fact]
    public void The_first_key_press_closes_the_mission_panel()
    {
        var level = LevelWithPanel(out var panel);
        using var host = level.Host;
        level.Enter(panel.gameObject);
        Assert.Equal(1, panel.ContadorMision);
        Assert.True(panel.entrada!.activeSelf);
        host.Press("e");
        host.Run(2);
        Assert.False(panel.entrada.activeSelf);
    }

    [Fact]
    public void A_panel_left_before_any_key_stays_shown_and_no_longer_listens()
    {
        var level = LevelWithPanel(out var panel);
        using var host = level.Host;
        // Taken before leaving, because the component is destroyed by then while the panel object
        // lives on.
        var entrada = panel.entrada!;
        level.Enter(panel.gameObject);
        level.Leave();
        // Only the component goes, not its object, so no later key press can reach it and the
        // panel stays open.
        Assert.False(panel.IsAlive);
        Assert.True(panel.gameObject.IsAlive);
        host.Press("e");
        host.Run(2);
        Assert.True(entrada.activeSelf);
    }
}
