using System.Diagnostics;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Aventura.Desktop.Tests;

/// <summary>
/// The Windows school builds, run with Wine as a teacher would run them on a school computer: the game draws
/// a level, signs in through the server its settings name, keeps its files in the user's local application
/// data; the server adds a student, signs her in, keeps her upload beside the program and serves the panel.
/// </summary>
[Collection(WindowsCollection.Name)]
public sealed class WindowsPackageTests(WindowsPackageTests.Fixture wine, ITestOutputHelper output) : IClassFixture<WindowsPackageTests.Fixture>
{
    private const string Student = "ana";
    private const string Password = "secreto1";

    [Fact]
    public void Both_programs_answer_their_version_under_wine_although_the_game_is_a_windowed_program()
    {
        if (wine.Builds.Folder(output) is null)
            return;
        var game = wine.Builds.Run(wine.Builds.Game, ["--version"]);
        var server = wine.Builds.Run(wine.Builds.Server, ["--version"]);
        Assert.True(game.ExitCode == 0, game.Output);
        var version = Regex.Match(game.Output, @"^Aventura (\S+)\r?$", RegexOptions.Multiline);
        Assert.True(version.Success, game.Output);
        Assert.Contains($"Aventura servidor {version.Groups[1].Value}", server.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_farm_drawn_by_the_windows_game_is_the_picture_the_linux_game_draws()
    {
        if (wine.Builds.Folder(output) is not { } folder)
            return;
        string[] level = ["--scene", "FundoFierro_Mapa_1", "--frames", "120"];
        var windowsShot = Path.Combine(folder, "granja-windows.png");
        var windows = wine.Builds.Run(wine.Builds.Game, [.. level, "--screenshot", windowsShot, $"--Data:Folder={Path.Combine(folder, "granja")}"], screen: true);
        output.WriteLine(windows.Output);
        Assert.True(windows.ExitCode == 0, windows.Output);
        Assert.Matches(@"Fuente: .:\\.*\\Aventura\\Fonts\\DejaVuSans\.ttf", windows.Output);
        // The first line of the log, in the console's UTF-8: which build runs on which system.
        Assert.Matches(@"Aventura \d+\.\d+\.\d+\S* · Microsoft Windows .+\(X64\), \.NET 10\.", windows.Output);

        var linuxShot = Path.Combine(folder, "granja-linux.png");
        var linux = GameProcess.RunProgram(output, wine.Builds.LinuxGame, [.. level, "--screenshot", linuxShot]);
        Assert.NotNull(linux);
        Assert.Equal(0, linux.ExitCode);

        var picture = Screenshot.Load(windowsShot);
        Assert.True(picture.DistinctColours() >= 8, $"the Windows screenshot has {picture.DistinctColours()} colours: it looks blank");
        // Both draw with the same software renderer here: the same scene at the same frame is the same picture.
        var differ = picture.ShareDifferent(Screenshot.Load(linuxShot), tolerance: 20);
        if (differ >= 0.01)
        {
            // Kept for a look, since the test's folder goes with it.
            var kept = Directory.CreateTempSubdirectory("aventura-granja-").FullName;
            File.Copy(windowsShot, Path.Combine(kept, "windows.png"));
            File.Copy(linuxShot, Path.Combine(kept, "linux.png"));
            Assert.Fail($"{differ:P1} of the Windows picture differs from the Linux one: both are in {kept}");
        }
    }

    [Fact]
    public async Task The_windows_server_adds_a_student_from_stdin_signs_her_in_keeps_her_upload_beside_it_and_serves_the_panel()
    {
        if (wine.Builds.Folder(output) is null)
            return;
        var server = await wine.ServerAsync(output);
        using var http = new HttpClient(new HttpClientHandler { UseCookies = true }) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(30) };
        var id = await SignInAsync(http);
        using (var upload = await http.PostAsync("/endpoint", Form(("idP", id.ToString()), ("idQ", "1"), ("Counter", "2"))))
            Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        Assert.Contains("pregunta", wine.UploadKinds(id));

        using var panel = await http.GetAsync("/panel/entrar");
        Assert.Equal(HttpStatusCode.OK, panel.StatusCode);
        Assert.Contains("<form", await panel.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_windows_game_signs_in_through_the_server_its_settings_name_and_keeps_its_files_in_local_app_data()
    {
        if (wine.Builds.Folder(output) is not { } folder)
            return;
        var server = await wine.ServerAsync(output);
        var settings = Path.Combine(Path.GetDirectoryName(wine.Builds.Game)!, "appsettings.json");
        var shipped = await File.ReadAllTextAsync(settings);
        await File.WriteAllTextAsync(settings, JsonSerializer.Serialize(new { Servicios = new { Servidor = server.ToString().TrimEnd('/') } }));
        try
        {
            var script = Path.Combine(folder, "entrar-y-responder.txt");
            // Sign in, choose Paola, open farm level 1 and answer its first question wrong, then right (as fundo_1.txt does).
            await File.WriteAllTextAsync(
                script,
                $"""
                3.2 click username
                3.3 type "{Student}"
                3.4 click password
                3.5 type "{Password}"
                3.6 click Entrar
                6 click ElegirPaola
                8 click cargar_esenario_fundo
                8.3 click Fundo_Comparacion
                10 hold w
                13.12 continue
                13.63 choose "El del norte"
                14.15 continue
                14.67 choose "El del sur"
                15.18 continue
                18 quit
                """
            );
            // A Unix-style home in the environment (as some tools set on Windows) must not move the saves out of the profile.
            var elsewhere = Path.Combine(folder, "xdg");
            var run = wine.Builds.Run(wine.Builds.Game, ["--script", script, "--frames", "1500"], screen: true,
                environment: new Dictionary<string, string> { ["XDG_DATA_HOME"] = elsewhere, ["HOME"] = elsewhere });
            output.WriteLine(run.Output);
            output.WriteLine("The server said:\n" + wine.ServerOutput);
            Assert.True(run.ExitCode == 0, run.Output);

            var id = wine.StudentId(Student);
            Assert.Contains("pregunta", wine.UploadKinds(id));
            Assert.Contains(wine.Respuestas(id), q => q == 1);

            var saves = Path.Combine(wine.Builds.LocalAppData, "Aventura");
            foreach (var file in new[] { "preferencias.db", "ajustes.db", Path.Combine("logs", "aventura.log") })
                Assert.True(File.Exists(Path.Combine(saves, file)), $"no {file} in {saves}");
            Assert.Contains("Escena cargada: FundoFierro_Mapa_1", await File.ReadAllTextAsync(Path.Combine(saves, "logs", "aventura.log")), StringComparison.Ordinal);
            Assert.Empty(Directory.Exists(elsewhere) ? Directory.GetFiles(elsewhere, "*.db", SearchOption.AllDirectories) : []);
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(wine.Builds.Game)!, "*.db", SearchOption.AllDirectories));
        }
        finally
        {
            await File.WriteAllTextAsync(settings, shipped);
        }
    }

    [Fact]
    public void A_local_account_is_written_inside_the_accounts_folder_and_a_second_start_finds_it()
    {
        if (wine.Builds.Folder(output) is not { } folder)
            return;
        string Register(string file, params string[] names)
        {
            // Each name is typed over the last one, which a refused name leaves in its field.
            var lines = new List<string>();
            var t = 3.2;
            string At(double step) => (t += step).ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture);
            lines.Add($"{At(0)} click Registrarse");
            foreach (var (name, i) in names.Select((n, i) => (n, i)))
            {
                lines.Add($"{At(0.3)} click registro_usuario");
                lines.AddRange(Enumerable.Range(0, 4).Select(_ => $"{At(0.05)} press backspace"));
                lines.Add($"{At(0.1)} type \"{name}\"");
                if (i == 0)
                {
                    lines.Add($"{At(0.2)} click registro_correo");
                    lines.Add($"{At(0.1)} type \"ana@escuela.cl\"");
                    lines.Add($"{At(0.2)} click registro_clave");
                    lines.Add($"{At(0.1)} type \"{Password}\"");
                    lines.Add($"{At(0.2)} click registro_confirmacion");
                    lines.Add($"{At(0.1)} type \"{Password}\"");
                }
                lines.Add($"{At(0.2)} click CrearCuenta");
                // Time for the password hash, made off the frame loop.
                t += 1.5;
            }
            lines.Add($"{At(0.5)} quit");
            var script = Path.Combine(folder, file);
            File.WriteAllLines(script, lines);
            var run = wine.Builds.Run(wine.Builds.Game, ["--script", script, "--frames", "2000", $"--Data:Folder={Path.Combine(folder, "registro")}"], screen: true);
            output.WriteLine(run.Output);
            Assert.True(run.ExitCode == 0, run.Output);
            return run.Output;
        }

        // A stream or drive name and a device name would make a file outside the folder, or no file at all.
        var first = Register("registro.txt", "a:b", "CON", Student);
        Assert.Equal(2, Regex.Matches(first, "Username no es un nombre de archivo").Count);
        Assert.Contains("Registration Complete", first, StringComparison.Ordinal);
        // The accounts folder of a Windows computer, with no setting: C:/Prueba/.
        var accounts = Path.Combine(wine.Builds.Prefix, "drive_c", "Prueba");
        Assert.Equal([Path.Combine(accounts, Student + ".txt")], Directory.GetFiles(accounts));
        Assert.StartsWith($"{Student}\r\nana@escuela.cl\r\n", File.ReadAllText(Path.Combine(accounts, Student + ".txt")), StringComparison.Ordinal);

        Assert.Contains("Usuario Tomado", Register("otra-vez.txt", Student), StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(accounts));
    }

