using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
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

/// <summary>
/// The game's one HTTP client. Requests run in the background; each ends in a queue and becomes
/// done on the frame loop's thread in <see cref="DeliverCompletions"/>. Cookies the servers set are
/// kept and sent back, as a browser does. Nothing of a request's body is ever logged.
/// </summary>
public sealed class HttpService : IDisposable
{
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly HttpClient client;
    private readonly ConcurrentQueue<(HttpRequest Request, HttpOutcome Outcome)> finished = new();
    private readonly SemaphoreSlim arrived = new(0);
    private readonly CancellationTokenSource closing = new();
    private readonly HashSet<HttpRequest> inFlight = [];
    private bool disposed;

    public HttpService(HttpSettings settings, GameLog log)
    {
        Settings = settings;
        Log = log;
        var handler = new SocketsHttpHandler
        {
            UseCookies = true,
            CookieContainer = new CookieContainer(),
            AutomaticDecompression = DecompressionMethods.None,
            // Long-lived client: pick up address changes of the services now and then.
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // Our own timeout covers the whole request, body included.
        client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public HttpSettings Settings { get; }
    internal GameLog Log { get; }

    /// <summary>Requests started and not yet delivered.</summary>
    public int InFlight => inFlight.Count;

    /// <summary>Requests that finished in the background and wait for the next delivery.</summary>
    internal int ReadyToDeliver => finished.Count;

    /// <summary>Requests still waiting for their answer in the background (started, not finished).</summary>
    public int Unanswered => Math.Max(0, inFlight.Count - finished.Count);

    public HttpRequest Get(string url) => Start(HttpMethod.Get, url, null, null, awaited: true);

    /// <summary>POST of URL-encoded text fields, in the order given.</summary>
    public HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        Start(HttpMethod.Post, url, new FormUrlEncodedContent(fields), null, awaited: true);

    /// <summary>A form POST nobody waits for: its answer is dropped and a failure only logged.</summary>
    public void PostFormAndForget(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        Start(HttpMethod.Post, url, new FormUrlEncodedContent(fields), null, awaited: false);

    /// <summary>PUT of a byte body; headers such as "Content-Type" go on the request or its body as fits.</summary>
    public HttpRequest Put(string url, byte[] body, IEnumerable<KeyValuePair<string, string>>? headers = null) =>
        Start(HttpMethod.Put, url, new ByteArrayContent(body), headers, awaited: true);

    /// <summary>Any request with a byte body; the outbox sends its kept requests this way.</summary>
    internal HttpRequest Send(string method, string url, byte[] body, IEnumerable<KeyValuePair<string, string>> headers) =>
        Start(new HttpMethod(method), url, new ByteArrayContent(body), headers, awaited: true);

    /// <summary>
    /// Blocks until the request is done, delivering completions meanwhile; false when the limit
    /// passes first. For tools and tests: the game waits in frame tasks.
    /// </summary>
    public bool WaitForCompletion(HttpRequest request, TimeSpan limit)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            DeliverCompletions();
            if (request.isDone)
                return true;
            var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadline);
            if (left <= TimeSpan.Zero)
                return false;
            arrived.Wait(left);
        }
    }

