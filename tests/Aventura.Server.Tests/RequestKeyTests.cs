/*
 * Covers the Idempotency-Key header, which lets a client repeat an upload without storing it
 * twice. The first test repeats each kind of upload on each backend, the second sends malformed
 * keys, and the third works on the store and the Sweeper directly to check that keys belong to one
 * student and expire.
 */
using System.Net;
using Aventura.Server.Security;
using Aventura.Server.Tests.Support;
using Xunit.Abstractions;

namespace Aventura.Server.Tests;

/// <summary>A game that never heard the answer sends the same upload again with the same key: it is kept once.</summary>
public sealed class RequestKeyTests(ITestOutputHelper output)
{
    /// <summary>
    /// Pairs every backend with every upload kind, so a kind that skips the key check on one
    /// database shows up as its own failing case.
    /// </summary>
    public static TheoryData<string, string> KindsOnEachBackend
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var backend in Backend.All)
                foreach (var kind in StudentData.Kinds)
                    data.Add(backend, kind);
            return data;
        }
    }

    [Theory, MemberData(nameof(KindsOnEachBackend))]
    public async Task An_upload_sent_again_with_its_key_is_answered_as_before_and_kept_once(string backendKind, string kind)
    {
        // CreateAsync can return null for a backend, and the test then ends without checking
        // anything.
        await using var backend = await Backend.CreateAsync(backendKind, output);
        if (backend is null)
            return;
        await using var server = await backend.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");
        // Set as a default header after signing in, so the login goes without it and all three
        // uploads below carry the same key.
        game.Http.DefaultRequestHeaders.Add("Idempotency-Key", "0f8e2c1d9b7a46e5a3c2b1d0e9f8a7b6");

        for (var i = 0; i < 3; i++)
        {
            using var response = await StudentData.SendAsync(game, kind, ana);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            // A repeat must look exactly like the first success, since the sender cannot tell
            // whether its earlier upload arrived.
            Assert.Equal("ok", await response.Content.ReadAsStringAsync());
        }
        Assert.Single(await server.Store.ListUploadsAsync(ana));
    }

    /// <summary>
    /// An empty key, a space, 65 characters, angle brackets and a semicolon; an empty header is
    /// refused, not treated as absent.
    /// </summary>
    public static TheoryData<string> Malformed => new() { "", "con espacios", new string('a', 65), "<script>", "a;b" };

    [Theory, MemberData(nameof(Malformed))]
    public async Task A_malformed_key_is_refused_and_nothing_is_kept(string key)
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");
        // Skips HttpClient's own header checks, so the malformed value reaches the server and is
        // judged there.
        game.Http.DefaultRequestHeaders.TryAddWithoutValidation("Idempotency-Key", key);
        using var response = await StudentData.SendAsync(game, "pregunta", ana);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(await server.Store.ListUploadsAsync(ana));
    }

    [Fact]
    public async Task Keys_are_per_student_and_forgotten_after_a_week()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        var ben = await server.AddStudentAsync("Ben", "secreto");
        var store = server.Store;
        // One minute past the retention time, so the sweep must drop "viejo" while "nuevo",
        // stamped now, stays.
        var then = DateTime.UtcNow - Sweeper.RequestKeysKept - TimeSpan.FromMinutes(1);
        await store.RememberRequestAsync(ana, "viejo", then);
        await store.RememberRequestAsync(ana, "nuevo", DateTime.UtcNow);
        // Ana has already used "nuevo", yet it is unseen for Ben: a key counts only together with
        // its student.
        Assert.False(await store.SeenRequestAsync(ben, "nuevo"));
        await server.Service<Sweeper>().SweepAsync(CancellationToken.None);
        Assert.False(await store.SeenRequestAsync(ana, "viejo"));
        Assert.True(await store.SeenRequestAsync(ana, "nuevo"));
    }
}
