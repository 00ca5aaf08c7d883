/*
 * Runs servers against a shared PostgreSQL database to check what must hold across processes and
 * under load. The first test alternates uploads between two servers and counts what the database
 * keeps. The second gives one server a single connection, blocks it with a table lock and checks
 * the answer to the next request. Both end early when no PostgreSQL backend can be created.
 */
using System.Net;
using Aventura.Server.Tests.Support;
using Npgsql;
using Xunit.Abstractions;

namespace Aventura.Server.Tests;

/// <summary>Several servers on one PostgreSQL database: they share sessions, each student's rate and the upload keys.</summary>
public sealed class ScaleOutTests(ITestOutputHelper output)
{
    /// <summary>
    /// Sends a valid answer form and returns only the status. Without a key the header is left out
    /// altogether, so the upload counts as a new one.
    /// </summary>
    static async Task<HttpStatusCode> UploadAsync(GameClient game, int student, int question, string? key = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/endpoint")
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("idP", $"{student}"), KeyValuePair.Create("idQ", $"{question}"),
                KeyValuePair.Create("Counter", "1")]),
        };
        if (key is not null)
            request.Headers.Add("Idempotency-Key", key);
        using var response = await game.Http.SendAsync(request);
        return response.StatusCode;
    }

    [Fact]
    public async Task Two_servers_on_one_database_share_the_session_the_rate_and_the_idempotency_keys()
    {
        await using var backend = await Backend.CreateAsync("postgres", output);
        if (backend is null)
            return;
        // One clock for both, standing still, so every upload falls in the same minute of the rate.
        var clock = new ManualClock { Now = DateTimeOffset.UtcNow };
        var settings = new Dictionary<string, string?> { ["Aventura:UploadsPerMinute"] = "6" };
        await using var one = await backend.StartServerAsync(settings, clock);
        await using var two = await backend.StartServerAsync(settings, clock);
        var ana = await one.AddStudentAsync("Ana", "secreto");
        // Both clients share the cookies, so the sign-in on the first server is also presented to
        // the second, which has to find the session in the database.
        var cookies = new CookieContainer();
        using var onOne = new GameClient(one.BaseAddress, cookies);
        using var onTwo = new GameClient(two.BaseAddress, cookies);
        await onOne.LoginAsync("Ana", "secreto");

        // The same result sent to both servers at once, five times each, is kept once.
        var repeats = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => UploadAsync(i % 2 == 0 ? onOne : onTwo, ana, 1, "misma-clave")));
        Assert.All(repeats, s => Assert.Equal(HttpStatusCode.OK, s));
        // Ten sends leave one row, read through the other server's store.
        Assert.Single(await two.Store.ListUploadsAsync(ana));

        var answers = new List<HttpStatusCode>();
        // Even questions go to the second server and odd ones to the first. The ten repeats used
        // one of the six uploads allowed, so questions 2 to 6 pass and 7 and 8 get 429. With a
        // separate count per server, all seven would pass.
        for (var q = 2; q <= 8; q++)
            answers.Add(await UploadAsync(q % 2 == 0 ? onTwo : onOne, ana, q));
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 5), HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], answers);
        Assert.Equal(6, (await one.Store.ListUploadsAsync(ana)).Count);

        // The clock is moved by hand, so a full minute passes for both servers without waiting.
        clock.Now += TimeSpan.FromMinutes(1);
        Assert.Equal(HttpStatusCode.OK, await UploadAsync(onTwo, ana, 9));
    }

    [Fact]
    public async Task A_request_that_finds_no_free_connection_is_answered_503_with_retry_after()
    {
        await using var backend = await Backend.CreateAsync("postgres", output);
        if (backend is null)
            return;
        // Timeout is in seconds, so a request that finds the pool empty gives up after about one.
        // The pool size is removed from the connection string so that the server's own setting of
        // 1 decides it.
        var connection = new NpgsqlConnectionStringBuilder(backend.PostgresConnection) { Timeout = 1 };
        connection.Remove("Maximum Pool Size");
        await using var server = await backend.StartServerAsync(new Dictionary<string, string?>
        {
            ["Aventura:PostgresConnection"] = connection.ConnectionString,
            ["Aventura:PostgresPoolSize"] = "1",
        });
        var ana = await server.AddStudentAsync("Ana", "secreto");
        using var first = new GameClient(server.BaseAddress);
        using var second = new GameClient(server.BaseAddress);
        await first.LoginAsync("Ana", "secreto");
        await second.LoginAsync("Ana", "secreto");

        // Declared outside the block because the held upload can finish only after the transaction
        // inside it has ended.
        Task<HttpStatusCode> held;
        HttpResponseMessage busy;
        await using (var holder = new NpgsqlConnection(backend.PostgresConnection))
        {
            // The lock is taken on a separate connection, so it does not use up the server's only
            // one. EXCLUSIVE mode blocks writes to the table but still allows plain reads.
            await holder.OpenAsync();
            await using var tx = await holder.BeginTransactionAsync();
            await using (var hold = new NpgsqlCommand("LOCK TABLE uploads IN EXCLUSIVE MODE", holder, tx))
                await hold.ExecuteNonQueryAsync();
            // The first upload takes the server's one connection and waits for the table.
            held = UploadAsync(first, ana, 1);
            // Gives the first upload time to take the connection and reach the lock. If the second
            // request got there first, it would be the one waiting on the table.
            await Task.Delay(500);
            busy = await StudentData.SendAsync(second, "pregunta", ana);
            // Committing releases the lock, which lets the first upload finish; it must come after
            // the busy answer has been received.
            await tx.CommitAsync();
        }

        Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
        Assert.True(busy.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        busy.Dispose();
        Assert.Equal(HttpStatusCode.OK, await held);
        // The same client succeeds now, which shows that the connection went back to the pool.
        Assert.Equal(HttpStatusCode.OK, await UploadAsync(second, ana, 2));
        // The held upload and the last one make two; the request answered with 503 left nothing
        // behind.
        Assert.Equal(2, (await server.Store.ListUploadsAsync(ana)).Count);
    }
}
