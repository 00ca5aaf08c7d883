using System.Diagnostics;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Hosting;
using Aventura.Engine.Logging;
using Aventura.Engine.Net;
using Aventura.Engine.Physics;
using Aventura.Engine.Storage;
using Aventura.Engine.UI;
using Aventura.Game.net;
using Aventura.Game.state;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;

namespace Aventura.Bench;

/// <summary>
/// What the end of a question costs the frame: the coins and the 48 counters saved, the reward shown and
/// the upload started through the outbox, against starting the upload of the same form alone. On memory
/// preferences and on the SQLite save file. The uploads go to a loopback port that refuses them: what a
/// server does with a post happens off the frame, and the allocation column counts every thread.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 128)]
public class QuestionEndBench
{
    [Params("memoria", "sqlite")]
    public string Preferencias { get; set; } = "memoria";

    private string folder = "";
    private HeadlessHost host = null!;
    private FundoFierro question = null!;
    private string url = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "aventura-bench", Guid.NewGuid().ToString("N"));
        var address = RefusingAddress();
        url = address + "/endpoint";
        IPreferences preferences = Preferencias == "sqlite"
            ? new SqlitePreferences(Path.Combine(folder, "preferencias.db"), new GameLog(NullLogger.Instance))
            : new MemoryPreferences();
        var settings = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Servicios:Juego"] = address }).Build();
        var scenes = new SceneList().Add("nivel", s =>
        {
            s.CreateObject("EstadoJuego").AddComponent<EstadoJuego>();
            s.CreateObject("Todas_preguntas").AddComponent<Todas_preguntas>();
            var chart = s.CreateObject("Flowchart").AddComponent<Flowchart>();
            chart.yaml = "variables: { contador_error_7: 0, Var: 1 }\nblocks:\n  Pregunta_7:\n    - set: { var: Var, value: 1 }\n";
            s.CreateObject(FundoFierro.EtiquetaMonedas).AddComponent<Text>();
            var marker = s.CreateObject("Pregunta_7");
            marker.AddComponent<BoxCollider>().isTrigger = true;
            question = marker.AddComponent<FundoFierro>();
            question.nombre_pregunta = "Pregunta_7";
            question.Nombre = "Pregunta_7";
            question.fc = chart;
        });
        host = new HeadlessHost(new RuntimeOptions { Scenes = scenes, Preferences = preferences, Settings = settings });
        host.Boot();
        host.Run(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private static string RefusingAddress()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    // Every answer is taken in between, so each iteration starts with an empty outbox.
    [IterationCleanup]
    public void Drain()
    {
        question.gameObject.SetActive(true);
        var clock = Stopwatch.StartNew();
        // A refused upload stays in the outbox for a later try; only the requests in flight are waited for.
        while (host.Runtime.Http.InFlight > 0 && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Run();
            Thread.Sleep(1);
        }
    }

    [Benchmark(Baseline = true, Description = "upload of the form alone")]
    public HttpRequest FormAlone() =>
        host.Runtime.Outbox.PostForm(url, new HttpForm().AddField("idP", 0).AddField("idQ", 7).AddField("Counter", 1), 0);

    [Benchmark(Description = "end of a question: save, reward, upload")]
    public void QuestionEnd() => question.guardar_numero_de_errorores_de_la_pregunta();
}
