using System.Globalization;
using Aventura.Content.Preguntas;
using Aventura.Content.Scenes.Hospital;

namespace Aventura.Content.Tests.Preguntas;

public class CatalogoTests
{
    private static readonly IReadOnlyList<Pregunta> Catalogo = Content.Preguntas.Catalogo.Cargar();

    /// <summary>A number as the children read it: decimal comma, a space between thousands from 10 000 on.</summary>
    private static string N(decimal x)
    {
        var texto = x.ToString("#,0.##########", new NumberFormatInfo { NumberDecimalSeparator = ",", NumberGroupSeparator = " " });
        return Math.Abs(x) < 10_000 ? texto.Replace(" ", "") : texto;
    }

    private static string Suceso(int favorables, int total) =>
        favorables == 0 ? "Imposible"
        : favorables == total ? "Seguro"
        : "Posible";

    private static string Dia(string dia) => "El " + dia;

    private static string M(decimal metros) => N(metros) + " m";

    private static string M2(decimal metros) => N(metros) + " m²";

    private static decimal Perimetro(params decimal[] lados) => lados.Sum();

    /// <summary>The x of a·x + b = c, checked by putting it back in.</summary>
    private static decimal Resolver(decimal a, decimal b, decimal c)
    {
        var x = (c - b) / a;
        Assert.Equal(c, decimal.Round(a * x + b, 10));
        return decimal.Round(x, 10);
    }

    private static readonly IReadOnlyList<(string Dia, int Ninos)> V = InterpretacionGraficoScene.Vacunas;

    private static int Ninos(string dia) => V.Single(v => v.Dia == dia).Ninos;

