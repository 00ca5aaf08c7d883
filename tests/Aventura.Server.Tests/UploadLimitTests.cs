/*
 * Checks two limits over HTTP: uploads per student per minute, and the size of a request body. The
 * rate test signs one student in twice and alternates between the sessions on a stopped clock,
 * with a second student as control. The size test sends one oversized body to several paths, with
 * and without a declared length, then a normal upload to show that the session still works.
 */
using System.Net;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

public sealed class UploadLimitTests
{
    [Fact]
    public async Task A_student_past_the_rate_is_refused_over_all_sessions_and_others_are_not()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        // The clock stands still, so the seven uploads fall in one minute of the rate.
        await using var server = await backend!.StartServerAsync(new Dictionary<string, string?> { ["Aventura:UploadsPerMinute"] = "5" },
            new ManualClock { Now = DateTimeOffset.UtcNow });
        var ana = await server.AddStudentAsync("Ana", "secreto");
        var ben = await server.AddStudentAsync("Ben", "clave");
        using var first = new GameClient(server.BaseAddress);
        using var second = new GameClient(server.BaseAddress);
        using var benGame = new GameClient(server.BaseAddress);
        await first.LoginAsync("Ana", "secreto");
        await second.LoginAsync("Ana", "secreto");
        await benGame.LoginAsync("Ben", "clave");

        var answers = new List<HttpStatusCode>();
        // Each send is awaited before the next, so the order is fixed: the first five are accepted
        // and the last two get 429, whichever session sent them.
        foreach (var game in new[] { first, second, first, second, first, second, first })
        {
            using var r = await StudentData.SendAsync(game, "avance", ana);
            answers.Add(r.StatusCode);
        }
        // Sent after Ana was refused, so a limit shared by all students would show here.
        using var benUpload = await StudentData.SendAsync(benGame, "avance", ben);

        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 5).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 2)), answers);
        Assert.Equal(5, (await server.Store.ListUploadsAsync(ana)).Count);
        Assert.Equal(HttpStatusCode.OK, benUpload.StatusCode);
    }

    /// <summary>
    /// The flag says whether the request declares its length; without one, the server can find the
    /// excess only while reading.
    /// </summary>
    public static TheoryData<string, bool> Paths => new()
    {
        { "/v1/intentos", true },
        { "/v1/progreso", false },
        { "/v1/avance", true },
        { "/endpoint", false },
        { "/endpoint/logout", true },
        { "/v1/respuestas", false },
        { "/v1/practicas", true },
    };

    [Theory, MemberData(nameof(Paths))]
    public async Task A_body_over_four_kilobytes_answers_413_and_keeps_nothing(string path, bool withLength)
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");
        // The 2100 zeros and 2099 commas alone make 4199 characters, past the 4096 limit.
        var body = $"{{\"id_student\":{ana},\"niveles\":[{string.Join(',', Enumerable.Repeat(0, 2100))}]}}";
        Assert.InRange(body.Length, 4097, 64 * 1024);
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        HttpContent content = withLength ? new ByteArrayContent(bytes) : new StreamContent(new UnknownLengthStream(bytes));
        content.Headers.ContentType = new("application/json");

        var method = path.StartsWith("/v1/", StringComparison.Ordinal) ? HttpMethod.Put : HttpMethod.Post;
        using var response = await game.Http.SendAsync(new HttpRequestMessage(method, path) { Content = content });
        // The same client uploads again, so a refused body, one sent to the logout path included,
        // must not have ended the session.
        using var after = await StudentData.SendAsync(game, "avance", ana);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
        // The one upload found is the small one just sent.
        Assert.Single(await server.Store.ListUploadsAsync(ana));
    }

    sealed class UnknownLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent cannot work out a length for a stream that does not seek, so no
        /// Content-Length is sent.
        /// </summary>
        public override bool CanSeek => false;
    }
}
