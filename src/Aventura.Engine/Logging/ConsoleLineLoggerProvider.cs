/*
 * Turns log entries into single console lines. CreateLogger hands out small loggers that hold only
 * their category and a reference back to the provider. Their Log runs the formatter and passes the
 * result to Write, which builds the text with Line and prints it under one lock shared by all
 * categories. Levels are not filtered here apart from None, so any threshold has to be applied by
 * the caller, as GameLoggerFactory does with its rules.
 */
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Aventura.Engine.Logging;

/// <summary>
/// Log entries on the console, one line each: "HH:mm:ss level: category[event] message" with the UTC time
/// and .NET's short level names (info, warn, fail…); an exception follows on the same line. The level is
/// coloured when the console is a terminal. Safe to use from any thread.
/// </summary>
[ProviderAlias("Console")]
public sealed class ConsoleLineLoggerProvider : ILoggerProvider
{
    private readonly object gate = new();
    private readonly TextWriter output;
    private readonly bool colour;

    public ConsoleLineLoggerProvider(TextWriter? output = null)
    {
        this.output = output ?? Console.Out;
        // Decided once, at construction. A writer passed in gets plain text, even if it is a
        // terminal, so escape codes don't end up in captured output.
        colour = output == null && !OperatingSystem.IsWindows() && !Console.IsOutputRedirected;
    }

    public ILogger CreateLogger(string categoryName) => new ConsoleLineLogger(this, categoryName);

    /// <summary>
    /// Nothing is released: the writer belongs to the process or to the caller, so loggers still
    /// print after this.
    /// </summary>
    public void Dispose() { }

    /// <summary>The line written for one entry (without its colour).</summary>
    internal static string Line(DateTime utc, LogLevel level, string category, EventId eventId, string message, Exception? exception, bool colour = false)
    {
        var line = new StringBuilder(48 + category.Length + message.Length);
        line.Append(utc.ToString("HH:mm:ss ", CultureInfo.InvariantCulture));
        var name = LevelName(level);
        // Only the level name is coloured; the codes after it restore default foreground, weight
        // and background, so the rest prints plain.
        if (colour)
            line.Append(LevelColour(level)).Append(name).Append("\u001b[39m\u001b[22m\u001b[49m");
        else
            line.Append(name);
        line.Append(": ").Append(category).Append('[').Append(eventId.Id.ToString(CultureInfo.InvariantCulture)).Append("] ");
        AppendOneLine(line, message);
        if (exception != null)
        {
            line.Append(' ');
            AppendOneLine(line, exception.ToString());
        }
        return line.ToString();
    }

    /// <summary>
    /// Each line break becomes one space, with "\r\n" counted as one: "a\r\nb" gives "a b". This
    /// keeps a stack trace on its entry's line.
    /// </summary>
    private static void AppendOneLine(StringBuilder line, string text) => line.Append(text.ReplaceLineEndings(" "));

    private static string LevelName(LogLevel level) =>
        level switch
        {
            LogLevel.Trace => "trce",
            LogLevel.Debug => "dbug",
            LogLevel.Information => "info",
            LogLevel.Warning => "warn",
            LogLevel.Error => "fail",
            LogLevel.Critical => "crit",
            _ => level.ToString().ToLowerInvariant(),
        };

    private static string LevelColour(LogLevel level) =>
        level switch
        {
            LogLevel.Information => "\u001b[32m\u001b[40m",
            LogLevel.Warning => "\u001b[1m\u001b[33m\u001b[40m",
            LogLevel.Error => "\u001b[30m\u001b[41m",
            LogLevel.Critical => "\u001b[1m\u001b[37m\u001b[41m",
            _ => "\u001b[37m\u001b[40m",
        };

    private void Write(LogLevel level, string category, EventId eventId, string message, Exception? exception)
    {
        // Built before taking the lock, so a long exception text doesn't hold up other threads.
        // Two threads may therefore print slightly out of time order.
        var line = Line(DateTime.UtcNow, level, category, eventId, message, exception, colour);
        lock (gate)
            output.WriteLine(line);
    }

    private sealed class ConsoleLineLogger(ConsoleLineLoggerProvider provider, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
                provider.Write(logLevel, category, eventId, formatter(state, exception), exception);
        }
    }
}