    /// <summary>
    /// Each question's right answer, worked out from its data; every datum must be written in the statement
    /// as given here. The charts' data are those the hospital draws.
    /// </summary>
    public static TheoryData<int, string[], string> Respuestas =>
        new()
        {
            { 1, ["norte hay 1087", "sur hay 1102"], 1102 > 1087 ? "El del sur" : "El del norte" },
            { 2, ["Lola dio 12,5 L", "Canela dio 12,35 L"], 12.5m > 12.35m ? "Lola" : "Canela" },
            { 3, ["45 kg, 54 kg y 40 kg"], string.Join(", ", new[] { 45, 54, 40 }.Order().Select(k => $"{k} kg")) },
            { 4, ["junté 36", "juntó 29"], N(36 - 29) },
            { 5, ["24 huevos", "cajas de 6"], N(24 / 6) },
            { 6, ["20 ovejas", "1/4"], N(20 * 1 / 4) },
            { 7, ["8 trozos", "comió 3"], "3/8" },
            { 8, ["17 zanahorias", "5 conejos"], $"{17 / 5} y sobran {17 % 5}" },
            { 9, ["2 kg"], N(2 * 1000) + " g" },
            { 10, ["3,5 L"], N(3.5m * 1000) + " mL" },
            { 11, ["250 cm"], N(250m / 100) + " m" },
            { 12, ["1 h y 15 min"], N(1 * 60 + 15) + " min" },
            { 13, [], Dia(V.MaxBy(v => v.Ninos).Dia) },
            { 14, ["lunes que el jueves"], N(Ninos("lunes") - Ninos("jueves")) },
            { 15, ["toda la semana"], N(V.Sum(v => v.Ninos)) },
            {
                16,
                [$"cada cruz vale {InterpretacionGraficoScene.PacientesPorCruz}", "sala de niños"],
                N(InterpretacionGraficoScene.Salas.Single(s => s.Sala == "sala de niños").Cruces * InterpretacionGraficoScene.PacientesPorCruz)
            },
            {
                17,
                ["6 pacientes pidieron manzana", "4 plátano", "9 naranja"],
                // The chart the child builds: each bar with the datum it must reach.
                string.Join(", ", new[] { ("manzana", 6), ("plátano", 4), ("naranja", 9) }.Select(b => $"{b.Item1} {b.Item2}"))
            },
            { 18, ["vale 5 pacientes", "45 pacientes"], N(45 / 5) },
            {
                19,
                ["cada huella vale 2 mascotas"],
                // The pictogram the child builds from nurse Mario's tally: each row reaches the pets he counted.
                string.Join(", ", HospitalMapa2Scene.Mascotas.Select(m => $"{m.Mascota} {m.Pacientes}"))
            },
            { 20, ["40 pacientes", "20 en cirugía"], 20m / 40 == 0.5m ? "La mitad" : "otra parte" },
            { 21, ["solo hay fichas rojas"], Suceso(favorables: 10, total: 10) },
            { 22, ["dado de 6 caras", "un 7"], Suceso(favorables: Enumerable.Range(1, 6).Count(c => c == 7), total: 6) },
            { 23, ["3 curitas azules y 5 verdes"], Suceso(favorables: 5, total: 3 + 5) },
            { 24, ["2 caramelos de fresa y 6 de menta"], $"{2}/{2 + 6}" },
            { 25, ["348 personas", "175 por"], N(348 + 175) },
            { 26, ["6 campanas", "15 veces"], N(6 * 15) },
            { 27, ["84 cristales", "4 ventanas"], N(84 / 4) },
            { 28, ["12 m de largo", "8 m de ancho"], M(Perimetro(12, 8, 12, 8)) },
            { 29, ["5 m de lado"], M(Perimetro(5, 5, 5, 5)) },
            { 30, ["7 m, 9 m y 6 m"], M(Perimetro(7, 9, 6)) },
            { 31, ["6 m de largo", "4 m de ancho"], M2(6 * 4) },
            { 32, ["3 m de lado"], M2(3 * 3) },
            { 33, ["9 m de largo", "5 m de ancho"], M2(9 * 5) },
            { 34, ["8 m por 3 m", "4 m por 2 m"], M2(8 * 3 + 4 * 2) },
            { 35, ["base de 6 m", "altura de 4 m"], M2(6 * 4 / 2) },
            { 36, ["20 m por 15 m", "5 m de lado"], M2(20 * 15 - 5 * 5) },
            { 37, ["8 sacos más", "tengo 23", "□ + 8 = 23"], N(Resolver(1, 8, 23)) },
            { 38, ["12 kg", "quedan 30", "□ − 12 = 30"], N(Resolver(1, -12, 30)) },
            { 39, ["6 vueltas", "42 vueltas", "6 × □ = 42"], N(Resolver(6, 0, 42)) },
            { 40, ["4 bolsas", "9 kg", "□ ÷ 4 = 9"], N(Resolver(1m / 4, 0, 9)) },
            { 41, ["□ + 15 = 40"], N(Resolver(1, 15, 40)) },
            { 42, ["□ − 9 = 27"], N(Resolver(1, -9, 27)) },
            { 43, ["5 × □ = 35"], N(Resolver(5, 0, 35)) },
            { 44, ["□ ÷ 3 = 8"], N(Resolver(1m / 3, 0, 8)) },
            { 45, ["2 × □ + 5 = 17"], N(Resolver(2, 5, 17)) },
            { 46, ["3 × □ − 6 = 21"], N(Resolver(3, -6, 21)) },
            { 47, ["4 × □ + 8 = 36"], N(Resolver(4, 8, 36)) },
            { 48, ["□ ÷ 2 + 6 = 10"], N(Resolver(1m / 2, 6, 10)) },
        };

    [Theory]
    [MemberData(nameof(Respuestas))]
    public void The_right_option_is_the_answer_worked_out_from_the_question_s_data(int numero, string[] datos, string calculada)
    {
        var pregunta = Catalogo.Single(p => p.numero == numero);
        foreach (var dato in datos)
            Assert.Contains(dato, pregunta.enunciado);
        // A typed answer is the number alone: its unit is written beside the box.
        if (pregunta.unidad.Length > 0 && calculada.EndsWith(" " + pregunta.unidad))
            calculada = calculada[..^(pregunta.unidad.Length + 1)];
        Assert.Equal(calculada, pregunta.correcta);
    }

