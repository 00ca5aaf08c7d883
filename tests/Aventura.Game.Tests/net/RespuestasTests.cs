/*
 * Follows a tagged answer from a dialogue choice to the service that collects them. Nivel boots a
 * level with a flowchart and the recording component, and Responder plays a block by picking
 * choices. Each tagged choice inside a question goes into a history in the preferences and into
 * the outbox, which uploads it for its current Owner. The tests vary what the server replies and
 * who is signed in, then check the requests, the history and what still waits. Most use a scripted
 * server; one runs against the real service and reads its store.
 */
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Hosting;
using Aventura.Game.net;
using Aventura.Game.state;
using Microsoft.Extensions.Configuration;

namespace Aventura.Game.Tests.net;

/// <summary>
/// The tests write to the static Todas_preguntas singleton, so they must not run in parallel with
/// others that use it.
/// </summary>
[Collection(SingletonCollection.Name)]
public class RespuestasTests
{
    /// <summary>
    /// A wrong answer to Pregunta_7 adds one to the counter and calls the block again, so the menu
    /// returns until "18" is chosen: "9", "24", "18" leaves the counter at 2. "18" has no tag, and
    /// "Hola" in Charla has one but belongs to no question.
    /// </summary>
    private const string Preguntas = """
        variables:
          contador_error_7: 0
        blocks:
          Inicio:
            - call: Pregunta_7
          Pregunta_7:
            - menu:
                text: "¿Cuántos huevos hay en 3 cajas de 6?"
                choices:
                  - text: "18"
                  - text: "9"
                    tag: "suma en lugar de multiplicar"
                    do:
                      - add: { var: contador_error_7, value: 1 }
                      - call: Pregunta_7
                  - text: "24"
                    desliz: "cuenta una caja de más"
                    do:
                      - add: { var: contador_error_7, value: 1 }
                      - call: Pregunta_7
          Charla:
            - menu:
                choices:
                  - text: "Hola"
                    tag: "saludo"
        """;

    /// <summary>
    /// The device's preferences outlive the host, so a test can fill them beforehand and read them
    /// afterwards. The student set here is only local state: no sign-in request is sent.
    /// </summary>
    private static HeadlessHost Nivel(Device device, string address, int alumno, out Flowchart fc)
    {
        var settings = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Servicios:Progreso"] = address, ["Http:TimeoutSeconds"] = "10" })
            .Build();
        Flowchart chart = null!;
        var list = new SceneList().Add(
            "nivel",
            s =>
            {
                Device.WithSingletons(s);
                chart = s.CreateObject("Flowchart").AddComponent<Flowchart>();
                chart.yaml = Preguntas;
                s.CreateObject("Respuestas").AddComponent<RegistroRespuestas>().fc = chart;
            }
        );
        var host = new HeadlessHost(new RuntimeOptions { Scenes = list, Preferences = device.Preferences, Settings = settings });
        host.Boot();
        // Possible only after Boot, when the scene has created the singleton.
        Todas_preguntas.todas_preguntas!.user_data = new(alumno, "Ana", "ok");
        // The outbox sends only what belongs to its owner, so this has to match the student above.
        host.Runtime.Outbox.Owner = alumno;
        // Short retry delays let several attempts fit into the 10 seconds that RunUntilReal waits
        // by default.
        host.Runtime.Outbox.FirstDelay = 0.05f;
        host.Runtime.Outbox.MaxDelay = 0.2f;
        host.Run(2);
        fc = chart;
        return host;
    }

    /// <summary>
    /// Runs frames before each choice so that the menu, or its repeat after a wrong answer, is up
    /// by then, and again at the end so the last choice takes effect.
    /// </summary>
    private static void Responder(HeadlessHost host, Flowchart fc, string bloque, params string[] opciones)
    {
        fc.ExecuteBlock(bloque);
        foreach (var opcion in opciones)
        {
            host.Run(2);
            host.Choose(opcion);
        }
        host.Run(2);
    }

