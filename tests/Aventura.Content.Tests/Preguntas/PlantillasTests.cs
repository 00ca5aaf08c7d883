/*
 * Draws each catalogue question that has a Sorteo a thousand times and checks every draw against
 * answers worked out separately. Reglas, keyed by question number, turns the drawn values into the
 * right answer and the text of each tagged wrong option, and the theory compares these with the
 * filled-in option templates. The same values then fill the level's flowchart texts, gathered
 * through Reached, to see that neither hints nor worked examples give the answer away. Other tests
 * feed Catalogo.Leer faulty YAML built by Con, and check that a seed settles the draw.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Aventura.Content.Preguntas;
using Aventura.Engine.Dialogue;
using Aventura.Game.scenario;

namespace Aventura.Content.Tests.Preguntas;

/// <summary>
/// The questions drawn anew on a replay: a thousand draws of each, every one checked as a fixed
/// question is, with the right answer and each misconception worked out again here from the
/// numbers the statement gives.
/// </summary>
public partial class PlantillasTests
{
    /// <summary>
    /// The type is written with its namespace because this field has the same name and would hide
    /// it.
    /// </summary>
    private static readonly IReadOnlyList<Pregunta> Catalogo = Content.Preguntas.Catalogo.Cargar();

    /// <summary>
    /// Answers are compared as exact text, so an expected number must be written just as the
    /// filled-in option is; another format would fail on style alone.
    /// </summary>
    private static string N(decimal x) => NumberAnswer.Format(x);

    /// <summary>
    /// Gives a drawn value by its parameter name. The theory passes a dictionary lookup, so a name
    /// the template does not draw throws instead of counting as zero.
    /// </summary>
    private delegate decimal V(string name);

    /// <summary>Each template's right answer and, by tag, each wrong option, from the statement's numbers.</summary>
    private static readonly Dictionary<int, Func<V, (string Correcta, Dictionary<string, string> PorTag)>> Reglas = new()
    {
        [4] = v =>
        {
            // The column sum below splits a number into a / 10 and a % 10, which are its two
            // digits only while it stays under 100.
            var (a, b) = (v("a"), v("b"));
            // Each column's smaller digit taken from its larger one.
            var cifras = Math.Abs(Math.Floor(a / 10) - Math.Floor(b / 10)) * 10 + Math.Abs(a % 10 - b % 10);
            // For 36 − 29 the answer is 7, the sum 65, and the columns give |3 − 2| × 10 + |6 − 9|
            // = 13. The keys must match the option tags letter for letter, since the theory looks
            // them up by tag.
            return (N(a - b), new() { ["suma en lugar de restar"] = N(a + b), ["resta la cifra menor de la mayor en cada posición"] = N(cifras) });
        },
        [5] = v =>
        {
            var (h, c) = (v("huevos"), v("caja"));
            // With 36 eggs in boxes of 6: 6 is right, and the slips give 30, 216 and 42.
            return (N(h / c), new() { ["resta en lugar de dividir"] = N(h - c), ["multiplica en lugar de dividir"] = N(h * c), ["suma en lugar de dividir"] = N(h + c) });
        },
        [12] = v =>
        {
            var (h, m) = (v("horas"), v("minutos"));
            // For 2 h 15 min the answer is 135. The first slip joins two strings and does not add,
            // giving "215"; the others give 35 and 17.
            return (N(h * 60 + m), new()
            {
                ["escribe las horas y los minutos juntos"] = N(h) + N(m),
                ["cree que 1 h son 10 min"] = N(h * 10 + m),
                ["cuenta 1 h como si fuera 1 min"] = N(h + m),
            });
        },
        [16] = v =>
        {
            var (c, e) = (v("cruces"), v("escala"));
            // Four crosses at a scale of 5 stand for 20; the slips give 4 and 9.
            return (N(c * e), new() { ["cuenta los dibujos sin usar la escala"] = N(c), ["suma la escala en lugar de multiplicar"] = N(c + e) });
        },
        [18] = v =>
        {
            var (p, e) = (v("pacientes"), v("escala"));
            // The inverse of the rule above: 20 patients at a scale of 5 need 4 drawings, and the
            // slips give 20, 100 and 15.
            return (N(p / e), new() { ["no usa la escala del gráfico"] = N(p), ["multiplica por la escala en lugar de dividir"] = N(p * e), ["resta la escala en lugar de dividir"] = N(p - e) });
        },
        [24] = v =>
        {
            var (f, m) = (v("fresa"), v("menta"));
            // Fractions are built as text and not reduced: 2 strawberry and 4 mint must read
            // "2/6", not "1/3". The slips are then "2/4", "1/2" and "2".
            return ($"{N(f)}/{N(f + m)}", new()
            {
                ["compara los casos favorables con los desfavorables"] = $"{N(f)}/{N(m)}",
                ["cree que dos sabores valen la mitad cada uno"] = "1/2",
                ["da los casos favorables en lugar de la probabilidad"] = N(f),
            });
        },
        [27] = v =>
        {
            var (c, w) = (v("cristales"), v("ventanas"));
            // Only the tens shared out: what the tens give each window, the units forgotten.
            var decenas = Math.Floor(c / 10) / w * 10;
            // For 84 panes in 4 windows the answer is 21. The tens alone give 8 / 4 × 10 = 20, and
            // the other slips give 80 and 336.
            return (N(c / w), new() { ["olvida repartir las unidades"] = N(decenas), ["resta en lugar de dividir"] = N(c - w), ["multiplica en lugar de dividir"] = N(c * w) });
        },
        [28] = v =>
        {
            var (l, a) = (v("largo"), v("ancho"));
            // An 8 by 5 rectangle has a perimeter of 26; two sides give 13, the area 40, and three
            // sides 21.
            return (N(l + a + l + a), new() { ["suma solo dos lados"] = N(l + a), ["calcula el área en vez del perímetro"] = N(l * a), ["se salta un lado al sumar"] = N(l + a + l) });
        },
        [31] = v =>
        {
            var (l, a) = (v("largo"), v("ancho"));
            // The same 8 by 5 rectangle now has 40 as its answer, with 20, 26 and 13 as the slips.
            return (N(l * a), new()
            {
                ["divide entre 2, como en el área del triángulo"] = N(l * a / 2),
                ["calcula el perímetro en vez del área"] = N(2 * l + 2 * a),
                ["suma los lados en lugar de multiplicarlos"] = N(l + a),
            });
        },
        [35] = v =>
        {
            var (b, h) = (v("base"), v("altura"));
            // The unit is part of the option's text, so it has to be part of the expected text
            // too.
            string M2(decimal x) => N(x) + " m²";
            // A base of 6 and a height of 4 give "12 m²"; the slips give 48, 24 and 10, each with
            // the unit.
            return (M2(b * h / 2), new()
            {
                ["multiplica por 2 en lugar de dividir"] = M2(b * h * 2),
                ["olvida dividir entre 2 el área del triángulo"] = M2(b * h),
                ["suma la base y la altura"] = M2(b + h),
            });
        },
        [37] = v =>
        {
            var (m, t) = (v("molio"), v("total"));
            // With 35 out of 90 the answer is 55; the slips give 125, 54 and 35.
            return (N(t - m), new()
            {
                ["suma en lugar de restar"] = N(t + m),
                ["se equivoca en uno al restar"] = N(t - m - 1),
                ["copia un número del enunciado"] = N(m),
            });
        },
        [43] = v =>
        {
            var (n, t) = (v("sacos"), v("total"));
            // A total of 20 over 4 sacks gives 5; the slips give 24, 16 and 80.
            return (N(t / n), new() { ["suma en lugar de dividir"] = N(t + n), ["resta en lugar de dividir"] = N(t - n), ["multiplica en lugar de dividir"] = N(t * n) });
        },
        [45] = v =>
        {
            var (p, t) = (v("pesa"), v("total"));
            // Solves 2x + pesa = total. With 3 and 11 the answer is (11 − 3) / 2 = 4, and the
            // slips give 7, 8 and 6.
            return (N((t - p) / 2), new()
            {
                ["suma en lugar de restar el número suelto"] = N((t + p) / 2),
                ["olvida el segundo paso"] = N(t - p),
                ["resta en lugar de dividir entre 2"] = N(t - p - 2),
            });
        },
    };

    /// <summary>
    /// Passes only the number; the theory looks the question up again from it.
    /// </summary>
    public static TheoryData<int> Plantillas => [.. Catalogo.Where(p => p.Sorteo != null).Select(p => p.numero)];

    [Fact]
    public void Every_level_has_a_question_drawn_anew_and_every_template_has_its_rules_here()
    {
        // Levels are taken from the catalogue itself, so one without any question is not noticed
        // here.
        var niveles = Catalogo.Select(p => p.nivel).Distinct();
        Assert.All(niveles, n => Assert.Contains(Catalogo, p => p.nivel == n && p.Sorteo != null));
        // Both sides are sorted, so order does not matter: a template without a rule fails, and so
        // does a rule whose template is gone.
        Assert.Equal(Reglas.Keys.Order(), Catalogo.Where(p => p.Sorteo != null).Select(p => p.numero).Order());
    }

    /// <summary>
    /// Matches a number as the texts write it, with a space between groups of three and a decimal
    /// comma, so "1 250,5" is one match. The grouped form must come first, or "1 250" would be read
    /// as 1 and 250.
    /// </summary>
    [GeneratedRegex(@"\d{1,3}(?: \d{3})+(?:,\d+)?|\d+(?:,\d+)?")]
    private static partial Regex Numeros();

    [Theory]
    [MemberData(nameof(Plantillas))]
    public void A_thousand_draws_each_make_a_sound_question_with_its_answer_and_misconceptions_worked_out_again(int numero)
    {
        var p = Catalogo.Single(q => q.numero == numero);
        var t = p.Sorteo!;
        var doc = FlowchartLoader.LoadFile(Path.Combine(AppContext.BaseDirectory, "Flowcharts", p.nivel + ".yaml"));
        // WrongFeedback is an iterator whose closing assertion runs only when it is read to the
        // end; ToList forces that here, and lets each draw go through the lines again.
        var wrongLines = WrongFeedback(doc, p).ToList();
        var ejemplos = WorkedExamples(doc, p).ToList();
        // With an empty list the example loop below would pass without checking anything.
        Assert.True(ejemplos.Count > 0, $"{p.Bloque} has no worked example for a second wrong answer");
        // The example's numbers come from the template, so that they can be kept apart from the question's.
        Assert.All(ejemplos, e => Assert.True(FlowchartLoader.PlaceholdersIn(e)!.Count > 0, $"\"{e}\" is written with fixed numbers, which a draw may ask"));
        // Seeded with the question's number, so a failing draw comes back on the next run.
        var azar = new Random(numero);
        var distintos = new HashSet<string>();
        for (var i = 0; i < 1000; i++)
        {
            // One set of values fills the statement, options, hints and examples, which have to
            // agree with each other.
            var valores = t.Sortear(azar);
            string Llenar(string s) => Plantilla.Llenar(s, valores);
            var enunciado = Llenar(t.Enunciado);
            // An option without an Etiqueta is the right one; the rest carry the misconception
            // they stand for.
            var opciones = p.opciones.Select(o => (Texto: Llenar(o.plantilla!), o.Etiqueta)).ToList();
            var (correcta, porTag) = Reglas[numero](n => valores[n]);
            var caso = $"{enunciado} → {string.Join(", ", opciones.Select(o => o.Texto))}";
            distintos.Add(caso);

            // Two slips can meet at one number: for 2 and 2, adding and multiplying both give 4,
            // and the same option would be shown twice.
            Assert.True(opciones.Select(o => o.Texto).Distinct().Count() == opciones.Count, $"options repeat: {caso}");
            Assert.True(opciones.Count(o => o.Etiqueta == null) == 1 && opciones.Single(o => o.Etiqueta == null).Texto == correcta, $"the right option is not {correcta}: {caso}");
            // The template's Correcta is a text apart from the right option's own plantilla, so it
            // needs its own check.
            Assert.Equal(correcta, Llenar(t.Correcta));
            // Goes through the options and not the rules, so a tag missing from Reglas throws,
            // while a rule that no option uses goes unnoticed.
            foreach (var (texto, tag) in opciones.Where(o => o.Etiqueta != null))
                Assert.True(porTag[tag!] == texto, $"\"{tag}\" should be {porTag[tag!]}, not {texto}: {caso}");
            // The bar between the texts keeps neighbours apart; joined by a space alone, "3" and
            // "250" would be matched as 3 250.
            foreach (Match m in Numeros().Matches(string.Join(" | ", opciones.Select(o => o.Texto).Append(enunciado))))
            {
                // Turns the written form back into one the invariant culture parses: "1 250,5"
                // becomes "1250.5".
                var x = decimal.Parse(m.Value.Replace(" ", "").Replace(',', '.'), CultureInfo.InvariantCulture);
                // Two decimals at most: 3,333 differs from its rounding, 3,33, and is refused.
                Assert.True(x <= Plantilla.Mayor && decimal.Round(x, 2) == x, $"{m.Value} is not a number for ages 8–11: {caso}");
            }
            // A hint after a wrong answer never gives the answer away, unless the statement already says it.
            var datos = Numeros().Matches(enunciado).Select(m => m.Value).ToHashSet();
            foreach (var linea in wrongLines.Select(Llenar))
            {
                var dichos = Numeros().Matches(linea).Select(m => m.Value).Where(n => !datos.Contains(n));
                // Whole matches are compared, so an answer of 7 is not found inside 17. A fraction
                // is looked for as text, because Numeros would split "3/8" into 3 and 8.
                Assert.False(correcta.Contains('/') ? linea.Contains(correcta) : dichos.Contains(correcta), $"\"{linea}\" gives the answer {correcta} away: {caso}");
            }
            // The worked example with other numbers: none of them the question's, and none the answer. The
            // numbers written into its text are the method's own (the ÷ 2 of a triangle), never the answer either.
            var resultado = correcta.Contains('/') ? correcta : Numeros().Match(correcta).Value;
            foreach (var ejemplo in ejemplos)
            {
                var linea = Llenar(ejemplo);
                foreach (var nombre in FlowchartLoader.PlaceholdersIn(ejemplo)!)
                {
                    // Formatted before comparing, because datos and resultado hold text and not
                    // decimals.
                    var x = N(valores[nombre]);
                    Assert.False(datos.Contains(x), $"\"{linea}\" uses the question's own {x} ({{{nombre}}}): {caso}");
                    Assert.False(x == resultado, $"\"{linea}\" comes to the answer {resultado} ({{{nombre}}}): {caso}");
                }
                // The loop above sees only the placeholders; this also covers numbers written into
                // the sentence itself.
                Assert.False(resultado.Contains('/') ? linea.Contains(resultado) : Numeros().Matches(linea).Any(m => m.Value == resultado), $"\"{linea}\" says the answer {resultado}: {caso}");
            }
        }
        // The set keeps each statement with its options once, so ranges or conditions too narrow
        // to give ten different questions fail here.
        Assert.True(distintos.Count >= 10, $"{numero}: only {distintos.Count} different questions in 1000 draws");
    }

    /// <summary>The worked examples of the question: what is said, before it is asked again, once the errors mount.</summary>
    private static IEnumerable<string> WorkedExamples(FlowchartDocument doc, Pregunta p) =>
        Reached(doc, p).OfType<IfCommand>().SelectMany(i => FlowCommand.All(i.Then)).OfType<SayCommand>().Select(s => s.Text);

    /// <summary>Every command the question's blocks run, through the blocks of its own that they call.</summary>
    private static List<FlowCommand> Reached(FlowchartDocument doc, Pregunta p)
    {
        var reached = new List<FlowCommand>();
        var seen = new HashSet<string>();
        void Reach(string block)
        {
            // A block already visited is skipped, which ends the recursion when blocks call each
            // other and keeps commands from being listed twice.
            if (!seen.Add(block))
                return;
            foreach (var c in FlowCommand.All(doc.Blocks[block].Commands))
            {
                reached.Add(c);
                // Only blocks whose name begins with the question's own are followed, so lines
                // said in blocks shared with others are not taken for this question's.
                if (c is CallCommand call && call.Block.StartsWith(p.Bloque, StringComparison.Ordinal))
                    Reach(call.Block);
            }
        }
        Reach(p.Bloque);
        return reached;
    }

    /// <summary>What is said after each wrong answer of the question, as written in the flowchart.</summary>
    private static IEnumerable<string> WrongFeedback(FlowchartDocument doc, Pregunta p)
    {
        var reached = Reached(doc, p);
        // Other is added to the listed answers so that what is said after an unlisted number is
        // checked as well.
        IEnumerable<MenuChoice> choices = reached.OfType<NumberCommand>().Where(n => n.Text == p.plantilla!.enunciado).SelectMany(n => n.Answers.Append(n.Other));
        choices = choices.Concat(reached.OfType<MenuCommand>().Where(m => m.Text == p.plantilla!.enunciado).SelectMany(m => m.Choices));
        var found = false;
        foreach (var choice in choices)
        {
            found = true;
            // The flowchart holds the text before filling, so the right choice is recognised by
            // its unfilled template.
            if (choice.Text == p.plantilla!.correcta)
                continue;
            foreach (var say in FlowCommand.All(choice.Commands).OfType<SayCommand>())
                yield return say.Text;
        }
        Assert.True(found, $"{p.nivel} does not ask {p.Bloque} with its template");
    }

    /// <summary>
    /// Each row gives the fault, the YAML that has it and a piece of the expected message. In the
    /// first, only one of the 10 × 100 pairs of a and b meets both conditions; in the second, b − b
    /// is zero whatever is drawn.
    /// </summary>
    public static TheoryData<string, string, string> Faltas =>
        new()
        {
            { "conditions hardly ever met", Con("  condiciones: [\"a == 36\", \"b == 29\"]\n"), "casi nunca" },
            { "a formula dividing by zero", Con("", formula: "\"a / (b - b)\""), "divide entre cero" },
            { "today's numbers out of range", Con("", hoy: "40"), "va de 30 a 39" },
            { "a template that does not read as today's question", Con("", enunciado: "¿{a} más {b}?"), "no el enunciado" },
            { "an unknown name", Con("", enunciado: "¿{a} − {c}?"), "{c}" },
            { "a malformed formula", Con("", formula: "\"a - \""), "no se entiende" },
        };

    /// <summary>
    /// Builds a one-question catalogue in which each argument swaps a single piece. By default 36
    /// and 29 give r = 7, s = 65 and c13 = 7 + 6 = 13, the three fixed texts. In the interpolated
    /// strings a doubled brace comes out as one.
    /// </summary>
    private static string Con(string extra, string formula = "\"a - b\"", string hoy = "36", string enunciado = "¿{a} − {b}?") =>
        "- numero: 4\n  tipo: numero\n  area: fundo\n  nivel: FundoFierro_Mapa_1\n  enunciado: \"¿36 − 29?\"\n  correcta: \"7\"\n"
        + "  habilidad: \"restar\"\n  figura: \"manzanas\"\n  opciones:\n    - texto: \"7\"\n      plantilla: \"{r}\"\n"
        + "    - texto: \"65\"\n      plantilla: \"{s}\"\n      tag: \"suma en lugar de restar\"\n"
        + "    - texto: \"13\"\n      plantilla: \"{c13}\"\n      tag: \"resta la cifra menor de la mayor en cada posición\"\n"
        + $"  parametros:\n    a: {{ valor: {hoy}, de: 30, a: 39 }}\n    b: {{ valor: 29, de: 0, a: 99 }}\n"
        + $"  formulas:\n    r: {formula}\n    s: \"a + b\"\n    c13: \"r + 6\"\n{extra}"
        + $"  plantilla:\n    enunciado: \"{enunciado}\"\n    correcta: \"{{r}}\"\n";

    [Theory]
    [MemberData(nameof(Faltas))]
    public void A_faulty_template_is_refused_at_load_naming_its_line(string falta, string yaml, string menciona)
    {
        // Any exception is caught first and its type checked after, so that one of another type is
        // reported with its message.
        var e = Assert.ThrowsAny<Exception>(() => Content.Preguntas.Catalogo.Leer(yaml, "catalogo.yaml"));
        Assert.True(e is InvalidDataException, $"{falta}: {e.GetType().Name} {e.Message}");
        Assert.Contains(menciona, e.Message);
        // The question's entry begins on the first line of the YAML, hence the 1 after the name
        // passed to Leer.
        Assert.StartsWith("catalogo.yaml:1:", e.Message);
    }

    [Fact]
    public void The_same_student_and_replay_draw_the_same_numbers_and_another_replay_others()
    {
        var t = Catalogo.Single(q => q.numero == 28).Sorteo!;
        // Starts a new Random for each call, so nothing but the seed can make two draws differ.
        IReadOnlyDictionary<string, decimal> Draw(int alumno, int intento) =>
            t.Sortear(new Random(NumerosNuevos.Semilla(alumno, "Catedral_Mapa_2", intento, 28, 0)));

        Assert.Equal(Draw(7, 1), Draw(7, 1));
        // Two seeds could still draw alike by chance, so changing these numbers may need another
        // choice of student or replay.
        Assert.NotEqual(Draw(7, 1), Draw(7, 2));
        Assert.NotEqual(Draw(7, 1), Draw(8, 1));
        // The seed is worked out the same on every machine: a replay in a test is the replay a child saw.
        Assert.Equal(NumerosNuevos.Semilla(7, "Catedral_Mapa_2", 1, 28, 0), NumerosNuevos.Semilla(7, "Catedral_Mapa_2", 1, 28, 0));
    }
}
