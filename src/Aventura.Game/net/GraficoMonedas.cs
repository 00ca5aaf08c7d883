using System.Collections;
using Aventura.Engine;
using Aventura.Engine.Net;
using Aventura.Game.platform;
using Aventura.Game.state;

namespace Aventura.Game.net;

/// <summary>The coin balance recorded for each of the four areas, kept in the game state and sent for the student's chart.</summary>
public class GraficoMonedas : Component
{
    /// <summary>The area that records the balance: "plaza", "fundo", "molino" or "hospital".</summary>
    public string name_ = "";

    /// <summary>Plaza, fundo, molino and hospital, in this order, joined by commas.</summary>
    public string datos = "";

    private string Url = "";
    private HttpForm? form;

    internal HttpForm? Form => form;

    protected override void Awake() => Url = GameConfig.From(Runtime).Game("/endpoint/monedas");

    protected override void Start()
    {
        var estado = EstadoJuego.estadoJuego!;
        estado.CargarMonedasEstrellasNivel();
        datos = CifrasPorArea.Texto(estado.Mplaza, estado.Mfundo, estado.Mmolino, estado.Mhospital);
    }

    public void _SendData()
    {
        var estado = EstadoJuego.estadoJuego!;
        switch (name_)
        {
            case "plaza":
                estado.Mplaza = estado.monedas;
                break;
            case "fundo":
                estado.Mfundo = estado.monedas;
                break;
            case "molino":
                estado.Mmolino = estado.monedas;
                break;
            case "hospital":
                estado.Mhospital = estado.monedas;
                break;
        }
        datos = CifrasPorArea.Texto(estado.Mplaza, estado.Mfundo, estado.Mmolino, estado.Mhospital);
        estado.guardarMonedasEstrellasNivel();
        form = new HttpForm().AddField("userID", Todas_preguntas.todas_preguntas!.user_data.id).AddField("monedas", datos);
        // The star panel closes its object right after; the store outlives it, so the outcome is still logged.
        estado.StartTask(ProcesarConsulta(Url));
    }

    private IEnumerator ProcesarConsulta(string url) => FormUpload.Send(Runtime, url, form!);
}
