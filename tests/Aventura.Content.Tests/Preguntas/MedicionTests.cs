/*
 * Holds the question catalogue and the flowcharts to rules that keep a right answer from being
 * guessed or given away. One group of tests works on the place of the right option in the
 * catalogue's lists, looking for uneven spread and patterns. Another runs the rule stored with a
 * wrong option through the Calculo parser and compares the result with the number read from the
 * option's text. The last group walks a question's flowchart from its block with Lineas and
 * Recorrer, then has Delata judge each line collected.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Aventura.Content.Preguntas;
using Aventura.Engine.Dialogue;

namespace Aventura.Content.Tests.Preguntas;

/// <summary>
/// What makes a question measure what the child knows: the right option cannot be found by its place,
/// each calculated wrong option comes from the calculation its tag names, and nothing said before or
/// after a wrong answer gives the right one away.
/// </summary>
public class MedicionTests
{
    private static readonly IReadOnlyList<Pregunta> Catalogo = Content.Preguntas.Catalogo.Cargar();

    /// <summary>
    /// The order by number matters: the pattern test compares neighbouring entries, so it must see
    /// the questions in a fixed sequence.
    /// </summary>
    private static IEnumerable<Pregunta> DeOpciones => Catalogo.Where(p => p.tipo == Pregunta.Opciones).OrderBy(p => p.numero);

    /// <summary>Where the right option is first shown, from 1, question by question.</summary>
    private static int[] Lugares => [.. DeOpciones.Select(p => p.opciones.FindIndex(o => o.texto == p.correcta) + 1)];

    [Fact]
    public void The_right_option_s_place_is_spread_evenly_over_the_places_there_are()
    {
        var preguntas = DeOpciones.ToList();
        var lugares = Lugares;
        // A question with three options adds a third to places 1, 2 and 3 and nothing to place 4;
        // one with four adds 0.25 to each.
        for (var lugar = 1; lugar <= 4; lugar++)
        {
            // What a fair spread gives each place: every question with that many options shares itself among them.
            var justo = preguntas.Sum(p => p.opciones.Count >= lugar ? 1.0 / p.opciones.Count : 0);
            // A right answer that matches no option's text has place 0 (FindIndex gives -1, plus
            // 1), so it counts towards no place here.
            var veces = lugares.Count(l => l == lugar);
            Assert.True(Math.Abs(veces - justo) <= 2.5, $"place {lugar}: {veces} times, a fair spread gives {justo:F1}");
        }
    }

    [Fact]
    public void The_places_follow_no_pattern_a_child_could_learn()
    {
        var lugares = Lugares;
        var texto = string.Join(",", lugares);
        for (var i = 0; i + 2 < lugares.Length; i++)
        {
            Assert.False(lugares[i] == lugares[i + 1] && lugares[i + 1] == lugares[i + 2], $"three in a row at {i}: {texto}");
            var paso = lugares[i + 1] - lugares[i];
            // A staircase is two equal steps of one, up or down: 1, 2, 3 and 4, 3, 2 fail, while
            // 1, 3, 1 passes.
            Assert.False(Math.Abs(paso) == 1 && lugares[i + 2] - lugares[i + 1] == paso, $"a staircase at {i}: {texto}");
        }
        // No cycle: no stretch of eight or more questions repeats itself with a period of two to six.
        for (var periodo = 2; periodo <= 6; periodo++)
        {
            // The stretch covers at least three full rounds and never fewer than eight questions:
            // period 2 looks at 8 places, period 4 at 12, period 6 at 18. Short repeats, which
            // chance produces easily, are thereby let through.
            var largo = Math.Max(3 * periodo, 8);
            for (var i = 0; i + largo <= lugares.Length; i++)
                Assert.False(Enumerable.Range(i, largo - periodo).All(j => lugares[j] == lugares[j + periodo]), $"a cycle of {periodo} from {i}: {texto}");
        }
    }

    [Fact]
    public void Within_a_level_no_place_holds_the_right_option_twice_where_the_options_allow_it()
    {
        foreach (var nivel in DeOpciones.GroupBy(p => p.nivel))
        {
            var lugares = nivel.Select(p => p.opciones.FindIndex(o => o.texto == p.correcta) + 1).ToList();
            // The level's longest option list caps how many different places can be asked for.
            // Three questions with up to four options need three different places; six such
            // questions need all four places used, and repeats are then allowed.
            var posibles = nivel.Max(p => p.opciones.Count);
            Assert.True(lugares.Distinct().Count() == Math.Min(lugares.Count, posibles), $"{nivel.Key}: {string.Join(",", lugares)}");
        }
    }

    public static TheoryData<int, string, string> Reglas
    {
        get
        {
            var data = new TheoryData<int, string, string>();
            foreach (var p in Catalogo)
                foreach (var o in p.opciones.Where(o => o.regla != null))
                    data.Add(p.numero, o.texto, o.regla!);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Reglas))]
    public void A_calculated_wrong_option_is_what_its_calculation_gives(int numero, string texto, string regla)
    {
        var pregunta = Catalogo.Single(p => p.numero == numero);
        // Both sides must be rounded alike for this equality to hold: Evaluar rounds to 10
        // decimals, and Valor does the same when it divides a fraction.
        Assert.Equal(Valor(texto), Calculo.Evaluar(regla));
        // A wrong method that happens to reach the right number would mark a correct child wrong,
        // so that coincidence is refused too. It also means the right answer of a question with
        // rules has to start with a digit.
        Assert.NotEqual(Valor(pregunta.correcta), Calculo.Evaluar(regla));
    }

    public static TheoryData<string, string, decimal> TagsConCalculo =>
        new()
        {
            { "suma en lugar de restar", "36 + 29", 65 },
            { "resta en lugar de dividir", "24 − 6", 18 },
            { "multiplica en lugar de dividir", "24 × 6", 144 },
            { "compara las partes comidas con las que quedan", "3 ÷ (8 − 3)", 0.6m },
            { "cuenta un grupo de menos", "5 × 15", 75 },
            { "suma en lugar de restar el número suelto", "(17 + 5) ÷ 2", 11 },
        };

    /// <summary>The calculator the rules are checked with, on the forms the catalogue writes.</summary>
    [Theory]
    [MemberData(nameof(TagsConCalculo))]
    public void The_calculation_reads_the_signs_the_children_read(string tag, string regla, decimal valor)
    {
        Assert.Equal(valor, Calculo.Evaluar(regla));
        // Ties each sample to a tag still in use, so renaming a tag in the catalogue means
        // renaming it in the table above.
        Assert.Contains(Catalogo.SelectMany(p => p.opciones), o => o.Etiqueta == tag);
    }

    [Fact]
    public void Every_tag_that_names_an_operation_in_place_of_another_carries_its_calculation()
    {
        // Anchored only at the start, so a longer tag such as "suma en lugar de restar el número
        // suelto" is held to the rule as well.
        var operaciones = new Regex(@"^(suma|resta|multiplica|divide) (los lados )?en (lugar|vez) de (sumar|restar|multiplicar|dividir)");
        var sinRegla = Catalogo.SelectMany(p => p.opciones.Where(o => o.tag is { } t && operaciones.IsMatch(t) && o.regla == null).Select(o => $"{p.numero}: {o.texto}"));
        Assert.Empty(sinRegla);
    }

    /// <summary>An option's number, as the children read it: "2,5 m" is 2,5; "3/8" is three eighths.</summary>
    private static decimal Valor(string texto)
    {
        // Group 1 takes the whole or decimal part, with spaces allowed between digits, and group 4
        // the denominator. "2,5 m" gives 2.5; "3/8" gives 3 and 8, hence 0.375. Whatever follows
        // the number, such as a unit, is ignored.
        var m = Regex.Match(texto, @"^(\d[\d ]*(,\d+)?)(/(\d+))?");
        Assert.True(m.Success, $"\"{texto}\" does not start with a number");
        var n = decimal.Parse(m.Groups[1].Value.Replace(" ", ""), new NumberFormatInfo { NumberDecimalSeparator = "," });
        return m.Groups[4].Success ? decimal.Round(n / int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), 10) : n;
    }

    // ---- What is said must not give the right answer away ----

    private static FlowchartDocument Flowchart(string nivel) =>
        FlowchartLoader.LoadFile(Path.Combine(AppContext.BaseDirectory, "Flowcharts", nivel + ".yaml"));

    private static IEnumerable<FlowCommand> All(IEnumerable<FlowCommand> commands) => FlowCommand.All(commands);

    /// <summary>
    /// Every line the question says except after its right answer, with the text of the wrong answer it
    /// follows (empty for lines said before any answer).
    /// </summary>
    private static IEnumerable<(string Linea, string Tras)> Lineas(FlowchartDocument doc, Pregunta p)
    {
        // Blocks may call each other in a circle, as when a question is asked again, so each is
        // walked once; without this set the queue might never empty.
        var vistos = new HashSet<string>();
        var pendientes = new Queue<string>([p.Bloque]);
        while (pendientes.TryDequeue(out var bloque))
        {
            if (!vistos.Add(bloque) || !doc.Blocks.TryGetValue(bloque, out var b))
                continue;
            // A called block starts with an empty "tras": the wrong answer that led to the call is
            // not carried into it, so its lines get no allowance for repeating that answer.
            foreach (var (linea, tras, llamada) in Recorrer(b.Commands, "", p))
            {
                if (linea != null)
                    yield return (linea, tras);
                if (llamada != null)
                    pendientes.Enqueue(llamada);
            }
        }
    }

    /// <summary>
    /// Flattens nested commands in order, giving either a line or the name of a called block, with
    /// the other left null. Calls are only reported here; Lineas follows them.
    /// </summary>
    private static IEnumerable<(string? Linea, string Tras, string? Llamada)> Recorrer(IEnumerable<FlowCommand> commands, string tras, Pregunta p)
    {
        foreach (var c in commands)
        {
            switch (c)
            {
                case SayCommand s:
                    yield return (s.Text, tras, null);
                    break;
                case CallCommand call:
                    yield return (null, tras, call.Block);
                    break;
                case MenuCommand m:
                    // Only what is nested under the right choice is left out, its calls included.
                    // Commands after the menu are still walked, with the outer "tras".
                    foreach (var o in m.Choices.Where(o => o.Text != p.correcta))
                        foreach (var r in Recorrer(o.Commands, o.Text, p))
                            yield return r;
                    break;
                case NumberCommand n:
                    foreach (var a in n.Answers.Where(a => a.Text != p.correcta))
                        foreach (var r in Recorrer(a.Commands, a.Text, p))
                            yield return r;
                    // Answers outside the listed ones have no fixed text to say back, hence the
                    // empty "tras".
                    foreach (var r in Recorrer(n.Other.Commands, "", p))
                        yield return r;
                    break;
                case IfCommand f:
                    // Conditions are not evaluated: both branches count as lines the child might
                    // hear.
                    foreach (var r in Recorrer(f.Then.Concat(f.Else), tras, p))
                        yield return r;
                    break;
            }
        }
    }

    /// <summary>True when the line holds the right answer: its whole text, or its number standing alone.</summary>
    internal static bool Delata(string linea, string correcta, string tras)
    {
        var numero = Regex.Match(correcta, @"^\d[\d ]*(,\d+)?(/\d+)?");
        if (!numero.Success)
            return linea.Contains(correcta, StringComparison.OrdinalIgnoreCase);
        // The number must stand alone: "2" is not found in "12", "2,5" or "2/8", but is found in
        // "12 − 10 = 2." because a full stop, or a comma with no digit after it, may follow.
        var solo = new Regex(@"(?<![\d,/])" + Regex.Escape(numero.Value.Trim()) + @"(?![\d/]|,\d)");
        // The child's own answer may be said back to them, even where it shares a number with the right one.
        return solo.IsMatch(linea) && !solo.IsMatch(tras);
    }

    public static TheoryData<int> Numeros => [.. Catalogo.Select(p => p.numero)];

    [Theory]
    [MemberData(nameof(Numeros))]
    public void No_line_before_the_right_answer_states_it(int numero)
    {
        var p = Catalogo.Single(q => q.numero == numero);
        var delatoras = Lineas(Flowchart(p.nivel), p).Where(l => Delata(l.Linea, p.correcta, l.Tras)).Select(l => l.Linea).ToList();
        Assert.True(delatoras.Count == 0, $"question {numero} (\"{p.correcta}\") is given away by: {string.Join(" | ", delatoras)}");
    }

    [Theory]
    [InlineData("Repasa la tabla: 9 × 5 = 45. ¡Inténtalo otra vez!", "45 m²", "40 m²", true)]
    [InlineData("El lunes fueron 12 y el jueves 10: 12 − 10 = 2.", "2", "12", true)]
    [InlineData("Sumaste las dos barras. Para saber cuántos más, resta.", "2", "22", false)]
    [InlineData("2 son los caramelos de fresa.", "2/8", "2", false)]
    [InlineData("12 son los del lunes.", "2", "12", false)]
    [InlineData("Un cuarto de 20 ovejas son 5.", "5", "4", true)]
    [InlineData("Si cada conejo recibe 3, reparto 15 zanahorias.", "3 y sobran 2", "3 y no sobra ninguna", false)]
    [InlineData("Un cuarto son 10 de 40; la mitad es otra cosa.", "La mitad", "Un cuarto", true)]
    public void A_line_gives_the_answer_away_when_it_holds_its_text_or_its_number_alone(string linea, string correcta, string tras, bool delata) =>
        Assert.Equal(delata, Delata(linea, correcta, tras));

    [Theory]
    [MemberData(nameof(Numeros))]
    public void After_a_second_wrong_answer_the_question_says_more_before_it_is_asked_again(int numero)
    {
        var p = Catalogo.Single(q => q.numero == numero);
        var doc = Flowchart(p.nivel);
        var contador = "contador_error_" + numero;
        var ayudas = doc.Blocks.Values.SelectMany(b => All(b.Commands))
            .OfType<IfCommand>()
            .Where(f => f.Test.Variable == contador && f.Test.Op == CompareOp.GreaterOrEqual && f.Test.Number == 2)
            .SelectMany(f => f.Then.OfType<SayCommand>())
            .ToList();
        Assert.True(ayudas.Count == 1, $"question {numero} has {ayudas.Count} stronger hints");
    }
}

/// <summary>Whole-number and decimal arithmetic as the catalogue writes it: + − × ÷, brackets, a decimal comma.</summary>
internal static class Calculo
{
    /// <summary>
    /// Recursive descent, one method per level of precedence: Suma calls Producto, which calls
    /// Factor, which returns to Suma for brackets. They share the position i by reference, each
    /// leaving it on the first character it did not use. "(17 + 5) ÷ 2" becomes 22, then 11.
    /// </summary>
    public static decimal Evaluar(string expresion)
    {
        var i = 0;
        var valor = Suma(expresion.Replace(" ", ""), ref i);
        // Suma stops quietly at a character it cannot use, so "3)" would pass as 3 without this
        // check.
        if (i != expresion.Replace(" ", "").Length)
            throw new FormatException($"\"{expresion}\": sobra texto desde la posición {i}");
        return decimal.Round(valor, 10);
    }

    private static decimal Suma(string s, ref int i)
    {
        var v = Producto(s, ref i);
        // The index moves past the sign before the next term is read, and the running value is the
        // left operand, so 8 − 3 − 2 is 3, not 7. The typographic minus and the plain hyphen both
        // subtract.
        while (i < s.Length && s[i] is '+' or '−' or '-')
            v = s[i++] == '+' ? v + Producto(s, ref i) : v - Producto(s, ref i);
        return v;
    }

    private static decimal Producto(string s, ref int i)
    {
        var v = Factor(s, ref i);
        // Products are finished here before Suma sees them, which is what makes × and ÷ bind
        // tighter than + and −. Dividing by zero throws.
        while (i < s.Length && s[i] is '×' or '÷')
            v = s[i++] == '×' ? v * Factor(s, ref i) : v / Factor(s, ref i);
        return v;
    }

    private static decimal Factor(string s, ref int i)
    {
        if (s[i] == '(')
        {
            i++;
            var v = Suma(s, ref i);
            if (i >= s.Length || s[i] != ')')
                throw new FormatException($"\"{s}\": falta un paréntesis");
            i++;
            return v;
        }
        var inicio = i;
        while (i < s.Length && (char.IsDigit(s[i]) || s[i] == ','))
            i++;
        // Nothing was read, so the text has a sign or letter where a number belongs; a leading
        // minus ends here too, as negative numbers are not part of the grammar.
        if (i == inicio)
            throw new FormatException($"\"{s}\": se esperaba un número en la posición {i}");
        return decimal.Parse(s[inicio..i], new NumberFormatInfo { NumberDecimalSeparator = "," });
    }
}