    /// <summary>
    /// A key that was never written reads as empty text, which must give an empty list.
    /// </summary>
    private static string[] Lista(Device device, string clave) =>
        [.. RegistroRespuestas.Lineas(device.Preferences.GetString(clave, ""))];

    [Fact]
    public void A_tagged_wrong_answer_is_kept_with_its_question_and_sent_once_the_right_one_and_untagged_talk_are_not()
    {
        var device = new Device();
        using var server = new ScriptedServer((_, _, _) => (200, "ok"));
        using var host = Nivel(device, server.Address, 12, out var fc);

        Responder(host, fc, "Inicio", "9", "24", "18");
        // An empty outbox and no request in flight together mean that nothing is left to send.
        Assert.True(host.RunUntilReal(() => host.Runtime.Outbox.Count == 0 && host.Runtime.Http.InFlight == 0));

        // A misconception goes without "desliz"; a slip says it is one.
        const string body = """{"idP":12,"idQ":7,"tag":"suma en lugar de multiplicar"}""";
        const string slip = """{"idP":12,"idQ":7,"tag":"cuenta una caja de más","desliz":true}""";
        // In the order they were given, each with the outbox's key.
        Assert.Equal([("PUT", "/v1/respuestas", body), ("PUT", "/v1/respuestas", slip)], server.Requests);
        Assert.Equal([body, slip], Lista(device, RegistroRespuestas.ClaveHistorial));
        Assert.Equal(2, fc.GetIntegerVariable("contador_error_7"));
        Assert.True(host.Runtime.Log.Contains("Form upload complete!"));
    }

