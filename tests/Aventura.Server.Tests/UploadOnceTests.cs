/*
 * Checks that repeats of an upload under one idempotency key are stored once, whether they come in
 * turn, together or after the client gave up. Misconception tags are sent by PutTagAsync and other
 * kinds through StudentData, and KeptAsync adds up both places where they are stored.
 * SignedInWithKeyAsync puts the key on the client itself, so sends that take no key argument still
 * carry it.
 */
using System.Net;
using Aventura.Server.Storage;
using Aventura.Server.Tests.Support;
using Npgsql;
using Xunit.Abstractions;

namespace Aventura.Server.Tests;

/// <summary>Every upload, the misconception tags included, is kept once per key and within the student's rate.</summary>
public sealed class UploadOnceTests(ITestOutputHelper output)
{
    const string Key = "7c1f0e2d9a8b4c3d";

    static string Tag(int student, int question) => $"{{\"idP\":{student},\"idQ\":{question},\"tag\":\"suma en lugar de multiplicar\"}}";

    /// <summary>
    /// Without a key the header is left out, and each such send counts as a new upload.
    /// </summary>
    static async Task<HttpStatusCode> PutTagAsync(GameClient game, int student, int question, string? key = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, "/v1/respuestas")
        {
            Content = new StringContent(Tag(student, question), System.Text.Encoding.UTF8, "application/json"),
        };
        if (key is not null)
            request.Headers.Add("Idempotency-Key", key);
        using var response = await game.Http.SendAsync(request);
        return response.StatusCode;
    }

    /// <summary>
    /// Tags are listed apart from the other uploads, so the sum serves whichever kind a test sends.
    /// </summary>
    static async Task<int> KeptAsync(ServerHost server, int student) =>
        (await server.Store.ListUploadsAsync(student)).Count + (await server.Panel().ListRespuestasAsync([student])).Count;

    /// <summary>
    /// With a rate of 4, the three sends under one key use a single place. Questions 1 to 3 fill
    /// the rest and question 4 gets 429, which leaves four tags stored.
    /// </summary>
    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Misconception_tags_count_toward_the_rate_and_a_repeat_with_its_key_is_kept_once(string kind)
    {
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        await using var server = await backend.StartServerAsync(new Dictionary<string, string?> { ["Aventura:UploadsPerMinute"] = "4" },
            new ManualClock { Now = DateTimeOffset.UtcNow });
        var ana = await server.AddStudentAsync("Ana", "secreto");
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");

        var repeats = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
            repeats.Add(await PutTagAsync(game, ana, 5, Key));
        var more = new List<HttpStatusCode>();
        for (var q = 1; q <= 4; q++)
            more.Add(await PutTagAsync(game, ana, q));

        Assert.All(repeats, s => Assert.Equal(HttpStatusCode.OK, s));
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], more);
        Assert.Equal(4, (await server.Panel().ListRespuestasAsync([ana])).Count);
        // A missing Retry-After becomes zero and fails the range, so this also checks that the
        // header is there.
        using (var refused = await game.PutJsonAsync("/v1/respuestas", Tag(ana, 6)))
            Assert.InRange(refused.Headers.RetryAfter?.Delta ?? TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(60));
        // The one that was kept is still answered as kept, past the rate.
        Assert.Equal(HttpStatusCode.OK, await PutTagAsync(game, ana, 5, Key));
        Assert.Equal(4, (await server.Panel().ListRespuestasAsync([ana])).Count);
    }

    /// <summary>
    /// Pairs each backend with each kind; with two backends that makes six cases.
    /// </summary>
    public static TheoryData<string, string> KindsOnEachBackend
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var backend in Backend.All)
                foreach (var kind in new[] { "pregunta", "nivel", "respuesta" })
                    data.Add(backend, kind);
            return data;
        }
    }

    /// <summary>
    /// StudentData has no "respuesta" kind, so tags take their own route and pass the key
    /// themselves.
    /// </summary>
    static Task<HttpStatusCode> SendAsync(GameClient game, string kind, int student) =>
        kind == "respuesta" ? PutTagAsync(game, student, 9, Key) : SendKeyedAsync(game, kind, student);

    static async Task<HttpStatusCode> SendKeyedAsync(GameClient game, string kind, int student)
    {
        using var response = await StudentData.SendAsync(game, kind, student);
        return response.StatusCode;
    }

    /// <summary>Ana signed in, every request of hers carrying the same key.</summary>
    static async Task<(int Ana, GameClient Game)> SignedInWithKeyAsync(ServerHost server)
    {
        var ana = await server.AddStudentAsync("Ana", "secreto");
        var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");
        // Added after the login, so the login itself carries no key. The caller must dispose the
        // client.
        game.Http.DefaultRequestHeaders.Add("Idempotency-Key", Key);
        return (ana, game);
    }

    [Theory, MemberData(nameof(KindsOnEachBackend))]
    public async Task Ten_simultaneous_sends_with_one_key_keep_one_upload(string backendKind, string kind)
    {
        await using var backend = await Backend.CreateAsync(backendKind, output);
        if (backend is null)
            return;
        await using var server = await backend.StartServerAsync();
        var (ana, game) = await SignedInWithKeyAsync(server);
        using var _ = game;

        // The first round races ten sends before any is stored; the later two repeat a key already
        // kept. All thirty answer OK and one upload remains.
        for (var round = 0; round < 3; round++)
        {
            var answers = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => SendAsync(game, kind, ana)));
            Assert.All(answers, s => Assert.Equal(HttpStatusCode.OK, s));
        }
        Assert.Equal(1, await KeptAsync(server, ana));
    }

    [Fact]
    public async Task An_upload_whose_client_left_while_it_was_kept_is_kept_once_when_sent_again()
    {
        // The test needs PostgreSQL's table locks, so it does not run on the other backend.
        await using var backend = await Backend.CreateAsync("postgres", output);
        if (backend is null)
            return;
        await using var server = await backend.StartServerAsync();
        var (ana, game) = await SignedInWithKeyAsync(server);
        using var _ = game;

        // Another connection holds the key table, so the upload is still being kept when its client gives up.
        await using (var holder = new NpgsqlConnection(backend.PostgresConnection))
        {
            await holder.OpenAsync();
            await using var tx = await holder.BeginTransactionAsync();
            // EXCLUSIVE mode lets others read the table but blocks their writes until this
            // transaction ends, so the upload can look up its key but not store it.
            await using (var hold = new NpgsqlCommand("LOCK TABLE request_keys IN EXCLUSIVE MODE", holder, tx))
                await hold.ExecuteNonQueryAsync();
            using var leaving = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            // The same fields that StudentData sends for "pregunta", so the later sends are true
            // repeats of this one.
            var form = new FormUrlEncodedContent([KeyValuePair.Create("idP", $"{ana}"), KeyValuePair.Create("idQ", "7"), KeyValuePair.Create("Counter", "3")]);
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => game.Http.PostAsync("/endpoint", form, leaving.Token));
            // The lock is held a little longer, giving the server time to notice that the client
            // left while the write is still waiting.
            await Task.Delay(500);
            await tx.CommitAsync();
        }

        // Whether the abandoned upload was stored or dropped, each new send must answer OK and the
        // total must be one.
        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, await SendKeyedAsync(game, "pregunta", ana));
        Assert.Equal(1, await KeptAsync(server, ana));
    }
}
