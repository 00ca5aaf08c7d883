using Microsoft.Extensions.Logging;

namespace Aventura.Engine.Logging;

/// <summary>
/// The game's loggers: each category writes to every output at the levels the rules give that output.
/// A small factory of its own instead of .NET's, which builds a service container and binds its options
/// by reflection: that took a large part of the game's start.
/// </summary>
public sealed class GameLoggerFactory : ILoggerFactory
{
    private readonly object gate = new();
    private readonly LogLevelRules rules;
    private readonly List<Destination> providers = [];
    private readonly Dictionary<string, GameLogger> loggers = new(StringComparer.Ordinal);
    private bool disposed;

    public GameLoggerFactory(LogLevelRules rules, params IEnumerable<ILoggerProvider> providers)
    {
        this.rules = rules;
        foreach (var provider in providers)
            this.providers.Add(new Destination(provider, OutputName(provider)));
    }

    public ILogger CreateLogger(string categoryName)
    {
        lock (gate)
        {
            if (!loggers.TryGetValue(categoryName, out var logger))
            {
                logger = new GameLogger();
                logger.Outputs = Outputs(categoryName);
                loggers.Add(categoryName, logger);
            }
            return logger;
        }
    }

    public void AddProvider(ILoggerProvider provider)
    {
        lock (gate)
        {
            providers.Add(new Destination(provider, OutputName(provider)));
            foreach (var pair in loggers)
                pair.Value.Outputs = Outputs(pair.Key);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            foreach (var logger in loggers.Values)
                logger.Outputs = [];
            foreach (var destination in providers)
                destination.Provider.Dispose();
        }
    }

    private Output[] Outputs(string category)
    {
        var outputs = new Output[providers.Count];
        var count = 0;
        foreach (var destination in providers)
        {
            var minimum = rules.Minimum(destination.Name, category);
            if (minimum != LogLevel.None)
                outputs[count++] = new Output(destination.Provider.CreateLogger(category), minimum);
        }
        Array.Resize(ref outputs, count);
        return outputs;
    }

    /// <summary>The name the settings use for an output: its alias (Console, File), else its type's name.</summary>
    private static string OutputName(ILoggerProvider provider)
    {
        var type = provider.GetType();
        return type.GetCustomAttributes(typeof(ProviderAliasAttribute), false) is [ProviderAliasAttribute alias, ..] ? alias.Alias : type.FullName ?? type.Name;
    }

    // Classes, not structs: the runtime's collections over them need no code compiled at start.
    private sealed record Destination(ILoggerProvider Provider, string Name);

    private sealed record Output(ILogger Logger, LogLevel Minimum);

    private sealed class GameLogger : ILogger
    {
        public volatile Output[] Outputs = [];

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel)
        {
            if (logLevel == LogLevel.None)
                return false;
            foreach (var output in Outputs)
                if (logLevel >= output.Minimum)
                    return true;
            return false;
        }

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (logLevel == LogLevel.None)
                return;
            foreach (var output in Outputs)
                if (logLevel >= output.Minimum)
                    output.Logger.Log(logLevel, eventId, state, exception, formatter);
        }
    }
}