    [Fact]
    public void A_tagged_choice_outside_any_question_is_not_recorded_and_says_so()
    {
        var device = new Device();
        using var server = new ScriptedServer((_, _, _) => (200, "ok"));
        using var host = Nivel(device, server.Address, 12, out var fc);

        // The choice carries a tag, but no running block is named after a question, so it must
        // stop before both history and outbox.
        Responder(host, fc, "Charla", "Hola");

        Assert.Empty(Lista(device, RegistroRespuestas.ClaveHistorial));
        Assert.True(host.Runtime.Log.Contains("\"Charla\" no es de ninguna pregunta"));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Answers_the_service_could_not_take_wait_in_the_outbox_and_arrive_once_in_order_when_it_is_back()
    {
        var device = new Device();
        // The server's answer function reads this on its own thread; the test flips it to bring
        // the service back.
        var caido = true;
        // Filled by the server's thread and read by the test, hence a concurrent queue. It holds
        // accepted bodies only, since the 503 returns first.
        var aceptadas = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var server = new ScriptedServer((_, _, body) =>
        {
            if (caido)
                return (503, "");
            aceptadas.Enqueue(body);
            return (200, "ok");
        });
        using var host = Nivel(device, server.Address, 12, out var fc);
        Responder(host, fc, "Inicio", "9", "24", "18");
        // At least two, because retries of a failed upload are counted too.
        Assert.True(host.RunUntilReal(() => server.Count("PUT", "/v1/respuestas") >= 2 && host.Runtime.Http.InFlight == 0));
        host.Run(2);
        Assert.Equal(2, host.Runtime.Outbox.Count);
        Assert.True(host.Runtime.Log.Contains("no hay conexion = "));

        caido = false;
        Assert.True(host.RunUntilReal(() => host.Runtime.Outbox.Count == 0 && host.Runtime.Http.InFlight == 0));
        // Both bodies once and in the order given, however many attempts failed before.
        Assert.Equal(
            ["""{"idP":12,"idQ":7,"tag":"suma en lugar de multiplicar"}""", """{"idP":12,"idQ":7,"tag":"cuenta una caja de más","desliz":true}"""],
            aceptadas
        );
        // Retries must not write the history again: two answers, two lines.
        Assert.Equal(2, Lista(device, RegistroRespuestas.ClaveHistorial).Length);
        Assert.False(device.Preferences.HasKey(RegistroRespuestas.ClavePendientesAntigua));
    }

    /// <summary>
    /// Unlike a 400, these two statuses must leave the answer waiting.
    /// </summary>
    [Theory]
    [InlineData(401)]
    [InlineData(403)]
    public void An_answer_refused_because_the_session_ended_waits_for_the_students_next_sign_in(int status)
    {
        var device = new Device();
        var estado = status;
        using var server = new ScriptedServer((_, _, _) => (estado, estado == 200 ? "ok" : "sin sesión"));
        using var host = Nivel(device, server.Address, 12, out var fc);
        Responder(host, fc, "Inicio", "9", "18");
        Assert.True(host.RunUntilReal(() => server.Count("PUT", "/v1/respuestas") >= 1 && host.Runtime.Http.InFlight == 0));
        host.Run(2);
        // "9" is the only tagged choice made, so one entry remains.
        Assert.Equal(1, host.Runtime.Outbox.Count);
        Assert.False(host.Runtime.Log.Contains("se descarta"));

        estado = 200;
        // Going through 0 and back to 12 plays a sign-out and a new sign-in, after which the
        // waiting answer is sent.
        host.Runtime.Outbox.Owner = 0;
        host.Runtime.Outbox.Owner = 12;
        Assert.True(host.RunUntilReal(() => host.Runtime.Outbox.Count == 0 && host.Runtime.Http.InFlight == 0));
    }

    [Fact]
    public void An_answer_the_service_refuses_for_good_is_dropped_with_a_warning_instead_of_being_sent_for_ever()
    {
        var device = new Device();
        // A 400 would be the same on every retry, so the entry has to leave the outbox.
        using var server = new ScriptedServer((_, _, _) => (400, "idQ no válido"));
        using var host = Nivel(device, server.Address, 12, out var fc);

        Responder(host, fc, "Inicio", "9", "18");
        Assert.True(host.RunUntilReal(() => host.Runtime.Outbox.Count == 0 && host.Runtime.Http.InFlight == 0));

        Assert.True(host.Runtime.Log.Contains("no aceptó la respuesta"));
        Assert.True(host.Runtime.Log.Contains("se descarta"));
        // Dropping the upload leaves the local history as it was.
        Assert.Single(Lista(device, RegistroRespuestas.ClaveHistorial));
    }

    [Fact]
    public void Answers_an_earlier_version_left_waiting_in_its_own_list_move_to_the_outbox_under_their_student()
    {
        var device = new Device();
        const string ana = """{"idP":12,"idQ":3,"tag":"resta en lugar de sumar"}""";
        const string luis = """{"idP":14,"idQ":5,"tag":"olvida llevar"}""";
        // The old format is one JSON object per line. It has to be stored before Nivel, whose
        // first frames move it over.
        device.Preferences.SetString(RegistroRespuestas.ClavePendientesAntigua, ana + "\n" + luis + "\n");
        using var server = new ScriptedServer((_, _, _) => (200, "ok"));
        using var host = Nivel(device, server.Address, 12, out _);
        // Owner 12 is active, so only the first line is sent, although both have left the old
        // list.
        Assert.True(host.RunUntilReal(() => server.Count("PUT", "/v1/respuestas") == 1 && host.Runtime.Http.InFlight == 0));
        host.Run(2);
        Assert.False(device.Preferences.HasKey(RegistroRespuestas.ClavePendientesAntigua));
        // Luis's answer waits for Luis.
        Assert.Equal([("PUT", "/v1/respuestas", ana)], server.Requests);
        Assert.Equal(1, host.Runtime.Outbox.Count);
        host.Runtime.Outbox.Owner = 14;
        Assert.True(host.RunUntilReal(() => host.Runtime.Outbox.Count == 0 && host.Runtime.Http.InFlight == 0));
        Assert.Equal(("PUT", "/v1/respuestas", luis), server.Requests.Last());
    }

    [Fact]
    public async Task The_real_service_keeps_the_signed_in_student_s_answer_and_one_made_for_another_waits_for_them()
    {
        // Declared before the host, so the game is disposed first and the server after it.
        await using var online = await OnlineFixture.StartAsync();
        var ana = await online.Server.AddStudentAsync("ana", "secreto1");
        var luis = await online.Server.AddStudentAsync("luis", "secreto2");
        var device = new Device();
        using var host = Nivel(device, online.Address, ana, out var fc);
        // Signs in through the game's own HTTP client, so that its later uploads carry ana's
        // session.
        var signIn = host.Runtime.Http.PostForm(online.Address + "/endpoint/login", [new("username", "ana"), new("pass", "secreto1")]);
        Assert.True(host.Runtime.Http.WaitForCompletion(signIn, TimeSpan.FromSeconds(10)) && !signIn.isHttpError, signIn.error);

        Responder(host, fc, "Inicio", "9", "24", "18");
        Assert.True(host.RunUntilReal(() => host.Runtime.Outbox.Count == 0 && host.Runtime.Http.InFlight == 0));
        // Only the local student changes; the session and the outbox owner are still ana's. The
        // next answer therefore names luis, the service refuses it, and it must be kept for him.
        Todas_preguntas.todas_preguntas!.user_data = new(luis, "luis", "ok");
        Responder(host, fc, "Inicio", "9", "18");
        Assert.True(host.RunUntilReal(() => host.Runtime.Http.InFlight == 0 && host.Runtime.Log.Contains("no aceptó la respuesta")));

        var store = (Aventura.Server.Storage.IPanelStore)online.Server.Store;
        var kept = await store.ListRespuestasAsync([ana, luis]);
        Assert.Equal(
            [(ana, 7, "suma en lugar de multiplicar", false), (ana, 7, "cuenta una caja de más", true)],
            kept.Select(r => (r.StudentId, r.Question, r.Tag, r.Desliz))
        );
        // Luis's refused answer is still waiting and is not in the store.
        Assert.Equal(1, host.Runtime.Outbox.Count);

        // Luis signs in on this computer: his answer goes under his session.
        var luisSignIn = host.Runtime.Http.PostForm(online.Address + "/endpoint/login", [new("username", "luis"), new("pass", "secreto2")]);
        Assert.True(host.Runtime.Http.WaitForCompletion(luisSignIn, TimeSpan.FromSeconds(10)) && !luisSignIn.isHttpError, luisSignIn.error);
        // Set after the sign-in, so that the answer goes out under his session.
        host.Runtime.Outbox.Owner = luis;
        Assert.True(host.RunUntilReal(() => host.Runtime.Outbox.Count == 0 && host.Runtime.Http.InFlight == 0));
        kept = await store.ListRespuestasAsync([luis]);
        Assert.Equal([(luis, 7, "suma en lugar de multiplicar")], kept.Select(r => (r.StudentId, r.Question, r.Tag)));
    }

    /// <summary>
    /// Running blocks from outermost to innermost, and the question expected, with 0 for none. In
    /// the third row "Ayuda" is passed over and Pregunta_12 wins over Pregunta_3. The name must
    /// match exactly: a leading zero or a small "p" gives 0, as do the numbers 0 and 49, while 48
    /// is accepted.
    /// </summary>
    public static TheoryData<string[], int> Bloques =>
        new()
        {
            { ["Pregunta_7"], 7 },
            { ["Inicio", "Pregunta_48"], 48 },
            { ["Pregunta_3", "Pregunta_12", "Ayuda"], 12 },
            { ["Pregunta_07"], 0 },
            { ["pregunta_7"], 0 },
            { ["Pregunta_49"], 0 },
            { ["Pregunta_0"], 0 },
            { ["Inicio"], 0 },
        };

    [Theory]
    [MemberData(nameof(Bloques))]
    public void The_question_is_the_innermost_running_block_named_after_one(string[] bloques, int numero) =>
        Assert.Equal(numero, RegistroRespuestas.NumeroPregunta(bloques));
}
