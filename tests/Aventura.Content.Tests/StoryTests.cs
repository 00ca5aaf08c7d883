using Aventura.Content.Building;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Hosting;
using Aventura.Game.platform;

namespace Aventura.Content.Tests;

/// <summary>
/// The people with a short story and the walk-in arches of the cathedral and the mill: their right answers
/// are the ones the mathematics gives, a wrong one asks again, and nothing of them is counted.
/// </summary>
[Collection(GameCollection.Name)]
public class StoryTests
{
    /// <summary>Each story's questions, their right answers computed here, and a wrong answer the first refuses.</summary>
    public static TheoryData<string, string, string, string, string[]> Stories =>
        new()
        {
            // Six sides of 2 m round the fountain; then two rounds of it.
            { "Catedral_Mapa_2", "Panadero Ernesto", $"{6 * 2} m", "8 m", [$"{2 * 6 * 2} m"] },
            // A floor of 4 m by 3 m in tiles of 1 m².
            { "Catedral_Mapa_3", "Señora Inés", $"{4 * 3}", "14", [] },
            // A door of 2 m by 3 m to paint.
            { "Catedral_Mapa_4", "Pintor Julio", $"{2 * 3} m²", "5 m²", [] },
            // □ + 8 = 20.
            { "Molinol_Mapa_2", "Ayudante Pedro", $"{20 - 8}", "28", [] },
            // 3 × □ + 4 = 19.
            { "Molinol_Mapa_3", "Señora Elvira", $"{(19 - 4) / 3}", "15", [] },
        };

    [Theory]
    [MemberData(nameof(Stories))]
    public void A_story_holds_the_child_until_its_questions_are_answered_right_and_counts_nothing(string scene, string person, string right, string wrong, string[] then)
    {
        using var host = Booted(scene);
        var chart = host.FindComponent<Flowchart>()!;
        var todo = host.FindComponent<Todo>()!;
        var before = chart.GetIntegerVariable("errores_nivel");
        var talk = host.Find("Charla " + person)!.GetComponent<Talk>()!;
        Assert.True(chart.ExecuteBlock(talk.bloque));
        host.Run();
        Assert.Equal(1, todo.accion_detener_personaje);
        while (!host.Runtime.Dialogue.IsMenu)
        {
            Assert.True(host.Runtime.Dialogue.Continue(), "the story ends before its question");
            host.Run();
        }
        Assert.True(host.Runtime.Dialogue.Choose(wrong));
        host.Run();
        Assert.True(host.Runtime.Dialogue.Continue());
        host.Run();
        Assert.True(host.Runtime.Dialogue.IsMenu, "a wrong answer asks the question again");
        Assert.Equal(1, todo.accion_detener_personaje);

        foreach (var answer in (string[])[right, .. then])
        {
            Assert.True(host.Runtime.Dialogue.Choose(answer), $"no option \"{answer}\"");
            host.Run();
            Assert.True(host.Runtime.Dialogue.Continue());
            host.Run(3);
        }
        Assert.False(host.Runtime.Dialogue.IsOpen);
        Assert.Equal(0, todo.accion_detener_personaje);
        Assert.Equal(before, chart.GetIntegerVariable("errores_nivel"));
    }

    /// <summary>Each arch question's right answer, computed here: the one arch whose block praises.</summary>
    public static TheoryData<string, string, string> Arches =>
        new()
        {
            { "Catedral_Mapa_2", "arco_cuadrado", $"{4 * 3} m" },
            { "Catedral_Mapa_3", "arco_cuadrado", $"{5 * 5} m²" },
            { "Catedral_Mapa_4", "arco_patio", $"{(6 * 4) - 2} m²" },
            // □ − 5 = 10.
            { "Molinol_Mapa_2", "arco_resta", $"{10 + 5}" },
            // 2 × □ + 1 = 9.
            { "Molinol_Mapa_3", "arco_dos_pasos", $"{(9 - 1) / 2}" },
        };

    [Theory]
    [MemberData(nameof(Arches))]
    public void Only_the_arch_of_the_right_answer_praises(string scene, string block, string right)
    {
        using var host = Booted(scene);
        var arches = host.Runtime.Scenes.Active.AllObjects
            .Select(o => o.GetComponent<Talk>())
            .OfType<Talk>()
            .Where(t => t.bloque.StartsWith(block + "_", StringComparison.Ordinal))
            .ToList();
        Assert.Equal(3, arches.Count);
        var praising = Assert.Single(arches, t => t.bloque == block + "_bien");
        Assert.Equal("Arco " + right, praising.gameObject.name);
    }

    private static HeadlessHost Booted(string scene)
    {
        var host = Game.Start();
        host.Boot(scene);
        host.RunClean(3);
        return host;
    }
}