    private static async Task<int> SignInAsync(HttpClient http)
    {
        using var answer = await http.PostAsync("/endpoint/login", Form(("username", Student), ("pass", Password)));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        using var record = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return record.RootElement.GetProperty("id").GetInt32();
    }

    private static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));

    /// <summary>The Windows builds, and their server started once with the test's student, its data beside it.</summary>
    public sealed class Fixture : IAsyncLifetime
    {
        private readonly SemaphoreSlim starting = new(1, 1);
        private readonly List<string> lines = [];
        private Process? server;
        private Uri? address;

        public string ServerOutput
        {
            get
            {
                lock (lines)
                    return string.Join('\n', lines);
            }
        }

        public WineBuilds Builds { get; } = new();

        private string DataFolder => Path.Combine(Path.GetDirectoryName(Builds.Server)!, "datos");

        public async Task<Uri> ServerAsync(ITestOutputHelper output)
        {
            await starting.WaitAsync();
            try
            {
                return address ??= await StartServerAsync(output);
            }
            finally
            {
                starting.Release();
            }
        }

        private async Task<Uri> StartServerAsync(ITestOutputHelper output)
        {
            // Teachers type the password after the command, not on its line where others could read it.
            const string iterations = "--Aventura:PasswordIterations=1000";
            var added = Builds.Run(Builds.Server, ["students", "add", Student, "--password-stdin", iterations], stdin: Password + "\n", environment: Builds.Windowless);
            Assert.True(added.ExitCode == 0, added.Output);
            Assert.Contains($"Estudiante {Student} creado con el número", added.Output, StringComparison.Ordinal);

            var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
            server = Builds.Start(Builds.Server, ["--urls", $"http://127.0.0.1:{WineBuilds.FreePort()}", iterations], (_, e) =>
            {
                if (e.Data is null)
                    return;
                lock (lines)
                    lines.Add(e.Data);
                if (PackageTests.Listening().Match(e.Data) is { Success: true } m)
                    listening.TrySetResult(new Uri(m.Groups[1].Value));
            }, Builds.Windowless);
            try
            {
                var uri = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
                Assert.True(File.Exists(Path.Combine(DataFolder, "aventura.db")), "the server keeps its data somewhere else than datos beside it");
                return uri;
            }
            catch (TimeoutException)
            {
                lock (lines)
                    output.WriteLine(string.Join('\n', lines));
                throw;
            }
        }

        public int StudentId(string name) =>
            Query("SELECT id FROM students WHERE name = $v", name).Select(r => Convert.ToInt32(r)).Single();

        public List<string> UploadKinds(int student) =>
            Query("SELECT kind FROM uploads WHERE student_id = $v", student).Select(r => (string)r).ToList();

        public List<long> Respuestas(int student) =>
            Query("SELECT question FROM respuestas WHERE student_id = $v", student).Select(r => (long)r).ToList();

        private List<object> Query(string sql, object value)
        {
            using var connection = new SqliteConnection($"Data Source={Path.Combine(DataFolder, "aventura.db")};Mode=ReadOnly");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$v", value);
            using var reader = command.ExecuteReader();
            var rows = new List<object>();
            while (reader.Read())
                rows.Add(reader.GetValue(0));
            return rows;
        }

        public Task InitializeAsync() => Task.CompletedTask;

        public Task DisposeAsync()
        {
            if (server is { HasExited: false })
            {
                server.Kill(entireProcessTree: true);
                server.WaitForExit(TimeSpan.FromSeconds(20));
            }
            server?.Dispose();
            Builds.Dispose();
            return Task.CompletedTask;
        }
    }
}

