/*
 * Appends log entries to one file that stays open from construction to Dispose. Loggers from
 * CreateLogger check the minimum level, run the formatter and call Write, which builds the whole
 * entry first and then writes it under the lock. That lock also covers Dispose, so an entry is
 * either written completely before the file closes or dropped.
 */
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Aventura.Engine.Logging;

/// <summary>
/// Appends log entries to a text file: "UTC-time LEVEL category: message", one line per entry; an
/// exception, and any further lines of the message, follow on lines indented by two spaces.
/// Safe to use from any thread; each entry is flushed as it is written.
/// </summary>
[ProviderAlias("File")]
public sealed class FileLoggerProvider : ILoggerProvider
{
    private readonly object gate = new();
    private readonly StreamWriter writer;
    /// <summary>
    /// Read and set only while holding the gate.
    /// </summary>
    private bool disposed;

    public FileLoggerProvider(string path, LogLevel minimumLevel = LogLevel.Information)
    {
        // Made absolute first so that a bare file name still yields a directory to create below.
        // Failures to create or open surface from this constructor; GameLogging catches IO and
        // access errors and carries on with the console.
        Path = System.IO.Path.GetFullPath(path);
        MinimumLevel = minimumLevel;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        // Others may read the file while the game writes it.
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string Path { get; }
    public LogLevel MinimumLevel { get; }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            writer.Dispose();
        }
    }

    internal void Write(LogLevel level, string category, string message, Exception? exception)
    {
        var entry = new StringBuilder(64 + message.Length);
        entry.Append(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        entry.Append(' ').Append(LevelName(level)).Append(' ').Append(category).Append(": ");
        AppendIndented(entry, message, first: true);
        if (exception != null)
            AppendIndented(entry, exception.ToString(), first: false);
        lock (gate)
        {
            // Loggers can outlive the provider; their late entries are dropped instead of hitting
            // a closed writer.
            if (disposed)
                return;
            writer.Write(entry.Append('\n').ToString());
        }
    }

    private static void AppendIndented(StringBuilder entry, string text, bool first)
    {
        // With first true, "a\r\nb" becomes "a", then "  b" on a new line. With first false even
        // the opening line is moved down and indented, which separates an exception from the
        // message above it.
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (i > 0 || !first)
                entry.Append("\n  ");
            entry.Append(lines[i]);
        }
    }

    private static string LevelName(LogLevel level) =>
        level switch
        {
            LogLevel.Trace => "TRACE",
            LogLevel.Debug => "DEBUG",
            LogLevel.Information => "INFO",
            LogLevel.Warning => "WARN",
            LogLevel.Error => "ERROR",
            LogLevel.Critical => "CRIT",
            _ => level.ToString().ToUpperInvariant(),
        };

    private sealed class FileLogger(FileLoggerProvider provider, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// None is the highest level value, so it would pass the minimum comparison and needs its
        /// own test.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= provider.MinimumLevel;

        public void Log<TState>(
            LogLevel logLevel,
            EventId eventId,
            TState state,
            Exception? exception,
            Func<TState, Exception?, string> formatter
        )
        {
            if (IsEnabled(logLevel))
                provider.Write(logLevel, category, formatter(state, exception), exception);
        }
    }
}
