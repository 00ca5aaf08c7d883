/*
 * Checks the guidance a child gets on entering a puzzle level. Each test boots a level through the
 * Level helper, which hands back the running host, the golden arrow and the player. The arrow's
 * current step is pasos[Actual], and Pointing measures how well the arrow is turned to that step's
 * target. The host must be disposed of by the test, which is why each one takes it into a using
 * variable.
 */
using System.Numerics;
using Aventura.Content.Building;
using Aventura.Engine;
using Aventura.Engine.UI;

namespace Aventura.Content.Tests;

/// <summary>What guides a child through a level: the opening card, the mission board in sight, and the golden arrow.</summary>
[Collection(GameCollection.Name)]
public class GuideTests
{
    public static TheoryData<string> Levels => new([.. GameScenes.StepPuzzleLevels, .. GameScenes.LoopPuzzleLevels]);

    private static (Engine.Hosting.HeadlessHost, GuideArrow, GameObject) Level(string scene)
    {
        var host = Game.Start();
        host.Boot(scene);
        host.RunClean(10);
        var arrow = host.FindComponent<GuideArrow>()!;
        var player = host.Runtime.Scenes.FindWithTag("Jugador")!;
        return (host, arrow, player);
    }

    /// <summary>
    /// Gives the cosine of the angle between the arrow and the target, with height left out: 1 is
    /// straight at it, 0 is sideways, -1 is away. The 0.95 asked for below allows about 18 degrees.
    /// A target directly above or below the arrow has no direction on the ground and gives NaN,
    /// which fails the comparison.
    /// </summary>
    private static float Pointing(GuideArrow arrow, Vector3 at)
    {
        var to = Vector3.Normalize((at - arrow.transform.position) with { Y = 0 });
        var forward = Vector3.Normalize(arrow.transform.forward with { Y = 0 });
        return Vector3.Dot(to, forward);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_opens_with_a_card_of_what_to_do_and_the_arrow_pointing_to_its_first_station(string scene)
    {
        var (host, arrow, _) = Level(scene);
        using var _h = host;
        // Searched among inactive objects too, so a hidden card fails with the message below and
        // not as a missing object.
        var card = host.Runtime.Scenes.Active.FindIncludingInactive("Que hacer aqui")!;
        Assert.True(card.activeInHierarchy, "the opening card is not shown");
        var texts = new List<Text>();
        card.GetComponentsInChildren(texts);
        var text = texts.Single(t => t.gameObject.name == "Texto").text;
        Assert.Contains("flecha dorada", text);
        Assert.Contains("preguntas", text);
        // Must come before the indexing below, since a negative Actual means there is no current
        // step.
        Assert.True(arrow.Actual >= 0, "the arrow points to nothing");
        var first = arrow.pasos[arrow.Actual];
        Assert.True(Pointing(arrow, first.Target.position) > 0.95f, $"the arrow does not point to {first.Target.gameObject.name}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_mission_board_stands_in_sight_of_the_start_with_its_face_to_the_player(string scene)
    {
        var (host, _, player) = Level(scene);
        using var _h = host;
        var board = host.Find("Tablero de mision");
        // A level without a mission board has nothing to check here.
        if (board == null)
            return;
        var camera = host.Runtime.MainCamera!;
        var screen = camera.WorldToScreenPoint(board.transform.position + new Vector3(0, 2f, 0));
        // A point behind the camera can still project to coordinates within the screen, so its
        // depth is checked as well.
        Assert.True(screen.Z > 0 && screen.X > 0 && screen.X < host.Runtime.Screen.width && screen.Y > 0 && screen.Y < host.Runtime.Screen.height, $"the board is at {screen} on the screen");
        var face = board.transform.forward with { Y = 0 };
        var toPlayer = (player.transform.position - board.transform.position) with { Y = 0 };
        // 0.8 lets the board stand up to about 37 degrees off the line to the player.
        Assert.True(Vector3.Dot(Vector3.Normalize(face), Vector3.Normalize(toPlayer)) > 0.8f, "the board turns its back to the start");
    }

    [Fact]
    public void Past_the_mission_board_the_arrow_swings_on_to_the_first_question()
    {
        var (host, arrow, player) = Level("FundoFierro_Mapa_1");
        using var _h = host;
        Assert.Equal("Mision", GameObjectName(arrow));
        host.Hold("w");
        // Stops after 300 frames even if the player has not got that far; the check of the next
        // target then shows it.
        host.RunUntil(() => player.transform.position.X > 9f, 300);
        host.Release("w");
        // The arrow turns over several frames, so it gets time to settle once the player has
        // stopped walking.
        host.Run(60);
        Assert.Equal("Signo", GameObjectName(arrow));
        Assert.True(Pointing(arrow, arrow.pasos[arrow.Actual].Target.position) > 0.95f);
    }

    private static string GameObjectName(GuideArrow arrow) => arrow.pasos[arrow.Actual].Target.gameObject.name;
}
