using Aventura.Content.Preguntas;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Hosting;
using Aventura.Game.state;
using Microsoft.Extensions.Configuration;
using Xunit.Abstractions;

namespace Aventura.Content.Tests.Playthroughs;

/// <summary>
/// A child who does not read the questions: one who presses "1" every time, one who picks at random.
/// Every level's questions are asked as in the game and answered until right, then the level gives its
/// stars. Neither child may earn more stars than a blind guess allows.
/// </summary>
[Collection(GameCollection.Name)]
public class GuessingTests(ITestOutputHelper output)
{
    private static readonly IReadOnlyList<Pregunta> Catalogo = Content.Preguntas.Catalogo.Cargar();

    /// <summary>The star rule of every level: no error gives three, up to two give two, more give one.</summary>
    private static int Stars(int errors) =>
        errors switch
        {
            0 => 3,
            <= 2 => 2,
            _ => 1,
        };

    private const int MostErrors = 400;

    /// <summary>
    /// The chance of each number of stars for a level, when every answer is a blind guess among a
    /// question's options (a typed number too, as if the child knew the numbers to pick from).
    /// </summary>
    internal static double[] ChanceOfStars(IEnumerable<int> options)
    {
        var errors = new double[MostErrors + 1];
        errors[0] = 1;
        foreach (var n in options)
        {
            var next = new double[MostErrors + 1];
            for (var e = 0; e <= MostErrors; e++)
                for (var k = 0; e + k <= MostErrors && errors[e] > 0; k++)
                    next[e + k] += errors[e] * Math.Pow(1 - 1.0 / n, k) / n;
            errors = next;
        }
        var stars = new double[4];
        for (var e = 0; e <= MostErrors; e++)
            stars[Stars(e)] += errors[e];
        return stars;
    }

    /// <summary>The fewest total stars that a blind guesser stays at or under with this probability.</summary>
    internal static int Quantile(IEnumerable<double[]> levels, double probability)
    {
        var total = new double[1] { 1 };
        foreach (var level in levels)
        {
            var next = new double[total.Length + 3];
            for (var t = 0; t < total.Length; t++)
                for (var s = 1; s <= 3; s++)
                    next[t + s] += total[t] * level[s];
            total = next;
        }
        var sum = 0.0;
        for (var t = 0; t < total.Length; t++)
            if ((sum += total[t]) >= probability)
                return t;
        return total.Length - 1;
    }

    [Theory]
    [InlineData(new[] { 4, 4, 4 }, 1.0 / 64, 0.0)]
    [InlineData(new[] { 4 }, 1.0 / 4, 3.0 / 16 + 9.0 / 64)]
    [InlineData(new[] { 3, 4 }, 1.0 / 12, 0.0)]
    public void The_chance_of_stars_is_that_of_guessing_with_that_few_errors(int[] options, double three, double two)
    {
        var chance = ChanceOfStars(options);
        Assert.Equal(three, chance[3], 6);
        if (two > 0)
            Assert.Equal(two, chance[2], 6);
        Assert.Equal(1.0, chance.Sum(), 6);
    }

    public enum Guesser
    {
        AlwaysTheFirst,
        AtRandom,
    }

    [Theory]
    [InlineData(Guesser.AlwaysTheFirst, 24)]
    [InlineData(Guesser.AtRandom, 24)]
    [InlineData(Guesser.AtRandom, 2026)]
    public void A_child_who_does_not_read_the_questions_earns_no_more_stars_than_chance(Guesser guesser, int seed)
    {
        var levels = LevelPlaythroughTests.Levels.OrderBy(l => l.Questions[0].Numero).ToList();
        var random = new Random(seed);
        var earned = new List<int>();
        var chances = new List<double[]>();
        foreach (var level in levels)
        {
            var questions = Catalogo.Where(p => p.nivel == level.Scene).OrderBy(p => p.numero).ToList();
            var (stars, errors) = PlayGuessing(level, questions, guesser, random, seed);
            var chance = ChanceOfStars(questions.Select(p => p.opciones.Count));
            earned.Add(stars);
            chances.Add(chance);
            output.WriteLine($"{level.Scene}: {stars} stars after {errors} wrong answers (a guesser: 3 stars {chance[3]:P1}, 2 stars {chance[2]:P1})");
            if (guesser == Guesser.AlwaysTheFirst)
                Assert.True(stars < 3, $"pressing 1 clears {level.Scene} with three stars");
        }
        var bound = Quantile(chances, 0.99);
        var expected = chances.Sum(c => c[1] + 2 * c[2] + 3 * c[3]);
        output.WriteLine($"{guesser}, seed {seed}: {earned.Sum()} stars in {levels.Count} levels; a blind guesser earns {expected:F1} on average and at most {bound} in 99 runs of 100.");
        Assert.True(earned.Sum() <= bound, $"{earned.Sum()} stars, more than the {bound} a blind guesser stays under 99 times in 100");
    }

    private static (int Stars, int Errors) PlayGuessing(LevelRun level, IReadOnlyList<Pregunta> questions, Guesser guesser, Random random, int seed)
    {
        var address = Game.DeadAddress();
        var device = new Device();
        using var host = new HeadlessHost(
            new RuntimeOptions
            {
                Scenes = GameScenes.Build(),
                Preferences = device,
                PlayerSettings = new Device(),
                RandomSeed = seed,
                Settings = new ConfigurationBuilder()
                    .AddInMemoryCollection(new Dictionary<string, string?> { ["Servicios:Juego"] = address, ["Servicios:Progreso"] = address, ["Http:TimeoutSeconds"] = "1" })
                    .Build(),
            }
        );
        host.Runtime.Screen.Resize(1280, 720);
        host.Boot(level.Scene);
        host.Run(5);
        var chart = host.Runtime.Scenes.Active.AllObjects.Select(o => o.GetComponent<Flowchart>()).First(f => f != null && f.HasBlock(questions[0].Bloque))!;
        var total = 0;
        foreach (var question in questions)
        {
            var wrong = 0;
            chart.ExecuteBlock(question.Bloque);
            Answer(host, () => chart.IsExecuting(question.Bloque), box =>
            {
                string given;
                if (box.IsMenu)
                {
                    var place = guesser == Guesser.AlwaysTheFirst ? 0 : random.Next(box.Choices.Count);
                    given = box.Choices[place];
                    Assert.True(box.Choose(place));
                }
                else
                {
                    // A typed number: a guess among the numbers the question expects.
                    given = question.opciones[random.Next(question.opciones.Count)].texto;
                    Assert.True(box.Answer(given, out _));
                }
                if (given != question.correcta)
                    wrong++;
            });
            Assert.True(wrong < MostErrors, $"question {question.numero} was never answered right");
            // The order of the options changes, the counting does not: each wrong answer is one error.
            Assert.Equal(wrong, device.GetInt("pregunta_" + question.numero));
            total += wrong;
        }
        chart.ExecuteBlock("estrella");
        Answer(host, () => chart.IsExecuting("estrella"), _ => Assert.Fail("the stars ask nothing"));
        return (Todas_preguntas.todas_preguntas!.estrellas(level.Area), total);
    }

    /// <summary>Runs frames while the block runs, going on past each line and answering each question.</summary>
    private static void Answer(HeadlessHost host, Func<bool> running, Action<DialogueBox> answer)
    {
        var box = host.Runtime.Dialogue;
        for (var frame = 0; frame < 20_000 && running(); frame++)
        {
            host.Run();
            if (box.IsMenu || box.IsNumberEntry)
                answer(box);
            else if (box.IsOpen)
                box.Continue();
        }
        Assert.False(running(), "the block never ended");
    }
}
