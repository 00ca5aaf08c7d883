using System.Globalization;
using System.Text;
using Aventura.Engine.Logging;
using Aventura.Engine.Storage;

namespace Aventura.Engine.Net;

/// <summary>
/// Uploads that must reach the server even if the network drops. Each is written to the store
/// before it is sent, with an idempotency key the server uses to keep it once and the time it was
/// made; the caller gets the first attempt as an ordinary request. What fails with a network error,
/// a 5xx, 401, 403, 408 or 429 is sent again later, oldest first and one at a time, after growing
/// delays with jitter; another 4xx drops it with a log line. Entries wait for their owner: a
/// student's results are only sent while that student is the one signed in (owner 0, no account,
/// goes any time), and a new one goes after that owner's older ones, never beside or before them.
/// </summary>
public sealed class Outbox
{
    public const string KeyHeader = "Idempotency-Key";

    /// <summary>When the result was made, in UTC (ISO 8601, "O" format), so the server can order a student's results.</summary>
    public const string MadeHeader = "Made-At";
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

    /// <summary>
    /// The student now signed in (0 for none): only their entries, and those of no one, are sent. A sign-in
    /// sends that student's waiting entries at once, without waiting out their back-off.
    /// </summary>
    public int Owner
    {
        get => owner;
        set
        {
            owner = value;
            foreach (var p in queue)
            {
                if (p.Entry.Owner == owner)
                    p.DueAt = 0f;
                else if (p.Entry.Owner != 0)
                    ReleaseCaller(p);
            }
        }
    }

    private int owner;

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

    /// <summary>Keeps a PUT made earlier (at <paramref name="madeUtc"/>) to go in its turn, once its owner is signed in.</summary>
    public void KeepPut(string url, byte[] body, IEnumerable<KeyValuePair<string, string>>? headers, int owner, DateTime madeUtc)
    {
        var entry = new OutboxEntry(0, Guid.NewGuid().ToString("N"), owner, "PUT", url, OutboxEntry.JoinHeaders(headers ?? []), body, madeUtc.ToUniversalTime());
        queue.Add(new Pending(entry with { Id = store.Add(entry) }) { Attempts = 1 });
    }

    private HttpRequest Send(string method, string url, byte[] body, IEnumerable<KeyValuePair<string, string>> headers, int owner)
    {
        var entry = new OutboxEntry(0, Guid.NewGuid().ToString("N"), owner, method, url, OutboxEntry.JoinHeaders(headers), body, DateTime.UtcNow);
        var id = store.Add(entry);
        var pending = new Pending(entry with { Id = id });
        // Older results of the same student go first: this one waits its turn behind them.
        var ahead = Sendable(owner) ? queue.FindAll(p => p.Entry.Owner == owner) : [];
        queue.Add(pending);
        if (ahead.Count == 0)
        {
            pending.Current = Start(pending);
            return pending.Current;
        }
        pending.Caller = new HttpRequest(method, url, awaited: true);
        // Behind a result that waits out a back-off, the caller hears at once that this one waits too.
        if (ahead.Exists(p => p.Current == null && p.DueAt > now))
            ReleaseCaller(pending);
        return pending.Caller;
    }

    private bool Sendable(int entryOwner) => entryOwner == 0 || entryOwner == owner;

    /// <summary>Tells a caller still waiting for its entry's first attempt that the entry waits in the outbox.</summary>
    private void ReleaseCaller(Pending p)
    {
        if (p.Caller is not { isDone: false } caller || p.Current != null)
            return;
        caller.Complete(HttpOutcome.Failed(0, "En espera detrás de otros envíos pendientes"));
        p.Attempts = Math.Max(p.Attempts, 1);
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
            // A caller that waited for its entry's turn hears how its first attempt went.
            if (p.Caller is { isDone: false } caller)
                caller.Complete(new HttpOutcome(done.responseCode, done.isNetworkError, done.error, done.text, done.downloadedBytes));
            if (Settle(p, done))
            {
                queue.RemoveAt(i);
                i--;
            }
            else
                foreach (var behind in queue)
                    if (behind.Entry.Owner == p.Entry.Owner)
                        ReleaseCaller(behind);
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
        // 401 and 403: the session ended or is someone else's; the result waits for its student's next sign-in.
        if (status is >= 400 and < 500 and not (401 or 403 or 408 or 429))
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
            if (!Sendable(p.Entry.Owner))
                continue;
            if (p.Current != null || p.DueAt > now)
                return;
            p.Current = Start(p);
            resending = p;
            return;
        }
    }

    private HttpRequest Start(Pending p) =>
        http.Send(
            p.Entry.Method,
            p.Entry.Url,
            p.Entry.Body,
            [.. p.Entry.HeaderPairs(), new(KeyHeader, p.Entry.Key), new(MadeHeader, p.Entry.CreatedUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture))]
        );

    private sealed class Pending(OutboxEntry entry)
    {
        public OutboxEntry Entry { get; } = entry;
        public int Attempts;
        public float DueAt;
        public HttpRequest? Current;

        /// <summary>What the caller of an entry that had to wait its turn holds, until its first attempt ends.</summary>
        public HttpRequest? Caller;
    }
}
