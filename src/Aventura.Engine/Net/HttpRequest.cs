namespace Aventura.Engine.Net;

/// <summary>
/// One request of the game's HTTP client. A frame task yields it and resumes once it is done. Its
/// state changes only on the frame loop's thread, when the runtime delivers finished requests at
/// the start of a frame, so a component never sees it half written.
/// </summary>
public sealed class HttpRequest : IFrameWait
{
    private readonly CancellationTokenSource abort = new();

    internal HttpRequest(string method, string url, bool awaited)
    {
        this.method = method;
        this.url = url;
        Awaited = awaited;
    }

    public string method { get; }
    public string url { get; }
    public bool isDone { get; private set; }

    /// <summary>No usable answer: no connection, a timeout, an answer too large, an abort.</summary>
    public bool isNetworkError { get; private set; }

    /// <summary>An answer with a status of 400 or above.</summary>
    public bool isHttpError { get; private set; }

    /// <summary>The status of the answer; 0 when none came.</summary>
    public int responseCode { get; private set; }

    /// <summary>What went wrong, in words; null on success.</summary>
    public string? error { get; private set; }

    /// <summary>The answer body as text ("" until done, and when there was none).</summary>
    public string text { get; private set; } = "";

    public long downloadedBytes { get; private set; }

    public bool KeepWaiting => !isDone;

    internal bool Awaited { get; }
    internal CancellationToken AbortToken => abort.Token;

    /// <summary>Stops the request; it is done at once, as a network error.</summary>
    public void Abort()
    {
        if (isDone)
            return;
        abort.Cancel();
        Complete(HttpOutcome.Failed(0, "Solicitud cancelada"));
    }

    internal void Complete(HttpOutcome outcome)
    {
        if (isDone)
            return;
        responseCode = outcome.Status;
        isNetworkError = outcome.NetworkError;
        isHttpError = !outcome.NetworkError && outcome.Status >= 400;
        error = outcome.Error;
        text = outcome.Text;
        downloadedBytes = outcome.Bytes;
        isDone = true;
    }

    public override string ToString() => $"{method} {url}";
}

/// <summary>How a request ended, as the background work saw it.</summary>
internal readonly record struct HttpOutcome(int Status, bool NetworkError, string? Error, string Text, long Bytes)
{
    public static HttpOutcome Failed(int status, string error) => new(status, true, error, "", 0);
}
