/*
 * Drives sign-in, level records, uploads and the statistics post over HTTP, then reads
 * server.Store to see what was really kept. Each test creates a backend, starts a server on it,
 * adds students and talks through one or more GameClients, whose cookies carry the session. Tests
 * that take a kind run once for each backend, the others on sqlite alone. The student id 0 stands
 * for play without an account throughout.
 */
using System.Net;
using System.Text.Json;
using Aventura.Server.Security;
using Aventura.Server.Tests.Support;
using Xunit.Abstractions;

namespace Aventura.Server.Tests;

/// <summary>The game's conversations with the server, end to end over a real loopback socket, on each database.</summary>
public sealed class ServiceFlowTests(ITestOutputHelper output)
{
    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Sign_in_answers_the_record_in_member_order_and_opens_a_strict_http_only_session(string kind)
    {
        // CreateAsync can answer null for a kind, and the test then ends as passed without having
        // checked anything.
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        await using var server = await backend.StartServerAsync();
        var id = await server.AddStudentAsync("Ana", "secreto");
        using var game = new GameClient(server.BaseAddress);

        using var response = await game.PostFormAsync("/endpoint/login", ("username", "Ana"), ("pass", "secreto"));
        var body = await response.Content.ReadAsStringAsync();
        using var doc = JsonDocument.Parse(body);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // EnumerateObject yields members in the order they were written, so this fails on a
        // changed order as well as on a missing or extra member.
        Assert.Equal(["id", "name", "state"], doc.RootElement.EnumerateObject().Select(m => m.Name));
        Assert.Equal(id, doc.RootElement.GetProperty("id").GetInt32());
        Assert.Equal("Ana", doc.RootElement.GetProperty("name").GetString());
        var cookies = response.Headers.GetValues("Set-Cookie").ToList();
        Assert.Single(cookies, c => c.StartsWith(SessionService.CookieName + "=", StringComparison.Ordinal));
        // This covers each cookie in the answer, not just the session's, so a new cookie set at
        // sign-in must be HTTP-only and strict too.
        Assert.All(cookies, cookie =>
        {
            Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
            Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        });
    }

