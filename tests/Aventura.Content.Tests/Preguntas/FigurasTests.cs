using System.Globalization;
using System.Numerics;
using Aventura.Content.Building;
using Aventura.Content.Preguntas;
using Aventura.Content.Scenes.Hospital;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Hosting;
using Aventura.Engine.Physics;
using Aventura.Engine.UI;
using Aventura.Game.scenario;

namespace Aventura.Content.Tests.Preguntas;

/// <summary>
/// Every question that depends on a figure finds it in its level, drawn with every value it needs, and
/// readable from where it is asked: its words within reach of the question's marker and none of them
/// over the data. A question drawn anew carries its figure along to the numbers of each draw.
/// </summary>
[Collection(GameCollection.Name)]
public class FigurasTests
{
    private static readonly IReadOnlyList<Pregunta> Catalogo = Content.Preguntas.Catalogo.Cargar();

    private delegate string V(string name);

    /// <summary>What a figure must show.</summary>
    private abstract record Debe;

    /// <summary>A word of the figure says this.</summary>
    private sealed record Dice(string Texto) : Debe;

    /// <summary>The figure is made of this many things of this name (counted as the outermost of that name).</summary>
    private sealed record Cuenta(string Pieza, int Veces) : Debe;

    /// <summary>A bar of the chart reaches this value on its scale, with a gridline or its number at that value.</summary>
    private sealed record Barra(string Nombre, int Valor) : Debe;

    /// <summary>A bar of a squared chart is this many squares tall: this many gridlines from its foot to its top.</summary>
    private sealed record Cuadros(string Barra, int Veces) : Debe;

    /// <summary>In the row of this word, this many things of this name stand beside it.</summary>
    private sealed record Fila(string Palabra, string Pieza, int Veces) : Debe;

    /// <summary>A shape painted on the paving has this length along the way and this width across it, to scale.</summary>
    private sealed record Proporcion(decimal Largo, decimal Ancho) : Debe;

    private static string N(int x) => x.ToString(CultureInfo.InvariantCulture);

    private static int I(string x) => int.Parse(x, CultureInfo.InvariantCulture);

    /// <summary>
    /// What each question needs of its figure, from the question's numbers (today's, or those of a draw):
    /// the statement's data written on it, the things it asks about counted, the bars it reads.
    /// </summary>
    private static readonly Dictionary<int, Func<V, Debe[]>> Necesita = new()
    {
        [1] = _ => [new Dice("Norte: 1087 huevos"), new Dice("Sur: 1102 huevos")],
        [2] = _ => [new Dice("Lola: 12,5 L"), new Dice("Canela: 12,35 L")],
        [3] = _ => [new Dice("45 kg"), new Dice("54 kg"), new Dice("40 kg"), new Cuenta("Saco", 3)],
        [4] = v => [new Dice($"Rosita: {v("a")} manzanas"), new Dice($"Tito: {v("b")} manzanas")],
        // The eggs to pack and what one box holds; never the boxes they fill, which is the answer.
        [5] = v => [new Dice($"{v("huevos")} huevos · cajas de {v("caja")}"), new Cuenta("Huevo", I(v("huevos"))), new Cuenta("Caja de huevos", 1), new Cuenta("Hueco", I(v("caja")))],
        [6] = _ => [new Dice("20 ovejas: 1/4"), new Cuenta("Oveja", 20 - 20 / 4), new Cuenta("Oveja negra", 20 / 4)],
        [7] = _ => [new Dice("8 trozos iguales"), new Cuenta("Trozo", 8 - 3)],
        [8] = _ => [new Dice("5 conejos · 17 zanahorias"), new Cuenta("Conejo", 5), new Cuenta("Zanahoria", 17)],
        [9] = _ => [new Dice("2 kg")],
        [10] = _ => [new Dice("3,5 L")],
        [11] = _ => [new Dice("250 cm")],
        [12] = v => [new Dice($"{v("horas")} h y {v("minutos")} min")],
        [13] = _ => [.. InterpretacionGraficoScene.Vacunas.Select(d => new Barra(d.Dia[..3], d.Ninos))],
        [14] = _ => [.. InterpretacionGraficoScene.Vacunas.Where(d => d.Dia is "lunes" or "jueves").Select(d => new Barra(d.Dia[..3], d.Ninos))],
        [15] = _ => [.. InterpretacionGraficoScene.Vacunas.Select(d => new Barra(d.Dia[..3], d.Ninos))],
        [16] = v => [new Fila("sala de niños", "Cruz", 2 * I(v("cruces"))), new Dice($"= {v("escala")} pacientes")],
        [17] = _ => [new Dice("manzana 6"), new Dice("plátano 4"), new Dice("naranja 9")],
        [18] = v => [new Barra("feb", I(v("pacientes"))), new Cuadros("feb", I(v("cuadros"))), new Dice($"Cada cuadro vale {v("escala")} pacientes")],
        // The tally the pictogram is built from: per pet, a stroke crossing each group of five, and the other strokes.
        [19] = _ => [.. HospitalMapa2Scene.Mascotas.SelectMany(m => new Debe[] { new Fila(m.Mascota, "Raya", m.Pacientes / 5), new Fila(m.Mascota, "Palito", m.Pacientes - m.Pacientes / 5) })],
        [20] = _ => [new Dice("sala de niños: 10"), new Dice("cirugía: 20"), new Dice("urgencias: 10")],
        [21] = _ => [new Dice("Solo fichas rojas"), new Cuenta("Ficha", 6)],
        [22] = _ => [new Dice("del 1 al 6")],
        [23] = _ => [new Dice("3 azules y 5 verdes"), new Cuenta("Caramelo", 3 + 5)],
        [24] = v => [new Dice($"{v("fresa")} de fresa y {v("menta")} de menta"), new Cuenta("Caramelo", I(v("fresa")) + I(v("menta")))],
        [28] = v => [new Dice($"{v("largo")} m"), new Dice($"{v("ancho")} m"), new Proporcion(I(v("largo")), I(v("ancho")))],
        [29] = _ => [new Dice("5 m"), new Proporcion(5, 5)],
        [30] = _ => [new Dice("7 m"), new Dice("9 m"), new Dice("6 m")],
        // One square of the grid for each square metre: the lines between them.
        [31] = v => [new Dice($"{v("largo")} m"), new Dice($"{v("ancho")} m"), new Proporcion(I(v("largo")), I(v("ancho"))), new Cuenta("Linea", I(v("largo")) - 1 + I(v("ancho")) - 1)],
        [32] = _ => [new Dice("3 m"), new Proporcion(3, 3), new Cuenta("Linea", 2 + 2)],
        [33] = _ => [new Dice("9 m"), new Dice("5 m"), new Proporcion(9, 5), new Cuenta("Linea", 8 + 4)],
        [34] = _ => [new Dice("8 m"), new Dice("3 m"), new Dice("4 m"), new Dice("2 m")],
        [35] = v => [new Dice($"{v("base")} m"), new Dice($"altura {v("altura")} m")],
        [36] = _ => [new Dice("20 m"), new Dice("15 m"), new Dice("pileta de 5 m"), new Proporcion(20, 15)],
    };

