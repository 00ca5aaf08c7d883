using Aventura.Engine.Dialogue;

namespace Aventura.Game.scenario;

/// <summary>A number a question may draw anew: today's value, and the whole range it may take.</summary>
public sealed class Parametro
{
    public decimal valor { get; set; }
    public decimal de { get; set; }
    public decimal a { get; set; }
    public decimal paso { get; set; } = 1;
}

/// <summary>
/// A question whose numbers are drawn anew: its parameters with their ranges, formulas of them,
/// conditions they must meet, and the statement, the right answer and the options as texts with
/// {names}. Today's values give today's question; a draw gives a parallel one with the same
/// question number. Every set it hands out has been checked: conditions met, every value a whole
/// number up to 10 000 or a decimal of at most two places, options distinct and the right one among them.
/// </summary>
public sealed class Plantilla
{
    public const decimal Mayor = 10_000;
    private const int Intentos = 2_000;

    private Plantilla(
        int numero,
        IReadOnlyList<(string Nombre, Parametro Rango)> parametros,
        IReadOnlyList<(string Nombre, Formula Formula)> formulas,
        IReadOnlyList<Condition> condiciones,
        string enunciado,
        string correcta,
        IReadOnlyList<string> opciones
    )
    {
        Numero = numero;
        Parametros = parametros;
        Formulas = formulas;
        Condiciones = condiciones;
        Enunciado = enunciado;
        Correcta = correcta;
        Opciones = opciones;
    }

    public int Numero { get; }
    public IReadOnlyList<(string Nombre, Parametro Rango)> Parametros { get; }
    public IReadOnlyList<(string Nombre, Formula Formula)> Formulas { get; }
    public IReadOnlyList<Condition> Condiciones { get; }
    public string Enunciado { get; }
    public string Correcta { get; }
    public IReadOnlyList<string> Opciones { get; }

    /// <summary>Every name its texts may use: the parameters, then the formulas.</summary>
    public IEnumerable<string> Nombres => Parametros.Select(p => p.Nombre).Concat(Formulas.Select(f => f.Nombre));

