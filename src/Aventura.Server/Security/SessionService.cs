using System.Security.Cryptography;
using System.Text;
using Aventura.Server.Storage;

namespace Aventura.Server.Security;

/// <summary>What an upload may do after its student number was checked against the caller's session.</summary>
public sealed record UploadAccess(bool Store, IResult? Refusal)
{
    public static readonly UploadAccess Guest = new(false, null);
    public static readonly UploadAccess Allowed = new(true, null);
}

/// <summary>
/// Sign-in sessions: a random token in an HTTP-only cookie; the database keeps only its SHA-256,
/// so a copy of the database does not hand out live sessions.
/// </summary>
public sealed class SessionService(IStore store, ServerOptions options, TimeProvider clock)
{
    public const string CookieName = "aventura_sesion";

    static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public async Task StartAsync(HttpContext context, int studentId)
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var now = clock.GetUtcNow().UtcDateTime;
        var expires = now.AddHours(options.SessionHours);
        await store.AddSessionAsync(HashToken(token), studentId, expires, now, options.MaxSessionsPerStudent, context.RequestAborted);
        context.Response.Cookies.Append(CookieName, token, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = context.Request.IsHttps,
            Path = "/",
            Expires = expires,
            IsEssential = true,
        });
    }

    static string? TokenOf(HttpContext context) =>
        context.Request.Cookies.TryGetValue(CookieName, out var token) && !string.IsNullOrEmpty(token) && token.Length <= 128 ? token : null;

    public async Task<int?> StudentOfAsync(HttpContext context) =>
        TokenOf(context) is { } token
            ? await store.FindSessionAsync(HashToken(token), clock.GetUtcNow().UtcDateTime, context.RequestAborted)
            : null;

    /// <summary>Ends the caller's session, if any, and tells the browser to forget the cookie.</summary>
    public async Task EndAsync(HttpContext context)
    {
        if (TokenOf(context) is { } token)
            await store.EndSessionAsync(HashToken(token), context.RequestAborted);
        context.Response.Cookies.Delete(CookieName, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = context.Request.IsHttps,
            Path = "/",
        });
    }

    /// <summary>
    /// Student 0 is play without an account: accepted and not kept. Any other number must be the session's own.
    /// </summary>
    public async Task<UploadAccess> CheckAsync(HttpContext context, int studentId)
    {
        if (studentId == 0)
            return UploadAccess.Guest;
        var owner = await StudentOfAsync(context);
        if (owner is null)
            return new UploadAccess(false, Results.Text("inicia sesión primero", statusCode: StatusCodes.Status401Unauthorized));
        if (owner != studentId)
            return new UploadAccess(false, Results.Text("el estudiante no es el de la sesión", statusCode: StatusCodes.Status403Forbidden));
        return UploadAccess.Allowed;
    }
}
