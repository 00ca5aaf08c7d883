using Aventura.Engine.Dialogue;
using Aventura.Game.scenario;
using YamlDotNet.Core;
using YamlDotNet.Serialization;

namespace Aventura.Content.Preguntas;

/// <summary>
/// One option of a question: its text, and for a wrong one what it shows: the misconception (<see cref="tag"/>)
/// or, for a careless mistake of someone who knows the idea, the slip (<see cref="desliz"/>).
/// </summary>
public sealed class Opcion
{
    public string texto { get; set; } = "";
    public string? tag { get; set; }
    public string? desliz { get; set; }

    /// <summary>In a question drawn anew, the text with {names}; with today's numbers it reads as <see cref="texto"/>.</summary>
    public string? plantilla { get; set; }

    /// <summary>
    /// For a wrong option whose thinking is a calculation, that calculation with the question's numbers
    /// ("36 + 29" for "suma en lugar de restar"): it gives exactly the option's number.
    /// </summary>
    public string? regla { get; set; }

    /// <summary>For a chart the child builds, the way of drawing a row wrong that this option stands for ("vacia", "sin_clave"…).</summary>
    public string? falla { get; set; }

    /// <summary>The misconception or the slip, whichever the option carries.</summary>
    public string? Etiqueta => tag ?? desliz;
}

/// <summary>One question of the game as the catalogue lists it.</summary>
public sealed class Pregunta
{
    public const string Opciones = "opciones";
    public const string Numero = "numero";
    public const string Grafico = "grafico";
    public const string Barras = "barras";
    public const string Pictograma = "pictograma";

    public int numero { get; set; }

    /// <summary>How it is answered: "opciones" (a choice, the default), "numero" (typed) or "grafico" (a chart built).</summary>
    public string tipo { get; set; } = Opciones;

    /// <summary>For a typed answer, the unit written after the number ("m", "cajas"); empty for none.</summary>
    public string unidad { get; set; } = "";
    public string area { get; set; } = "";
    public string nivel { get; set; } = "";
    public string enunciado { get; set; } = "";
    public string correcta { get; set; } = "";
    public string habilidad { get; set; } = "";

    /// <summary>
    /// The figure of the level the question depends on, by its name in <see cref="Figuras"/>: a chart, the
    /// eggs, a shape on the paving; "ninguna" when the statement holds every datum.
    /// </summary>
    public string? figura { get; set; }

    public List<Opcion> opciones { get; set; } = [];

    /// <summary>For a chart the child builds: its rows (bars) with their data, the value of a step and the top of the chart.</summary>
    public List<Barra> barras { get; set; } = [];

    public int escala { get; set; } = 1;
    public int maximo { get; set; }

    /// <summary>How the chart is drawn: "barras" (the default) or "pictograma", a row of symbols each worth <see cref="escala"/>.</summary>
    public string dibujo { get; set; } = Barras;

    /// <summary>A pictogram's symbol, one and many ("huella", "huellas"), and its key as the board writes it.</summary>
    public string simbolo { get; set; } = "";

    public string simbolos { get; set; } = "";
    public string clave { get; set; } = "";

    /// <summary>For a question drawn anew on a replay: its numbers, with today's value and their range.</summary>
    public Dictionary<string, Parametro>? parametros { get; set; }

    /// <summary>Values worked out from the parameters, in order: each may use those above it.</summary>
    public Dictionary<string, string> formulas { get; set; } = [];

    /// <summary>What every set of numbers must meet, such as "ancho &lt; largo".</summary>
    public List<string> condiciones { get; set; } = [];

    /// <summary>The statement and the right option with {names} (each option has its own); with today's numbers they read as above.</summary>
    public TextosPlantilla? plantilla { get; set; }

    /// <summary>The checked template, when the question is one.</summary>
    [YamlIgnore]
    public Plantilla? Sorteo { get; internal set; }

    /// <summary>The flowchart block that asks it.</summary>
    public string Bloque => "Pregunta_" + numero;
}

