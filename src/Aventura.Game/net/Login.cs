using System.Collections;
using Aventura.Engine;
using Aventura.Engine.Net;
using Aventura.Engine.UI;
using Aventura.Game.menus;
using Aventura.Game.platform;
using Aventura.Game.state;

namespace Aventura.Game.net;

/// <summary>The sign-in form: posts the user name and password, or lets the student play without an account.</summary>
public class Login : Component
{
    public Text? mensajes;
    public InputField? username;
    public InputField? password;

    private string Url = "";
    private HttpForm? form;

    private int esperando;

    protected override void Awake() => Url = GameConfig.From(Runtime).Game("/endpoint/login");

    // Enter sends the form once both fields hold something, as the button does.
    protected override void Update()
    {
        if ((Input.GetKeyDown("return") || Input.GetKeyDown("enter")) && esperando == 0 && username!.text != "" && password!.text != "")
            LoginButton();
    }

    public void LoginButton()
    {
        form = new HttpForm().AddField("username", username!.text).AddField("pass", password!.text);
        Aviso.En(mensajes!).Mostrar("Entrando…");
        StartTask(ProcesarConsulta(Url));
    }

    /// <summary>
    /// Plays as no one, also after a sign-in on this computer: the record goes back to the one of no
    /// student, so nothing is uploaded under the last student's name. Their waiting results stay in the
    /// outbox for their next sign-in.
    /// </summary>
    public void PlayFree()
    {
        Todas_preguntas.todas_preguntas!.user_data = new LoginResponse(0, "", "");
        Runtime.Outbox.Owner = 0;
        Runtime.Scenes.LoadScene("_Seleccion_perosonaje");
    }

    private IEnumerator ProcesarConsulta(string url)
    {
        var request = Runtime.Http.PostForm(url, form!);
        esperando++;
        yield return request;
        esperando--;
        Aviso.En(mensajes!).Borrar();
        if (request.isNetworkError || request.isHttpError)
        {
            Runtime.Log.Warning($"Inicio de sesión sin respuesta válida: {request.error}");
            // The server slows down repeated failures; saying so keeps a child from blaming the network.
            Mensaje(request.responseCode == 429 ? "Demasiados intentos: espera un minuto" : "error en la conexión", 3f);
            yield break;
        }
        Runtime.Log.Info(request.text);
        Todas_preguntas.todas_preguntas!.user_data = LeerRespuesta(request.text);
        if (Todas_preguntas.todas_preguntas.user_data.name != null)
        {
            // Results this student left waiting go out now, under the new session.
            Runtime.Outbox.Owner = Todas_preguntas.todas_preguntas.user_data.id;
            Runtime.Scenes.LoadScene("_Seleccion_perosonaje");
            yield break;
        }
        Mensaje("Usuario no registrado", 2f);
        // The password field has the keys again, so the child can mend it and sign in once more at once.
        if (password != null)
            Runtime.Ui.Focus(password);
    }

    // An answer that is not a record leaves a record without a name, so it reads as a refused sign-in.
    private LoginResponse LeerRespuesta(string body)
    {
        var record = new LoginResponse(0, null, null);
        Runtime.Json.FromJsonOverwrite(body, record);
        return record;
    }

    private void Mensaje(string texto, float segundos) => Aviso.En(mensajes!).Mostrar(texto, segundos);
}
