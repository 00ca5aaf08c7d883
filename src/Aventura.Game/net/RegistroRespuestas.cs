using System.Collections;
using System.Globalization;
using System.Text;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Game.platform;
using Aventura.Game.state;

namespace Aventura.Game.net;

/// <summary>
/// Listens to the level's flowchart: each answer whose option carries a tag is a wrong answer that
/// shows a misconception, or a slip when the option's label is a <c>desliz:</c>. It is kept on the
/// device with its question's number, and sent to the progress service (a slip marked as one) so that
/// the teacher can count misconceptions per class apart from slips. It goes through the outbox like
/// every other result: kept until the server has it, under its student, in the order it was given.
/// </summary>
public class RegistroRespuestas : Component
{
    /// <summary>Every tagged answer given on this device, oldest first.</summary>
    public const string ClaveHistorial = "respuestas_erroneas";

    /// <summary>Where earlier versions of the game kept the answers not yet sent, one JSON record a line.</summary>
    public const string ClavePendientesAntigua = "respuestas_pendientes";

    public const string Ruta = "/v1/respuestas";

    public Flowchart? fc;

    private GameConfig config = null!;

    protected override void Awake()
    {
        config = GameConfig.From(Runtime);
        if (fc != null)
            fc.Chosen += Elegido;
    }

    protected override void Start() => MoverPendientesAntiguas();

    protected override void OnDestroy()
    {
        if (fc != null)
            fc.Chosen -= Elegido;
    }

    /// <summary>The question a block belongs to: the innermost running block named "Pregunta_1" … "Pregunta_48"; 0 for none.</summary>
    public static int NumeroPregunta(IReadOnlyList<string> bloques)
    {
        for (var i = bloques.Count - 1; i >= 0; i--)
            for (var n = 1; n <= Todas_preguntas.NumeroPreguntas; n++)
                if (bloques[i] == "Pregunta_" + n.ToString(CultureInfo.InvariantCulture))
                    return n;
        return 0;
    }

    private void Elegido(ChoiceMade eleccion)
    {
        if (eleccion.Tag == null)
            return;
        var numero = NumeroPregunta(eleccion.Blocks);
        if (numero == 0)
        {
            Runtime.Log.Warning($"La respuesta \"{eleccion.Text}\" del bloque \"{eleccion.Block}\" no es de ninguna pregunta; no se guarda.");
            return;
        }
        // A practice's answers are practice: they go with the practice, not as the question's answers.
        if (scenario.SegundaOportunidad.De(Runtime)?.EnPractica == numero)
            return;
        var alumno = FormUpload.Alumno;
        var json = Runtime.Json.ToJson(new Respuesta(alumno, numero, eleccion.Tag, eleccion.Slip));
        Runtime.Preferences.SetString(ClaveHistorial, Runtime.Preferences.GetString(ClaveHistorial, "") + json + "\n");
        StartTask(Subir(json, alumno));
    }

    /// <summary>
    /// Answers an earlier version left waiting in its own list go to the outbox, each under the student
    /// it names, and the list goes.
    /// </summary>
    private void MoverPendientesAntiguas()
    {
        var antiguas = Runtime.Preferences.GetString(ClavePendientesAntigua, "");
        if (antiguas.Length == 0)
            return;
        // They were made before this level: now is the latest time they can carry.
        var hechas = DateTime.UtcNow;
        foreach (var json in Lineas(antiguas))
            Runtime.Outbox.KeepPut(config.Progress(Ruta), Encoding.UTF8.GetBytes(json), Cabeceras, Runtime.Json.FromJson<Respuesta>(json).idP, hechas);
        Runtime.Preferences.DeleteKey(ClavePendientesAntigua);
    }

    private static readonly KeyValuePair<string, string>[] Cabeceras = [new("Content-Type", "application/json")];

    private IEnumerator Subir(string json, int alumno)
    {
        var request = Runtime.Outbox.Put(config.Progress(Ruta), Encoding.UTF8.GetBytes(json), Cabeceras, alumno);
        yield return request;
        if (request.isNetworkError || request.responseCode >= 500)
            Runtime.Log.Info(FormUpload.Failed + request.error);
        else if (request.isHttpError)
            Runtime.Log.Info($"El servicio no aceptó la respuesta {json} ({request.responseCode}).");
        else
            Runtime.Log.Info(FormUpload.Done);
    }

    // One record a line: a record's JSON never holds a line break, since the tags hold none.
    internal static IEnumerable<string> Lineas(string lista) => lista.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