/// <summary>A bar of a chart the child builds: its name, the height it must reach, and how its datum reads.</summary>
public sealed class Barra
{
    public string nombre { get; set; } = "";
    public int valor { get; set; }

    /// <summary>The datum as a sentence, for the feedback on a wrong bar: "La naranja la pidieron 9 pacientes".</summary>
    public string dato { get; set; } = "";
}

/// <summary>The texts of a template, with {names} of its parameters and formulas.</summary>
public sealed class TextosPlantilla
{
    public string enunciado { get; set; } = "";
    public string correcta { get; set; } = "";
}

/// <summary>
/// The question catalogue (Preguntas/catalogo.yaml beside the game): every question's number, area,
/// level, statement, right option and skill, with its options. A file that breaks the rules (a number
/// twice or out of 1–48, a right option that is not one of the options or carries a tag, a wrong one
/// without a tag or a slip, or with both) is refused whole, naming the question.
/// </summary>
public static class Catalogo
{
    public const string Archivo = "Preguntas/catalogo.yaml";
    public const int MaximoTag = 80;

    public static readonly IReadOnlyList<string> Areas = ["fundo", "hospital", "catedral", "molino"];

    private static readonly Lock Guarda = new();
    private static (string Ruta, DateTime Escrito, IReadOnlyList<Pregunta> Preguntas)? leido;

    /// <summary>The catalogue shipped beside the game, read again only when the file changes (every level reads it as it builds).</summary>
    public static IReadOnlyList<Pregunta> Cargar()
    {
        var ruta = Path.Combine(AppContext.BaseDirectory, Archivo);
        var escrito = File.GetLastWriteTimeUtc(ruta);
        lock (Guarda)
            if (leido is { } l && l.Ruta == ruta && l.Escrito == escrito)
                return l.Preguntas;
        var preguntas = Leer(File.ReadAllText(ruta), Archivo);
        lock (Guarda)
            leido = (ruta, escrito, preguntas);
        return preguntas;
    }

    public static IReadOnlyList<Pregunta> Leer(string yaml, string archivo)
    {
        List<Pregunta>? preguntas;
        try
        {
            preguntas = new DeserializerBuilder().Build().Deserialize<List<Pregunta>>(yaml);
        }
        catch (YamlException e)
        {
            throw new InvalidDataException($"{archivo}:{e.Start.Line}: {e.Message}", e);
        }
        preguntas ??= [];
        var vistos = new HashSet<int>();
        foreach (var p in preguntas)
        {
            if ((Revisar(p, vistos) ?? RevisarPlantilla(p)) is { } falla)
                throw new InvalidDataException($"{archivo}:{Linea(yaml, p.numero)}: la pregunta {p.numero}: {falla}");
            if (RevisarFigura(p) is { } sinFigura)
                throw new InvalidDataException($"{archivo}:{Linea(yaml, p.numero, "figura:")}: la pregunta {p.numero}: {sinFigura}");
        }
        foreach (var nivel in preguntas.Where(p => p.Sorteo != null).GroupBy(p => p.nivel))
        {
            var repetido = nivel.SelectMany(p => p.Sorteo!.Nombres).GroupBy(n => n).FirstOrDefault(g => g.Count() > 1);
            if (repetido != null)
                throw new InvalidDataException($"{archivo}: dos preguntas de {nivel.Key} usan el nombre \"{repetido.Key}\"; en un nivel cada nombre es de una sola");
        }
        return preguntas;
    }

    /// <summary>The questions of a level that draw new numbers on a replay.</summary>
    public static IEnumerable<Plantilla> PlantillasDe(IEnumerable<Pregunta> catalogo, string nivel) =>
        catalogo.Where(p => p.nivel == nivel && p.Sorteo != null).Select(p => p.Sorteo!);

    // The line of a question's entry, or of one of its fields, so that a fault is found where it is written.
    private static int Linea(string yaml, int numero, string? campo = null)
    {
        var lineas = yaml.Split('\n');
        for (var i = 0; i < lineas.Length; i++)
        {
            if (lineas[i].TrimEnd() != $"- numero: {numero}")
                continue;
            for (var j = i + 1; campo != null && j < lineas.Length && !lineas[j].StartsWith("- ", StringComparison.Ordinal); j++)
                if (lineas[j].TrimStart().StartsWith(campo, StringComparison.Ordinal))
                    return j + 1;
            return i + 1;
        }
        return 1;
    }

