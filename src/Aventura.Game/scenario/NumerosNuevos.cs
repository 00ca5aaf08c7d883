using System.Globalization;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Game.state;

namespace Aventura.Game.scenario;

/// <summary>
/// The numbers of a level's questions that are drawn anew. The first play of a level asks today's
/// numbers; once the level has been completed, each new entry draws other numbers for its templates,
/// seeded by the student, the level and the entry, so the same replay always asks the same. The
/// numbers fill the {names} of the flowchart, and the figures that show them are told to follow.
/// </summary>
public class NumerosNuevos : Component, IFlowchartUser
{
    /// <summary>Entries into a completed level, by scene position: the replay being played.</summary>
    public const string ClaveRepeticiones = "repeticiones_nivel_";

    public Flowchart? fc;

    /// <summary>The level's scene name, part of the seed.</summary>
    public string nivel = "";

    public List<Plantilla> plantillas = [];

    /// <summary>Told when a question's numbers are other than today's: the labels and figures that show them.</summary>
    public List<Action<NumerosNuevos>> figuras = [];

    private readonly Dictionary<int, IReadOnlyDictionary<string, decimal>> valores = [];
    private bool puestos;

    /// <summary>0 on the first play (today's numbers), then 1, 2, … for each replay.</summary>
    public int Intento { get; private set; }

    public void DeclareFlowchartNeeds(FlowchartNeeds needs) => needs.Fills(fc, plantillas.SelectMany(p => p.Nombres));

    protected override void Start() => Poner();

    public bool EsPlantilla(int numero) => plantillas.Any(p => p.Numero == numero);

    /// <summary>The value a {name} holds now, from the question that has it; 0 for an unknown name.</summary>
    public decimal Valor(string nombre)
    {
        Poner();
        foreach (var v in valores.Values)
            if (v.TryGetValue(nombre, out var x))
                return x;
        return 0;
    }

    /// <summary>The numbers a question asks now.</summary>
    public IReadOnlyDictionary<string, decimal> De(int numero)
    {
        Poner();
        return valores.GetValueOrDefault(numero) ?? new Dictionary<string, decimal>();
    }

    /// <summary>Draws parallel numbers for one question (the practice after a wrong answer) and shows them.</summary>
    public void Practicar(int numero, int vez)
    {
        Poner();
        var p = plantillas.FirstOrDefault(t => t.Numero == numero);
        if (p == null)
            return;
        var antes = valores[numero];
        var azar = new Random(Semilla(Alumno, nivel, Intento, numero, vez));
        var nuevos = p.Sortear(azar);
        // The practice asks other numbers than the ones just answered, when the template allows it.
        for (var i = 0; i < 20 && Iguales(nuevos, antes); i++)
            nuevos = p.Sortear(azar);
        valores[numero] = nuevos;
        Escribir(p, nuevos);
        Avisar();
    }

    private void Poner()
    {
        if (puestos)
            return;
        puestos = true;
        Intento = Repeticion();
        foreach (var p in plantillas)
        {
            var v = Intento == 0 ? p.Hoy : p.Sortear(new Random(Semilla(Alumno, nivel, Intento, p.Numero, 0)));
            valores[p.Numero] = v;
            Escribir(p, v);
        }
        if (plantillas.Any(p => !Iguales(valores[p.Numero], p.Hoy)))
            Avisar();
    }

    private void Escribir(Plantilla p, IReadOnlyDictionary<string, decimal> v)
    {
        if (fc == null)
            return;
        foreach (var nombre in p.Nombres)
            fc.SetText(nombre, NumberAnswer.Format(v[nombre]));
    }

    private void Avisar()
    {
        foreach (var f in figuras)
        {
            try
            {
                f(this);
            }
            catch (Exception e)
            {
                // A figure that cannot follow keeps today's drawing; the question still asks its numbers.
                Runtime.Log.Exception(e, this);
            }
        }
    }

    // A level completed before is a replay: each entry counts one more, so each replay has its own numbers.
    private int Repeticion()
    {
        var posicion = gameObject.Scene.buildIndex;
        var terminado = EstadoJuego.estadoJuego?.nivelTerminados.Split('/').Contains(posicion.ToString(CultureInfo.InvariantCulture)) == true;
        if (!terminado)
            return 0;
        var clave = ClaveRepeticiones + posicion.ToString(CultureInfo.InvariantCulture);
        var vez = Runtime.Preferences.GetInt(clave, 0) + 1;
        Runtime.Preferences.SetInt(clave, vez);
        return vez;
    }

    private static int Alumno => Todas_preguntas.todas_preguntas?.user_data.id ?? 0;

    private static bool Iguales(IReadOnlyDictionary<string, decimal> a, IReadOnlyDictionary<string, decimal> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var x) && x == kv.Value);

    /// <summary>A seed that is the same on every machine and every run for the same student, level, replay, question and practice.</summary>
    public static int Semilla(int alumno, string nivel, int intento, int numero, int practica)
    {
        var hash = 2166136261u;
        foreach (var c in $"{alumno}/{nivel}/{intento}/{numero}/{practica}")
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return (int)(hash & 0x7FFFFFFF);
    }
}