    /// <summary>
    /// The cases are a wrong password, an unknown name, empty fields, a name that differs only in
    /// case, and two texts with SQL quoting that must be treated as plain data. "ana" is refused
    /// here although the sign-in limits count it together with "Ana".
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "Ana", "otra" },
        { "Nadie", "secreto" },
        { "", "" },
        { "ana", "secreto" },
        { "Ana' OR '1'='1", "' OR '1'='1" },
        { "Ana'--", "x" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public async Task A_refused_sign_in_answers_a_record_without_name_and_no_session(string name, string password)
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync();
        await server.AddStudentAsync("Ana", "secreto");
        using var game = new GameClient(server.BaseAddress);

        using var response = await game.PostFormAsync("/endpoint/login", ("username", name), ("pass", password));
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());

        // A refusal is still a 200. The game can tell it only by the missing name and the id 0, so
        // the status alone proves nothing.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.False(doc.RootElement.TryGetProperty("name", out _));
        Assert.Equal(0, doc.RootElement.GetProperty("id").GetInt32());
        // Without a Set-Cookie header the list is empty and the check holds. Other cookies may be
        // set on a refusal, but no session cookie.
        Assert.DoesNotContain(response.Headers.TryGetValues("Set-Cookie", out var set) ? set : [],
            c => c.StartsWith(SessionService.CookieName + "=", StringComparison.Ordinal));
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Level_records_go_from_no_game_to_the_first_record_then_every_level_button_when_no_teacher_limits_them(string kind)
    {
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        await using var server = await backend.StartServerAsync();
        var id = await server.AddStudentAsync("Ana", "secreto");
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");

        // Before the first put the answer is this bare text, not JSON, so it must be compared
        // before anything tries to parse it.
        Assert.Equal("no-game", await game.Http.GetStringAsync($"/v1/student_nivel/{id}"));

        // Doubled braces come out as single ones in an interpolated string, so id 7 ends the text
        // with "studentId":7}.
        var first = $"{{\"intents\":0,\"coins\":0,\"nivelId\":1,\"studentId\":{id}}}";
        using (var put = await game.PutJsonAsync("/v1/student_nivel", first))
            Assert.Equal("ok", await put.Content.ReadAsStringAsync());
        // The same record sent a second time must be accepted like the first, not refused as a
        // duplicate.
        using (var again = await game.PutJsonAsync("/v1/student_nivel", first))
            Assert.Equal("ok", await again.Content.ReadAsStringAsync());

        using var doc = JsonDocument.Parse(await game.Http.GetStringAsync($"/v1/student_nivel/{id}"));
        var records = doc.RootElement.GetProperty("niveles").EnumerateArray().ToList();
        // Only level 1 was put, yet 13 records come back: the server fills in the rest. The checks
        // below need them in order, nivelId 1 to 13, each with this student's id.
        Assert.Equal(13, records.Count);
        var record = records[0];
        Assert.Equal(["id_student_nivel", "intents", "coins", "nivelId", "studentId"], record.EnumerateObject().Select(m => m.Name));
        Assert.NotEqual(0, record.GetProperty("id_student_nivel").GetInt32());
        Assert.Equal(Enumerable.Range(1, 13), records.Select(r => r.GetProperty("nivelId").GetInt32()));
        Assert.All(records, r => Assert.Equal(id, r.GetProperty("studentId").GetInt32()));

        // Both puts are kept in the student's history even though they share one level record.
        var history = await server.Store.ListUploadsAsync(id);
        Assert.Equal(2, history.Count(u => u.Kind == "nivel"));
    }

    [Fact]
    public async Task Play_without_an_account_gets_every_level_button_and_is_never_asked_for_a_first_record()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync();
        using var game = new GameClient(server.BaseAddress);

        // No sign-in comes before this: studentId 0 is accepted without a session, and the list
        // asked for next already has all 13 levels instead of "no-game".
        using var put = await game.PutJsonAsync("/v1/student_nivel", "{\"intents\":0,\"coins\":0,\"nivelId\":1,\"studentId\":0}");
        using var doc = JsonDocument.Parse(await game.Http.GetStringAsync("/v1/student_nivel/0"));

        Assert.Equal("ok", await put.Content.ReadAsStringAsync());
        Assert.Equal(13, doc.RootElement.GetProperty("niveles").GetArrayLength());
        // Guest play must not create a student record as a side effect.
        Assert.Empty(await server.Store.ListStudentsAsync());
    }

    /// <summary>
    /// StudentData.Kinds supplies the cases, so a kind added there is tested here without further
    /// change.
    /// </summary>
    public static TheoryData<string> UploadKinds => new(StudentData.Kinds);

    static Task<HttpResponseMessage> SendAsync(GameClient game, string kind, int student) => StudentData.SendAsync(game, kind, student);

    [Theory, MemberData(nameof(UploadKinds))]
    public async Task An_upload_is_kept_only_for_the_session_student_and_account_free_play_is_accepted_unkept(string kind)
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        var ben = await server.AddStudentAsync("Ben", "clave");
        using var signedIn = new GameClient(server.BaseAddress);
        await signedIn.LoginAsync("Ana", "secreto");
        // This client never signs in and has its own cookies, so it reaches the same server
        // without a session.
        using var anonymous = new GameClient(server.BaseAddress);

        // The five sends differ only in session and target: Ana for herself, Ana for Ben, nobody
        // for Ana, a guest for 0, and Ana for 0. They answer 200, 403, 401, 200 and 200, and only
        // the first may leave a row.
        var own = await SendAsync(signedIn, kind, ana);
        var other = await SendAsync(signedIn, kind, ben);
        var noSession = await SendAsync(anonymous, kind, ana);
        var guest = await SendAsync(anonymous, kind, 0);
        var guestSignedIn = await SendAsync(signedIn, kind, 0);

        Assert.Equal(HttpStatusCode.OK, own.StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, other.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, noSession.StatusCode);
        Assert.Equal(HttpStatusCode.OK, guest.StatusCode);
        Assert.Equal(HttpStatusCode.OK, guestSignedIn.StatusCode);
        // Exactly one row also proves that the signed-in upload for student 0 was not credited to
        // Ana, and that the one sent without a session was not stored before its refusal.
        var kept = Assert.Single(await server.Store.ListUploadsAsync(ana));
        Assert.Equal(kind, kept.Kind);
        // The minute leaves room for a slow machine while still catching a local time stored as
        // UTC in a zone behind it.
        Assert.True(DateTime.UtcNow - kept.ReceivedUtc < TimeSpan.FromMinutes(1));
        Assert.Empty(await server.Store.ListUploadsAsync(ben));
        Assert.Empty(await server.Store.ListUploadsAsync(0));
    }

    [Fact]
    public async Task The_statistics_post_is_kept_for_the_session_student_and_its_path_is_a_setting()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync(new Dictionary<string, string?> { ["Aventura:DataPostPath"] = "/otra/datos" });
        var ana = await server.AddStudentAsync("Ana", "secreto");
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");

        // The form names no student, so the row found under Ana below can only have got its owner
        // from the session.
        using var moved = await game.PostFormAsync("/otra/datos", ("Monedas", "8"), ("Intentos", "8"));
        // The setting replaces the path rather than adding a second one, so this address must no
        // longer answer.
        using var old = await game.PostFormAsync("/Zendari/datos.php", ("Monedas", "8"), ("Intentos", "8"));

        Assert.Equal(HttpStatusCode.OK, moved.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, old.StatusCode);
        var kept = Assert.Single(await server.Store.ListUploadsAsync(ana));
        // The form sends both values as text, and they are stored as JSON numbers in the order
        // they were posted.
        Assert.Equal("{\"Monedas\":8,\"Intentos\":8}", kept.Data);
    }
}
