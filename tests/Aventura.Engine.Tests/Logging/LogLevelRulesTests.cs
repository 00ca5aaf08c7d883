/*
 * Checks how the Logging settings decide the level from which each output and category writes.
 * Cases asks LogLevelRules directly for its minimum. The tests after it go through a real factory,
 * to show that an invalid level is reported without silencing the game and that a rule for one
 * output leaves the other alone. The last test covers the format of a console line.
 */
using Aventura.Engine.Logging;
using Aventura.Engine.Tests.Storage;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Aventura.Engine.Tests.Logging;

public sealed class LogLevelRulesTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Adds the "Logging:" prefix and then takes that section, so the keys that LogLevelRules sees
    /// start at LogLevel or at an output name.
    /// </summary>
    private static IConfigurationSection Logging(params (string Key, string Value)[] entries) =>
        new ConfigurationBuilder()
            .AddInMemoryCollection(entries.Select(e => new KeyValuePair<string, string?>("Logging:" + e.Key, e.Value)))
            .Build()
            .GetSection("Logging");

    /// <summary>
    /// With no rule the level is Information. Among general rules the longest matching category
    /// wins, whatever the order they are listed in: Aventura.Red beats Aventura, and also covers
    /// Aventura.Red.Http. A rule for the output is preferred even when it is only its Default. Keys
    /// and level names ignore case, and * stands for the middle of a category, so Aventura.*.Http
    /// does not match Aventura.Red.
    /// </summary>
    public static TheoryData<string[], string, string, LogLevel> Cases =>
        new()
        {
            // settings (key=value), output, category, the level it writes from
            { [], "Console", "Aventura", LogLevel.Information },
            { ["LogLevel:Default=Warning"], "File", "Aventura.Red", LogLevel.Warning },
            { ["LogLevel:Default=Warning", "LogLevel:Aventura.Red=Debug"], "File", "Aventura.Red.Http", LogLevel.Debug },
            { ["LogLevel:Default=Warning", "LogLevel:Aventura.Red=Debug"], "File", "Aventura.Preferencias", LogLevel.Warning },
            { ["LogLevel:Aventura=Error", "LogLevel:Aventura.Red=Trace"], "Console", "Aventura.Red", LogLevel.Trace },
            { ["LogLevel:Aventura.Red=Trace", "LogLevel:Aventura=Error"], "Console", "Aventura.Red", LogLevel.Trace },
            // a rule for one output beats a longer general one, and leaves the other output alone
            { ["LogLevel:Aventura.Red=Debug", "File:LogLevel:Default=Error"], "File", "Aventura.Red", LogLevel.Error },
            { ["LogLevel:Aventura.Red=Debug", "File:LogLevel:Default=Error"], "Console", "Aventura.Red", LogLevel.Debug },
            { ["console:loglevel:default=none"], "Console", "Aventura", LogLevel.None },
            { ["LogLevel:Aventura.*.Http=Error"], "Console", "Aventura.Red.Http", LogLevel.Error },
            { ["LogLevel:Aventura.*.Http=Error"], "Console", "Aventura.Red", LogLevel.Information },
            { ["LogLevel:Default=warning"], "Console", "Aventura", LogLevel.Warning },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_output_and_category_gets_the_level_of_the_best_rule(string[] settings, string output, string category, LogLevel expected)
    {
        var rules = new LogLevelRules(Logging([.. settings.Select(s => (s.Split('=')[0], s.Split('=')[1]))]));
        Assert.Equal(expected, rules.Minimum(output, category));
        // Valid settings must leave no problem recorded.
        Assert.Empty(rules.Problems);
    }

    /// <summary>
    /// "Verbose" is no LogLevel name. "7" needs its own row because .NET enum parsing accepts any
    /// integer, while the defined levels run from 0 to 6.
    /// </summary>
    [Theory]
    [InlineData("Verbose")]
    [InlineData("7")]
    public void A_level_that_is_not_one_is_told_in_the_log_and_the_game_still_logs(string level)
    {
        var settings = new ConfigurationBuilder()
            .AddInMemoryCollection(
                new Dictionary<string, string?>
                {
                    ["Data:Folder"] = folder.Root,
                    ["Logging:LogLevel:Default"] = level,
                }
            )
            .Build();
        using (var factory = GameLogging.CreateFactory(settings))
            new GameLog(factory.CreateLogger("Aventura")).Info("sigue escribiendo");
        var lines = File.ReadAllLines(Path.Combine(folder.Root, "logs", "aventura.log"));
        // The warning must name the full settings key, so that whoever edits the settings can find
        // the bad entry.
        Assert.Contains(lines, l => l.Contains(" WARN Aventura: El nivel de registro", StringComparison.Ordinal) && l.Contains("Logging:LogLevel:Default", StringComparison.Ordinal));
        // An Info entry still gets through, so the invalid level has not raised the threshold
        // above Information.
        Assert.EndsWith(" INFO Aventura: sigue escribiendo", lines[^1]);
    }

    [Fact]
    public void A_rule_for_the_file_alone_filters_the_file_and_not_the_console()
    {
        var console = new StringWriter();
        // Trace lets everything through the provider itself, so whatever is missing from the file
        // was dropped by the rules.
        var file = new FileLoggerProvider(Path.Combine(folder.Root, "juego.log"), LogLevel.Trace);
        using (var factory = new GameLoggerFactory(new LogLevelRules(Logging(("File:LogLevel:Default", "Error"))), new ConsoleLineLoggerProvider(console), file))
        {
            var log = factory.CreateLogger("Aventura.Red");
            log.LogInformation("conectado");
            log.LogError("sin respuesta");
        }
        var written = Assert.Single(File.ReadAllLines(file.Path));
        Assert.EndsWith(" ERROR Aventura.Red: sin respuesta", written);
        // The writer uses the platform's line ending, hence the normalising. Trimming the final
        // one keeps Split from returning an empty third item.
        var shown = console.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        Assert.Equal(2, shown.Length);
        // No rule names the console, so it falls back to Information and shows both messages. The
        // [0] is the event id of a call that gives none.
        Assert.Matches(@"^\d\d:\d\d:\d\d info: Aventura\.Red\[0\] conectado$", shown[0]);
        Assert.Matches(@"^\d\d:\d\d:\d\d fail: Aventura\.Red\[0\] sin respuesta$", shown[1]);
    }

    [Fact]
    public void A_console_line_keeps_a_message_and_its_exception_on_one_line()
    {
        // The time is passed in, so the result is exact: the hour is printed as given, not shifted
        // to the local zone. The line break in the message becomes a space and the exception
        // follows after another, which keeps one entry to one line. The 3 in brackets is the event
        // id.
        var line = ConsoleLineLoggerProvider.Line(
            new DateTime(2026, 3, 9, 14, 5, 7, DateTimeKind.Utc),
            LogLevel.Warning,
            "Aventura.Ajustes",
            new EventId(3),
            "no se pudo leer\nel archivo",
            new IOException("disco lleno")
        );
        Assert.Equal("14:05:07 warn: Aventura.Ajustes[3] no se pudo leer el archivo System.IO.IOException: disco lleno", line);
    }
}
