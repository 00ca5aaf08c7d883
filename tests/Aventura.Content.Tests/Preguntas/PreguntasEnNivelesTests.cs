/*
 * Checks the catedral and molino questions against the raw YAML of their level, without going
 * through FlowchartLoader. Blocks opens the file, and Everything walks the nested commands as
 * plain mapping nodes, on which Invokes and Counts recognise the two effects that matter. The
 * theory finds the one menu with the question's statement, compares its options, and then looks at
 * what each choice does.
 */
using YamlDotNet.RepresentationModel;

namespace Aventura.Content.Tests.Preguntas;

/// <summary>
/// Each question of the catalogue as its level's flowchart asks it: the same statement and options, the
/// same tags, every wrong answer counted in its "contador_error_N", and FIN called once, by the right one.
/// </summary>
public class PreguntasEnNivelesTests
{
    private static readonly IReadOnlyList<Content.Preguntas.Pregunta> Catalogo = Content.Preguntas.Catalogo.Cargar();

    /// <summary>
    /// Only these two areas are covered; the test looks for a menu with the fixed statement, so a
    /// question asked in another way would fail.
    /// </summary>
    public static TheoryData<int> Numeros => [.. Catalogo.Where(p => p.area is "catedral" or "molino").Select(p => p.numero)];

    private static YamlMappingNode Blocks(string nivel)
    {
        var stream = new YamlStream();
        stream.Load(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Flowcharts", nivel + ".yaml"))));
        return (YamlMappingNode)((YamlMappingNode)stream.Documents[0].RootNode)["blocks"];
    }

    /// <summary>
    /// Anything but a sequence gives no commands, so a branch left empty ends the walk instead of
    /// throwing.
    /// </summary>
    private static IEnumerable<YamlMappingNode> Commands(YamlNode node) =>
        node is YamlSequenceNode list ? list.Children.OfType<YamlMappingNode>() : [];

    /// <summary>Every command below a block, through the branches of ifs and the choices of menus.</summary>
    private static IEnumerable<YamlMappingNode> Everything(YamlNode node)
    {
        foreach (var c in Commands(node))
        {
            yield return c;
            foreach (var (key, value) in c.Children)
            {
                // Only these keys hold nested commands. A call is not followed, so the commands of
                // the called block are not part of the result; a choice without "do" adds nothing.
                var inner = key.ToString() switch
                {
                    "then" or "else" => Everything(value),
                    "menu" => ((YamlSequenceNode)((YamlMappingNode)value)["choices"]).Children.OfType<YamlMappingNode>()
                        .SelectMany(choice => choice.Children.TryGetValue("do", out var d) ? Everything(d) : []),
                    _ => [],
                };
                foreach (var i in inner)
                    yield return i;
            }
        }
    }

    private static bool Invokes(YamlMappingNode command, string obj, string method) =>
        command.Children.TryGetValue("invoke", out var i) && i is YamlMappingNode m && m["object"].ToString() == obj && m["method"].ToString() == method;

    /// <summary>
    /// The value is compared as written, so it must read exactly "1".
    /// </summary>
    private static bool Counts(YamlMappingNode command, string variable) =>
        command.Children.TryGetValue("add", out var a) && a is YamlMappingNode m && m["var"].ToString() == variable && m["value"].ToString() == "1";

    [Theory]
    [MemberData(nameof(Numeros))]
    public void The_level_asks_the_question_of_the_catalogue_counts_each_wrong_answer_and_ends_it_once(int numero)
    {
        var pregunta = Catalogo.Single(p => p.numero == numero);
        var blocks = Blocks(pregunta.nivel);
        Assert.True(blocks.Children.ContainsKey(pregunta.Bloque), $"{pregunta.nivel} has no block {pregunta.Bloque}");

        // Looks through all the blocks, since the menu may stand in another block than the
        // question's own.
        var menus = blocks.Children.Values.SelectMany(Everything)
            .Where(c => c.Children.TryGetValue("menu", out var m) && ((YamlMappingNode)m)["text"].ToString() == pregunta.enunciado)
            .Select(c => (YamlMappingNode)c["menu"])
            .ToList();
        var menu = Assert.Single(menus);
        var choices = ((YamlSequenceNode)menu["choices"]).Children.Cast<YamlMappingNode>().ToList();
        string? Tag(YamlMappingNode choice) => choice.Children.TryGetValue("tag", out var t) ? t.ToString() : null;
        // Both lists are sorted first, so the order on screen may differ from the catalogue's. The
        // right option has to have no tag on both sides or the same one.
        Assert.Equal(
            pregunta.opciones.Select(o => (o.texto, o.tag)).Order(),
            choices.Select(c => (c["text"].ToString(), Tag(c))).Order()
        );

        var fin = blocks.Children.Values.SelectMany(Everything).Count(c => Invokes(c, pregunta.Bloque, "FIN"));
        Assert.Equal(1, fin);
        foreach (var choice in choices)
        {
            // As calls are not followed, the end or the count has to stand among the choice's own
            // commands.
            var did = Everything(choice["do"]).ToList();
            var right = choice["text"].ToString() == pregunta.correcta;
            // Comparing with right checks both ways: the right choice must call FIN, and a wrong
            // one must not. The next line does the reverse for the counter.
            Assert.Equal(right, did.Any(c => Invokes(c, pregunta.Bloque, "FIN")));
            Assert.Equal(!right, did.Any(c => Counts(c, "contador_error_" + numero)));
        }
    }
}
