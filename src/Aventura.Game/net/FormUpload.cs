using System.Collections;
using Aventura.Engine;
using Aventura.Engine.Net;
using Aventura.Game.state;

namespace Aventura.Game.net;

/// <summary>The one upload the question and statistics components share: post a form, log how it went.</summary>
internal static class FormUpload
{
    public const string Failed = "no hay conexion = ";
    public const string Done = "Form upload complete!";

    /// <summary>
    /// Posts <paramref name="form"/> and waits; a failure is only logged, with the answer body when asked.
    /// The outbox keeps the form and sends it again until the server has it.
    /// </summary>
    public static IEnumerator Send(GameRuntime runtime, string url, HttpForm form, bool logBodyOnError = false)
    {
        var request = runtime.Outbox.PostForm(url, form, Alumno);
        yield return request;
        if (request.isNetworkError || request.isHttpError)
        {
            runtime.Log.Info(Failed + request.error);
            if (logBodyOnError)
                runtime.Log.Info(request.text);
        }
        else
        {
            runtime.Log.Info(Done);
        }
    }

    /// <summary>The student an upload belongs to: the outbox sends it only under that student's session.</summary>
    public static int Alumno => Todas_preguntas.todas_preguntas?.user_data.id ?? 0;
}