    /// <summary>Things a word must not cover: the data themselves.</summary>
    private static bool EsDato(GameObject go) => go.name.StartsWith("Barra ", StringComparison.Ordinal) || go.name is "Cruz" or "Palito" or "Raya" or "Rayo" or "Muestra" or "Huevo" or "Caramelo" or "Ficha";

    public static TheoryData<string> Niveles => [.. Catalogo.Where(p => p.figura != Figuras.Ninguna).Select(p => p.nivel).Distinct()];

    [Fact]
    public void Every_question_with_a_figure_has_what_it_needs_of_it_written_down_here_and_the_others_need_none()
    {
        Assert.Equal(Necesita.Keys.Order(), Catalogo.Where(p => p.figura != Figuras.Ninguna).Select(p => p.numero).Order());
        // A question that names no figure holds every number it asks about in its statement.
        foreach (var p in Catalogo.Where(p => p.figura == Figuras.Ninguna))
            Assert.Matches(@"\d", p.enunciado);
    }

    [Theory]
    [MemberData(nameof(Niveles))]
    public void Each_question_s_figure_stands_in_its_level_with_every_value_it_needs_readable_from_the_question(string nivel)
    {
        using var host = Game.Start();
        host.Boot(nivel);
        host.Run(2);
        foreach (var p in Catalogo.Where(q => q.nivel == nivel && q.figura != Figuras.Ninguna))
        {
            Revisar(host, p, n => Hoy(p, n));
            if (p.Sorteo == null)
                continue;
            // Drawn anew, the figure follows the numbers the question now asks.
            var numeros = host.Runtime.Scenes.Active.Find("NumerosNuevos")!.GetComponent<NumerosNuevos>()!;
            for (var vez = 1; vez <= 4; vez++)
            {
                numeros.Practicar(p.numero, vez);
                host.Run(1);
                var valores = numeros.De(p.numero);
                Revisar(host, p, n => NumberAnswer.Format(valores[n]));
            }
        }
    }

