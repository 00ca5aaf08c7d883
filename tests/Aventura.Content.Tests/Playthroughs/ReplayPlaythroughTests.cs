using Aventura.Content.Preguntas;
using Aventura.Engine.Hosting;
using Aventura.Game.scenario;

namespace Aventura.Content.Tests.Playthroughs;

/// <summary>A level played again asks other numbers, the same ones for the same student and replay.</summary>
[Collection(GameCollection.Name)]
public class ReplayPlaythroughTests
{
    private static string Script(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", name + ".txt"));

    [Fact]
    public async Task A_replayed_level_asks_its_template_with_the_numbers_drawn_for_the_student_and_the_replay()
    {
        // The cathedral's perimeters were completed once: this entry is its first replay.
        var device = new Device();
        device.SetInt("esenario_catedral_2", 1);
        device.SetString("nivelTerminados", "0/10/");
        await using var game = await Playthrough.StartAsync(device);
        var plantilla = Catalogo.Cargar().Single(p => p.numero == 28).Sorteo!;
        var numeros = plantilla.Sortear(new Random(NumerosNuevos.Semilla(game.StudentId, "Catedral_Mapa_2", 1, 28, 0)));
        var perimetro = Plantilla.Llenar("{perimetro}", numeros);
        Assert.NotEqual("40", perimetro);

        // The script of the first play, answering the atrium with the replay's perimeter.
        var script = Script("catedral_2").Replace("answer \"40\"", $"answer \"{perimetro}\"");
        game.Play(InputScript.Parse(Script("entrar"), "entrar"));
        game.Play(InputScript.Parse(script, "catedral_2 (repetición)"));

        Assert.Equal("_Menu_esenarios", game.Host.ActiveScene());
        Assert.Equal(1, device.GetInt(NumerosNuevos.ClaveRepeticiones + "10"));
        // Right at the first try with the new numbers: the question asked them.
        var counts = await game.UploadsAsync("pregunta");
        Assert.Contains(counts, u => u.GetProperty("idQ").GetInt32() == 28 && u.GetProperty("Counter").GetInt32() == 1);
        Assert.Equal(0, device.GetInt("pregunta_28"));
        Assert.Empty(await game.MisconceptionsAsync());
    }

    [Fact]
    public async Task A_question_drawn_anew_answered_wrong_offers_a_practice_with_other_numbers_kept_apart_from_its_result()
    {
        var device = new Device();
        device.SetInt("esenario_catedral_2", 2);
        await using var game = await Playthrough.StartAsync(device);
        var plantilla = Catalogo.Cargar().Single(p => p.numero == 28).Sorteo!;
        var practica = plantilla.Sortear(new Random(NumerosNuevos.Semilla(game.StudentId, "Catedral_Mapa_2", 0, 28, 1)));
        var perimetro = Plantilla.Llenar("{perimetro}", practica);
        Assert.NotEqual("40", perimetro);

        // The atrium answered wrong, then right; then back a few steps into the practice spot, and the
        // practice answered right at once.
        var script = string.Join('\n', Script("catedral_2").Split('\n').TakeWhile(l => !l.StartsWith("6.95 ", StringComparison.Ordinal)))
            + $"""

            6.95 answer "20"
            7.47 continue
            7.98 answer "40"
            8.5 release w
            8.5 continue
            8.6 hold s
            9.1 release s
            9.8 answer "{perimetro}"
            10.3 continue
            11 quit
            """;
        game.Play(InputScript.Parse(Script("entrar"), "entrar"));
        game.Play(InputScript.Parse(script, "catedral_2 (práctica)"));

        // The question keeps its first try: one error, its upload, its misconception; the practice goes apart.
        Assert.Equal(1, device.GetInt("pregunta_28"));
        var counts = await game.UploadsAsync("pregunta");
        Assert.Equal([(28, 2)], counts.Select(u => (u.GetProperty("idQ").GetInt32(), u.GetProperty("Counter").GetInt32())));
        Assert.Equal([(28, "suma solo dos lados")], await game.MisconceptionsAsync());
        var practice = Assert.Single(await game.UploadsAsync("practica"));
        Assert.Equal((28, 0), (practice.GetProperty("idQ").GetInt32(), practice.GetProperty("errores").GetInt32()));
        var fc = game.Host.FindComponent<Aventura.Engine.Dialogue.Flowchart>()!;
        Assert.Equal((1, 1), (fc.GetIntegerVariable("contador_error_28"), fc.GetIntegerVariable("errores_nivel")));
        Assert.Contains("\"idQ\":28", device.GetString(SegundaOportunidad.ClaveHistorial));
    }
}
