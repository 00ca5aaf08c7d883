using System.Collections;
using Aventura.Engine;
using Aventura.Engine.Net;
using Aventura.Game.platform;
using Aventura.Game.state;

namespace Aventura.Game.net;

/// <summary>
/// What the star and the coin charts share: one figure per area kept in the game state, the four sent
/// as one text (plaza, fundo, molino, hospital) with the student's number.
/// </summary>
public abstract class GraficoPorArea : Component
{
    /// <summary>The area of this panel: "plaza", "fundo", "molino" or "hospital".</summary>
    public string name_ = "";

    /// <summary>Plaza, fundo, molino and hospital, in this order, joined by commas.</summary>
    public string datos = "";

    private string Url = "";
    private HttpForm? form;

    internal HttpForm? Form => form;

    /// <summary>The path of the post and the name of its figures' field.</summary>
    protected abstract string Campo { get; }

    /// <summary>Writes this chart's figure of <paramref name="area"/> into the game state; another name writes nothing.</summary>
    protected abstract void Anotar(EstadoJuego estado, string area);

    /// <summary>The four figures, in plaza, fundo, molino, hospital order.</summary>
    protected abstract string Texto(EstadoJuego estado);

    /// <summary>Whether the figures go to the log before they are sent.</summary>
    protected virtual bool Anunciar => false;

    protected override void Awake() => Url = GameConfig.From(Runtime).Game("/endpoint/" + Campo);

    protected override void Start()
    {
        var estado = EstadoJuego.estadoJuego!;
        estado.CargarMonedasEstrellasNivel();
        datos = Texto(estado);
    }

    public void _SendData()
    {
        var estado = EstadoJuego.estadoJuego!;
        Anotar(estado, name_);
        datos = Texto(estado);
        estado.guardarMonedasEstrellasNivel();
        if (Anunciar)
            Runtime.Log.Info(datos + " " + Campo);
        form = new HttpForm().AddField("userID", Todas_preguntas.todas_preguntas!.user_data.id).AddField(Campo, datos);
        // The star panel closes its object right after; the store outlives it, so the outcome is still logged.
        estado.StartTask(ProcesarConsulta(Url));
    }

    private IEnumerator ProcesarConsulta(string url) => FormUpload.Send(Runtime, url, form!);
}
