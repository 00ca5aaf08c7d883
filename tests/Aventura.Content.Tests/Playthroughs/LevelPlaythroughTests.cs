using Aventura.Game.state;

namespace Aventura.Content.Tests.Playthroughs;

/// <summary>One question of a playthrough: how many wrong answers the script gives, and their tags in order.</summary>
public sealed record Asked(int Numero, params string[] Tags)
{
    public int Errors => Tags.Length;

    /// <summary>The coins a question gives for its errors: 3 for none, 2 for one, none after that.</summary>
    public int Reward => Errors switch
    {
        0 => 3,
        1 => 2,
        _ => 0,
    };
}

/// <summary>What a level's script does: its scene, the level state keys it moves, the questions, the coins and the stars.</summary>
public sealed record LevelRun(string Script, string Scene, int Position, string Completes, string? Opens, string Area, int CoinsPicked, int Stars, Asked[] Questions)
{
    public override string ToString() => Script;
}

[Collection(GameCollection.Name)]
public class LevelPlaythroughTests
{
    /// <summary>The figures of the areas go to the server in this order.</summary>
    private static readonly string[] AreaOrder = ["plaza", "fundo", "molino", "hospital"];

    public static readonly LevelRun[] Levels =
    [
        new("catedral_1", "Catedral_Mapa_1", 9, "esenario_catedral_1", "esenario_catedral_2", "plaza", 8, 2,
            [new(25, "resta en lugar de sumar"), new(26), new(27, "olvida repartir las unidades")]),
    ];

    public static TheoryData<LevelRun> Runs => [.. Levels];

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task A_level_played_from_the_menu_records_its_questions_coins_and_stars_and_opens_the_next(LevelRun run)
    {
        await using var game = await Playthrough.StartAsync();
        game.Play("entrar", run.Script);

        Assert.Equal("_Menu_esenarios", game.Host.ActiveScene());
        var device = game.Device;
        Assert.Equal(1, device.GetInt(run.Completes));
        if (run.Opens != null)
            Assert.Equal(2, device.GetInt(run.Opens));
        Assert.EndsWith(run.Position + "/", device.GetString("nivelTerminados"));
        Assert.Equal(run.CoinsPicked + run.Questions.Sum(q => q.Reward), device.GetInt("monedas"));
        foreach (var q in run.Questions)
            Assert.Equal(q.Errors, device.GetInt("pregunta_" + q.Numero));
        Assert.Equal(run.Stars, Todas_preguntas.todas_preguntas!.estrellas(run.Area));

        var counts = await game.UploadsAsync("pregunta");
        Assert.Equal(
            run.Questions.Select(q => (q.Numero, q.Errors + 1)),
            counts.Select(u => (u.GetProperty("idQ").GetInt32(), u.GetProperty("Counter").GetInt32()))
        );
        Assert.Equal(run.Questions.SelectMany(q => q.Tags.Select(t => (q.Numero, t))), await game.MisconceptionsAsync());
        var stars = (await game.UploadsAsync("estrellas"))[^1].GetProperty("estrellas").GetString()!.Split(',');
        Assert.Equal(run.Stars.ToString(), stars[Array.IndexOf(AreaOrder, run.Area)]);
    }
}
