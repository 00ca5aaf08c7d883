using System.Globalization;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Game.net;

namespace Aventura.Game.scenario;

/// <summary>
/// The second chance: after a question drawn anew that was answered wrong at least once, a practice
/// spot appears just before its marker ("¿Probamos con otros números?"); walking back into it asks
/// the same question with other numbers, once. Its answers are practice: the question's counter, the
/// level's errors, its coins and its first-try upload stay as they were, and the practice goes to the
/// teacher as a practice upload of its own. Nothing stops the child who walks on.
/// </summary>
public class SegundaOportunidad : Component
{
    public const string Nombre = "SegundaOportunidad";
    public const string Ruta = "/v1/practicas";
    public const string Pregunta = "¿Probamos con otros números?";

    /// <summary>Every practice done on this device, one JSON record a line, oldest first.</summary>
    public const string ClaveHistorial = "practicas";

    /// <summary>The level's flowchart, whose question blocks the practice asks again.</summary>
    public Flowchart? fc;

    public NumerosNuevos? numeros;

    /// <summary>The level's count of errors, which gives the stars; a practice leaves it as it was.</summary>
    public string erroresNivel = "errores_nivel";

    /// <summary>The practice spot of each question drawn anew, hidden until it is offered.</summary>
    public Dictionary<int, GameObject> puestos = [];

    private readonly HashSet<int> hechas = [];
    private readonly Dictionary<string, int> antes = [];

    /// <summary>The question being practised now; 0 for none.</summary>
    public int EnPractica { get; private set; }

    protected override void Start()
    {
        foreach (var spot in puestos.Values)
            spot.SetActive(false);
    }

    /// <summary>The level's second chance, if it has one.</summary>
    public static SegundaOportunidad? De(GameRuntime runtime) => runtime.Scenes.Find(Nombre)?.GetComponent<SegundaOportunidad>();

    /// <summary>At the end of a question: shows its practice spot if it is drawn anew and had an error. True when offered.</summary>
    public bool Ofrecer(int numero, int errores)
    {
        if (errores < 1 || numeros == null || !numeros.EsPlantilla(numero) || hechas.Contains(numero) || !puestos.TryGetValue(numero, out var spot))
            return false;
        spot.SetActive(true);
        return true;
    }

    /// <summary>The player walked into the practice spot: the question is asked again with other numbers.</summary>
    public void Aceptar(int numero)
    {
        if (EnPractica != 0 || fc == null || numeros == null || !hechas.Add(numero))
            return;
        if (puestos.TryGetValue(numero, out var spot))
            spot.SetActive(false);
        EnPractica = numero;
        antes.Clear();
        foreach (var v in new[] { Preguntas.Contador(numero), erroresNivel })
            if (fc.HasVariable(v))
                antes[v] = fc.GetIntegerVariable(v);
        numeros.Practicar(numero, 1);
        fc.ExecuteBlock("Pregunta_" + numero.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The practice's end, in place of the question's: its wrong answers are counted apart, the
    /// question's counters go back to their first-try values, and the practice is kept and sent.
    /// </summary>
    public void Terminar(int numero)
    {
        if (numero != EnPractica || fc == null)
            return;
        EnPractica = 0;
        var contador = Preguntas.Contador(numero);
        var errores = fc.GetIntegerVariable(contador) - antes.GetValueOrDefault(contador);
        foreach (var (v, valor) in antes)
            fc.SetIntegerVariable(v, valor);
        var alumno = FormUpload.Alumno;
        var json = Runtime.Json.ToJson(new Practica(alumno, numero, errores));
        Runtime.Preferences.SetString(ClaveHistorial, Runtime.Preferences.GetString(ClaveHistorial, "") + json + "\n");
        StartTask(ProgressUpload.Send(Runtime, Ruta, json));
    }
}