    /// <summary>
    /// Blocks until every request started has its answer waiting for the next delivery, waking as
    /// each answer arrives; false when the limit passes first. Hosts that keep game time from running
    /// ahead of the network wait here between frames.
    /// </summary>
    public bool WaitForAnswers(TimeSpan limit)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency);
        while (Unanswered > 0)
        {
            var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadline);
            if (left <= TimeSpan.Zero)
                return false;
            arrived.Wait(left);
        }
        return true;
    }

    /// <summary>Marks the requests that finished in the background as done, on the frame loop's thread.</summary>
    internal void DeliverCompletions()
    {
        while (finished.TryDequeue(out var item))
        {
            var (request, outcome) = item;
            inFlight.Remove(request);
            if (request.isDone)
                continue;
            request.Complete(outcome);
            if (!request.Awaited && (request.isNetworkError || request.isHttpError))
                Log.Warning($"{request}: {request.error}");
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        closing.Cancel();
        foreach (var request in inFlight)
            request.Complete(HttpOutcome.Failed(0, "Servicio HTTP cerrado"));
        inFlight.Clear();
        client.Dispose();
    }

    private HttpRequest Start(
        HttpMethod method,
        string url,
        HttpContent? content,
        IEnumerable<KeyValuePair<string, string>>? headers,
        bool awaited
    )
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var request = new HttpRequest(method.Method, url, awaited);
        inFlight.Add(request);
        if (
            !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        )
        {
            content?.Dispose();
            Finish(request, HttpOutcome.Failed(0, $"Dirección no válida: {url}"));
            return request;
        }
        var message = new HttpRequestMessage(method, uri) { Content = content };
        foreach (var (name, value) in headers ?? [])
        {
            if (message.Headers.TryAddWithoutValidation(name, value) || content is null)
                continue;
            content.Headers.Remove(name);
            content.Headers.TryAddWithoutValidation(name, value);
        }
        _ = Task.Run(() => RunAsync(request, message));
        return request;
    }

    private async Task RunAsync(HttpRequest request, HttpRequestMessage message)
    {
        HttpOutcome outcome;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(request.AbortToken, closing.Token);
        try
        {
            limit.CancelAfter(Settings.Timeout);
            using (message)
            using (
                var response = await client
                    .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token)
                    .ConfigureAwait(false)
            )
            {
                outcome = await ReadAsync(response, limit.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e)
        {
            outcome = HttpOutcome.Failed(0, Describe(e, request, limit.IsCancellationRequested));
        }
        Finish(request, outcome);
    }

    private void Finish(HttpRequest request, HttpOutcome outcome)
    {
        finished.Enqueue((request, outcome));
        arrived.Release();
    }

    /// <summary>Reads the body up to the limit, never holding more than the limit in memory.</summary>
    private async Task<HttpOutcome> ReadAsync(HttpResponseMessage response, CancellationToken token)
    {
        var status = (int)response.StatusCode;
        var max = Math.Min(Settings.MaxBodyBytes, Array.MaxLength - 1);
        if (response.Content.Headers.ContentLength > max)
            return HttpOutcome.Failed(status, TooLarge(max));
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0)
                break;
            if (body.Length + n > max)
                return HttpOutcome.Failed(status, TooLarge(max));
            body.Write(chunk, 0, n);
        }
        var text = Decode(body.GetBuffer().AsSpan(0, (int)body.Length), response.Content.Headers.ContentType?.CharSet);
        var error = status >= 400 ? $"HTTP {status} {response.ReasonPhrase}".TrimEnd() : null;
        return new HttpOutcome(status, false, error, text, body.Length);
    }

    /// <summary>
    /// The body in the charset the answer declares, else UTF-8. Bytes that are not valid in it
    /// become U+FFFD: such a body still completes, as text the game can log.
    /// </summary>
    internal static string Decode(ReadOnlySpan<byte> body, string? charset)
    {
        var encoding = Utf8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim().Trim('"'));
            }
            catch (ArgumentException) { }
        }
        var preamble = encoding.Preamble;
        if (body.StartsWith(preamble))
            body = body[preamble.Length..];
        else if (body.StartsWith(Utf8Bom))
        {
            encoding = Utf8;
            body = body[Utf8Bom.Length..];
        }
        return encoding.GetString(body);
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private string Describe(Exception e, HttpRequest request, bool cancelled)
    {
        if (request.AbortToken.IsCancellationRequested || closing.IsCancellationRequested)
            return "Solicitud cancelada";
        if (cancelled)
            return $"Tiempo de espera agotado ({Settings.Timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s)";
        if (e is not HttpRequestException h)
            return $"Error de red: {e.Message}";
        var what = h.HttpRequestError switch
        {
            HttpRequestError.ConnectionError => "No se pudo conectar con el servidor",
            HttpRequestError.NameResolutionError => "No se encontró el servidor",
            HttpRequestError.SecureConnectionError => "Falló la conexión segura",
            HttpRequestError.ResponseEnded => "El servidor cortó la respuesta",
            HttpRequestError.InvalidResponse => "Respuesta HTTP no válida",
            _ => "Error de red",
        };
        return $"{what} ({h.Message})";
    }

    private static string TooLarge(long max) =>
        $"Respuesta demasiado grande (más de {max.ToString(CultureInfo.InvariantCulture)} bytes)";
}
