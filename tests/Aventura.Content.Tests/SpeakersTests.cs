using System.Text.RegularExpressions;

namespace Aventura.Content.Tests;

[Collection(GameCollection.Name)]
public partial class SpeakersTests
{
    public static TheoryData<string> Levels => [.. LevelTitles.All.Select(l => l.Scene)];

    [GeneratedRegex("who: \"([^\"]+)\"")]
    private static partial Regex Speaker();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Everyone_who_speaks_in_a_level_stands_in_it(string level)
    {
        var chart = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Flowcharts", level + ".yaml"));
        var speakers = Speaker().Matches(chart).Select(m => m.Groups[1].Value).ToHashSet();
        using var host = Game.Start();
        host.Boot(level);
        host.Run(2);
        var here = host.Runtime.Scenes.Active.AllObjects.Select(o => o.name).ToHashSet();
        var absent = speakers.Where(s => !here.Contains(s)).ToList();
        Assert.True(absent.Count == 0, $"{level}: {string.Join(", ", absent)} speak but are not there");
    }

    [Fact]
    public void Who_speaks_turns_to_face_the_child_and_the_others_keep_their_place()
    {
        using var host = Game.Start();
        host.Boot("FundoFierro_Mapa_1");
        host.Run(5);
        var scene = host.Runtime.Scenes.Active;
        var pedro = scene.Find("Don Pedro")!.GetComponent<Building.Townsfolk>()!;
        var marta = scene.Find("Doña Marta")!.GetComponent<Building.Townsfolk>()!;
        var martaYaw = marta.transform.eulerAngles.Y;
        scene.Find("Flowchart")!.GetComponent<Engine.Dialogue.Flowchart>()!.ExecuteBlock("Pregunta_1");
        host.Run(60);

        Assert.Equal("Don Pedro", host.Runtime.Dialogue.Speaker);
        Assert.True(pedro.Atento);
        var player = host.Runtime.Scenes.FindWithTag("Jugador")!.transform.position - pedro.transform.position;
        var facing = MathF.Atan2(player.X, player.Z) * 180f / MathF.PI;
        var off = ((pedro.transform.eulerAngles.Y - facing) % 360f + 540f) % 360f - 180f;
        Assert.InRange(off, -3f, 3f);
        Assert.False(marta.Atento);
        // Only a little weight shifting from foot to foot.
        var moved = ((marta.transform.eulerAngles.Y - martaYaw) % 360f + 540f) % 360f - 180f;
        Assert.InRange(moved, -5f, 5f);
    }

    [Fact]
    public void At_the_star_panel_the_character_cheers_with_her_arms_up()
    {
        using var host = Game.Start();
        host.Boot("FundoFierro_Mapa_1");
        host.Run(5);
        var scene = host.Runtime.Scenes.Active;
        var player = host.Runtime.Scenes.FindWithTag("Jugador")!.transform;
        var hand = FindBelow(player, "Mano")!;
        var shoulder = hand.parent!;
        Assert.True(hand.position.Y < shoulder.position.Y, "the arms hang before the stars");

        scene.FindIncludingInactive("PanelEstrellas")!.SetActive(true);
        host.Run(3);
        Assert.True(scene.Find("Alegria")!.GetComponent<Building.HappyPose>()!.Alegre);
        Assert.True(hand.position.Y > shoulder.position.Y + 0.2f, $"hand at {hand.position.Y}, shoulder at {shoulder.position.Y}");
    }

    private static Aventura.Engine.Transform? FindBelow(Aventura.Engine.Transform t, string name)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.name == name && child.gameObject.activeInHierarchy)
                return child;
            if (FindBelow(child, name) is { } found)
                return found;
        }
        return null;
    }
}
