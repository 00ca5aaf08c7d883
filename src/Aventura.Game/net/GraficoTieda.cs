using System.Collections;
using System.Text;
using Aventura.Engine;
using Aventura.Engine.Net;
using Aventura.Game.platform;
using Aventura.Game.shop;
using Aventura.Game.state;

namespace Aventura.Game.net;

/// <summary>The shop's purchases, one "0" or "1" per item followed by a comma, sent for the student's chart.</summary>
public class GraficoTieda : Component
{
    /// <summary>The shop's items, in shop order.</summary>
    public Comprar_menedas[] sc_comprarMonedas = [];
    public string datos = "";

    private string Url = "";
    private HttpForm? form;

    /// <summary>Before the shop is read: 24 items, none bought.</summary>
    public const string SinCompras = "0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0";

    protected override void Awake() => Url = GameConfig.From(Runtime).Game("/endpoint/tienda");

    protected override void Start() => datos = SinCompras;

    public void readArray()
    {
        var texto = new StringBuilder();
        foreach (var item in sc_comprarMonedas)
            texto.Append(item.compradoOnoComprado).Append(',');
        datos = texto.ToString();
    }

    public void _SendData()
    {
        readArray();
        Runtime.Log.Info(datos + " " + datos.Length);
        form = new HttpForm().AddField("userID", Todas_preguntas.todas_preguntas!.user_data.id).AddField("tienda", datos);
        StartTask(ProcesarConsulta(Url));
    }

    private IEnumerator ProcesarConsulta(string url) => FormUpload.Send(Runtime, url, form!, logBodyOnError: true);
}