    [Fact]
    public void Every_question_of_the_catalogue_has_its_answer_worked_out_above()
    {
        var calculadas = Respuestas.Select(r => (int)r[0]).Order();
        Assert.Equal(calculadas, Catalogo.Select(p => p.numero).Order());
    }

    public static TheoryData<string, string, string> Faltas =>
        new()
        {
            { "number out of range", Una(numero: "49"), "de 1 a 48" },
            { "unknown area", Una(area: "plaza"), "\"plaza\"" },
            { "right option missing", Una(correcta: "8"), "\"8\"" },
            { "right option tagged", Una(tagCorrecta: "\n      tag: \"algo\""), "no lleva tag" },
            { "right option with a slip", Una(tagCorrecta: "\n      desliz: \"algo\""), "no lleva tag ni desliz" },
            { "a misconception and a slip", Una(tagErronea: "\n      tag: \"resta al revés\"\n      desliz: \"se equivoca al restar\""), "no los dos" },
            { "wrong option untagged", Una(tagErronea: ""), "\"13\"" },
            { "tag too long", Una(tagErronea: $"\n      tag: \"{new string('a', 81)}\""), "80" },
            { "two options", Una(tercera: ""), "3 o 4" },
            { "unknown field", Una() + "  pista: \"x\"\n", "pista" },
            { "number twice", Una() + Una(), "dos veces" },
            { "unknown kind", Una().Replace("  area:", "  tipo: dibujo\n  area:"), "dibujo" },
            { "typed option not a number", Una(tercera: "\n    - texto: \"muchas\"\n      tag: \"suma en lugar de restar\"").Replace("  area:", "  tipo: numero\n  area:"), "muchas" },
            { "chart bar off its scale", Grafico(valor: "7", escala: "2"), "no cabe en la escala" },
            { "chart bar over the top", Grafico(valor: "12"), "no cabe en la escala" },
            { "chart datum not saying its value", Grafico(dato: "La pidieron muchos"), "un dato que dice su valor" },
            { "no figure named, not even none", Una(figura: ""), "le falta \"figura\"" },
            { "a figure the levels do not draw", Una(figura: "\n  figura: \"gráfico de lluvias\""), "catalogo.yaml:7: la pregunta 4: la figura \"gráfico de lluvias\" no es una" },
            { "typed options of equal value", Una(tercera: "\n    - texto: \"7,0\"\n      tag: \"suma en lugar de restar\"").Replace("  area:", "  tipo: numero\n  area:"), "valen 7" },
        };

    private static string Una(
        string numero = "4",
        string area = "fundo",
        string correcta = "7",
        string tagCorrecta = "",
        string tagErronea = "\n      tag: \"resta la cifra menor de la mayor en cada posición\"",
        string tercera = "\n    - texto: \"65\"\n      tag: \"suma en lugar de restar\"",
        string figura = "\n  figura: \"ninguna\""
    ) =>
        $"- numero: {numero}\n  area: {area}\n  nivel: FundoFierro_Mapa_1\n  enunciado: \"¿36 − 29?\"\n  correcta: \"{correcta}\"\n"
        + $"  habilidad: \"restar\"{figura}\n  opciones:\n    - texto: \"7\"{tagCorrecta}\n    - texto: \"13\"{tagErronea}{tercera}\n";

