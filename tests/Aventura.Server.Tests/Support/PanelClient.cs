/*
 * Drives the teacher panel over HTTP and seeds teachers and classes for it. A form post first
 * fetches a page, takes the verification token out of its HTML and sends it with the fields, while
 * the shared cookie container carries cookies from one request to the next. The fixture methods
 * skip the pages and write to the store.
 */
using System.Net;
using System.Text.RegularExpressions;
using Aventura.Server.Security;
using Aventura.Server.Storage;

namespace Aventura.Server.Tests.Support;

/// <summary>A teacher's browser without the browser: cookies kept, redirects not followed, forms posted with the page's token.</summary>
public sealed partial class PanelClient : IDisposable
{
    public PanelClient(Uri baseAddress)
    {
        Cookies = new CookieContainer();
        // With redirects left alone, a 302 reaches the caller as it is, which is how sign-in
        // recognises success.
        Http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies, AllowAutoRedirect = false }) { BaseAddress = baseAddress };
    }

    public HttpClient Http { get; }
    public CookieContainer Cookies { get; }

    [GeneratedRegex("name=\"__RequestVerificationToken\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();

    public async Task<string> TokenAsync(string page = "/panel/entrar")
    {
        // GetStringAsync throws on a non-success status, and an unfollowed redirect counts as one.
        var html = await Http.GetStringAsync(page);
        return TokenField().Match(html).Groups[1].Value;
    }

    public async Task<HttpResponseMessage> PostAsync(string path, string tokenPage, params (string Name, string Value)[] fields)
    {
        var token = await TokenAsync(tokenPage);
        // The pairs stay a sequence, so a name may repeat, as several ticked boxes of one form do.
        return await Http.PostAsync(path, new FormUrlEncodedContent(
            fields.Append((Name: "__RequestVerificationToken", Value: token)).Select(f => KeyValuePair.Create(f.Name, f.Value))));
    }

    public async Task SignInAsync(string name, string password)
    {
        using var response = await PostAsync("/panel/entrar", "/panel/entrar", ("usuario", name), ("clave", password));
        if (response.StatusCode != HttpStatusCode.Redirect)
            throw new InvalidOperationException($"panel sign-in answered {response.StatusCode}");
    }

    public void Dispose() => Http.Dispose();
}

/// <summary>Teachers and classes made straight in the store.</summary>
public static class PanelFixture
{
    public static IPanelStore Panel(this ServerHost server) => (IPanelStore)server.Store;

    public static Task<int> AddTeacherAsync(this ServerHost server, string name, string password) =>
        server.Panel().AddTeacherAsync(name, new PasswordHasher(1000).Hash(password), DateTime.UtcNow);

    public static async Task<int> AddClassAsync(this ServerHost server, int teacher, string name, params int[] students)
    {
        // The class comes first because its number is needed to enrol students; with none given it
        // stays empty.
        var id = await server.Panel().AddClassAsync(teacher, name);
        foreach (var s in students)
            await server.Panel().AddClassStudentAsync(id, s);
        return id;
    }
}