    private static string? RevisarFigura(Pregunta p) =>
        p.figura == null ? $"le falta \"figura\": la figura de la que depende, o \"{Figuras.Ninguna}\""
        : !Figuras.Todas.Contains(p.figura) ? $"la figura \"{p.figura}\" no es una de las del juego ({string.Join(", ", Figuras.Todas.Order(StringComparer.Ordinal))})"
        : null;

    private static string? RevisarPlantilla(Pregunta p)
    {
        if (p.parametros == null)
            return p.plantilla != null || p.formulas.Count > 0 || p.condiciones.Count > 0 ? "las fórmulas y la plantilla van con \"parametros\"" : null;
        if (p.plantilla == null)
            return "una pregunta con \"parametros\" lleva su \"plantilla\"";
        if (p.opciones.FirstOrDefault(o => o.plantilla == null) is { } sin)
            return $"la opción \"{sin.texto}\" lleva su \"plantilla\", como todas las de una pregunta con \"parametros\"";
        try
        {
            var textos = p.opciones.Select(o => o.plantilla!).ToList();
            p.Sorteo = Plantilla.Crear(p.numero, p.parametros, p.formulas, p.condiciones, p.plantilla.enunciado, p.plantilla.correcta, textos);
        }
        catch (FormulaException e)
        {
            return e.Message;
        }
        var hoy = p.Sorteo.Hoy;
        string Llenar(string t) => Plantilla.Llenar(t, hoy);
        if (Llenar(p.plantilla.enunciado) != p.enunciado)
            return $"con los números de hoy la plantilla dice \"{Llenar(p.plantilla.enunciado)}\", no el enunciado";
        if (Llenar(p.plantilla.correcta) != p.correcta)
            return $"con los números de hoy la respuesta de la plantilla es {Llenar(p.plantilla.correcta)}, no {p.correcta}";
        foreach (var o in p.opciones)
            if (Llenar(o.plantilla!) != o.texto)
                return $"con los números de hoy la plantilla {o.plantilla} de la opción \"{o.texto}\" dice \"{Llenar(o.plantilla!)}\"";
        return null;
    }

    private static string? Revisar(Pregunta p, HashSet<int> vistos)
    {
        if (p.numero is < 1 or > 48)
            return "el número va de 1 a 48";
        if (!vistos.Add(p.numero))
            return "el número está dos veces";
        if (!Areas.Contains(p.area))
            return $"el área \"{p.area}\" no es una de {string.Join(", ", Areas)}";
        if (p.nivel.Length == 0 || p.enunciado.Length == 0 || p.habilidad.Length == 0)
            return "le falta el nivel, el enunciado o la habilidad";
        if (p.opciones.Count is < 3 or > 4)
            return "lleva 3 o 4 opciones";
        if (p.tipo is not (Pregunta.Opciones or Pregunta.Numero or Pregunta.Grafico))
            return $"el tipo \"{p.tipo}\" no es opciones, numero ni grafico";
        if (p.opciones.Select(o => o.texto).Distinct().Count() != p.opciones.Count)
            return "dos opciones tienen el mismo texto";
        if (p.tipo == Pregunta.Numero && RevisarNumeros(p) is { } falla)
            return falla;
        if (p.tipo == Pregunta.Grafico && RevisarGrafico(p) is { } mal)
            return mal;
        var correctas = p.opciones.Where(o => o.texto == p.correcta).ToList();
        if (correctas.Count != 1)
            return $"la respuesta correcta \"{p.correcta}\" no es una de las opciones";
        if (correctas[0].tag != null || correctas[0].desliz != null)
            return "la opción correcta no lleva tag ni desliz";
        foreach (var o in p.opciones.Where(o => o.texto != p.correcta))
        {
            if (o.tag != null && o.desliz != null)
                return $"la opción \"{o.texto}\" lleva tag (un error de concepto) o desliz, no los dos";
            if (string.IsNullOrWhiteSpace(o.Etiqueta) || o.Etiqueta.Length > MaximoTag || o.Etiqueta.Contains('\n'))
                return $"la opción \"{o.texto}\" lleva un tag o un desliz de 1 a {MaximoTag} caracteres, en una línea";
        }
        return null;
    }

