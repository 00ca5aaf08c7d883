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
/// the teacher can count misconceptions per class apart from slips. An answer that could not
/// be sent stays waiting on the device and goes with the next level.
/// </summary>
public class RegistroRespuestas : Component
{
    /// <summary>Every tagged answer given on this device, oldest first.</summary>
    public const string ClaveHistorial = "respuestas_erroneas";

    /// <summary>The answers not yet accepted by the service.</summary>
    public const string ClavePendientes = "respuestas_pendientes";

    public const string Ruta = "/v1/respuestas";

    public Flowchart? fc;

    private readonly HashSet<string> enviando = [];
    private GameConfig config = null!;

    protected override void Awake()
    {
        config = GameConfig.From(Runtime);
        if (fc != null)
            fc.Chosen += Elegido;
    }

    protected override void Start() => EnviarPendientes();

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
        var respuesta = new Respuesta(Todas_preguntas.todas_preguntas!.user_data.id, numero, eleccion.Tag, eleccion.Slip);
        var json = Runtime.Json.ToJson(respuesta);
        using (Runtime.Preferences.BeginGroup())
        {
            Runtime.Preferences.SetString(ClaveHistorial, Agregar(Runtime.Preferences.GetString(ClaveHistorial, ""), json));
            Runtime.Preferences.SetString(ClavePendientes, Agregar(Runtime.Preferences.GetString(ClavePendientes, ""), json));
        }
        EnviarPendientes();
    }

    private void EnviarPendientes()
    {
        foreach (var json in Lineas(Runtime.Preferences.GetString(ClavePendientes, "")))
            if (enviando.Add(json))
                StartTask(Subir(json));
    }

    private IEnumerator Subir(string json)
    {
        var request = Runtime.Http.Put(config.Progress(Ruta), Encoding.UTF8.GetBytes(json), [new("Content-Type", "application/json")]);
        yield return request;
        enviando.Remove(json);
        if (request.isNetworkError || request.responseCode >= 500)
        {
            // Kept for the next level: the service may be back by then.
            Runtime.Log.Info("no hay conexion = " + request.error);
            yield break;
        }
        if (request.isHttpError)
            Runtime.Log.Warning($"El servicio no aceptó la respuesta {json}: {request.error} {request.text}".TrimEnd());
        else
            Runtime.Log.Info("Form upload complete!");
        Runtime.Preferences.SetString(ClavePendientes, Quitar(Runtime.Preferences.GetString(ClavePendientes, ""), json));
        // The same answer given twice waits for the first to be sent.
        EnviarPendientes();
    }

    // One record a line: a record's JSON never holds a line break, since the tags hold none.
    internal static IEnumerable<string> Lineas(string lista) => lista.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private static string Agregar(string lista, string json) => lista + json + "\n";

    private static string Quitar(string lista, string json)
    {
        var lineas = Lineas(lista).ToList();
        lineas.Remove(json);
        return string.Concat(lineas.Select(l => l + "\n"));
    }
}