    /// <summary>Reads and checks a template; what is wrong with it throws <see cref="FormulaException"/>, naming it.</summary>
    public static Plantilla Crear(
        int numero,
        IReadOnlyDictionary<string, Parametro> parametros,
        IReadOnlyDictionary<string, string> formulas,
        IReadOnlyList<string> condiciones,
        string enunciado,
        string correcta,
        IReadOnlyList<string> opciones
    )
    {
        if (parametros.Count == 0)
            throw new FormulaException("una plantilla necesita al menos un parámetro");
        var conocidos = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (nombre, p) in parametros)
        {
            if (!conocidos.Add(nombre))
                throw new FormulaException($"el nombre \"{nombre}\" está dos veces");
            if (p.paso <= 0 || p.de > p.a || p.valor < p.de || p.valor > p.a || (p.valor - p.de) % p.paso != 0)
                throw new FormulaException($"el parámetro \"{nombre}\" va de {p.de} a {p.a} de {p.paso} en {p.paso}, y su valor de hoy ({p.valor}) está en ese rango");
        }
        var lista = new List<(string, Formula)>();
        foreach (var (nombre, texto) in formulas)
        {
            var f = Formula.Parse(texto);
            foreach (var n in f.Names)
                if (!conocidos.Contains(n))
                    throw new FormulaException($"la fórmula \"{nombre}\" usa \"{n}\", que no es un parámetro ni una fórmula anterior");
            if (!conocidos.Add(nombre))
                throw new FormulaException($"el nombre \"{nombre}\" está dos veces");
            lista.Add((nombre, f));
        }
        var conds = condiciones.Select(Condition.Parse).ToList();
        foreach (var c in conds)
            foreach (var n in c.Left.Names.Concat(c.Right.Names))
                if (!conocidos.Contains(n))
                    throw new FormulaException($"la condición \"{c.Text}\" usa \"{n}\", que no existe");
        foreach (var texto in opciones.Append(enunciado).Append(correcta))
        {
            var nombres = FlowchartLoader.PlaceholdersIn(texto) ?? throw new FormulaException($"\"{texto}\": las llaves encierran un nombre");
            foreach (var n in nombres)
                if (!conocidos.Contains(n))
                    throw new FormulaException($"\"{texto}\" usa {{{n}}}, que no es un parámetro ni una fórmula");
        }
        var plantilla = new Plantilla(numero, [.. parametros.Select(p => (p.Key, p.Value))], lista, conds, enunciado, correcta, opciones);
        if (plantilla.Revisar(plantilla.DeHoy(), out var falla) == null)
            throw new FormulaException($"los números de hoy no sirven: {falla}");
        // A template whose conditions are almost never met would come back with today's numbers.
        var rnd = new Random(numero);
        var buenos = 0;
        for (var i = 0; i < Intentos && buenos < 10; i++)
            if (plantilla.Revisar(plantilla.AlAzar(rnd), out _) != null)
                buenos++;
        if (buenos < 10)
            throw new FormulaException($"las condiciones casi nunca se cumplen: {buenos} de {Intentos} sorteos sirven");
        return plantilla;
    }

    /// <summary>Today's parameters.</summary>
    public Dictionary<string, decimal> DeHoy() => Parametros.ToDictionary(p => p.Nombre, p => p.Rango.valor, StringComparer.Ordinal);

    /// <summary>Today's question, with every formula worked out.</summary>
    public IReadOnlyDictionary<string, decimal> Hoy => Revisar(DeHoy(), out _)!;

    /// <summary>
    /// A checked set drawn with <paramref name="azar"/>; if none of many draws passes (the checks at
    /// load make that all but impossible), today's numbers.
    /// </summary>
    public IReadOnlyDictionary<string, decimal> Sortear(Random azar)
    {
        for (var i = 0; i < Intentos; i++)
            if (Revisar(AlAzar(azar), out _) is { } valores)
                return valores;
        return Hoy;
    }

    private Dictionary<string, decimal> AlAzar(Random azar)
    {
        var p = new Dictionary<string, decimal>(StringComparer.Ordinal);
        foreach (var (nombre, r) in Parametros)
        {
            var pasos = (int)((r.a - r.de) / r.paso);
            p[nombre] = r.de + r.paso * azar.Next(pasos + 1);
        }
        return p;
    }

    /// <summary>Every value of this set of parameters, or null with why it does not make a sound question.</summary>
    public IReadOnlyDictionary<string, decimal>? Revisar(IReadOnlyDictionary<string, decimal> parametros, out string? falla)
    {
        var v = new Dictionary<string, decimal>(parametros, StringComparer.Ordinal);
        try
        {
            foreach (var (nombre, f) in Formulas)
                v[nombre] = f.Evaluate(v);
            foreach (var c in Condiciones)
                if (!c.Holds(v))
                {
                    falla = $"no se cumple {c.Text}";
                    return null;
                }
        }
        catch (FormulaException e)
        {
            falla = e.Message;
            return null;
        }
        foreach (var (nombre, x) in v)
            if (FueraDeRango(x))
            {
                falla = $"{nombre} = {x} no es un número para esta edad (enteros de 0 a {Mayor}, decimales de dos cifras como mucho)";
                return null;
            }
        var opciones = Opciones.Select(o => Llenar(o, v)).ToList();
        if (opciones.Distinct().Count() != opciones.Count)
        {
            falla = "dos opciones quedan iguales: " + string.Join(", ", opciones);
            return null;
        }
        if (!opciones.Contains(Llenar(Correcta, v)))
        {
            falla = $"la respuesta {Llenar(Correcta, v)} no es una de las opciones";
            return null;
        }
        falla = null;
        return v;
    }

    public static bool FueraDeRango(decimal x) => x < 0 || x > Mayor || decimal.Round(x, 2) != x;

    /// <summary>The text with each {name} written as the child reads it (decimal comma).</summary>
    public static string Llenar(string texto, IReadOnlyDictionary<string, decimal> valores) =>
        Flowchart.Fill(texto, n => valores.TryGetValue(n, out var x) ? NumberAnswer.Format(x) : null);
}
