using System.Globalization;
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Aventura.Server.Storage;

namespace Aventura.Server.Security;

/// <summary>
/// Teachers' sessions on the panel: a random token in an HTTP-only, SameSite=Strict cookie of its own, valid
/// under /panel only; the database keeps the token's SHA-256. A student's cookie never opens the panel.
/// </summary>
public sealed class TeacherSessions(IPanelStore store, ServerOptions options, TimeProvider clock)
{
    public const string CookieName = "aventura_panel";
    public const string CookiePath = "/panel";

    static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    CookieOptions Cookie(HttpContext context, DateTime expires) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = context.Request.IsHttps,
        Path = CookiePath,
        Expires = expires,
        IsEssential = true,
    };

    public async Task StartAsync(HttpContext context, int teacherId)
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var now = clock.GetUtcNow().UtcDateTime;
        var expires = now.AddHours(options.SessionHours);
        await store.AddTeacherSessionAsync(HashToken(token), teacherId, expires, now, context.RequestAborted);
        context.Response.Cookies.Append(CookieName, token, Cookie(context, expires));
    }

    /// <summary>
    /// The signed-in teacher, who also becomes the request's user: the antiforgery tokens made and checked from
    /// then on are bound to that teacher, so one teacher's token is refused with another's session.
    /// </summary>
    public async Task<TeacherEntity?> TeacherOfAsync(HttpContext context)
    {
        if (!context.Request.Cookies.TryGetValue(CookieName, out var token) || string.IsNullOrEmpty(token) || token.Length > 128)
            return null;
        var id = await store.FindTeacherSessionAsync(HashToken(token), clock.GetUtcNow().UtcDateTime, context.RequestAborted);
        var teacher = id is null ? null : await store.FindTeacherAsync(id.Value, context.RequestAborted);
        if (teacher is not null)
            context.User = new ClaimsPrincipal(new ClaimsIdentity(
                [new Claim(ClaimTypes.NameIdentifier, teacher.Id.ToString(CultureInfo.InvariantCulture))], CookieName));
        return teacher;
    }

    public async Task EndAsync(HttpContext context)
    {
        if (context.Request.Cookies.TryGetValue(CookieName, out var token) && !string.IsNullOrEmpty(token) && token.Length <= 128)
            await store.EndTeacherSessionAsync(HashToken(token), context.RequestAborted);
        context.Response.Cookies.Delete(CookieName, Cookie(context, DateTime.UnixEpoch));
    }
}