    [Fact]
    public void A_chart_the_child_builds_after_its_marker_is_not_framed_as_the_next_question_s_figure()
    {
        using var host = Game.Start();
        host.Boot(HospitalMapa2Scene.Name);
        host.Run(2);
        var scene = host.Runtime.Scenes.Active;
        Bounds Foco(int n) => scene.Find("Pregunta_" + n)!.GetComponent<QuestionFocus>()!.figura;
        foreach (var (estacion, siguiente) in new[] { (17, 18), (19, 20) })
        {
            var easel = scene.Find("Grafico_" + estacion)!.transform.position;
            Assert.False(Foco(siguiente).Contains(easel), $"question {siguiente} frames the station of {estacion}");
        }
        // Nor the pharmacy's dozen, written between two questions, the tally's question.
        Assert.False(Foco(19).Contains(scene.Find("Frasco")!.transform.position), "question 19 frames the pharmacy");
    }

    private static string Hoy(Pregunta p, string nombre) => NumberAnswer.Format(p.Sorteo!.Hoy[nombre]);

    private static void Revisar(HeadlessHost host, Pregunta p, V v)
    {
        var scene = host.Runtime.Scenes.Active;
        var figuras = scene.AllObjects.Select(o => o.GetComponent<Figura>()).Where(f => f != null && f.nombre == p.figura).ToList();
        var figura = Assert.Single(figuras)!;
        var caso = $"question {p.numero}, figure \"{p.figura}\"";
        Assert.True(figura.partes.Count + figura.rotulos.Count > 0, $"{caso}: nothing drawn");
        var palabras = figura.rotulos.Where(r => r.IsAlive).ToList();
        string Texto(WorldLabel r) => r.GetComponentInChildren<Text>()!.text;
        var cosas = figura.partes.Where(o => o.IsAlive).SelectMany(Todo).ToList();

        foreach (var debe in Necesita[p.numero](v))
        {
            switch (debe)
            {
                case Dice d:
                    Assert.True(palabras.Any(r => Texto(r).Contains(d.Texto, StringComparison.Ordinal)), $"{caso}: no word says \"{d.Texto}\"; it says: {string.Join(" | ", palabras.Select(Texto))}");
                    break;
                case Cuenta c:
                    Assert.True(Exteriores(cosas, c.Pieza) == c.Veces, $"{caso}: {Exteriores(cosas, c.Pieza)} \"{c.Pieza}\", not {c.Veces}");
                    break;
                case Barra b:
                    LeerBarra(cosas, palabras, Texto, b, caso);
                    break;
                case Cuadros q:
                    {
                        var barra = Assert.Single(cosas, o => o.name == "Barra " + q.Barra);
                        var tablero = barra.transform.parent!;
                        var lineas = cosas.Where(o => o.name == "Linea" && o.transform.parent == tablero).Select(o => o.transform.localPosition.Y).Order().ToList();
                        var cima = barra.transform.localPosition.Y + barra.transform.localScale.Y / 2f;
                        var dentro = lineas.Count(y => y > lineas[0] + 0.005f && y <= cima + 0.005f);
                        Assert.True(dentro == q.Veces, $"{caso}: the bar {q.Barra} is {dentro} squares tall, not {q.Veces}");
                        break;
                    }
                case Fila f:
                    {
                        var palabra = Assert.Single(palabras, r => Texto(r) == f.Palabra);
                        var cuantas = cosas.Count(o => o.name == f.Pieza && MathF.Abs(o.transform.position.Y - palabra.punto.Y) < 0.3f);
                        Assert.True(cuantas == f.Veces, $"{caso}: {cuantas} \"{f.Pieza}\" in the row of {f.Palabra}, not {f.Veces}");
                        break;
                    }
                case Proporcion r:
                    {
                        var relleno = cosas.Where(o => o.name == "Relleno").MaxBy(o => o.transform.localScale.X * o.transform.localScale.Z)!;
                        var (largo, ancho) = (relleno.transform.localScale.X, relleno.transform.localScale.Z);
                        Assert.True(MathF.Abs(largo / ancho - (float)(r.Largo / r.Ancho)) < 0.01f, $"{caso}: drawn {largo:F2} by {ancho:F2}, not in the proportion {r.Largo} to {r.Ancho}");
                        break;
                    }
            }
        }

        // The camera frames the figure when the question opens: all its words.
        var foco = scene.Find(p.Bloque)!.GetComponent<QuestionFocus>();
        Assert.True(foco != null, $"{caso}: the question frames no figure");
        Assert.All(palabras, r => Assert.True(foco!.figura.Contains(r.punto), $"{caso}: \"{Texto(r)}\" is left out of the question's frame"));

        // Readable from the question: every word within its reach of the marker, and none over the data.
        var pregunta = scene.Find(p.Bloque)!.transform.position;
        var ojo = new Vector3(pregunta.X, 1.6f, pregunta.Z);
        var escala = scene.Find("Rotulos")!.GetComponent<Canvas>()!.scaleFactor;
        var datos = cosas.Where(EsDato).ToList();
        foreach (var r in palabras)
        {
            Assert.True(Vector3.Distance(ojo, r.punto) < r.alcance, $"{caso}: \"{Texto(r)}\" is not shown from the question ({Vector3.Distance(ojo, r.punto):F1} m, seen from {r.alcance} m)");
            var tarjeta = r.GetComponent<Widget>()!.sizeDelta * escala / 2f;
            foreach (var dato in datos)
            {
                var (min, max) = Vista(ojo, r.punto, dato);
                var tapa = min.X < tarjeta.X && max.X > -tarjeta.X && min.Y < tarjeta.Y && max.Y > -tarjeta.Y;
                Assert.False(tapa, $"{caso}: \"{Texto(r)}\" covers {dato.name} seen from the question (card ±{tarjeta}, {dato.name} from {min} to {max}, word at {r.punto}, eye at {ojo})");
            }
        }
    }

