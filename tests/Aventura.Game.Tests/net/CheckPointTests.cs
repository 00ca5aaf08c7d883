/*
 * Checks what CheckPoint does when something enters its trigger volume: counting completed levels,
 * saving the figures, running the inicio block and uploading progress. Start builds one scene with
 * the checkpoint at the origin and a walker outside it, and WalkIn moves the walker inside and
 * steps the frames in which the contact is noticed. Tests set EstadoJuego and Todas_preguntas
 * between those two calls, since the singletons exist only once the scene is running and are read
 * when the walker enters. Uploads go to a ScriptedServer, and its recorded requests are compared
 * with what should have been sent.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Hosting;
using Aventura.Engine.Physics;
using Aventura.Game.net;
using Aventura.Game.state;
using Microsoft.Extensions.Configuration;

namespace Aventura.Game.Tests.net;

[Collection(SingletonCollection.Name)]
public class CheckPointTests
{
    private sealed class Level
    {
        public CheckPoint Point = null!;
        public Flowchart Flowchart = null!;
        public GameObject Walker = null!;
    }

    /// <summary>A checkpoint volume at the origin and a walker (tagged as asked) that a test moves into it.</summary>
    private static HeadlessHost Start(Device device, string walkerTag, int y, out Level level, string? playerData = null, string? service = null)
    {
        // Each start gets a folder of its own, so a player data file from one test cannot be read
        // by another. When playerData is null the file is not written, which is the case of a
        // device without one.
        var folder = Path.Combine(Path.GetTempPath(), "aventura-cp-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var dataFile = Path.Combine(folder, "player_data.json");
        if (playerData != null)
            File.WriteAllText(dataFile, playerData);
        // The settings direct the checkpoint to the temporary file and to the test's own server.
        // Without a service argument the address is a loopback one, so nothing leaves the machine.
        var settings = new ConfigurationBuilder()
            .AddInMemoryCollection(
                new Dictionary<string, string?>
                {
                    ["Archivos:DatosJugador"] = dataFile,
                    ["Servicios:Progreso"] = service ?? "http://127.0.0.1:9",
                    ["Http:TimeoutSeconds"] = "10",
                }
            )
            .Build();
        var l = new Level();
        var list = new SceneList().Add(
            "nivel",
            s =>
            {
                // The host is put together here and not by Device.Start, because it needs its own
                // settings, so the builder has to add the singletons itself.
                Device.WithSingletons(s);
                l.Flowchart = s.CreateObject("fc").AddComponent<Flowchart>();
                l.Flowchart.yaml = "variables: { inicios: 0 }\nblocks:\n  inicio:\n    - add: { var: inicios, value: 1 }\n";
                var point = s.CreateObject("checkpoint");
                point.AddComponent<BoxCollider>().isTrigger = true;
                l.Point = point.AddComponent<CheckPoint>();
                l.Point.y = y;
                l.Point.fc = l.Flowchart;
                l.Walker = s.CreateObject("caminante");
                l.Walker.tag = walkerTag;
                l.Walker.AddComponent<BoxCollider>();
                var body = l.Walker.AddComponent<Rigidbody>();
                // Kinematic and without gravity, the walker stays exactly where a test puts it. It
                // starts ten units away so that the contact happens in WalkIn and not during the
                // start-up frames, before the test has set its figures.
                body.isKinematic = true;
                body.useGravity = false;
                l.Walker.transform.position = new Vector3(10, 0, 0);
            }
        );
        var host = new HeadlessHost(new RuntimeOptions { Scenes = list, Preferences = device.Preferences, Settings = settings });
        host.Boot();
        host.Run(2);
        level = l;
        return host;
    }

    private static void WalkIn(HeadlessHost host, Level level)
    {
        level.Walker.transform.position = Vector3.Zero;
        host.Run(3);
    }

    [Fact]
    public void The_player_passing_counts_completed_levels_but_not_the_last_cathedral_saves_the_counters_and_runs_inicio()
    {
        var device = new Device();
        using var host = Start(device, "Jugador", 1, out var level, """{"id":31,"name":"Ana","state":"ok"}""");
        Assert.Equal(31, level.Point.IdStudent);
        var e = EstadoJuego.estadoJuego!;
        // Sets the twelve level figures to 1 by reflection. Changing esenario_fundo_1 to 2 takes
        // one out of the count, and esenario_catedral_4 is not counted although it is 1, which
        // leaves the 10 expected in the log.
        foreach (var f in typeof(EstadoJuego).GetFields().Where(f => f.Name.StartsWith("esenario_")))
            f.SetValue(e, 1);
        e.esenario_fundo_1 = 2;
        Todas_preguntas.todas_preguntas!.pregunta_44 = 3;
        WalkIn(host, level);
        Assert.True(host.Runtime.Log.Contains("Guardando Puertas 10"));
        Assert.Equal(3, device.Preferences.GetInt("pregunta_44"));
        Assert.Equal(3, Todas_preguntas.todas_preguntas.pregunta_44);
        Assert.Equal(1, level.Flowchart.GetIntegerVariable("inicios"));
        // The varon field was empty on entry, so the checkpoint filled it with the object that
        // walked in; a later test shows that a live one is kept.
        Assert.Same(level.Walker, e.varon);
    }

    /// <summary>
    /// One text is not JSON at all, the other is valid JSON but an array and not an object. Both
    /// must leave IdStudent at 0 and put a warning or an error in the log, unlike a missing file,
    /// which stays quiet.
    /// </summary>
    [Theory]
    [InlineData("no es json")]
    [InlineData("[1, 2]")]
    public void A_player_data_file_that_is_there_but_unreadable_is_logged_and_names_no_student(string text)
    {
        var device = new Device();
        using var host = Start(device, "Jugador", 0, out var level, text);
        Assert.Equal(0, level.Point.IdStudent);
        Assert.Contains(host.Runtime.Log.Lines, l => l.Level is Aventura.Engine.Logging.LogLevelKind.Warning or Aventura.Engine.Logging.LogLevelKind.Error);
    }

    /// <summary>
    /// A walker without the Jugador tag must leave Contador at 0 and cause no saving: pregunta_2
    /// holds 5 in memory but gets no key in the preferences. With y at 1, the unchanged inicios
    /// also shows that the tag decides first.
    /// </summary>
    [Fact]
    public void Anything_else_passing_only_clears_the_count()
    {
        var device = new Device();
        using var host = Start(device, "Untagged", 1, out var level);
        Todas_preguntas.todas_preguntas!.pregunta_2 = 5;
        WalkIn(host, level);
        Assert.Equal(0, level.Point.Contador);
        Assert.False(host.Runtime.Log.Contains("Guardando Puertas"));
        Assert.False(device.Preferences.HasKey("pregunta_2"));
        Assert.Equal(0, level.Flowchart.GetIntegerVariable("inicios"));
    }

    [Fact]
    public void Without_y_no_block_runs_and_a_live_varon_is_kept_and_a_missing_file_is_not_worth_a_line()
    {
        var device = new Device();
        using var host = Start(device, "Jugador", 0, out var level);
        Assert.Equal(0, level.Point.IdStudent);
        Assert.DoesNotContain(host.Runtime.Log.Lines, l => l.Level is Aventura.Engine.Logging.LogLevelKind.Warning or Aventura.Engine.Logging.LogLevelKind.Error);
        Assert.False(host.Runtime.Log.Contains("player_data.json"));
        var other = host.Runtime.CreateObject("otro");
        EstadoJuego.estadoJuego!.varon = other;
        WalkIn(host, level);
        Assert.True(host.Runtime.Log.Contains("Guardando Puertas 0"));
        Assert.Equal(0, level.Flowchart.GetIntegerVariable("inicios"));
        Assert.Same(other, EstadoJuego.estadoJuego.varon);
    }

    /// <summary>
    /// Setting user_data is what makes the checkpoint upload. The service's answer text is logged
    /// for each status, but the line saying the doors were saved must appear for 200 alone.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(401, false)]
    [InlineData(403, false)]
    [InlineData(500, false)]
    public void The_doors_upload_is_logged_as_saved_only_when_the_service_took_it(int status, bool saved)
    {
        using var server = new ScriptedServer((_, _, _) => (status, "respuesta"));
        var device = new Device();
        using var host = Start(device, "Jugador", 0, out var level, service: server.Address);
        Todas_preguntas.todas_preguntas!.user_data = new Aventura.Game.platform.LoginResponse(31, "Ana", "ok");
        WalkIn(host, level);
        // The request travels over a real socket, so the wait runs on real time and not on a fixed
        // number of frames. Arrival at the server is not enough: the client must also have
        // finished, and the two further frames let the result reach the log.
        Assert.True(host.RunUntilReal(() => server.Count("PUT", "/v1/avance") == 1 && !host.Runtime.Http.Busy()));
        host.Run(2);
        Assert.Equal(saved, host.Runtime.Log.Contains("SE GUARDO CORRECTAMENTE LAS PUERTAS"));
        Assert.True(host.Runtime.Log.Contains("respuesta"));
    }

    [Fact]
    public void A_signed_in_player_passing_sends_the_doors_and_the_twelve_level_states_for_the_teacher()
    {
        using var server = new ScriptedServer((_, _, _) => (200, "ok"));
        var device = new Device();
        using var host = Start(device, "Jugador", 0, out var level, service: server.Address);
        Todas_preguntas.todas_preguntas!.user_data = new Aventura.Game.platform.LoginResponse(31, "Ana", "ok");
        var e = EstadoJuego.estadoJuego!;
        (e.esenario_fundo_1, e.esenario_fundo_2, e.esenario_fundo_3) = (1, 1, 2);
        (e.esenario_catedral_4, e.esenario_molino_3) = (1, 7);

        WalkIn(host, level);

        Assert.True(host.RunUntilReal(() => server.Requests.Count(r => r.Method == "PUT") == 2));
        // ToDictionary throws on a repeated key, so this line also requires that the two requests
        // went to different paths.
        var sent = server.Requests.ToDictionary(r => r.Path, r => r.Body);
        Assert.Equal("""{"id_student":31,"num_puertas":2}""", sent["/v1/avance"]);
        // The list has a fixed order: the three fundo figures come first, esenario_catedral_4 is
        // ninth and esenario_molino_3 last. The 7 goes out as 0, while 1 and 2 are sent unchanged.
        Assert.Equal("""{"id_student":31,"niveles":[1,1,2,0,0,0,0,0,1,0,0,0]}""", sent["/v1/progreso"]);
    }
}
