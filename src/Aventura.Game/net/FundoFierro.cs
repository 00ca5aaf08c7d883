using System.Collections;
using System.Globalization;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Net;
using Aventura.Engine.Physics;
using Aventura.Engine.UI;
using Aventura.Game.platform;
using Aventura.Game.scenario;
using Aventura.Game.state;

namespace Aventura.Game.net;

/// <summary>
/// A question of a level: a spinning marker whose volume starts the question's block. When the block
/// ends it calls <see cref="FIN"/>: the error count is kept, a good answer earns coins, the count is
/// sent to the game web service and the marker goes away.
/// </summary>
public class FundoFierro : Component
{
    /// <summary>"Pregunta_1" to "Pregunta_48".</summary>
    public string nombre_pregunta = "";
    public Flowchart? fc;

    /// <summary>The block that poses the question.</summary>
    public string Nombre = "";

    /// <summary>Degrees per second.</summary>
    public float velocidad = 110f;
    public Transform? rotar_pregunta;
    public LoginResponse? datosE;

    private HttpForm? form;
#pragma warning disable CS0169 // nothing times the question
    private float tiempo_completo;
#pragma warning restore CS0169
    private string Url = "";

    /// <summary>The label that shows the coins after a reward.</summary>
    public const string EtiquetaMonedas = "TextModeasK";

    internal HttpForm? Form => form;

    protected override void Awake() => Url = GameConfig.From(Runtime).Game("/endpoint");

    protected override void Start() => EstadoJuego.estadoJuego!.cargar_modedas_copas_medallas();

    protected override void Update()
    {
        if (rotar_pregunta != null)
            rotar_pregunta.Rotate(0f, 0f, velocidad * Time.deltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Jugador"))
            return;
        fc!.ExecuteBlock("sonido");
        fc.ExecuteBlock(Nombre);
    }

    public void FIN()
    {
        // The end of a practice with other numbers is the practice's own: the question was already kept.
        var segunda = SegundaOportunidad.De(Runtime);
        var n = Preguntas.Numero(nombre_pregunta);
        if (segunda != null && n != 0 && segunda.EnPractica == n)
        {
            segunda.Terminar(n);
            return;
        }
        var trigger = GetComponent<BoxCollider>();
        if (trigger != null)
            trigger.enabled = false;
        guardar_numero_de_errorores_de_la_pregunta();
        if (n != 0)
            segunda?.Ofrecer(n, fc!.GetIntegerVariable(Preguntas.Contador(n)));
    }

    public void guardar_numero_de_errorores_de_la_pregunta()
    {
        var estado = EstadoJuego.estadoJuego!;
        var registro = Todas_preguntas.todas_preguntas!;
        var n = Preguntas.Numero(nombre_pregunta);
        int errores;
        // The saves of the question's end commit together: one write to disk on the frame, and never
        // the counter without the coins it earned.
        using (Runtime.Preferences.BeginGroup())
        {
            estado.guardar_modedas_copas_medallas("");
            if (n != 0)
            {
                registro.contador(n) = fc!.GetIntegerVariable(Preguntas.Contador(n));
                registro.guardar_errores_pregunta();
            }
            errores = fc!.GetIntegerVariable(Preguntas.Contador(n));
            if (errores is 0 or 1)
                Premiar(estado, errores == 0 ? 3 : 2);
        }

        form = new HttpForm().AddField("idP", registro.user_data.id).AddField("idQ", n).AddField("Counter", errores + 1);
        StartTask(ProcesarConsulta(Url));
    }

    // The coins are the child's whatever the scene holds: a missing label only loses the display.
    private void Premiar(EstadoJuego estado, int monedas)
    {
        estado.monedas += monedas;
        var etiqueta = Runtime.Scenes.Find(EtiquetaMonedas)?.GetComponent<Text>();
        if (etiqueta != null)
            etiqueta.text = estado.monedas.ToString(CultureInfo.InvariantCulture);
        else
            Runtime.Log.Warning($"No hay una etiqueta \"{EtiquetaMonedas}\" para mostrar las monedas de {nombre_pregunta}.");
        estado.guardar_modedas_copas_medallas("");
    }

    private IEnumerator ProcesarConsulta(string url)
    {
        yield return FormUpload.Send(Runtime, url, form!);
        fc!.SetIntegerVariable("Var", 0);
        gameObject.SetActive(false);
    }
}
