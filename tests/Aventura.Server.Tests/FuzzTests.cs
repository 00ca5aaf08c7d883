/*
 * Sends 5000 generated requests from eight parallel loops and fails on a 5xx answer or a broken
 * connection. Each request is built from its own seeded generator: a path and method are picked,
 * Body makes a well-formed, malformed or random body, and a signed-in or anonymous client sends
 * it. Failures gather in a concurrent bag and are reported together. A fresh sign-in and upload at
 * the end show that the server still works.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

/// <summary>Thousands of generated requests, signed in and not, over every endpoint: none may answer 5xx.</summary>
public sealed class FuzzTests
{
    const int Requests = 5000;

    /// <summary>
    /// Real endpoints are mixed with ids that are zero, negative, too large or not numbers, and
    /// with a broken escape, so routing is tried as well as the handlers.
    /// </summary>
    static readonly string[] Paths =
    [
        "/endpoint/login", "/endpoint/logout", "/endpoint", "/endpoint/estrellas", "/endpoint/monedas", "/endpoint/tienda",
        "/v1/student_nivel", "/v1/student_nivel/1", "/v1/student_nivel/0", "/v1/student_nivel/-1", "/v1/student_nivel/99999999999",
        "/v1/intentos", "/v1/progreso", "/v1/avance", "/v1/respuestas", "/v1/practicas", "/Zendari/datos.php", "/", "/v1/", "/endpoint/%ff",
        "/panel/", "/panel/entrar", "/panel/salir", "/panel/clases", "/panel/clases/1", "/panel/clases/x/alumnos", "/panel/clases/1/niveles",
        "/panel/clases/1/errores", "/panel/clases/1/preguntas/99", "/panel/clases/1/alumnos/1", "/panel/clases/1/alumnos/1/borrar",
    ];

    static readonly string[] Fields = ["username", "pass", "idP", "idQ", "Counter", "userID", "estrellas", "monedas", "tienda", "Monedas", "Intentos"];

    static readonly string[] Members = ["intents", "coins", "nivelId", "studentId", "id_student", "num_puertas", "id_pregunta", "num_intentos", "niveles", "idP", "idQ", "tag"];

    static readonly string[] Values =
    [
        "1", "0", "-1", "48", "49", "2147483648", "-2147483649", "1e3", "1.5", "", " ", "3,2,0,1", "0,1,", "\ud800", "%00", "null",
        "Ana", "secreto", "'; DROP TABLE students; --", new string('9', 300), "ñandú", "\u0000", "\"", "\\",
    ];

    static readonly string[] JsonValues =
    [
        "1", "0", "-7", "999999", "1e400", "1.5", "\"1\"", "\"\\ud800\"", "\"\\udc00\"", "null", "true", "[]", "[1,2,0,0,0,0,0,0,0,0,0,0]",
        "{}", "[[[[[[[[[[1]]]]]]]]]]", "\"" + new string('a', 5000) + "\"", "-0", "2147483647",
    ];

    static string Pick(Random r, string[] from) => from[r.Next(from.Length)];

    /// <summary>
    /// The draws from r decide the body, so adding, removing or reordering one changes what a given
    /// request number sends.
    /// </summary>
    static HttpContent? Body(Random r)
    {
        switch (r.Next(7))
        {
            case 0:
                return null;
            case 1:
                {
                    // From none to four pairs, and a field may come twice. Escaping keeps a value
                    // such as "0,1," or a quote inside its pair.
                    var pairs = Enumerable.Range(0, r.Next(5)).Select(_ => $"{Uri.EscapeDataString(Pick(r, Fields))}={Uri.EscapeDataString(Pick(r, Values))}");
                    return Typed(string.Join('&', pairs), "application/x-www-form-urlencoded");
                }
            case 2:
                {
                    // Names may repeat within the object, which the JSON text allows and a reader
                    // must cope with.
                    var members = Enumerable.Range(0, r.Next(6)).Select(_ => $"\"{Pick(r, Members)}\":{Pick(r, JsonValues)}");
                    return Typed("{" + string.Join(',', members) + "}", "application/json");
                }
            case 3:
                return Typed(Pick(r, JsonValues), "application/json");
            case 4:
                // Neither body is a finished multipart message: one has no boundary at all, the
                // other never closes its part. The header may also name an empty boundary.
                return Typed(r.Next(2) == 0 ? "x" : "--XX\r\nContent-Disposition: form-data; name=\"idP\"\r\n\r\n1",
                    "multipart/form-data; boundary=" + (r.Next(2) == 0 ? "XX" : "\"\""));
            case 5:
                {
                    // Up to 63 random bytes, possibly none, under a type that promises JSON or a
                    // form.
                    var bytes = new byte[r.Next(64)];
                    r.NextBytes(bytes);
                    var content = new ByteArrayContent(bytes);
                    content.Headers.ContentType = new MediaTypeHeaderValue(r.Next(2) == 0 ? "application/json" : "application/x-www-form-urlencoded");
                    return content;
                }
            default:
                // A good form body under a type or charset that does not fit it.
                return Typed("idP=1&idQ=1&Counter=1", Pick(r, ["text/plain", "application/json; charset=latin-9", "application/x-www-form-urlencoded; charset=utf-7"]));
        }
    }

    static StringContent Typed(string text, string type)
    {
        // The text is encoded as UTF-8 whatever the type says. Parse is needed for types with
        // parameters, such as a boundary or charset.
        var content = new StringContent(text, Encoding.UTF8);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        return content;
    }

    [Fact]
    public async Task Generated_requests_never_answer_a_server_error_and_the_server_lives_on()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        // The limits are raised so that thousands of requests and failed sign-ins reach the
        // endpoints instead of being turned away for their number.
        await using var server = await backend!.StartServerAsync(new Dictionary<string, string?> { ["Aventura:UploadsPerMinute"] = "1000000", ["Aventura:LoginFreeFailures"] = "1000" });
        await server.AddStudentAsync("Ana", "secreto");
        using var signedIn = new GameClient(server.BaseAddress);
        await signedIn.LoginAsync("Ana", "secreto");
        using var anonymous = new GameClient(server.BaseAddress);
        var methods = new[] { HttpMethod.Get, HttpMethod.Post, HttpMethod.Put, HttpMethod.Delete, HttpMethod.Patch };

        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        await Parallel.ForAsync(0, Requests, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (i, _) =>
        {
            // Seeding by the request's number makes request i the same in each run, however the
            // loops interleave, so a failure's #i is enough to rebuild it.
            var r = new Random(20251223 + i);
            var method = methods[r.Next(methods.Length)];
            using var request = new HttpRequestMessage(method, Pick(r, Paths)) { Content = method == HttpMethod.Get ? null : Body(r) };
            var client = r.Next(2) == 0 ? signedIn : anonymous;
            // Read before sending, so a failure can be reported with the exact body.
            var sent = request.Content is null ? "" : Encoding.UTF8.GetString(await request.Content.ReadAsByteArrayAsync(CancellationToken.None));
            try
            {
                using var response = await client.Http.SendAsync(request);
                // A 4xx is a proper answer to such input; only 5xx counts.
                if ((int)response.StatusCode >= 500)
                    failures.Add($"#{i} {method} {request.RequestUri} {request.Content?.Headers.ContentType} {sent}: {(int)response.StatusCode}");
            }
            catch (HttpRequestException e)
            {
                // A connection the server drops is as much a failure as a 5xx. The body is cut to
                // 200 characters to keep the message readable.
                failures.Add($"#{i} {method} {request.RequestUri} {request.Content?.Headers.ContentType} {sent[..Math.Min(sent.Length, 200)]}: {e.Message} {e.InnerException?.Message}");
            }
        });

        Assert.True(failures.IsEmpty, string.Join('\n', failures.Take(20)));
        // The generated requests may have signed out; a new sign-in and an upload must still work.
        using var after = new GameClient(server.BaseAddress);
        Assert.Equal("Ana", (await after.LoginAsync("Ana", "secreto")).GetProperty("name").GetString());
        // Ana is the first student added, so her id is 1.
        using var upload = await StudentData.SendAsync(after, "pregunta", 1);
        Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
    }
}
