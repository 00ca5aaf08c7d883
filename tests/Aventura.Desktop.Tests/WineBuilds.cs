using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Xunit.Abstractions;

namespace Aventura.Desktop.Tests;

/// <summary>
/// The Windows school builds unpacked from their zips into a fresh folder and run with Wine, each test run
/// in a Wine prefix of its own (a new "C:" drive with a user profile), under Xvfb when a window opens.
/// Skipped without zips or Wine outside CI; in CI both must be there.
/// </summary>
public sealed class WineBuilds : IDisposable
{
    private readonly string? packages = Environment.GetEnvironmentVariable("AVENTURA_PACKAGES");
    private readonly Lazy<string> root;

    public WineBuilds() => root = new Lazy<string>(Prepare);

    /// <summary>The folder holding the unpacked builds, or null (skipped) when they cannot run here.</summary>
    public string? Folder(ITestOutputHelper output)
    {
        var why = string.IsNullOrEmpty(packages) ? "AVENTURA_PACKAGES names no folder of zips: run build/package.sh and point it there."
            : GameProcess.FindOnPath("wine") == null || GameProcess.FindOnPath("xvfb-run") == null ? "Wine and Xvfb are needed to run the Windows builds (apt-get install wine wine64 xvfb xauth)."
            : null;
        if (why == null)
            return root.Value;
        if (Environment.GetEnvironmentVariable("CI") == "true")
            Assert.Fail(why);
        output.WriteLine($"SKIPPED: {why}");
        return null;
    }

    public string Game => Path.Combine(root.Value, "win", "Aventura", "Aventura.exe");
    public string Server => Path.Combine(root.Value, "win", "AventuraServidor", "Aventura.Server.exe");
    public string ServerZip => PackageTests.Unpacked.Find(packages!, "aventura-servidor-*-win-x64.zip");
    public string LinuxGame => Path.Combine(root.Value, "linux", "Aventura", "Aventura");
    public string Prefix => Path.Combine(root.Value, "prefijo");

    /// <summary>
    /// A second prefix for programs that keep running without a window (the server): a prefix keeps the screen
    /// size its first program saw while any of its programs runs, and a window opened later would be cut to it.
    /// </summary>
    public Dictionary<string, string> Windowless => new()
    {
        ["WINEPREFIX"] = Path.Combine(root.Value, "prefijo-sin-pantalla"),
        // Wine 8 and the runtime's write-xor-execute pages: the server failed in a finalizer of its dynamic
        // methods ("Internal CLR error", 0x80131506) after its first requests. Seen under Wine only.
        ["DOTNET_EnableWriteXorExecute"] = "0",
    };

    /// <summary>The Windows user's local application data folder inside the prefix.</summary>
    public string LocalAppData =>
        Directory.GetDirectories(Path.Combine(Prefix, "drive_c", "users"))
            .Select(user => Path.Combine(user, "AppData", "Local"))
            .Single(Directory.Exists);

    private string Prepare()
    {
        var folder = Directory.CreateTempSubdirectory("aventura-windows-").FullName;
        foreach (var (pattern, into) in new[]
                 {
                     ("aventura-*-win-x64.zip", "win"), ("aventura-servidor-*-win-x64.zip", "win"), ("aventura-*-linux-x64.zip", "linux"),
                 })
        {
            var unzip = PackageTests.Unpacked.Run("unzip", ["-q", PackageTests.Unpacked.Find(packages!, pattern), "-d", Path.Combine(folder, into)]);
            Assert.True(unzip.ExitCode == 0, unzip.Output);
        }
        // The prefix is made once here (about ten seconds), so each test times only its own programs.
        var boot = Run(folder, "wineboot", ["--init"], TimeSpan.FromMinutes(2));
        Assert.True(boot.ExitCode == 0, boot.Output);
        return folder;
    }

