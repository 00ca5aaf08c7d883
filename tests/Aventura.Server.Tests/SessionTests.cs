/*
 * Checks when a session stops being accepted: at sign-out, when newer sign-ins pass the cap for
 * one student, and when the sweeper finds it expired. An upload of the kind "pregunta" serves as
 * the probe: 200 means the session lives, 401 that it has ended. The tests replay copied cookies
 * in fresh clients, to show that the server itself ended the session and not just the client's
 * copy of it. The sweeper test moves a manual clock and looks at the table directly.
 */
using System.Net;
using Aventura.Server.Security;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

public sealed class SessionTests
{
    [Fact]
    public async Task Sign_out_ends_the_session_so_its_cookie_uploads_nothing_more()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");
        // Copy the value before signing out, because the sign-out answer empties the cookie in
        // this client's container.
        var cookie = game.Cookies.GetCookies(server.BaseAddress)[SessionService.CookieName]!.Value;

        using var signOut = await game.PostFormAsync("/endpoint/logout");
        using var replay = new GameClient(server.BaseAddress);
        replay.Cookies.Add(server.BaseAddress, new Cookie(SessionService.CookieName, cookie));
        using var upload = await StudentData.SendAsync(replay, "pregunta", ana);
        // The session is already gone here, and signing out again must still answer 200.
        using var again = await game.PostFormAsync("/endpoint/logout");

        Assert.Equal("ok", await signOut.Content.ReadAsStringAsync());
        // "=;" means an empty value, which takes the session token out of the client's container.
        Assert.Contains(signOut.Headers.GetValues("Set-Cookie"), c => c.StartsWith(SessionService.CookieName + "=;", StringComparison.Ordinal));
        Assert.Equal(HttpStatusCode.Unauthorized, upload.StatusCode);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Empty(await server.Store.ListUploadsAsync(ana));
    }

    [Fact]
    public async Task A_session_that_just_uploaded_is_refused_at_once_when_it_ends_or_falls_past_the_cap()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync(new Dictionary<string, string?> { ["Aventura:MaxSessionsPerStudent"] = "1" });
        var ana = await server.AddStudentAsync("Ana", "secreto");
        using var leaving = new GameClient(server.BaseAddress);
        using var older = new GameClient(server.BaseAddress);
        await leaving.LoginAsync("Ana", "secreto");
        var cookie = leaving.Cookies.GetCookies(server.BaseAddress)[SessionService.CookieName]!.Value;
        // Upload first, so that the session has been accepted a moment ago. If the server
        // remembered recent checks, sign-out would have to drop that memory too.
        using (var first = await StudentData.SendAsync(leaving, "pregunta", ana))
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        using (var signOut = await leaving.PostFormAsync("/endpoint/logout"))
            Assert.Equal(HttpStatusCode.OK, signOut.StatusCode);
        using var replay = new GameClient(server.BaseAddress);
        replay.Cookies.Add(server.BaseAddress, new Cookie(SessionService.CookieName, cookie));
        using (var replayed = await StudentData.SendAsync(replay, "pregunta", ana))
            Assert.Equal(HttpStatusCode.Unauthorized, replayed.StatusCode);

        // With the cap at 1 and the first session ended, this one takes the only place. It must
        // work before the newer sign-in and be refused right after it.
        await older.LoginAsync("Ana", "secreto");
        using (var before = await StudentData.SendAsync(older, "pregunta", ana))
            Assert.Equal(HttpStatusCode.OK, before.StatusCode);
        using var newer = new GameClient(server.BaseAddress);
        await newer.LoginAsync("Ana", "secreto");
        using (var after = await StudentData.SendAsync(older, "pregunta", ana))
            Assert.Equal(HttpStatusCode.Unauthorized, after.StatusCode);
    }

    [Fact]
    public async Task Signing_in_past_the_cap_ends_the_oldest_sessions_of_that_student_only()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync(new Dictionary<string, string?> { ["Aventura:MaxSessionsPerStudent"] = "3" });
        var ana = await server.AddStudentAsync("Ana", "secreto");
        var ben = await server.AddStudentAsync("Ben", "clave");
        // Ben signs in before all of Ana's games, so his session is the oldest of all. A cap
        // counted across students would end his first.
        using var benGame = new GameClient(server.BaseAddress);
        await benGame.LoginAsync("Ben", "clave");
        // ToList matters: without it each loop over games would build new clients, and the uploads
        // would go out without the cookies from sign-in.
        var games = Enumerable.Range(0, 5).Select(_ => new GameClient(server.BaseAddress)).ToList();
        // Signing in one after another gives the sessions a definite age order, which the expected
        // answers rely on.
        foreach (var game in games)
            await game.LoginAsync("Ana", "secreto");

        var answers = new List<HttpStatusCode>();
        foreach (var game in games)
        {
            using var r = await StudentData.SendAsync(game, "pregunta", ana);
            answers.Add(r.StatusCode);
            game.Dispose();
        }
        using var benUpload = await StudentData.SendAsync(benGame, "pregunta", ben);

        // Five sign-ins with a cap of 3 end the first two sessions and leave the last three.
        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK], answers);
        Assert.Equal(HttpStatusCode.OK, benUpload.StatusCode);
    }

    [Fact]
    public async Task The_sweeper_deletes_expired_sessions_from_the_database()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        var clock = new ManualClock { Now = DateTimeOffset.UtcNow };
        // Started through ServerHost directly so that the manual clock can be passed in.
        // Backend.Settings points the server at the same database that is read below.
        await using var server = await ServerHost.StartAsync(backend!.DataDir, backend.Settings, clock);
        var ana = await server.AddStudentAsync("Ana", "secreto");
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");

        // One minute beyond the session's lifetime, so with SessionHours at 12 the clock moves 12
        // hours and 1 minute.
        clock.Now += TimeSpan.FromHours(server.Options.SessionHours) + TimeSpan.FromMinutes(1);
        // The sweep is called by hand, so the test need not wait for one to come round.
        await server.Service<Sweeper>().SweepAsync(default);

        var left = await StudentData.RowsNamingAsync(backend, ana, "Ana");
        // Single requires exactly one entry for the sessions table, so the test also fails if that
        // table is missing from the count.
        Assert.Equal(0, left.Single(t => t.Table == "sessions").Rows);
    }
}