/// <summary>The Windows server installed as a service with the LEEME's own commands, in a Wine prefix of its own.</summary>
[Collection(WindowsCollection.Name)]
public sealed partial class WindowsServiceTests(WineBuilds builds, ITestOutputHelper output) : IClassFixture<WineBuilds>
{
    [Fact]
    public async Task The_leeme_service_steps_install_start_and_stop_the_windows_server_as_a_service()
    {
        if (builds.Folder(output) is null)
            return;
        // Unpacked where the LEEME says, so that its commands run as they are written there.
        var drive = Path.Combine(builds.Prefix, "drive_c");
        var unzip = PackageTests.Unpacked.Run("unzip", ["-qo", builds.ServerZip, "-d", drive]);
        Assert.True(unzip.ExitCode == 0, unzip.Output);
        var folder = Path.Combine(drive, "AventuraServidor");
        var port = WineBuilds.FreePort();
        var settings = Path.Combine(folder, "appsettings.json");
        var edited = System.Text.Json.Nodes.JsonNode.Parse(await File.ReadAllTextAsync(settings))!;
        edited["Urls"] = $"http://127.0.0.1:{port}";
        await File.WriteAllTextAsync(settings, edited.ToJsonString());

        var steps = (await File.ReadAllLinesAsync(Path.Combine(folder, "LEEME.txt")))
            .Select(l => l.Trim())
            .Where(l => l.StartsWith("sc.exe ", StringComparison.Ordinal))
            .Select(Words)
            .ToList();
        Assert.Equal(["create", "failure", "start", "stop", "delete"], steps.Select(s => s[1]));
        builds.Restart();
        int Sc(string[] step)
        {
            var run = builds.Run(step[0], step[1..]);
            output.WriteLine($"{string.Join(' ', step)}: {run.ExitCode}\n{run.Output}");
            return run.ExitCode;
        }

        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(5) };
        Assert.Equal(0, Sc(steps[0]));
        // Wine's service manager refuses the restart rule on a new prefix, starts a service installed in its
        // running session only after a restart (the computer's, here its Wine server's), and answers a start
        // still pending as failed: what counts is that the service comes up, answers and stops.
        Sc(steps[1]);
        builds.Restart();
        Sc(steps[2]);
        Assert.Equal(HttpStatusCode.OK, await AnswersAsync(http, TimeSpan.FromSeconds(90)));
        Assert.True(File.Exists(Path.Combine(folder, "datos", "aventura.db")), "the service keeps its data somewhere else than datos beside it");

        Assert.Equal(0, Sc(steps[3]));
        await Task.Delay(TimeSpan.FromSeconds(2));
        Assert.Null(await AnswersAsync(http, TimeSpan.Zero));
        Assert.Equal(0, Sc(steps[4]));
    }

    /// <summary>The sign-in page's status once the server answers within the time; null when it never does.</summary>
    private static async Task<HttpStatusCode?> AnswersAsync(HttpClient http, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        do
        {
            try
            {
                using var page = await http.GetAsync("/panel/entrar");
                return page.StatusCode;
            }
            catch (HttpRequestException)
            {
                await Task.Delay(500);
            }
        } while (DateTime.UtcNow < until);
        return null;
    }

    /// <summary>A command line's words, a quoted one kept whole without its quotes.</summary>
    private static string[] Words(string line) =>
        Regex.Matches(line, "\"([^\"]*)\"|(\\S+)").Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value).ToArray();

}

/// <summary>The Windows tests run one after another: each Wine program is heavy, and they share the screen's time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowsCollection
{
    public const string Name = "Windows builds under Wine";
}
