using System.Collections;
using Aventura.Engine;
using Aventura.Engine.Net;
using Aventura.Game.platform;
using Aventura.Game.state;

namespace Aventura.Game.net;

/// <summary>The stars of the four areas, kept in the game state and sent for the student's chart.</summary>
public class GraficoEstrellas : Component
{
    /// <summary>The area whose stars this panel gives: "plaza", "fundo", "molino" or "hospital".</summary>
    public string name_ = "";

    /// <summary>Plaza, fundo, molino and hospital, in this order, joined by commas.</summary>
    public string datos = "";

    private string Url = "";
    private HttpForm? form;

    internal HttpForm? Form => form;

    protected override void Awake() => Url = GameConfig.From(Runtime).Game("/endpoint/estrellas");

    protected override void Start()
    {
        var estado = EstadoJuego.estadoJuego!;
        estado.CargarMonedasEstrellasNivel();
        datos = CifrasPorArea.Texto(estado.Eplaza, estado.Efundo, estado.Emolino, estado.Ehospital);
    }

    public void _SendData()
    {
        var estado = EstadoJuego.estadoJuego!;
        var registro = Todas_preguntas.todas_preguntas!;
        switch (name_)
        {
            case "plaza":
                estado.Eplaza = registro.estrellas_PlazaArmas;
                break;
            case "fundo":
                estado.Efundo = registro.estrellas_fundoFierro;
                break;
            case "molino":
                estado.Emolino = registro.estrellas_MolinoSabandia;
                break;
            case "hospital":
                estado.Ehospital = registro.estrellas_HospitalGeneral;
                break;
        }
        datos = CifrasPorArea.Texto(estado.Eplaza, estado.Efundo, estado.Emolino, estado.Ehospital);
        estado.guardarMonedasEstrellasNivel();
        Runtime.Log.Info(datos + " estrellas");
        form = new HttpForm().AddField("userID", registro.user_data.id).AddField("estrellas", datos);
        // The star panel closes its object right after; the store outlives it, so the outcome is still logged.
        estado.StartTask(ProcesarConsulta(Url));
    }

    private IEnumerator ProcesarConsulta(string url) => FormUpload.Send(Runtime, url, form!);
}