    // The outermost things of this name: a sack is one sack, whatever its own pieces are called.
    private static int Exteriores(List<GameObject> cosas, string nombre) =>
        cosas.Count(o => o.name == nombre && !Ancestros(o).Any(a => a.name == nombre));

    private static IEnumerable<GameObject> Ancestros(GameObject o)
    {
        for (var t = o.transform.parent; t != null; t = t.parent)
            yield return t.gameObject;
    }

    private static IEnumerable<GameObject> Todo(GameObject o) => o.transform.Children.SelectMany(c => Todo(c.gameObject)).Prepend(o);

    /// <summary>A bar read as a child reads it: its top against the numbered scale, with a gridline or its own number at its value.</summary>
    private static void LeerBarra(List<GameObject> cosas, List<WorldLabel> palabras, Func<WorldLabel, string> texto, Barra b, string caso)
    {
        var barra = cosas.SingleOrDefault(o => o.name == "Barra " + b.Nombre);
        Assert.True(barra != null, $"{caso}: no bar {b.Nombre}");
        var tablero = barra!.transform.parent!;
        var lineas = cosas.Where(o => o.name == "Linea" && o.transform.parent == tablero).Select(o => o.transform.localPosition.Y).Order().ToList();
        var pie = lineas[0];
        Vector3 Local(WorldLabel r) => tablero.InverseTransformPoint(r.punto);
        var x = barra.transform.localPosition.X;
        // The scale: the numbers written on the gridlines, away from the bars.
        var escala = palabras
            .Where(r => int.TryParse(texto(r), out _) && lineas.Any(y => MathF.Abs(Local(r).Y - y) < 0.01f) && MathF.Abs(Local(r).X - x) > 0.5f)
            .Select(r => (Valor: I(texto(r)), Y: Local(r).Y))
            .Where(s => s.Valor > 0)
            .ToList();
        Assert.True(escala.Count > 0, $"{caso}: the chart has no numbered scale");
        var unidad = (escala[0].Y - pie) / escala[0].Valor;
        Assert.All(escala, s => Assert.True(MathF.Abs(pie + s.Valor * unidad - s.Y) < 0.01f, $"{caso}: the scale's {s.Valor} is out of step"));
        var cima = barra.transform.localPosition.Y + barra.transform.localScale.Y / 2f;
        Assert.True(MathF.Abs((cima - pie) / unidad - b.Valor) < 0.05f, $"{caso}: the bar {b.Nombre} reaches {(cima - pie) / unidad:F2}, not {b.Valor}");
        var linea = lineas.Any(y => MathF.Abs(y - cima) < 0.01f);
        var numero = palabras.Any(r => texto(r) == N(b.Valor) && MathF.Abs(Local(r).X - x) < 0.3f && Local(r).Y > cima && Local(r).Y < cima + 0.6f);
        Assert.True(linea || numero, $"{caso}: the bar {b.Nombre} ends at {b.Valor} with neither a gridline nor its number there");
    }

    /// <summary>
    /// Where a thing stands on the screen of someone at <paramref name="ojo"/> looking at the word's point,
    /// in pixels from the word's centre (720 pixels high, the game's field of view).
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Vista(Vector3 ojo, Vector3 punto, GameObject cosa)
    {
        const float focal = 360f / 0.57735f;
        var adelante = Vector3.Normalize(punto - ojo);
        var derecha = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, adelante));
        var arriba = Vector3.Cross(adelante, derecha);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var sx in new[] { -0.5f, 0.5f })
            foreach (var sy in new[] { -0.5f, 0.5f })
                foreach (var sz in new[] { -0.5f, 0.5f })
                {
                    var d = cosa.transform.TransformPoint(new Vector3(sx, sy, sz)) - ojo;
                    var fondo = Vector3.Dot(d, adelante);
                    if (fondo < 0.1f)
                        return (new Vector2(float.MaxValue), new Vector2(float.MaxValue));
                    var en = new Vector2(Vector3.Dot(d, derecha), Vector3.Dot(d, arriba)) / fondo * focal;
                    min = Vector2.Min(min, en);
                    max = Vector2.Max(max, en);
                }
        return (min, max);
    }
}
