using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Hosting;
using Aventura.Game.net;
using Aventura.Game.state;
using Microsoft.Extensions.Configuration;

namespace Aventura.Game.Tests.net;

[Collection(SingletonCollection.Name)]
public class RespuestasTests
{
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

    private static HeadlessHost Nivel(Device device, string address, int alumno, out Flowchart fc)
    {
        var settings = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Servicios:Progreso"] = address, ["Http:TimeoutSeconds"] = "2" })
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
        Todas_preguntas.todas_preguntas!.user_data = new(alumno, "Ana", "ok");
        host.Run(2);
        fc = chart;
        return host;
    }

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

    private static string[] Lista(Device device, string clave) =>
        [.. RegistroRespuestas.Lineas(device.Preferences.GetString(clave, ""))];

    [Fact]
    public void A_tagged_wrong_answer_is_kept_with_its_question_and_sent_once_the_right_one_and_untagged_talk_are_not()
    {
        var device = new Device();
        using var server = new ScriptedServer((_, _, _) => (200, "ok"));
        using var host = Nivel(device, server.Address, 12, out var fc);

        Responder(host, fc, "Inicio", "9", "24", "18");
        Assert.True(host.RunUntilReal(() => Lista(device, RegistroRespuestas.ClavePendientes).Length == 0));

        // A misconception goes without "desliz"; a slip says it is one.
        const string body = """{"idP":12,"idQ":7,"tag":"suma en lugar de multiplicar"}""";
        const string slip = """{"idP":12,"idQ":7,"tag":"cuenta una caja de más","desliz":true}""";
        Assert.Equal(new[] { ("PUT", "/v1/respuestas", body), ("PUT", "/v1/respuestas", slip) }.Order(), server.Requests.Order());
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

        Responder(host, fc, "Charla", "Hola");

        Assert.Empty(Lista(device, RegistroRespuestas.ClaveHistorial));
        Assert.True(host.Runtime.Log.Contains("\"Charla\" no es de ninguna pregunta"));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Answers_the_service_could_not_take_wait_on_the_device_and_go_with_the_next_level()
    {
        var device = new Device();
        var caido = true;
        var aceptadas = 0;
        using var server = new ScriptedServer((_, _, _) =>
        {
            if (caido)
                return (503, "");
            Interlocked.Increment(ref aceptadas);
            return (200, "ok");
        });
        using (var host = Nivel(device, server.Address, 12, out var fc))
        {
            Responder(host, fc, "Inicio", "9", "9", "18");
            Assert.True(host.RunUntilReal(() => server.Count("PUT", "/v1/respuestas") >= 1 && host.Runtime.Http.InFlight == 0));
            host.Run(2);
            Assert.Equal(2, Lista(device, RegistroRespuestas.ClavePendientes).Length);
            Assert.True(host.Runtime.Log.Contains("no hay conexion = "));
        }

        caido = false;
        using (var host = Nivel(device, server.Address, 12, out _))
            Assert.True(host.RunUntilReal(() => Lista(device, RegistroRespuestas.ClavePendientes).Length == 0 && host.Runtime.Http.InFlight == 0));
        // Both answers of the first level reach the service once it is back; the history keeps them all along.
        Assert.Equal(2, aceptadas);
        Assert.Equal(2, Lista(device, RegistroRespuestas.ClaveHistorial).Length);
    }

    [Fact]
    public void An_answer_the_service_refuses_is_dropped_with_a_warning_instead_of_being_sent_for_ever()
    {
        var device = new Device();
        using var server = new ScriptedServer((_, _, _) => (403, "otro estudiante"));
        using var host = Nivel(device, server.Address, 12, out var fc);

        Responder(host, fc, "Inicio", "9", "18");
        Assert.True(host.RunUntilReal(() => Lista(device, RegistroRespuestas.ClavePendientes).Length == 0));

        Assert.True(host.Runtime.Log.Contains("no aceptó la respuesta"));
        Assert.Single(Lista(device, RegistroRespuestas.ClaveHistorial));
    }

    [Fact]
    public async Task The_real_service_keeps_the_signed_in_student_s_answer_and_refuses_one_sent_for_another()
    {
        await using var online = await OnlineFixture.StartAsync();
        var ana = await online.Server.AddStudentAsync("ana", "secreto1");
        var luis = await online.Server.AddStudentAsync("luis", "secreto2");
        var device = new Device();
        using var host = Nivel(device, online.Address, ana, out var fc);
        var signIn = host.Runtime.Http.PostForm(online.Address + "/endpoint/login", [new("username", "ana"), new("pass", "secreto1")]);
        Assert.True(host.Runtime.Http.WaitForCompletion(signIn, TimeSpan.FromSeconds(10)) && !signIn.isHttpError, signIn.error);

        Responder(host, fc, "Inicio", "9", "24", "18");
        Assert.True(host.RunUntilReal(() => Lista(device, RegistroRespuestas.ClavePendientes).Length == 0));
        Todas_preguntas.todas_preguntas!.user_data = new(luis, "luis", "ok");
        Responder(host, fc, "Inicio", "9", "18");
        Assert.True(host.RunUntilReal(() => Lista(device, RegistroRespuestas.ClavePendientes).Length == 0));

        var store = (Aventura.Server.Storage.IPanelStore)online.Server.Store;
        var kept = await store.ListRespuestasAsync([ana, luis]);
        Assert.Equal(
            [(ana, 7, "suma en lugar de multiplicar", false), (ana, 7, "cuenta una caja de más", true)],
            kept.Select(r => (r.StudentId, r.Question, r.Tag, r.Desliz))
        );
        Assert.True(host.Runtime.Log.Contains("no aceptó la respuesta"));
    }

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
