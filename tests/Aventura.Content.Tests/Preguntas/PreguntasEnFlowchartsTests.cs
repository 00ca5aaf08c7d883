/*
 * Compares each catalogue question with the loaded flowchart of its level. Reached follows the
 * calls from the question's block, and the theory picks out the command that asks it, by type and
 * statement. Chart checks, number entries and menus are all brought down to one list of
 * MenuChoice, so that a single loop can judge them: the right choice ends the question, and the
 * others add to its error counter. The calls to FIN are then counted over the whole document.
 */
using Aventura.Content.Preguntas;
using Aventura.Engine.Dialogue;

namespace Aventura.Content.Tests.Preguntas;

/// <summary>Each question of the catalogue is asked in its level's flowchart exactly as listed, counts its errors and ends once.</summary>
public class PreguntasEnFlowchartsTests
{
    private static readonly IReadOnlyList<Pregunta> Catalogo = Content.Preguntas.Catalogo.Cargar();

    public static TheoryData<int> Numeros => [.. Catalogo.Select(p => p.numero)];

    private static FlowchartDocument Flowchart(string nivel) =>
        FlowchartLoader.LoadFile(Path.Combine(AppContext.BaseDirectory, "Flowcharts", nivel + ".yaml"));

    private static IEnumerable<FlowCommand> All(IEnumerable<FlowCommand> commands) => FlowCommand.All(commands);

    /// <summary>The block's commands and those of every block it calls, each block once.</summary>
    private static IEnumerable<FlowCommand> Reached(FlowchartDocument doc, string block, HashSet<string>? seen = null)
    {
        // The outermost call makes the set and the recursive ones share it, so blocks that call
        // each other do not loop for ever.
        seen ??= [];
        if (!seen.Add(block))
            yield break;
        foreach (var c in All(doc.Blocks[block].Commands))
        {
            yield return c;
            if (c is CallCommand call)
                foreach (var inner in Reached(doc, call.Block, seen))
                    yield return inner;
        }
    }

    private static bool EndsQuestion(FlowCommand c, Pregunta p) =>
        c is InvokeCommand { Component: "FundoFierro", Method: "FIN" } i && i.ObjectName == p.Bloque;

    [Theory]
    [MemberData(nameof(Numeros))]
    public void The_question_block_asks_the_catalogue_s_options_counts_each_wrong_one_and_ends_on_the_right_one(int numero)
    {
        var p = Catalogo.Single(q => q.numero == numero);
        var doc = Flowchart(p.nivel);
        Assert.True(doc.Blocks.ContainsKey(p.Bloque), $"{p.nivel} has no block {p.Bloque}");
        var asked = Reached(doc, p.Bloque).ToList();
        // A question drawn anew asks its template: the texts with the {names} the level fills.
        var enunciado = p.plantilla?.enunciado ?? p.enunciado;
        // Options are compared by text, tag and whether they count as a slip, using the template's
        // text where there is one.
        var opciones = p.opciones.Select(o => (o.plantilla ?? o.texto, o.Etiqueta, o.desliz != null));
        IReadOnlyList<MenuChoice> choices;
        if (p.tipo == Pregunta.Grafico)
        {
            // The chart is checked by the bell's block, the question's own; the statement is said before.
            Assert.Contains(doc.Blocks.Values.SelectMany(b => All(b.Commands)).OfType<SayCommand>(), s => s.Text == enunciado);
            var check = Assert.Single(asked.OfType<CheckCommand>());
            // A chart check has no list of choices, so its two branches are wrapped as one right
            // and one wrong choice for the loop below.
            choices = [new MenuChoice(check.Line, p.correcta, check.Right), new MenuChoice(check.Line, "mal", check.Wrong, "mal")];
        }
        else if (p.tipo == Pregunta.Numero)
        {
            Assert.DoesNotContain(asked.OfType<MenuCommand>(), m => m.Text == enunciado);
            var number = Assert.Single(asked.OfType<NumberCommand>(), m => m.Text == enunciado);
            Assert.Equal(p.unidad, number.Unit);
            // Other joins the choices to be judged but stays out of the comparison with the
            // catalogue, which does not list it.
            choices = [.. number.Answers, number.Other];
            Assert.Equal(opciones, number.Answers.Select(c => (c.Text, c.Tag, c.Slip)));
        }
        else
        {
            var menu = Assert.Single(asked.OfType<MenuCommand>(), m => m.Text == enunciado);
            choices = menu.Choices;
            // The sequences are compared in order, so the menu must list the options as the
            // catalogue does.
            Assert.Equal(opciones, menu.Choices.Select(c => (c.Text, c.Tag, c.Slip)));
        }

        var contador = "contador_error_" + numero;
        Assert.True(doc.Variables.ContainsKey(contador), $"{p.nivel} does not declare {contador}");
        foreach (var choice in choices)
        {
            var commands = All(choice.Commands).ToList();
            // Only adding exactly 1 to this question's own counter is accepted.
            var counts = commands.Any(c => c is VariableCommand { Add: true, Value: 1 } v && v.Variable == contador);
            if (choice.Text == (p.plantilla?.correcta ?? p.correcta))
                Assert.True(commands.Any(c => EndsQuestion(c, p)) && !counts, $"\"{choice.Text}\" should end {p.Bloque} without counting");
            else
                Assert.True(counts && !commands.Any(c => EndsQuestion(c, p)), $"\"{choice.Text}\" should count an error in {contador}");
        }
        // Searches every block, not just those reached, so a second end elsewhere in the level is
        // found too.
        var fins = doc.Blocks.Values.Sum(b => All(b.Commands).Count(c => EndsQuestion(c, p)));
        Assert.Equal(1, fins);
    }
}