    private static string Grafico(string valor = "6", string escala = "1", string dato = "La manzana la pidieron {0}", string dibujo = "", string fallas = "vacia de_otra otra_cantidad") =>
        $"- numero: 17\n  tipo: grafico\n  area: hospital\n  nivel: Hospital_Mapa_2\n  enunciado: \"Construye el gráfico.\"\n"
        + $"  correcta: \"manzana {valor}, plátano 4\"\n  habilidad: \"construir un gráfico\"\n  figura: \"gráfico del desayuno\"\n  escala: {escala}\n  maximo: 10\n{dibujo}"
        + $"  barras:\n    - {{ nombre: \"manzana\", valor: {valor}, dato: \"{string.Format(dato, valor)}\" }}\n"
        + "    - { nombre: \"plátano\", valor: 4, dato: \"El plátano lo pidieron 4\" }\n"
        + "  opciones:\n    - texto: \"manzana " + valor + ", plátano 4\"\n"
        + string.Concat(fallas.Split(' ').Select(f => $"    - texto: \"{f}\"\n      tag: \"dibuja mal: {f}\"\n      falla: {f}\n"));

    private const string Pictograma = "  dibujo: pictograma\n  simbolo: \"cruz\"\n  simbolos: \"cruces\"\n  clave: \"Cada cruz vale 2 pacientes\"\n";

    public static TheoryData<string, string, string> FaltasDeGraficos =>
        new()
        {
            { "symbol worth 0", Grafico(escala: "0", dibujo: Pictograma), "al menos 1" },
            { "pictogram datum between two symbols", Grafico(valor: "5", escala: "2", dibujo: Pictograma), "no cabe en la escala" },
            { "pictogram without its key", Grafico(escala: "2", dibujo: Pictograma.Replace("Cada cruz vale 2 pacientes", "Pacientes")), "su clave" },
            { "unknown way of drawing", Grafico(dibujo: "  dibujo: torta\n"), "torta" },
            { "a key on a bar chart", Grafico(dibujo: "  clave: \"Cada cuadro vale 1\"\n"), "son de un pictograma" },
            { "a wrong option without its fault", Grafico(fallas: "vacia de_otra otra_cantidad").Replace("      falla: vacia\n", ""), "dice su falla" },
            { "an unknown fault", Grafico(fallas: "vacia al_reves otra_cantidad"), "dice su falla" },
            { "no catch-all fault", Grafico(fallas: "vacia de_otra sin_clave", escala: "2", valor: "4"), "otra_cantidad" },
            { "the key unused at a scale of 1", Grafico(fallas: "vacia sin_clave otra_cantidad"), "escala mayor que 1" },
        };

    [Theory]
    [MemberData(nameof(FaltasDeGraficos))]
    public void A_faulty_chart_is_refused_at_load_with_its_line_naming_the_fault(string falta, string yaml, string menciona)
    {
        var e = Assert.Throws<InvalidDataException>(() => Content.Preguntas.Catalogo.Leer("# Charts.\n" + yaml, "catalogo.yaml"));
        Assert.StartsWith("catalogo.yaml:2:", e.Message);
        Assert.True(e.Message.Contains(menciona, StringComparison.Ordinal), $"{falta}: {e.Message}");
    }

    [Theory]
    [InlineData("")]
    [InlineData(Pictograma)]
    public void A_sound_chart_loads_as_bars_or_as_a_pictogram(string dibujo)
    {
        var p = Assert.Single(Content.Preguntas.Catalogo.Leer(Grafico(valor: "4", escala: "2", dibujo: dibujo, fallas: "vacia sin_clave otra_cantidad"), "catalogo.yaml"));
        Assert.Equal(dibujo.Length == 0 ? Pregunta.Barras : Pregunta.Pictograma, p.dibujo);
        Assert.Equal(["vacia", "sin_clave", "otra_cantidad"], p.opciones.Skip(1).Select(o => o.falla));
    }

    [Theory]
    [MemberData(nameof(Faltas))]
    public void A_faulty_catalogue_is_refused_naming_the_fault(string falta, string yaml, string menciona)
    {
        var e = Assert.ThrowsAny<Exception>(() => Content.Preguntas.Catalogo.Leer(yaml, "catalogo.yaml"));
        Assert.True(e is InvalidDataException, $"{falta}: {e.GetType().Name} {e.Message}");
        Assert.Contains(menciona, e.Message);
    }
}