    /// <summary>Runs a Windows program to its end with the Wine loader; on a virtual screen when asked.</summary>
    public (int ExitCode, string Output) Run(string exe, IEnumerable<string> args, string? stdin = null, bool screen = false,
        IDictionary<string, string>? environment = null)
    {
        var program = screen ? "xvfb-run" : "wine";
        // A screen larger than the window: Wine puts a caption above it, which a screen of the window's own size would cut off.
        string[] front = screen ? ["-a", "-s", "-screen 0 1600x900x24", "wine", exe] : [exe];
        return Run(root.Value, program, [.. front, .. args], TimeSpan.FromMinutes(4), stdin, environment);
    }

    /// <summary>Starts a Windows program that keeps running (the server); the caller stops it.</summary>
    public Process Start(string exe, IEnumerable<string> args, DataReceivedEventHandler lines, IDictionary<string, string>? environment = null)
    {
        var start = Info(root.Value, "wine", [exe, .. args], environment);
        start.WorkingDirectory = Path.GetDirectoryName(exe)!;
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += lines;
        process.ErrorDataReceived += lines;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// The computer restarts: every program of the prefix ends, and its services start again. From then on the
    /// prefix runs as a computer does, with its service manager always there: Wine's would end a few seconds
    /// after its last program unless its server stays. It stays until the builds are disposed. (A server that
    /// stays keeps the screen size it first saw, so the window tests do not use this.)
    /// </summary>
    public void Restart()
    {
        using (var kill = Process.Start(Info(root.Value, "wineserver", ["-k"], null))!)
            kill.WaitForExit(TimeSpan.FromSeconds(20));
        var start = Info(root.Value, "wineserver", ["-p"], null);
        // Its output goes to pipes nobody waits on, not to the test run's own.
        start.RedirectStandardInput = true;
        using var server = Process.Start(start)!;
        server.WaitForExit(TimeSpan.FromSeconds(20));
    }

    /// <summary>A loopback port nothing listens on now.</summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private (int ExitCode, string Output) Run(string folder, string program, string[] args, TimeSpan limit, string? stdin = null,
        IDictionary<string, string>? environment = null)
    {
        var start = Info(folder, program, args, environment);
        start.RedirectStandardInput = true;
        using var process = new Process { StartInfo = start };
        // Read line by line: Wine's own background programs inherit the pipes and may hold them open after the program ends.
        var text = new System.Text.StringBuilder();
        var ended = new CountdownEvent(2);
        void Line(object _, DataReceivedEventArgs e)
        {
            if (e.Data is null)
                ended.Signal();
            else
                lock (text)
                    text.AppendLine(e.Data);
        }
        process.OutputDataReceived += Line;
        process.ErrorDataReceived += Line;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (stdin != null)
            process.StandardInput.Write(stdin);
        process.StandardInput.Close();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            lock (text)
                Assert.Fail($"{program} {string.Join(' ', args)} did not finish within {limit.TotalSeconds} s. It said:\n{text}");
        }
        ended.Wait(TimeSpan.FromSeconds(3));
        lock (text)
            return (process.ExitCode, text.ToString());
    }

    private ProcessStartInfo Info(string folder, string program, IEnumerable<string> args, IDictionary<string, string>? environment)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["WINEPREFIX"] = Path.Combine(folder, "prefijo");
        start.Environment["WINEDEBUG"] = "-all";
        // No Gecko (the builds open no web page, and its installer would ask) and no desktop menu entries.
        start.Environment["WINEDLLOVERRIDES"] = "mshtml=;winemenubuilder.exe=";
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            start.Environment[key] = value;
        return start;
    }

    public void Dispose()
    {
        if (!root.IsValueCreated)
            return;
        // Ends each prefix's wineserver and whatever still runs in it.
        foreach (var prefix in new[] { null, Windowless })
            try
            {
                using var kill = Process.Start(Info(root.Value, "wineserver", ["-k"], prefix))!;
                kill.WaitForExit(TimeSpan.FromSeconds(20));
            }
            catch (System.ComponentModel.Win32Exception) { }
        try
        {
            Directory.Delete(root.Value, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
