/*
 * Checks the log file that FileLoggerProvider writes: the shape of an entry, appending across
 * sessions, writing from several threads, and the path and level that GameLogging takes from the
 * settings. Each test writes inside a using block and reads the file only after the provider or
 * factory is disposed, so that writing has ended by then. The files live in a temporary folder
 * owned by the test instance.
 */
using System.Text.RegularExpressions;
using Aventura.Engine.Logging;
using Aventura.Engine.Tests.Storage;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Aventura.Engine.Tests.Logging;

public sealed partial class FileLoggerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so tests do not share a folder or see each
    /// other's entries.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Matches only the head of an entry: UTC time with milliseconds, level and category. The
    /// continuation lines of an exception do not match it.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (INFO|WARN|ERROR) [\w.]+: ")]
    private static partial Regex EntryHead();

    [Fact]
    public void Entries_are_appended_one_line_each_with_time_level_category_message_and_exception()
    {
        var path = folder.File("logs/aventura.log");
        using (var provider = new FileLoggerProvider(path))
        {
            var logger = provider.CreateLogger("Aventura");
            logger.LogInformation("Salida del juego solicitada.");
            logger.LogDebug("no se escribe");
            logger.LogError(new InvalidOperationException("falló\nen dos líneas"), "Excepción en Login");
        }
        // A second provider on the same path stands for a new session, which must add to the file
        // and not replace it.
        using (var provider = new FileLoggerProvider(path))
            provider.CreateLogger("Aventura.Red").LogWarning("segunda sesión");

        var lines = File.ReadAllLines(path);
        // One information line, one error line, two exception lines and one warning make five; the
        // debug entry is below the default level. The exception was never thrown, so it has no
        // stack trace, and each line of its text is indented by two spaces.
        Assert.Equal(5, lines.Length);
        Assert.Matches(EntryHead(), lines[0]);
        Assert.EndsWith(" INFO Aventura: Salida del juego solicitada.", lines[0]);
        Assert.EndsWith(" ERROR Aventura: Excepción en Login", lines[1]);
        Assert.Equal("  System.InvalidOperationException: falló", lines[2]);
        Assert.Equal("  en dos líneas", lines[3]);
        Assert.EndsWith(" WARN Aventura.Red: segunda sesión", lines[^1]);
    }

    [Fact]
    public void Entries_written_from_many_threads_stay_whole()
    {
        var path = folder.File("aventura.log");
        using (var provider = new FileLoggerProvider(path))
        {
            var logger = provider.CreateLogger("Aventura");
            Parallel.For(0, 8, t =>
            {
                for (var i = 0; i < 250; i++)
                    logger.LogInformation("hilo {Hilo} entrada {Entrada} " + new string('x', 200), t, i);
            });
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(8 * 250, lines.Length);
        // The pattern is anchored at both ends and expects all 200 x's, so two entries mixed on
        // one line would fail. The count of 2000 catches lost ones.
        Assert.All(lines, l => Assert.Matches(EntryHead().ToString() + @"hilo \d entrada \d+ x{200}$", l));
    }

    [Fact]
    public void The_game_factory_writes_to_the_data_folder_with_the_levels_of_the_settings()
    {
        var settings = new ConfigurationBuilder()
            .AddInMemoryCollection(
                new Dictionary<string, string?>
                {
                    ["Data:Folder"] = folder.Root,
                    ["Logging:LogLevel:Default"] = "Warning",
                }
            )
            .Build();
        using (var factory = GameLogging.CreateFactory(settings))
        {
            var log = new GameLog(factory.CreateLogger("Aventura"));
            log.Info("no llega");
            log.Warning("no hay conexion = Tiempo de espera agotado (15 s)");
        }
        // The path comes from Data:Folder plus logs/aventura.log. Single also proves that the Info
        // message was dropped by the Warning level.
        var line = Assert.Single(File.ReadAllLines(Path.Combine(folder.Root, "logs", "aventura.log")));
        Assert.EndsWith(" WARN Aventura: no hay conexion = Tiempo de espera agotado (15 s)", line);
    }
}
