/*
 * Plays a real server and a headless game against each other on loopback, stopping and restarting
 * them to see what the outbox keeps and when it lets go. A test creates accounts while the server
 * is up, finishes questions while it is down, then brings it back, signs a student in and reads
 * the uploads from the server's store. The shared folder and port let a restarted server find the
 * old accounts and a restarted game find the old outbox. Game fills questions and stars, so it
 * must be called before either is used.
 */
using System.Diagnostics;
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Logging;
using Aventura.Engine.Storage;
using Aventura.Game.net;
using Aventura.Game.state;
using Aventura.Server;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;

namespace Aventura.Game.Tests.net;

/// <summary>Results made while the school's server is away reach it once each, for the student who made them.</summary>
[Collection(SingletonCollection.Name)]
public sealed class WaitingResultsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the folder and port belong to one test but are
    /// shared by the servers and games started within it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("aventura-pendientes-").FullName;
    private readonly int port = PortToComeBackTo();
    private readonly List<FundoFierro> questions = [];
    private GraficoEstrellas stars = null!;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Address => $"http://127.0.0.1:{port}";

    /// <summary>
    /// A free port below the system's ephemeral range (32768 and up on Linux): a server stopped on it can
    /// come back, since no socket bound to port 0 elsewhere on the machine is ever handed it meanwhile.
    /// </summary>
    private static int PortToComeBackTo()
    {
        // Binding is the check: a SocketException means the port is taken and another is drawn, up
        // to 200 times before giving up.
        for (var attempt = 0; attempt < 200; attempt++)
        {
            var port = Random.Shared.Next(20000, 32000);
            try
            {
                var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
                probe.Start();
                probe.Stop();
                return port;
            }
            catch (System.Net.Sockets.SocketException) { }
        }
        throw new InvalidOperationException("No free port between 20000 and 32000.");
    }

    /// <summary>The real server, always on the same port and folder, so it can be stopped and brought back.</summary>
    private Task<ServerHost> ServerUp() =>
        ServerHost.StartAsync(Path.Combine(folder, "servidor"), new Dictionary<string, string?> { ["urls"] = Address });

    /// <summary>A game on a preferences file of its own (where the outbox lives), with five questions and a star panel.</summary>
    private HeadlessHost Game()
    {
        // A test may start a second game, and the questions of the first belong to a host already
        // disposed.
        questions.Clear();
        var settings = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Servicios:Juego"] = Address, ["Servicios:Progreso"] = Address, ["Http:TimeoutSeconds"] = "10" })
            .Build();
        var level = new RewardLevel();
        var list = new SceneList().Add(
            "nivel",
            s =>
            {
                Device.WithSingletons(s);
                level.Build(s);
                for (var n = 1; n <= 5; n++)
                    questions.Add(level.Question(s, $"Pregunta_{n}", new Vector3(10 * n, 0, 0)));
                stars = s.CreateObject("Estrellas").AddComponent<GraficoEstrellas>();
                stars.name_ = "fundo";
            }
        );
        // The same file is opened by each game of a test, which is how results waiting in one game
        // are still there in the next.
        var prefs = new SqlitePreferences(Path.Combine(folder, "preferencias.db"), new GameLog(NullLogger.Instance));
        var host = new HeadlessHost(new RuntimeOptions { Scenes = list, Preferences = prefs, Settings = settings });
        host.Boot();
        host.Run();
        // Retries start after 0.05 s and wait at most 0.2 s, so many rounds fit in the 15 seconds
        // that RunUntil allows.
        host.Runtime.Outbox.FirstDelay = 0.05f;
        host.Runtime.Outbox.MaxDelay = 0.2f;
        return host;
    }

    private void SignIn(HeadlessHost host, int id, string name)
    {
        RewardLevel.SignIn(host, Address, id, name, "secreto1");
        host.Runtime.Outbox.Owner = id;
    }

    /// <summary>
    /// Steps frames against the wall clock rather than a frame count, because the HTTP answers come
    /// from a real server in real time. Gives false after 15 seconds, so the caller's Assert fails
    /// instead of hanging.
    /// </summary>
    private static bool RunUntil(HeadlessHost host, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 15)
        {
            host.Run();
            if (condition())
                return true;
            Thread.Sleep(2);
        }
        return false;
    }

    [Fact]
    public async Task Five_questions_and_a_star_made_offline_arrive_once_each_in_order_after_a_restart()
    {
        int ana;
        // The server lives only for this one statement: the account stays in the folder, and the
        // port is closed before the game starts.
        await using (var server = await ServerUp())
            ana = await server.AddStudentAsync("ana", "secreto1");
        using (var offline = Game())
        {
            // With no server to sign in to, the session and the outbox owner are set by hand.
            Todas_preguntas.todas_preguntas!.user_data = new(ana, "ana", "ok");
            offline.Runtime.Outbox.Owner = ana;
            foreach (var q in questions)
                q.FIN();
            stars._SendData();
            // Five questions and one star make six failed sends. Waiting until nothing is in
            // flight keeps a late answer from changing the outbox after it is counted.
            Assert.True(RunUntil(offline, () => offline.Runtime.Http.InFlight == 0 && offline.Runtime.Log.Lines.Count(l => l.Text.StartsWith(FormUpload.Failed)) == 6));
            Assert.Equal(6, offline.Runtime.Outbox.Count);
        }

        await using var back = await ServerUp();
        using var host = Game();
        SignIn(host, ana, "ana");
        Assert.True(RunUntil(host, () => host.Runtime.Outbox.Count == 0));
        var kept = await back.Store.ListUploadsAsync(ana);
        Assert.Equal(["pregunta", "pregunta", "pregunta", "pregunta", "pregunta", "estrellas"], kept.Select(u => u.Kind));
        // Take(5) leaves out the star upload, whose data is not a question; the idQ values show
        // that the order of finishing survived the restart.
        Assert.Equal([1, 2, 3, 4, 5], kept.Take(5).Select(u => System.Text.Json.JsonDocument.Parse(u.Data).RootElement.GetProperty("idQ").GetInt32()));
    }

    [Fact]
    public async Task A_result_waiting_for_one_student_never_goes_under_another_students_session()
    {
        int ana, ben;
        await using (var server = await ServerUp())
        {
            ana = await server.AddStudentAsync("ana", "secreto1");
            ben = await server.AddStudentAsync("ben", "secreto1");
        }
        using var host = Game();
        Todas_preguntas.todas_preguntas!.user_data = new(ana, "ana", "ok");
        host.Runtime.Outbox.Owner = ana;
        questions[0].FIN();
        // The first send must have failed before the server returns, or it could still succeed and
        // leave nothing waiting.
        Assert.True(RunUntil(host, () => host.Runtime.Http.InFlight == 0 && host.Runtime.Log.Contains(FormUpload.Failed)));

        await using var back = await ServerUp();
        SignIn(host, ben, "ben");
        // Long enough for several rounds of retries, had the result been sent.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 1.5)
        {
            host.Run();
            Thread.Sleep(5);
        }
        // Still in the outbox and in neither student's list: the result was held back, not lost or
        // sent under the wrong name.
        Assert.Equal(1, host.Runtime.Outbox.Count);
        Assert.Empty(await back.Store.ListUploadsAsync(ben));
        Assert.Empty(await back.Store.ListUploadsAsync(ana));

        SignIn(host, ana, "ana");
        Assert.True(RunUntil(host, () => host.Runtime.Outbox.Count == 0));
        Assert.Single(await back.Store.ListUploadsAsync(ana));
        Assert.Empty(await back.Store.ListUploadsAsync(ben));
    }
}
