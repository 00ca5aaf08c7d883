using Aventura.Server.Panel;
using Aventura.Server.Storage;

namespace Aventura.Server.Tests;

/// <summary>How one student's uploads, in the order they happened, become the figures of every page.</summary>
public sealed class StudentReadingTests
{
    const string Catalogue = """
        - { numero: 1, area: fundo, nivel: FundoFierro_Mapa_1, enunciado: "uno", correcta: "a", habilidad: comparar }
        - { numero: 2, area: fundo, nivel: FundoFierro_Mapa_2, enunciado: "dos", correcta: "a", habilidad: dividir }
        - { numero: 3, area: hospital, nivel: analisis_sucesos, enunciado: "tres", correcta: "a", habilidad: sucesos }
        - { numero: 4, area: hospital, nivel: interpretacion_grafico, enunciado: "cuatro", correcta: "a", habilidad: leer }
        """;

    static readonly DateTime T0 = new(2025, 3, 3, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>A short script of uploads: "q N C" a question's counter, "s A,B,C,D" stars, "m A,B,C,D" coins, "t" a purchase, "p STATES" level states.</summary>
    static StudentReading Read(params string[] steps)
    {
        var reading = new StudentReading(QuestionCatalogue.Parse(new StringReader(Catalogue)));
        for (var i = 0; i < steps.Length; i++)
        {
            var part = steps[i].Split(' ');
            var (kind, data) = part[0] switch
            {
                "q" => ("pregunta", $"{{\"idQ\":{part[1]},\"Counter\":{part[2]}}}"),
                "s" => ("estrellas", $"{{\"estrellas\":\"{part[1]}\"}}"),
                "m" => ("monedas", $"{{\"monedas\":\"{part[1]}\"}}"),
                "t" => ("tienda", "{\"tienda\":\"1,0,\"}"),
                _ => ("progreso", $"{{\"id_student\":1,\"niveles\":[{part[1]}]}}"),
            };
            reading.Apply(new UploadEntity(1, kind, data, T0.AddMinutes(i)));
        }
        return reading;
    }

    const string FundoOneDone = "p 1,2,0,2,0,2,0,0,0,2,0,0";
    const string Fresh = "p 2,0,0,2,0,2,0,0,0,2,0,0";

    [Fact]
    public void A_star_panel_gives_its_stars_to_the_level_whose_questions_came_last_and_a_replay_keeps_the_best()
    {
        var reading = Read("q 1 1", "s 0,3,0,0", "q 2 2", "s 0,1,0,0", "q 1 3", "s 0,2,0,0");

        Assert.Equal(3, reading.Levels[0].Stars);
        Assert.Equal(1, reading.Levels[1].Stars);
        Assert.Equal(4, reading.Stars);
    }

    [Fact]
    public void Coins_earned_at_a_level_are_the_rise_of_the_balance_unless_a_purchase_came_between()
    {
        var reading = Read("q 1 1", "m 0,10,0,0", "q 2 1", "m 0,16,0,0", "t", "q 4 1", "m 0,6,0,9");

        Assert.Equal(10, reading.Levels[0].Coins);
        Assert.Equal(6, reading.Levels[1].Coins);
        Assert.Null(reading.Levels[4].Coins);
        Assert.Equal(9, reading.Coins);
    }

    public static TheoryData<string[], int[]> Completions => new()
    {
        // The exit's states after the star panel complete the level.
        { ["q 1 1", "s 0,3,0,0", FundoOneDone], [0] },
        // A device reset does not take a completed level away.
        { ["q 1 1", "s 0,3,0,0", FundoOneDone, Fresh], [0] },
        // The analysis of events has no state: states after its star panel are its exit's.
        { ["q 3 1", "s 0,0,0,2", Fresh], [3] },
        // A checkpoint's states before its star panel are not.
        { ["q 3 1", Fresh, "s 0,0,0,2"], [] },
        // Nor are states once another level's questions have begun.
        { ["q 3 1", "s 0,0,0,2", "q 4 1", Fresh], [] },
    };

    [Theory, MemberData(nameof(Completions))]
    public void A_level_counts_as_completed_when_its_exit_sends_the_states(string[] steps, int[] completed)
    {
        var reading = Read(steps);

        Assert.Equal(completed, reading.Levels.Select((l, i) => (l, i)).Where(x => x.l.Completed).Select(x => x.i));
    }

    [Theory]
    [InlineData(new[] { "Vicente", "Bruno", "Ángela", "Ñuflo", "Nuria", "óscar", "Olga" }, new[] { "Ángela", "Bruno", "Nuria", "Ñuflo", "Olga", "óscar", "Vicente" })]
    public void Names_sort_as_a_spanish_class_list(string[] names, string[] expected) =>
        Assert.Equal(expected, names.Order(SpanishOrder.Instance));
}
