using System.Diagnostics;
using System.Text.Json;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Server;
using Aventura.Server.Storage;
using Microsoft.Extensions.Configuration;

namespace Aventura.Content.Tests.Playthroughs;

/// <summary>
/// The whole game on a headless host against the real server on a loopback port: a student of the
/// server, a device of its own, and scripts in the window's script language played from the splash
/// on. Before every frame it waits for the network, so that game time never runs ahead of an answer
/// and a script's times mean the same on every machine.
/// </summary>
internal sealed class Playthrough : IAsyncDisposable
{
    /// <summary>Every level's script in the order the padlocks open them; the analysis of events opens the hospital.</summary>
    public static readonly string[] InPadlockOrder =
    [
        "fundo_1", "fundo_2", "fundo_3",
        "analisis", "hospital_1", "hospital_2",
        "catedral_1", "catedral_2", "catedral_3", "catedral_4",
        "molino_1", "molino_2", "molino_3",
    ];

    public const string Student = "lucia";
    public const string Password = "clave1234";

    private readonly string folder;

    private Playthrough(string folder, ServerHost server, int studentId, Device device, HeadlessHost host)
    {
        this.folder = folder;
        Server = server;
        StudentId = studentId;
        Device = device;
        Host = host;
    }

    public ServerHost Server { get; }
    public int StudentId { get; }
    public Device Device { get; }
    public HeadlessHost Host { get; }

    /// <summary>Seconds of game time played so far, and the wall-clock seconds they took.</summary>
    public double GameSeconds => Host.Frames * (double)Host.Step;

    public TimeSpan WallTime { get; private set; }

    /// <summary>Wall-clock time spent between frames waiting for the server to answer.</summary>
    public TimeSpan NetworkWait { get; private set; }
    public int Waits;

    /// <param name="under">The folder to keep the run's files in (the server's database among them); the system's temporary folder when null.</param>
    public static async Task<Playthrough> StartAsync(Device? device = null, string? under = null)
    {
        var folder = under == null
            ? Directory.CreateTempSubdirectory("aventura-partida-").FullName
            : Directory.CreateDirectory(Path.Combine(under, "aventura-partida-" + Guid.NewGuid().ToString("N"))).FullName;
        // A playthrough plays all thirteen levels in a few seconds, far faster than a child: the per-minute
        // upload limit that guards the server would hold back the last level's results.
        var server = await ServerHost.StartAsync(Path.Combine(folder, "servidor"), new Dictionary<string, string?> { ["Aventura:UploadsPerMinute"] = "2000" });
        var id = await server.AddStudentAsync(Student, Password);
        var address = server.BaseAddress.ToString().TrimEnd('/');
        var playerFile = Path.Combine(folder, "player_data.json");
        await File.WriteAllTextAsync(playerFile, $"{{\"id\":{id},\"name\":\"{Student}\",\"state\":\"ok\"}}");
        var settings = new ConfigurationBuilder()
            .AddInMemoryCollection(
                new Dictionary<string, string?>
                {
                    ["Servicios:Juego"] = address,
                    ["Servicios:Progreso"] = address,
                    ["Archivos:DatosJugador"] = playerFile,
                    ["Archivos:Cuentas"] = Path.Combine(folder, "cuentas"),
                    ["Data:Folder"] = Path.Combine(folder, "datos"),
                    ["Http:TimeoutSeconds"] = "5",
                }
            )
            .Build();
        device ??= new Device();
        var host = new HeadlessHost(new RuntimeOptions { Scenes = GameScenes.Build(), Preferences = device, Settings = settings });
        host.Runtime.Screen.Resize(1280, 720);
        host.Boot(0);
        return new Playthrough(folder, server, id, device, host);
    }

    /// <summary>Plays the scripts in turn, each timed from its own start: Scripts/&lt;name&gt;.txt.</summary>
    public void Play(params string[] scripts)
    {
        var clock = Stopwatch.StartNew();
        foreach (var name in scripts)
            Host.RunScript(InputScript.Load(Path.Combine(AppContext.BaseDirectory, "Scripts", name + ".txt")), AwaitNetwork);
        WallTime += clock.Elapsed;
    }

    /// <summary>Plays a script written by the test (the same language as the files), timed from its start.</summary>
    public void Play(InputScript script)
    {
        var clock = Stopwatch.StartNew();
        Host.RunScript(script, AwaitNetwork);
        WallTime += clock.Elapsed;
    }

    private void AwaitNetwork()
    {
        var started = Stopwatch.GetTimestamp();
        if (Host.Runtime.Http.Unanswered > 0) Waits++;
        if (!Host.Runtime.Http.WaitForAnswers(TimeSpan.FromSeconds(10)))
            throw new TimeoutException($"The server has not answered for 10 s; the game is in \"{Host.Runtime.Scenes.Active.name}\".");
        NetworkWait += Stopwatch.GetElapsedTime(started);
    }

    /// <summary>The scenes loaded so far, in order, as the log tells them.</summary>
    public IReadOnlyList<string> ScenesLoaded =>
        [.. Host.Runtime.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith(Loaded, StringComparison.Ordinal)).Select(t => t[Loaded.Length..t.LastIndexOf(" (", StringComparison.Ordinal)])];

    private const string Loaded = "Escena cargada: ";

    /// <summary>What the server keeps of one kind of upload for the student ("pregunta", "estrellas", …), oldest first.</summary>
    public async Task<IReadOnlyList<JsonElement>> UploadsAsync(string kind)
    {
        var all = await Server.Store.ListUploadsAsync(StudentId);
        return all.Where(u => u.Kind == kind).Select(u => JsonDocument.Parse(u.Data).RootElement.Clone()).ToList();
    }

    /// <summary>The misconception tags the server kept for the student, as (question, tag), oldest first.</summary>
    public async Task<IReadOnlyList<(int Question, string Tag)>> MisconceptionsAsync()
    {
        var found = await ((IPanelStore)Server.Store).ListRespuestasAsync([StudentId]);
        return found.Select(r => (r.Question, r.Tag)).ToList();
    }

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
    }
}
