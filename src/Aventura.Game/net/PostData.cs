using Aventura.Engine;
using Aventura.Engine.Net;
using Aventura.Game.platform;

namespace Aventura.Game.net;

/// <summary>Pressing R posts two fixed figures to the local data-post address; nobody waits for the answer.</summary>
public class PostData : Component
{
    private int monedas = 8;
    private int intentos = 8;
    private string URL = "";

    protected override void Awake() => URL = GameConfig.From(Runtime).DataPost;

    protected override void Update()
    {
        if (!Input.GetKeyDown("r"))
            return;
        EnviarDatos(monedas, intentos);
        Runtime.Log.Info("Enviando Datos");
    }

    public void EnviarDatos(int monedas, int intentos) =>
        Runtime.Http.PostFormAndForget(URL, new HttpForm().AddField("Monedas", monedas).AddField("Intentos", intentos));
}
