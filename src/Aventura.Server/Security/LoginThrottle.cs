using System.Security.Cryptography;
using Aventura.Server.Storage;

namespace Aventura.Server.Security;

/// <summary>
/// Slows down guessing without locking anyone out. Failures are counted per name, address and browser, in
/// the database, so a restart forgets nothing. After a few failures from one browser (the sign-in cookie the
/// server hands out; clients without one share their address's), each further try from it must wait, twice as
/// long each time; a classmate failing on the same address never keeps another browser waiting, and once its
/// own wait is over a browser's next try is always checked. Once a name has failed too often in the last
/// hour, addresses that failed for it are not checked at all until the hour has passed, unless the name has
/// signed in from that address before and the address itself stays under the ceiling. A sign-in forgets its
/// address's failures for the name. Students and teachers are counted apart.
/// A try is counted as a failure before its password is checked (a right password takes it back), so a
/// parallel burst sees every try before it, while the password checks themselves run side by side.
/// </summary>
public sealed class LoginThrottle(IStore store, ServerOptions options, TimeProvider clock, HashBudget budget)
{
    public static readonly TimeSpan Window = TimeSpan.FromHours(1);

    /// <summary>How long a name remembers the addresses it signed in from.</summary>
    public static readonly TimeSpan KnownFor = TimeSpan.FromDays(90);

    /// <summary>The sign-in cookie that tells one browser (one run of the game) from another behind the same address.</summary>
    public const string BrowserCookie = "aventura_navegador";

    readonly Dictionary<string, (SemaphoreSlim Gate, int Users)> gates = [];

    public static string NameKey(string account) => account.ToLowerInvariant();

    /// <summary>The throttle's name for a student; no student name can be read as a teacher's.</summary>
    public static string Student(string name) => "alumno:" + name;

    public static string Teacher(string name) => "profesor:" + name;

    /// <summary>The wait owed after <paramref name="failures"/> failures from one browser.</summary>
    public TimeSpan DelayAfter(int failures)
    {
        var over = failures - options.LoginFreeFailures;
        if (over < 0)
            return TimeSpan.Zero;
        var seconds = options.LoginDelaySeconds * Math.Pow(2, Math.Min(over, 30));
        return TimeSpan.FromSeconds(Math.Min(seconds, options.LoginMaxDelaySeconds));
    }

    /// <summary>
    /// One browser behind an address: the sign-in cookie it sent, or the one handed out now to a client that
    /// sent none. Tries that came without a cookie share one count per address, so a client that never keeps
    /// cookies cannot start afresh with each try.
    /// </summary>
    public readonly record struct Browser(string Id, bool Sent)
    {
        /// <summary>Whose failures decide this try's wait.</summary>
        public string Bucket => Sent ? Id : "";
    }

    public static Browser BrowserOf(HttpContext context, string path)
    {
        if (context.Request.Cookies.TryGetValue(BrowserCookie, out var sent) && sent is { Length: > 0 and <= 64 }
            && sent.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            return new Browser(sent, true);
        var made = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        context.Response.Cookies.Append(BrowserCookie, made, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = context.Request.IsHttps,
            Path = path,
            IsEssential = true,
        });
        return new Browser(made, false);
    }

    public Task<Turn> BeginAsync(string account, string address, CancellationToken ct) => BeginAsync(account, address, new Browser("", false), ct);

    /// <summary>Decides whether this try's password may be checked; the turn says how long to wait when not.</summary>
    public async Task<Turn> BeginAsync(string account, string address, Browser browser, CancellationToken ct)
    {
        var key = NameKey(account);
        var gate = Enter(key);
        try
        {
            await gate.WaitAsync(ct);
        }
        catch
        {
            Leave(key);
            throw;
        }
        try
        {
            var now = clock.GetUtcNow().UtcDateTime;
            var failures = await store.CountLoginFailuresAsync(key, address, browser.Bucket, now - Window, ct);
            if ((WaitFor(failures, now) ?? budget.TryTake(address)) is { } wait)
                return new Turn(this, key, address, wait);
            // Counted before the check; the client leaving does not take it back.
            await store.AddLoginFailureAsync(key, address, new LoginTry(browser.Id, !browser.Sent), now, CancellationToken.None);
            return new Turn(this, key, address, null);
        }
        finally
        {
            gate.Release();
            Leave(key);
        }
    }

    TimeSpan? WaitFor(LoginFailures failures, DateTime now)
    {
        var ceiling = Math.Max(1, options.LoginFailuresPerHour);
        if (failures.FromAddress > 0 && failures.ForName >= ceiling && !(failures.KnownAddress && failures.FromAddress < ceiling))
            return Window;
        if (failures.LastFromBrowserUtc + DelayAfter(failures.FromBrowser) - now is { } left && left > TimeSpan.Zero)
            return left;
        return null;
    }

    Task SignedInAsync(string key, string address) =>
        store.RecordSignInAsync(key, address, clock.GetUtcNow().UtcDateTime, CancellationToken.None);

    SemaphoreSlim Enter(string key)
    {
        lock (gates)
        {
            var (gate, users) = gates.TryGetValue(key, out var entry) ? entry : (new SemaphoreSlim(1, 1), 0);
            gates[key] = (gate, users + 1);
            return gate;
        }
    }

    void Leave(string key)
    {
        lock (gates)
        {
            var (gate, users) = gates[key];
            if (users == 1)
                gates.Remove(key);
            else
                gates[key] = (gate, users - 1);
        }
    }

    /// <summary>One sign-in try: refused with a wait, or already counted as a failure until it succeeds.</summary>
    public sealed class Turn(LoginThrottle owner, string key, string address, TimeSpan? wait) : IAsyncDisposable
    {
        /// <summary>Set when the password must not be checked: how long the client should wait.</summary>
        public TimeSpan? Wait { get; } = wait;

        /// <summary>The try was counted as a failure when it began, so there is nothing left to do.</summary>
        public Task FailedAsync(CancellationToken ct) => Task.CompletedTask;

        /// <summary>Forgets the address's failures for the name and remembers that it signed in from there.</summary>
        public Task SucceededAsync(CancellationToken ct) => Wait is null ? owner.SignedInAsync(key, address) : Task.CompletedTask;

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
