using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Hosting;
using Aventura.Engine.Physics;
using Aventura.Engine.Storage;
using Aventura.Engine.UI;
using Aventura.Game.net;
using Aventura.Game.platform;
using Aventura.Game.state;

namespace Aventura.Game.Tests.net;

/// <summary>
/// A small level for the reward components: a flowchart that counts the errors of every question, the
/// coin label "TextModeasK", and a walker (tagged as asked) standing away until a test walks it in.
/// </summary>
internal sealed class RewardLevel
{
    // "sonido" and the question's block count their runs so that a test sees each entry.
    public const string Yaml = """
        variables: { contador_error_0: 0, contador_error_1: 0, contador_error_7: 0, contador_error_30: 0, contador_error_44: 0, contador_error_48: 0, Var: 1, sonidos: 0, preguntas: 0, estrellas: 0 }
        blocks:
          sonido:
            - add: { var: sonidos, value: 1 }
          Pregunta:
            - add: { var: preguntas, value: 1 }
          estrella:
            - add: { var: estrellas, value: 1 }
        """;

    public Flowchart Flowchart = null!;
    public Text? Label;
    public GameObject Walker = null!;
    public Todo Todo = null!;

    /// <summary>Builds the level into a scene; <paramref name="withLabel"/> false leaves "TextModeasK" out.</summary>
    public void Build(Scene s, bool withLabel = true, string walkerTag = "Jugador")
    {
        Flowchart = s.CreateObject("Flowchart").AddComponent<Flowchart>();
        Flowchart.yaml = Yaml;
        Todo = s.CreateObject("Todo").AddComponent<Todo>();
        Todo.accion_detener_personaje = 1;
        if (withLabel)
            Label = s.CreateObject(FundoFierro.EtiquetaMonedas).AddComponent<Text>();
        Walker = s.CreateObject("caminante");
        Walker.tag = walkerTag;
        Walker.AddComponent<BoxCollider>();
        var body = Walker.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        Walker.transform.position = new Vector3(50, 0, 0);
    }

    /// <summary>A trigger volume at a point of its own, with the component a test asks for.</summary>
    public static T Volume<T>(Scene s, string name, Vector3 at)
        where T : Component, new()
    {
        var go = s.CreateObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().isTrigger = true;
        return go.AddComponent<T>();
    }

    public FundoFierro Question(Scene s, string nombre, Vector3 at)
    {
        var q = Volume<FundoFierro>(s, "Marcador " + nombre, at);
        q.nombre_pregunta = nombre;
        q.fc = Flowchart;
        q.Nombre = "Pregunta";
        q.rotar_pregunta = s.CreateObject("Signo", q.transform).transform;
        return q;
    }

    public void WalkTo(HeadlessHost host, Vector3 at)
    {
        Walker.transform.position = at;
        host.Run(3);
    }

    public void WalkAway(HeadlessHost host) => WalkTo(host, new Vector3(50, 0, 0));

    public int Var(string name) => Flowchart.GetIntegerVariable(name);

    /// <summary>Signs the game's own HTTP client in, so that its uploads carry the session, and records the student.</summary>
    public static void SignIn(HeadlessHost host, string address, int id, string user, string password)
    {
        var http = host.Runtime.Http;
        var request = http.PostForm(address + "/endpoint/login", [new("username", user), new("pass", password)]);
        Assert.True(http.WaitForCompletion(request, TimeSpan.FromSeconds(5)));
        Assert.False(request.isHttpError || request.isNetworkError, request.error);
        Todas_preguntas.todas_preguntas!.user_data = new LoginResponse(id, user, "ok");
    }

    /// <summary>A loopback port that nothing listens on.</summary>
    public static string DeadAddress()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    public static HeadlessHost Game(string address, MemoryPreferences preferences, Action<Scene> build) =>
        OnlineFixture.GameAt(address, Path.Combine(Path.GetTempPath(), "aventura-rw-" + Guid.NewGuid().ToString("N")), preferences, build);
}
