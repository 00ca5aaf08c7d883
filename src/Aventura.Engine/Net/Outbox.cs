using System.Text;
using Aventura.Engine.Logging;
using Aventura.Engine.Storage;

namespace Aventura.Engine.Net;

/// <summary>
/// Uploads that must reach the server even if the network drops. Each is written to the store
/// before it is sent, with an idempotency key the server uses to keep it once; the caller gets the
/// first attempt as an ordinary request. What fails with a network error, a 5xx, 401, 408 or 429 is
/// sent again later, oldest first and one at a time, after growing delays with jitter; another 4xx
/// drops it with a log line. Entries wait for their owner: a student's results are only sent while
/// that student is the one signed in (owner 0, no account, goes any time).
/// </summary>
public sealed class Outbox
{
    public const string KeyHeader = "Idempotency-Key";
    private const string FormType = "application/x-www-form-urlencoded";

    private readonly HttpService http;
    private readonly IOutboxStore store;
    private readonly GameLog log;
    private readonly Random random;
    private readonly List<Pending> queue = [];
    private Pending? resending;
    private int deliveredLate;
    private float now;

    public Outbox(HttpService http, IOutboxStore store, GameLog log, Random? random = null)
    {
        this.http = http;
        this.store = store;
        this.log = log;
        this.random = random ?? new Random();
        // What a last run left behind goes first, as soon as its owner is here.
        foreach (var entry in store.Load())
            queue.Add(new Pending(entry) { Attempts = 1 });
        if (queue.Count > 0)
            log.Info($"Envíos pendientes de la última vez: {queue.Count}.");
    }

    /// <summary>The student now signed in (0 for none): only their entries, and those of no one, are sent.</summary>
    public int Owner { get; set; }

    /// <summary>The first wait after a failure; each further failure doubles it, up to <see cref="MaxDelay"/>.</summary>
    public float FirstDelay { get; set; } = 2f;

    public float MaxDelay { get; set; } = 180f;

    /// <summary>Requests kept until a server has them.</summary>
    public int Count => queue.Count;

    public HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, int owner)
    {
        using var content = new FormUrlEncodedContent(fields);
        var body = content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
        return Send("POST", url, body, [new("Content-Type", FormType)], owner);
    }

    public HttpRequest Put(string url, byte[] body, IEnumerable<KeyValuePair<string, string>>? headers, int owner) =>
        Send("PUT", url, body, headers ?? [], owner);

    private HttpRequest Send(string method, string url, byte[] body, IEnumerable<KeyValuePair<string, string>> headers, int owner)
    {
        var entry = new OutboxEntry(0, Guid.NewGuid().ToString("N"), owner, method, url, OutboxEntry.JoinHeaders(headers), body, DateTime.UtcNow);
        var id = store.Add(entry);
        var pending = new Pending(entry with { Id = id });
        pending.Current = Start(pending);
        queue.Add(pending);
        return pending.Current;
    }

    /// <summary>Once a frame, after the completions: settles what came back and sends the next kept request when due.</summary>
    internal void Pump(float time)
    {
        now = time;
        for (var i = 0; i < queue.Count; i++)
        {
            var p = queue[i];
            if (p.Current is not { isDone: true } done)
                continue;
            p.Current = null;
            if (resending == p)
                resending = null;
            if (Settle(p, done))
            {
                queue.RemoveAt(i);
                i--;
            }
        }
        if (resending == null)
            ResendNext();
    }

    // True when the entry leaves the outbox.
    private bool Settle(Pending p, HttpRequest done)
    {
        if (!done.isNetworkError && !done.isHttpError)
        {
            store.Remove(p.Entry.Id);
            if (p.Attempts > 0)
            {
                deliveredLate++;
                log.Debug($"Envío pendiente entregado: {p.Entry.Method} {p.Entry.Url}");
                if (!queue.Exists(q => q != p && q.Attempts > 0))
                {
                    log.Info($"Se entregaron {deliveredLate} resultados que esperaban conexión.");
                    deliveredLate = 0;
                }
            }
            return true;
        }
        var status = done.responseCode;
        if (status is >= 400 and < 500 and not (401 or 408 or 429))
        {
            store.Remove(p.Entry.Id);
            log.Warning($"El servidor rechazó un envío pendiente ({p.Entry.Method} {p.Entry.Url}, {status}); se descarta.");
            return true;
        }
        p.Attempts++;
        var wait = MathF.Min(MaxDelay, FirstDelay * MathF.Pow(2f, Math.Min(p.Attempts - 1, 16)));
        p.DueAt = now + wait * (0.5f + 0.5f * (float)random.NextDouble());
        log.Debug($"Envío pendiente sin entregar ({done.error}); otro intento en {p.DueAt - now:F0} s.");
        return false;
    }

    // The oldest entry its owner may send goes first; the others wait behind it, to arrive in order.
    private void ResendNext()
    {
        foreach (var p in queue)
        {
            if (p.Entry.Owner != 0 && p.Entry.Owner != Owner)
                continue;
            if (p.Current != null || p.DueAt > now)
                return;
            p.Current = Start(p);
            resending = p;
            return;
        }
    }

    private HttpRequest Start(Pending p) =>
        http.Send(p.Entry.Method, p.Entry.Url, p.Entry.Body, [.. p.Entry.HeaderPairs(), new(KeyHeader, p.Entry.Key)]);

    private sealed class Pending(OutboxEntry entry)
    {
        public OutboxEntry Entry { get; } = entry;
        public int Attempts;
        public float DueAt;
        public HttpRequest? Current;
    }
}
