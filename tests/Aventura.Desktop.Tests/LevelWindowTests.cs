using Aventura.Content;
using Aventura.Engine.Rendering;
using Xunit.Abstractions;

namespace Aventura.Desktop.Tests;

/// <summary>A level played in the real window: the analysis of events, up to its first question answered wrong and then right.</summary>
public class LevelWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("aventura-level-").FullName;

    [Fact]
    public void The_analysis_of_events_asks_its_first_question_in_the_hospital_garden_and_takes_the_answers()
    {
        var script = Path.Combine(folder, "analisis.txt");
        var question = Path.Combine(folder, "pregunta.png");
        var after = Path.Combine(folder, "despues.png");
        File.WriteAllText(
            script,
            $"""
            0.5 hold w
            3.62 continue
            3.9 screenshot "{question}"
            4.13 choose "Posible"
            4.65 continue
            5.15 choose "Seguro"
            5.67 continue
            6.2 screenshot "{after}"
            6.4 quit
            """
        );
        var result = GameProcess.Run(output, "--scene", "analisis_sucesos", "--script", script, "--frames", "900");
        if (result == null)
            return;

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Escena cargada: analisis_sucesos", result.Output, StringComparison.Ordinal);
        var asked = Screenshot.Load(question);
        // The dialogue card with its three blue answer buttons, the question's figure (the bag's red chips)
        // framed above it, among the hospital's teal walls.
        Assert.True(asked.ShareNear(new Color(52 / 255f, 110 / 255f, 178 / 255f), 10) > 0.03, "no answer buttons on screen");
        Assert.True(asked.ShareNear(Palette.Danger, 24) > 0.0005, "the bag's red chips are not in view");
        Assert.True(asked.ShareNear(Palette.Hospital.Roof, 24) > 0.005, "no teal of the hospital");
        var answered = Screenshot.Load(after);
        Assert.True(answered.ShareNear(new Color(52 / 255f, 110 / 255f, 178 / 255f), 10) < 0.01, "the answers are still on screen");
        // Without a server the question's count and the wrong answer's misconception are kept and their uploads fail politely.
        Assert.Contains("no hay conexion = ", result.Output, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
    }
}
