using System.Collections;
using System.Text;
using Aventura.Engine;
using Aventura.Game.platform;
using Aventura.Game.state;

namespace Aventura.Game.net;

/// <summary>The JSON uploads to the progress service: kept by the outbox, logged as they go.</summary>
internal static class ProgressUpload
{
    public const string Saved = "SE GUARDO CORRECTAMENTE";

    /// <summary>Puts the JSON at the path and waits; the outbox sends it again until the server has it.</summary>
    public static IEnumerator Send(GameRuntime runtime, string path, string json, string done = Saved)
    {
        runtime.Log.Info(json);
        var request = runtime.Outbox.Put(
            GameConfig.From(runtime).Progress(path),
            Encoding.UTF8.GetBytes(json),
            [new("Content-Type", "application/json")],
            FormUpload.Alumno
        );
        yield return request;
        if (request.isNetworkError || request.isHttpError)
        {
            runtime.Log.Info(request.error ?? "");
            runtime.Log.Info(request.text);
            yield break;
        }
        runtime.Log.Info(done);
        runtime.Log.Info(request.text);
    }

    /// <summary>
    /// The signed-in student's twelve level states for the teacher, or null without a student. A state
    /// outside 0 to 2 is sent as locked, as the padlocks read it.
    /// </summary>
    public static string? LevelStates(GameRuntime runtime, EstadoJuego e)
    {
        var alumno = FormUpload.Alumno;
        if (alumno == 0)
            return null;
        var niveles = Enumerable.Range(4, 12).Select(e.estado_nivel).Select(s => s is 1 or 2 ? s : 0).ToList();
        return runtime.Json.ToJson(new Progreso(alumno, niveles));
    }
}
