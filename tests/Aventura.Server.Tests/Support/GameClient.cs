using System.Net;
using System.Text;
using System.Text.Json;

namespace Aventura.Server.Tests.Support;

/// <summary>Speaks to the server as the game does: form posts and JSON puts, keeping cookies between requests.</summary>
public sealed class GameClient : IDisposable
{
    /// <param name="cookies">Shared with another client to play one game against two servers.</param>
    public GameClient(Uri baseAddress, CookieContainer? cookies = null)
    {
        Cookies = cookies ?? new CookieContainer();
        Http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies }) { BaseAddress = baseAddress };
    }

    public HttpClient Http { get; }
    public CookieContainer Cookies { get; }

    public Task<HttpResponseMessage> PostFormAsync(string path, params (string Name, string Value)[] fields) =>
        Http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));

    public Task<HttpResponseMessage> PutJsonAsync(string path, string json) =>
        Http.PutAsync(path, new StringContent(json, Encoding.UTF8, "application/json"));

    public async Task<JsonElement> LoginAsync(string name, string password)
    {
        using var response = await PostFormAsync("/endpoint/login", ("username", name), ("pass", password));
        response.EnsureSuccessStatusCode();
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return doc.RootElement.Clone();
    }

    public void Dispose() => Http.Dispose();
}
