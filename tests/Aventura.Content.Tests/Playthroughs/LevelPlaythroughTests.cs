using Aventura.Content.Building;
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
public sealed record LevelRun(string Script, string Scene, int Position, string? Completes, string? Opens, string Area, int CoinsPicked, int Stars, Asked[] Questions, string? Puzzle = null)
{
    public override string ToString() => Script;
}

[Collection(GameCollection.Name)]
public class LevelPlaythroughTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>The figures of the areas go to the server in this order.</summary>
    private static readonly string[] AreaOrder = ["plaza", "fundo", "molino", "hospital"];

    public static readonly LevelRun[] Levels =
    [
        new("catedral_1", "Catedral_Mapa_1", 9, "esenario_catedral_1", "esenario_catedral_2", "plaza", 8, 2,
            [new(25, "resta en lugar de sumar"), new(26), new(27, "olvida repartir las unidades")], "Reto_pasos_Catedral_Mapa_1"),
        new("catedral_2", "Catedral_Mapa_2", 10, "esenario_catedral_2", "esenario_catedral_3", "plaza", 8, 3,
            [new(28), new(29), new(30)]),
        new("catedral_3", "Catedral_Mapa_3", 11, "esenario_catedral_3", "esenario_catedral_4", "plaza", 8, 2,
            [new(31, "divide entre 2, como en el área del triángulo"), new(32), new(33)]),
        new("catedral_4", "Catedral_Mapa_4", 12, "esenario_catedral_4", null, "plaza", 8, 1,
            [new(34, "suma los lados en lugar de multiplicarlos"), new(35, "multiplica por 2 en lugar de dividir"), new(36, "olvida restar la parte ocupada")]),
        new("molino_1", "Molinol_Mapa_1", 13, "esenario_molino_1", "esenario_molino_2", "molino", 9, 2,
            [new(37), new(38, "se equivoca al sumar las decenas"), new(39), new(40)], "Reto_bucles_Molinol_Mapa_1"),
        new("molino_2", "Molinol_Mapa_2", 14, "esenario_molino_2", "esenario_molino_3", "molino", 9, 3,
            [new(41), new(42), new(43), new(44)]),
        new("molino_3", "Molinol_Mapa_3", 15, "esenario_molino_3", null, "molino", 9, 2,
            [new(45, "suma en lugar de restar el número suelto"), new(46), new(47, "divide sin restar primero"), new(48)]),
        new("fundo_1", "FundoFierro_Mapa_1", 4, "esenario_fundo_1", "esenario_fundo_2", "fundo", 9, 2,
            [new(1, "se fija en la cifra de las unidades, no en la de mayor valor"), new(2), new(3, "ordena de mayor a menor"), new(4)]),
        new("fundo_2", "FundoFierro_Mapa_2", 5, "esenario_fundo_2", "esenario_fundo_3", "fundo", 10, 3,
            [new(5), new(6), new(7), new(8)]),
        new("fundo_3", "FundoFierro_Mapa_3", 6, "esenario_fundo_3", null, "fundo", 8, 1,
            [new(9, "cree que 1 kg son 100 g"), new(10, "multiplica por 100 en lugar de por 1000"), new(11), new(12, "escribe las horas y los minutos juntos")]),
        new("hospital_1", "interpretacion_grafico", 7, "esenario_hospital_1", "esenario_hospital_2", "hospital", 7, 2,
            [new(13), new(14, "suma en lugar de restar"), new(15), new(16)]),
        new("hospital_2", "Hospital_Mapa_2", 8, "esenario_hospital_2", null, "hospital", 7, 1,
            [new(17, "dibuja la barra más alta o más baja que su dato"), new(18, "no usa la escala del gráfico"), new(19, "no usa la clave: dibuja un símbolo por cada mascota"), new(20)]),
        // The analysis of events has no padlock of its own: it is the way into the hospital.
        new("analisis", "analisis_sucesos", 16, null, "esenario_hospital_1", "hospital", 7, 3, [new(21), new(22), new(23), new(24)]),
    ];

    public static TheoryData<LevelRun> Runs => [.. Levels];

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task A_level_played_from_the_menu_records_its_questions_coins_and_stars_and_opens_the_next(LevelRun run)
    {
        // The level's padlock is open, as the level before it would have left it.
        var device = new Device();
        if (run.Completes != null)
            device.SetInt(run.Completes, 2);
        await using var game = await Playthrough.StartAsync(device);
        var heard = new HashSet<string>();
        game.Host.Runtime.Audio.Played += name => heard.Add(name);
        game.Play("entrar", run.Script);
        // How much faster than real time the level plays headless; a figure to read, not a condition.
        output.WriteLine($"{run.Script}: {game.GameSeconds:F1} s of game in {game.WallTime.TotalSeconds:F2} s of wall time, {game.GameSeconds / game.WallTime.TotalSeconds:F0}× real time");

        Assert.Equal("_Menu_esenarios", game.Host.ActiveScene());
        if (run.Puzzle != null)
            Assert.Equal([run.Scene, run.Puzzle, run.Scene, "_Menu_esenarios"], game.ScenesLoaded.SkipWhile(s => s != run.Scene));
        if (run.Completes != null)
            Assert.Equal(1, device.GetInt(run.Completes));
        if (run.Opens != null)
            Assert.Equal(2, device.GetInt(run.Opens));
        Assert.EndsWith(run.Position + "/", device.GetString("nivelTerminados"));
        Assert.Equal(run.CoinsPicked + run.Questions.Sum(q => q.Reward), device.GetInt("monedas"));
        foreach (var q in run.Questions)
            Assert.Equal(q.Errors, device.GetInt("pregunta_" + q.Numero));
        Assert.Equal(run.Stars, Todas_preguntas.todas_preguntas!.estrellas(run.Area));
        // Coins chime, right and wrong answers are heard, the exit creaks open and the level ends with its fanfare.
        var cues = new List<string> { Sounds.Recoger, Sounds.Correcto, Sounds.Puerta, Sounds.FinNivel };
        if (run.Questions.Any(q => q.Errors > 0))
            cues.Add(Sounds.Incorrecto);
        Assert.All(cues, cue => Assert.Contains(cue, heard));
        // The card that ends the level tells the same figures.
        var firstTry = run.Questions.Count(q => q.Errors == 0);
        Assert.Contains(
            $"Fin del nivel {run.Scene}: {run.Stars} estrellas, {run.CoinsPicked + run.Questions.Sum(q => q.Reward)} monedas, {firstTry} de {run.Questions.Length} a la primera.",
            game.Host.Runtime.Log.Lines.Select(l => l.Text)
        );

        var counts = await game.UploadsAsync("pregunta");
        Assert.Equal(
            run.Questions.Select(q => (q.Numero, q.Errors + 1)),
            counts.Select(u => (u.GetProperty("idQ").GetInt32(), u.GetProperty("Counter").GetInt32()))
        );
        Assert.Equal(run.Questions.SelectMany(q => q.Tags.Select(t => (q.Numero, t))), await game.MisconceptionsAsync());
        var stars = (await game.UploadsAsync("estrellas"))[^1].GetProperty("estrellas").GetString()!.Split(',');
        Assert.Equal(run.Stars.ToString(), stars[Array.IndexOf(AreaOrder, run.Area)]);
    }

    [Fact]
    public async Task The_tutorial_teaches_walking_talking_answering_and_coins_and_its_door_leads_back_to_the_menu()
    {
        await using var game = await Playthrough.StartAsync();
        game.Play("entrar", "tutorial");

        Assert.Equal("_Menu_esenarios", game.Host.ActiveScene());
        Assert.Equal(5, game.Device.GetInt("monedas"));
        Assert.EndsWith("17/", game.Device.GetString("nivelTerminados"));
        Assert.All(new[] { "esenario_catedral_1", "esenario_fundo_1", "esenario_molino_1" }, k => Assert.Equal(0, game.Device.GetInt(k)));
        // The practice question is none of the 48: nothing of it is counted or sent.
        Assert.Empty(await game.UploadsAsync("pregunta"));
        Assert.Empty(await game.MisconceptionsAsync());
    }
}
