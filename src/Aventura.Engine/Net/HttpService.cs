using Aventura.Engine.Logging;
using Microsoft.Extensions.Configuration;

namespace Aventura.Engine.Net;

/// <summary>Limits of the HTTP client, from the settings "Http:TimeoutSeconds" and "Http:MaxBodyBytes".</summary>
public sealed record HttpSettings(TimeSpan Timeout, long MaxBodyBytes)
{
    public static HttpSettings Default { get; } = new(TimeSpan.FromSeconds(15), 1024 * 1024);

    public static HttpSettings From(IConfiguration settings) =>
        new(
            TimeSpan.FromSeconds(settings.GetValue("Http:TimeoutSeconds", 15.0)),
            settings.GetValue("Http:MaxBodyBytes", 1024L * 1024L)
        );
}

/// <summary>The game's one HTTP client. (Filled in by the networking work.)</summary>
public sealed class HttpService : IDisposable
{
    public HttpService(HttpSettings settings, GameLog log)
    {
        Settings = settings;
        Log = log;
    }

    public HttpSettings Settings { get; }
    internal GameLog Log { get; }

    /// <summary>Marks the requests that finished in the background as done, on the frame loop's thread.</summary>
    internal void DeliverCompletions() { }

    public void Dispose() { }
}
