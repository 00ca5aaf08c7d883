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
}
