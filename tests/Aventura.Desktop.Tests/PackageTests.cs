/*
 * Checks finished packages from the outside, by reading zip entries and by starting the unpacked
 * Linux programs. One shared fixture finds the zips, unpacks the Linux pair on first use and
 * deletes the folder at the end. Tests ask it for that folder first and return early when it gives
 * null, because the other lookups need the packages to be there. Programs that finish by
 * themselves go through the fixture's runner or the game helper, while the server test handles its
 * own process, since a server runs until it is killed.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Aventura.Desktop.Tests;

/// <summary>
/// The school builds that build/package.sh makes, in the folder AVENTURA_PACKAGES names: what each zip
/// holds, and the Linux ones unpacked and run as a teacher would run them.
/// </summary>
public sealed partial class PackageTests(PackageTests.Unpacked unpacked, ITestOutputHelper output) : IClassFixture<PackageTests.Unpacked>
{
    /// <summary>
    /// Each row pairs a file name pattern with entries that zip must have. A name ending in a
    /// slash, such as AventuraServidor/datos/, is the folder's own entry, so the folder has to be
    /// packed even if it holds nothing.
    /// </summary>
    public static TheoryData<string, string[]> Contents =>
        new()
        {
            {
                "aventura-*-win-x64.zip",
                ["Aventura/Aventura.exe", "Aventura/raylib.dll", "Aventura/e_sqlite3.dll", "Aventura/coreclr.dll", "Aventura/Fonts/DejaVuSans.ttf",
                    "Aventura/Fonts/DejaVuSans-Bold.ttf", "Aventura/Fonts/LICENCIA-DejaVu.txt", "Aventura/Flowcharts/_Menu_esenarios.yaml",
                    "Aventura/appsettings.json", "Aventura/LEEME.txt"]
            },
            {
                "aventura-*-linux-x64.zip",
                ["Aventura/Aventura", "Aventura/libraylib.so", "Aventura/libe_sqlite3.so", "Aventura/libcoreclr.so", "Aventura/Fonts/DejaVuSans.ttf",
                    "Aventura/Fonts/LICENCIA-DejaVu.txt", "Aventura/appsettings.json", "Aventura/LEEME.txt"]
            },
            {
                "aventura-servidor-*-win-x64.zip",
                ["AventuraServidor/Aventura.Server.exe", "AventuraServidor/e_sqlite3.dll", "AventuraServidor/appsettings.json", "AventuraServidor/LEEME.txt",
                    "AventuraServidor/datos/", "AventuraServidor/Preguntas/catalogo.yaml"]
            },
            {
                "aventura-servidor-*-linux-x64.zip",
                ["AventuraServidor/Aventura.Server", "AventuraServidor/libe_sqlite3.so", "AventuraServidor/appsettings.json", "AventuraServidor/LEEME.txt",
                    "AventuraServidor/aventura-servidor.service", "AventuraServidor/datos/", "AventuraServidor/Preguntas/catalogo.yaml"]
            },
        };

    [Theory]
    [MemberData(nameof(Contents))]
    public void Each_zip_holds_one_folder_with_the_program_its_native_libraries_and_the_files_a_teacher_reads(string pattern, string[] entries)
    {
        if (unpacked.Folder(output) is not { } folder)
            return;
        using var zip = ZipFile.OpenRead(unpacked.Zip(pattern));
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        // Except leaves the required names that the zip lacks, so a failure lists them; further
        // entries in the zip are allowed.
        Assert.Empty(entries.Except(names));
        // The part before the first slash is the top folder: Aventura/Fonts/DejaVuSans.ttf gives
        // Aventura. A file packed at the root would add a second name and fail.
        Assert.Single(names.Select(n => n.Split('/')[0]).Distinct());

        var leeme = Read(zip, entries.Single(e => e.EndsWith("LEEME.txt", StringComparison.Ordinal)));
        // The readme must have Windows line ends in the Windows zips and none of them in the Linux
        // ones.
        Assert.Equal(pattern.Contains("win-x64"), leeme.Contains("\r\n", StringComparison.Ordinal));
        Assert.DoesNotMatch("@[A-Z]+@", leeme);
        // Settings files must read as JSON (the game's own allows comments for the teacher).
        using var settings = JsonDocument.Parse(
            Read(zip, entries.Single(e => e.EndsWith("appsettings.json", StringComparison.Ordinal))),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }
        );
        // Only the Windows game's row lists this entry, so the other three zips skip the look into
        // the executable.
        if (entries.Contains("Aventura/Aventura.exe"))
            Assert.Equal(WindowsGui, Subsystem(zip.GetEntry("Aventura/Aventura.exe")!));
        if (pattern.StartsWith("aventura-servidor", StringComparison.Ordinal))
        {
            Assert.Equal("http://0.0.0.0:8080", settings.RootElement.GetProperty("Urls").GetString());
            Assert.Equal("datos", settings.RootElement.GetProperty("Aventura").GetProperty("DataDir").GetString());
            Assert.Equal(600000, settings.RootElement.GetProperty("Aventura").GetProperty("PasswordIterations").GetInt32());
            // Only the presence of the key path is checked; its value is free.
            Assert.True(settings.RootElement.GetProperty("Kestrel").GetProperty("Certificates").GetProperty("Default").TryGetProperty("KeyPath", out _));
            // The guide tells an administrator how teachers get to the panel.
            foreach (var step in new[] { "/panel/", "teachers add", "classes add ", "classes add-student" })
                Assert.Contains(step, leeme);
        }
        else
            Assert.Equal("http://127.0.0.1:8080", settings.RootElement.GetProperty("Servicios").GetProperty("Servidor").GetString());
    }

    [Theory]
    [InlineData("aventura-*-win-x64.zip")]
    [InlineData("aventura-*-linux-x64.zip")]
    public void Each_game_zip_carries_every_sound_tune_flowchart_and_question_file_the_game_loads(string pattern)
    {
        if (unpacked.Folder(output) is null)
            return;
        using var zip = ZipFile.OpenRead(unpacked.Zip(pattern));
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        // The game's own build output beside these tests holds what it loads from disk.
        var built = Path.GetDirectoryName(typeof(HostOptions).Assembly.Location)!;
        // Folders absent from the build output are left out. The rest become zip names, so
        // Music/a.ogg under the build folder turns into Aventura/Music/a.ogg, with forward slashes
        // on every system.
        var assets = new[] { "Sonidos", "Music", "Flowcharts", "Preguntas" }
            .Where(d => Directory.Exists(Path.Combine(built, d)))
            .SelectMany(d => Directory.GetFiles(Path.Combine(built, d), "*", SearchOption.AllDirectories))
            .Select(f => "Aventura/" + Path.GetRelativePath(built, f).Replace('\\', '/'))
            .ToList();
        // With no folder found the list would be empty and the comparison below would pass without
        // checking anything, so at least one sound is required.
        Assert.Contains(assets, a => a.StartsWith("Aventura/Sonidos/", StringComparison.Ordinal));
        Assert.Empty(assets.Except(names));
    }

    [Fact]
    public void The_linux_game_from_its_zip_draws_its_first_frames_with_the_font_it_carries()
    {
        if (unpacked.Folder(output) is not { } folder)
            return;
        var game = Path.Combine(folder, "linux", "Aventura", "Aventura");
        var shot = Path.Combine(folder, "inicio.png");
        var result = GameProcess.RunProgram(output, game, "--frames", "60", "--screenshot", shot);
        if (result == null)
            return;

        Assert.Equal(0, result.ExitCode);
        var picture = Screenshot.Load(shot);
        // Similar shades are counted as one, and a colour counts only if it covers 0.2% of the
        // picture, so a few stray pixels on a plain background do not pass for a drawing.
        Assert.True(picture.DistinctColours() >= 3, $"the screenshot has {picture.DistinctColours()} colours: it looks blank");
        // The full path proves that the font came from the unpacked folder and not from the system
        // or the build output.
        Assert.Contains($"Fuente: {Path.Combine(folder, "linux", "Aventura", "Fonts", "DejaVuSans.ttf")}", result.Output, StringComparison.Ordinal);
        // The first line of the log says which build runs where, and what draws it.
        Assert.Matches(@"Aventura \d+\.\d+\.\d+\S* · .+\(X64\), \.NET 10\.\d+\.\d+ · \S", result.Output);
    }

    [Fact]
    public async Task The_linux_server_from_its_zip_signs_in_a_student_added_with_its_own_command()
    {
        if (unpacked.Folder(output) is not { } folder)
            return;
        var server = Path.Combine(folder, "linux", "AventuraServidor", "Aventura.Server");
        var data = Path.Combine(folder, "datos-servidor");
        // Both the command that adds the student and the server get these settings; with different
        // data folders the server would not know ana.
        string[] settings = [$"--Aventura:DataDir={data}", "--Aventura:PasswordIterations=1000"];
        var added = Unpacked.Run(server, ["students", "add", "ana", "--password", "secreto1", .. settings]);
        Assert.True(added.ExitCode == 0, added.Output);

        var start = new ProcessStartInfo(server)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system choose a free port, so the test cannot collide with another
        // server; the real address is then read from the output.
        foreach (var arg in (string[])["--urls", "http://127.0.0.1:0", .. settings])
            start.ArgumentList.Add(arg);
        using var process = new Process { StartInfo = start };
        // Filled by the output callback on another thread, hence the lock around each use.
        var lines = new List<string>();
        // Without asynchronous continuations the rest of the test could run inside the output
        // callback and hold up the reading of further lines.
        var address = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is null)
                return;
            lock (lines)
                lines.Add(e.Data);
            // The first address wins; TrySetResult ignores a later one where SetResult would
            // throw.
            if (Listening().Match(e.Data) is { Success: true } m)
                address.TrySetResult(new Uri(m.Groups[1].Value));
        };
        // The error stream is read and dropped only to keep its pipe from filling up and blocking
        // the server.
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // The wait ends when the server prints its address. If that takes over a minute it
            // throws, and the finally block still stops the process.
            using var http = new HttpClient { BaseAddress = await address.Task.WaitAsync(TimeSpan.FromSeconds(60)), Timeout = TimeSpan.FromSeconds(30) };
            using var answer = await http.PostAsync(
                "/endpoint/login",
                new FormUrlEncodedContent(new Dictionary<string, string> { ["username"] = "ana", ["pass"] = "secreto1" })
            );
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            using var record = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
            Assert.Equal("ana", record.RootElement.GetProperty("name").GetString());
            // One single line must carry both the version and the data folder, which shows that
            // the server took the folder from its arguments.
            lock (lines)
                Assert.Contains(lines, l => l.Contains($"Aventura servidor {unpacked.ServerVersion} en ", StringComparison.Ordinal) && l.Contains(data, StringComparison.Ordinal));
        }
        finally
        {
            // The server does not end by itself. Waiting after the kill makes sure it is gone
            // before the fixture deletes the folder that holds its program and data.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    [Fact]
    public void Game_and_server_report_one_version_which_the_zips_and_the_readme_carry()
    {
        if (unpacked.Folder(output) is not { } folder)
            return;
        var game = Unpacked.Run(Path.Combine(folder, "linux", "Aventura", "Aventura"), ["--version"]);
        Assert.Equal(0, game.ExitCode);
        // The trimmed output must be this one line and nothing else: three numbers, optionally
        // followed by a plus sign and seven hexadecimal digits, as in 1.2.3+0a1b2c3.
        var match = Regex.Match(game.Output.Trim(), @"^Aventura (\d+\.\d+\.\d+(\+[0-9a-f]{7})?)$");
        Assert.True(match.Success, game.Output);
        var version = match.Groups[1].Value;
        Assert.Equal(version, unpacked.ServerVersion);
        // Zip names carry only the part before the plus sign: for 1.2.3+0a1b2c3 the name must
        // contain -1.2.3-, while the readme below must give the whole version.
        var release = version.Split('+')[0];
        foreach (var pattern in new[] { "aventura-*-win-x64.zip", "aventura-servidor-*-linux-x64.zip" })
            Assert.Contains($"-{release}-", Path.GetFileName(unpacked.Zip(pattern)), StringComparison.Ordinal);
        Assert.Contains($"Versión {version} para Linux (x64)", File.ReadAllText(Path.Combine(folder, "linux", "Aventura", "LEEME.txt")), StringComparison.Ordinal);
    }

    // A double-clicked game opens no console window behind it.
    private const ushort WindowsGui = 2;

    /// <summary>
    /// Reads the subsystem field from a Windows executable's header. The entry is copied to memory
    /// first because a zip entry's stream cannot jump to an offset.
    /// </summary>
    private static ushort Subsystem(ZipArchiveEntry exe)
    {
        using var memory = new MemoryStream();
        using (var stream = exe.Open())
            stream.CopyTo(memory);
        var bytes = memory.ToArray();
        // In this file format the 32-bit number at 0x3C is the offset of the PE signature. If it
        // is 128, the field is read at 128 + 4 + 20 + 68 = 220.
        var pe = BitConverter.ToInt32(bytes, 0x3C);
        // The optional header follows the 4-byte signature and the 20-byte file header; its subsystem is at 68.
        return BitConverter.ToUInt16(bytes, pe + 4 + 20 + 68);
    }

    /// <summary>
    /// The entry must exist. The reader drops a leading byte order mark, which the JSON parser
    /// would reject in a string.
    /// </summary>
    private static string Read(ZipArchive zip, string entry)
    {
        using var reader = new StreamReader(zip.GetEntry(entry)!.Open());
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The group takes the address up to the next white space, ready to be made into a Uri.
    /// </summary>
    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    internal static partial Regex Listening();

    /// <summary>The Linux zips unpacked once with unzip, as a teacher would, into a folder of the tests' own.</summary>
    public sealed class Unpacked : IDisposable
    {
        private readonly string? packages = Environment.GetEnvironmentVariable("AVENTURA_PACKAGES");
        /// <summary>
        /// Unpacked at most once, when first asked for. A failure is kept as well: each later test
        /// that needs the folder gets the same exception instead of a new attempt.
        /// </summary>
        private readonly Lazy<string> folder;
        private readonly Lazy<string> serverVersion;

        public Unpacked()
        {
            folder = new Lazy<string>(Unpack);
            // Asking for the version unpacks the zips if that has not happened yet, then runs the
            // server once; later tests reuse the answer.
            serverVersion = new Lazy<string>(() =>
            {
                var result = Run(Path.Combine(folder.Value, "linux", "AventuraServidor", "Aventura.Server"), ["--version"]);
                Assert.Equal(0, result.ExitCode);
                return Regex.Match(result.Output, @"Aventura servidor (\S+)").Groups[1].Value;
            });
        }

        public string ServerVersion => serverVersion.Value;

        /// <summary>The zip of this name pattern among the packages.</summary>
        public string Zip(string pattern) => Find(packages!, pattern);

        /// <summary>A folder of the tests' own holding the unpacked Linux builds; null (skipped) without packages outside CI.</summary>
        public string? Folder(ITestOutputHelper output)
        {
            // A set variable leads straight to unpacking, so a wrong folder fails the test and
            // does not skip it.
            if (!string.IsNullOrEmpty(packages))
                return folder.Value;
            const string why = "AVENTURA_PACKAGES names no folder of zips: run build/package.sh and point it there.";
            // A CI run without packages must fail, or these tests would pass there without having
            // checked anything.
            if (Environment.GetEnvironmentVariable("CI") == "true")
                Assert.Fail(why);
            output.WriteLine($"SKIPPED: {why}");
            return null;
        }

        /// <summary>
        /// Returns the root, with both programs side by side under linux, in Aventura and
        /// AventuraServidor. The tests also put their screenshot and server data in this root, so
        /// one deletion clears it all.
        /// </summary>
        private string Unpack()
        {
            var root = Directory.CreateTempSubdirectory("aventura-paquetes-").FullName;
            var linux = Path.Combine(root, "linux");
            Directory.CreateDirectory(linux);
            foreach (var pattern in new[] { "aventura-*-linux-x64.zip", "aventura-servidor-*-linux-x64.zip" })
            {
                // The unzip program restores the file permissions stored in the zip, so this also
                // shows that the programs were packed as executable.
                var result = Run("unzip", ["-q", Zip(pattern), "-d", linux]);
                Assert.True(result.ExitCode == 0, result.Output);
            }
            return root;
        }

        internal static string Find(string folder, string pattern)
        {
            // "aventura-*-…" also matches the server's zips; the game's never has "servidor" in its name.
            var found = Directory.GetFiles(folder, pattern)
                .Where(f => pattern.Contains("servidor", StringComparison.Ordinal) || !Path.GetFileName(f).Contains("servidor", StringComparison.Ordinal))
                .ToList();
            // Zips of two versions in the folder fail here, so that no test picks one of them by
            // chance.
            Assert.True(found.Count == 1, $"expected one {pattern} in {folder}, found {found.Count}");
            return found[0];
        }

        /// <summary>
        /// Runs a program to its end and returns its exit code with all of its standard output
        /// followed by its error output, not in the order they were printed. It fails the test
        /// after a minute; judging the exit code is left to the caller.
        /// </summary>
        public static (int ExitCode, string Output) Run(string program, string[] args)
        {
            var start = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            foreach (var a in args)
                start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            // With its input closed, a program that asks a question reads the end of input and
            // does not wait for an answer.
            process.StandardInput.Close();
            // Reading starts before the wait, since a program that fills a pipe nobody reads would
            // never exit.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"{program} did not finish within a minute.");
            }
            return (process.ExitCode, stdout.Result + stderr.Result);
        }

        public void Dispose()
        {
            // If nothing was unpacked there is nothing to delete, and reading the value here would
            // unpack the zips just to remove them.
            if (!folder.IsValueCreated)
                return;
            try
            {
                Directory.Delete(folder.Value, recursive: true);
            }
            catch (IOException) { }
        }
    }
}