    // A chart the child builds: rows that fit its scale, the right option naming each row's datum, and
    // one tagged option for each way of drawing a row wrong that the station tells apart.
    private static string? RevisarGrafico(Pregunta p)
    {
        if (p.dibujo is not (Pregunta.Barras or Pregunta.Pictograma))
            return $"el dibujo \"{p.dibujo}\" de un gráfico no es barras ni pictograma";
        if (p.barras.Count is < 2 or > 6)
            return "un gráfico lleva de 2 a 6 barras";
        if (p.escala < 1)
            return $"cada paso del gráfico vale al menos 1, no {p.escala}";
        if (p.maximo < p.escala || p.maximo % p.escala != 0 || p.maximo / p.escala > 20)
            return $"la escala ({p.escala}) y el máximo ({p.maximo}) no dan un gráfico de 1 a 20 pasos";
        var pictograma = p.dibujo == Pregunta.Pictograma;
        if (pictograma && (p.simbolo.Length == 0 || p.simbolos.Length == 0 || !p.clave.Contains(p.simbolo)
            || !p.clave.Contains(p.escala.ToString(System.Globalization.CultureInfo.InvariantCulture))))
            return "un pictograma lleva su símbolo (uno y varios) y su clave, que dice cuánto vale el símbolo";
        if (!pictograma && (p.simbolo.Length > 0 || p.simbolos.Length > 0 || p.clave.Length > 0))
            return "el símbolo y la clave son de un pictograma";
        foreach (var b in p.barras)
        {
            if (b.valor < 0 || b.valor > p.maximo || b.valor % p.escala != 0)
                return $"la barra \"{b.nombre}\" ({b.valor}) no cabe en la escala de {p.escala} en {p.escala} hasta {p.maximo}";
            if (b.nombre.Length == 0 || !b.dato.Contains(b.valor.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                return $"la barra \"{b.nombre}\" lleva su nombre y un dato que dice su valor";
        }
        var correcta = string.Join(", ", p.barras.Select(b => $"{b.nombre} {b.valor}"));
        if (p.correcta != correcta)
            return $"la respuesta de un gráfico es cada barra con su dato: \"{correcta}\"";
        var fallas = p.opciones.Where(o => o.texto != p.correcta).Select(o => o.falla).ToList();
        if (p.opciones.Any(o => o.texto == p.correcta && o.falla != null) || fallas.Any(f => f == null || !ConstruirGrafico.Fallas.Contains(f)))
            return $"cada opción errada de un gráfico dice su falla ({string.Join(", ", ConstruirGrafico.Fallas)}), la correcta ninguna";
        if (fallas.Distinct().Count() != fallas.Count || !fallas.Contains(ConstruirGrafico.OtraCantidad))
            return $"las fallas de un gráfico no se repiten, y una es {ConstruirGrafico.OtraCantidad}, la de cualquier otro dibujo";
        if (fallas.Contains(ConstruirGrafico.SinClave) && (p.escala == 1 || p.barras.Any(b => b.valor * p.escala > p.maximo)))
            return "dibujar un símbolo por cada unidad del dato se ve solo con una escala mayor que 1 y cabiendo en el máximo";
        return null;
    }

    // A typed answer's options are the values the child may type: each a number, none equal to another.
    private static string? RevisarNumeros(Pregunta p)
    {
        var valores = new HashSet<decimal>();
        foreach (var o in p.opciones)
        {
            if (!NumberAnswer.TryParseWritten(o.texto, out var v))
                return $"la opción \"{o.texto}\" de una respuesta escrita es un número (12 o 12,5)";
            if (!valores.Add(v))
                return $"dos opciones valen {NumberAnswer.Format(v)}";
        }
        return null;
    }
}
