using Microsoft.Extensions.Logging;

namespace Aventura.Engine.Logging;

public enum LogLevelKind
{
    Info,
    Warning,
    Error,
    Debug,
}

/// <summary>One line of the game's log, as tests read it back.</summary>
public readonly record struct LogLine(LogLevelKind Level, string Text);

/// <summary>The game's log: lines and warnings, to a logger and to a short in-memory record.</summary>
public sealed class GameLog
{
    private readonly ILogger logger;
    private readonly LinkedList<LogLine> recent = new();
    private readonly object gate = new();

    public GameLog(ILogger logger, int keep = 2000)
    {
        this.logger = logger;
        Keep = keep;
    }

    public int Keep { get; }

    /// <summary>Raised for every line (on the thread that wrote it).</summary>
    public event Action<LogLine>? Written;

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (gate)
                return [.. recent];
        }
    }

    public bool Contains(string text)
    {
        lock (gate)
            foreach (var l in recent)
                if (l.Text.Contains(text, StringComparison.Ordinal))
                    return true;
        return false;
    }

    public void Info(string text)
    {
        logger.LogInformation("{Text}", text);
        Record(LogLevelKind.Info, text);
    }

    /// <summary>Detail only a developer wants, such as the outbox's retries.</summary>
    public void Debug(string text)
    {
        logger.LogDebug("{Text}", text);
        Record(LogLevelKind.Debug, text);
    }

    public void Warning(string text)
    {
        logger.LogWarning("{Text}", text);
        Record(LogLevelKind.Warning, text);
    }

    public void Error(string text)
    {
        logger.LogError("{Text}", text);
        Record(LogLevelKind.Error, text);
    }

    /// <summary>An exception thrown by a component, named with its type and object.</summary>
    public void Exception(Exception e, object? source)
    {
        var text = source is null ? $"Excepción: {e}" : $"Excepción en {source}: {e}";
        logger.LogError(e, "{Text}", text);
        Record(LogLevelKind.Error, text);
    }

    private void Record(LogLevelKind level, string text)
    {
        var line = new LogLine(level, text);
        lock (gate)
        {
            recent.AddLast(line);
            if (recent.Count > Keep)
                recent.RemoveFirst();
        }
        Written?.Invoke(line);
    }
}
