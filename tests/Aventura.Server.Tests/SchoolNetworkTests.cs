/*
 * Checks when the session cookie carries the secure attribute and which Unix permissions the data
 * folder and its files get. The two cookie tests add a student, sign in through SignInAsync and
 * pass the answer to SessionCookie, once over real HTTPS and once over a forwarded scheme. The
 * folder test works on the file system after its server has stopped. Every test creates its own
 * backend and server, so they share no state.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Aventura.Server.Security;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

public sealed class SchoolNetworkTests
{
    /// <summary>
    /// Gives the whole Set-Cookie text with its attributes, not just the value, so that callers can
    /// look for "secure" in it. The "=" in the prefix keeps out a cookie whose longer name starts
    /// the same way. Null means no header or no such cookie.
    /// </summary>
    static string? SessionCookie(HttpResponseMessage response) =>
        response.Headers.TryGetValues("Set-Cookie", out var values)
            ? values.FirstOrDefault(v => v.StartsWith(SessionService.CookieName + "=", StringComparison.Ordinal))
            : null;

    /// <summary>
    /// With forwardedProto null neither forwarding header is sent, which is how the HTTPS test
    /// signs in directly.
    /// </summary>
    static async Task<HttpResponseMessage> SignInAsync(HttpClient http, string? forwardedProto = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/endpoint/login")
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("username", "Ana"), KeyValuePair.Create("pass", "secreto")]),
        };
        if (forwardedProto is not null)
        {
            request.Headers.Add("X-Forwarded-Proto", forwardedProto);
            request.Headers.Add("X-Forwarded-For", "198.51.100.7");
        }
        return await http.SendAsync(request);
    }

    [Fact]
    public async Task Over_https_with_a_certificate_from_the_settings_the_session_cookie_is_secure()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var pfx = Path.Combine(backend!.DataDir, "aula.pfx");
        await File.WriteAllBytesAsync(pfx, certificate.Export(X509ContentType.Pfx, "clave-del-certificado"));

        // Port 0 lets the system pick a free port, so the client must take the address from
        // server.BaseAddress. The password must be the one used in the export above.
        await using var server = await backend.StartServerAsync(new Dictionary<string, string?>
        {
            ["Kestrel:Endpoints:Https:Url"] = "https://127.0.0.1:0",
            ["Kestrel:Endpoints:Https:Certificate:Path"] = pfx,
            ["Kestrel:Endpoints:Https:Certificate:Password"] = "clave-del-certificado",
        });
        await server.AddStudentAsync("Ana", "secreto");
        var thumbprint = certificate.Thumbprint;
        // A self-signed certificate has no trusted chain, so the callback accepts exactly this one
        // by its thumbprint. No presented certificate gives null, which matches nothing and fails
        // the connection.
        using var http = new HttpClient(new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.Thumbprint == thumbprint,
        })
        { BaseAddress = server.BaseAddress };

        using var response = await SignInAsync(http);

        Assert.Equal("https", server.BaseAddress.Scheme);
        Assert.Contains("\"name\"", await response.Content.ReadAsStringAsync());
        Assert.Contains("secure", SessionCookie(response)!, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The same "https" header gives a secure cookie only when the sender is a known proxy; a known
    /// proxy saying "http" gives a plain one.
    /// </summary>
    [Theory]
    [InlineData(true, "https", true)]
    [InlineData(true, "http", false)]
    [InlineData(false, "https", false)]
    public async Task Behind_a_known_proxy_the_forwarded_scheme_decides_the_secure_cookie(bool proxyKnown, string scheme, bool secure)
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync(proxyKnown
            ? new Dictionary<string, string?> { ["Aventura:KnownProxies:0"] = "127.0.0.1" }
            : null);
        await server.AddStudentAsync("Ana", "secreto");
        using var game = new GameClient(server.BaseAddress);

        using var response = await SignInAsync(game.Http, scheme);

        Assert.Equal(secure, SessionCookie(response)!.Contains("secure", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task The_data_folder_is_created_for_the_server_user_alone_and_so_is_the_database()
    {
        if (OperatingSystem.IsWindows())
            return;
        await using var backend = await Backend.CreateAsync("sqlite");
        // Neither "nuevo" nor "datos" exists yet, so the server has to create both levels itself.
        var dir = Path.Combine(backend!.DataDir, "nuevo", "datos");
        // The block disposes the server before the modes are read, and adding a student makes it
        // write to the database first.
        await using (var server = await ServerHost.StartAsync(dir))
            await server.AddStudentAsync("Ana", "secreto");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
        // The mask leaves the bits beyond owner read and write: mode 600 gives 0 and passes, 644
        // leaves 044 and fails.
        foreach (var file in Directory.GetFiles(dir))
            Assert.True((File.GetUnixFileMode(file) & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) == 0, $"{file} is {File.GetUnixFileMode(file)}");
        Assert.Contains(Path.Combine(dir, "aventura.db"), Directory.GetFiles(dir));
    }
}
