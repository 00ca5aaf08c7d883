/*
 * Follows a wrong answer's tag from the /v1/respuestas upload to the rows that the panel store
 * lists. The tests cover who may store a tag, how the "desliz" member separates slips from
 * misconceptions, how rows from an older schema read after an upgrade, and which bodies are
 * refused or accepted at the limits. Storage behaviour runs on every backend, and a backend that
 * cannot be created ends its test early; validation runs on SQLite alone.
 */
using System.Net;
using Aventura.Server.Storage;
using Aventura.Server.Tests.Support;
using Xunit.Abstractions;

namespace Aventura.Server.Tests;

/// <summary>The misconception upload: a wrong option's tag, kept with its time for the session's own student only.</summary>
public sealed class RespuestasTests(ITestOutputHelper output)
{
    /// <summary>
    /// The tag goes through the JSON serializer, so quotes and accents in it stay valid JSON. The
    /// "desliz" member is left out, which makes this the plain misconception form.
    /// </summary>
    static string Body(int student, int question, string tag) =>
        $"{{\"idP\":{student},\"idQ\":{question},\"tag\":{System.Text.Json.JsonSerializer.Serialize(tag)}}}";

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task A_tag_is_kept_for_the_session_student_only_and_account_free_play_is_answered_unkept(string kind)
    {
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        await using var server = await backend.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        var ben = await server.AddStudentAsync("Ben", "clave");
        using var signedIn = new GameClient(server.BaseAddress);
        await signedIn.LoginAsync("Ana", "secreto");
        using var anonymous = new GameClient(server.BaseAddress);
        // One second of slack here and at the upper bound keeps the range check from failing on
        // small rounding of the stored time.
        var before = DateTime.UtcNow.AddSeconds(-1);

        using var own = await signedIn.PutJsonAsync("/v1/respuestas", Body(ana, 48, "suma en lugar de multiplicar"));
        using var other = await signedIn.PutJsonAsync("/v1/respuestas", Body(ben, 3, "cuenta las esquinas dos veces"));
        // Without a session, a real student id gives 401, while id 0 below means play without an
        // account and gets a normal "ok". That way a guest's game sees no error although nothing
        // is stored.
        using var noSession = await anonymous.PutJsonAsync("/v1/respuestas", Body(ana, 3, "cuenta las esquinas dos veces"));
        using var guest = await anonymous.PutJsonAsync("/v1/respuestas", Body(0, 3, "cuenta las esquinas dos veces"));

        Assert.Equal((HttpStatusCode.OK, "ok"), (own.StatusCode, await own.Content.ReadAsStringAsync()));
        Assert.Equal(HttpStatusCode.Forbidden, other.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, noSession.StatusCode);
        Assert.Equal((HttpStatusCode.OK, "ok"), (guest.StatusCode, await guest.Content.ReadAsStringAsync()));
        var panel = (IPanelStore)server.Store;
        // Id 0 is in the query so that a guest answer stored by mistake would appear and break the
        // single-row check.
        var kept = Assert.Single(await panel.ListRespuestasAsync([ana, ben, 0]));
        Assert.Equal((ana, 48, "suma en lugar de multiplicar", false), (kept.StudentId, kept.Question, kept.Tag, kept.Desliz));
        Assert.InRange(kept.ReceivedUtc, before, DateTime.UtcNow.AddSeconds(1));
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task A_slip_is_kept_as_a_slip_and_without_the_member_or_with_false_as_a_misconception(string kind)
    {
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        await using var server = await backend.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");

        // All three forms use question 33, so only the "desliz" member can account for the
        // difference in the flags: true, false, and absent, which must read as false.
        foreach (var body in new[]
        {
            $"{{\"idP\":{ana},\"idQ\":33,\"tag\":\"se equivoca en la tabla del 9\",\"desliz\":true}}",
            $"{{\"idP\":{ana},\"idQ\":33,\"tag\":\"suma los lados en lugar de multiplicarlos\",\"desliz\":false}}",
            Body(ana, 33, "calcula el perímetro en vez del área"),
        })
        {
            using var response = await game.PutJsonAsync("/v1/respuestas", body);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        var kept = await ((IPanelStore)server.Store).ListRespuestasAsync([ana]);
        // The comparison is ordered, so the store has to list the rows in the order they arrived.
        Assert.Equal(
            [("se equivoca en la tabla del 9", true), ("suma los lados en lugar de multiplicarlos", false), ("calcula el perímetro en vez del área", false)],
            kept.Select(r => (r.Tag, r.Desliz)));
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Answers_kept_before_slips_were_told_apart_read_as_misconceptions_after_the_upgrade(string kind)
    {
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        // The database as the server before slips left it: every step up to the one that tells them apart, and one answer kept.
        await backend.BuildSchemaBeforeAsync("desliz");
        // SQLite takes the time as ISO 8601 text, while PostgreSQL can fill it with now().
        var stamp = kind == "sqlite" ? "'2026-03-02T10:00:00.0000000Z'" : "now()";
        // Raw SQL is needed because the schema is still the old one. The student is the first row
        // of a new database and so gets id 1, which the next insert and the constant below rely
        // on.
        await backend.RunSqlAsync($"INSERT INTO students (name, password_hash, created_utc) VALUES ('Ana', 'x', {stamp})");
        await backend.RunSqlAsync($"INSERT INTO respuestas (student_id, question, tag, received_utc) VALUES (1, 4, 'suma en lugar de restar', {stamp})");
        const int ana = 1;

        // Opening the store brings the schema up to date. The old row must survive that with its
        // flag false, and the new column must then accept a slip.
        await using (var upgraded = await backend.OpenStoreAsync())
        {
            var panel = (IPanelStore)upgraded;
            await panel.AddRespuestaAsync(new(ana, 4, "se equivoca al restar", DateTime.UtcNow, Desliz: true));
            Assert.Equal([("suma en lugar de restar", false), ("se equivoca al restar", true)],
                (await panel.ListRespuestasAsync([ana])).Select(r => (r.Tag, r.Desliz)));
        }
    }

    /// <summary>
    /// Each row breaks one rule: question outside 1 to 48, tag blank, with a line break or over 80
    /// characters, a member missing, null or of the wrong type, a fraction, a number too large for
    /// an int, a member given twice, an array, cut-off JSON, or no body. Repeated members are
    /// refused, so the server never has to choose between two values.
    /// </summary>
    public static TheoryData<string> BadBodies => new()
    {
        "{\"idP\":1,\"idQ\":0,\"tag\":\"resta al revés\"}",
        "{\"idP\":1,\"idQ\":49,\"tag\":\"resta al revés\"}",
        "{\"idP\":1,\"idQ\":-3,\"tag\":\"resta al revés\"}",
        "{\"idP\":1,\"idQ\":2,\"tag\":\"\"}",
        "{\"idP\":1,\"idQ\":2,\"tag\":\"   \"}",
        "{\"idP\":1,\"idQ\":2,\"tag\":\"resta\\nal revés\"}",
        $"{{\"idP\":1,\"idQ\":2,\"tag\":\"{new string('a', 81)}\"}}",
        "{\"idP\":1,\"idQ\":2}",
        "{\"idP\":1,\"tag\":\"resta al revés\"}",
        "{\"idQ\":2,\"tag\":\"resta al revés\"}",
        "{\"idP\":1,\"idQ\":2,\"tag\":null}",
        "{\"idP\":1,\"idQ\":2,\"tag\":7}",
        "{\"idP\":\"1\",\"idQ\":2,\"tag\":\"resta al revés\"}",
        "{\"idP\":1,\"idQ\":2.5,\"tag\":\"resta al revés\"}",
        "{\"idP\":1,\"idQ\":2,\"idQ\":3,\"tag\":\"resta al revés\"}",
        "{\"idP\":1,\"idQ\":99999999999,\"tag\":\"resta al revés\"}",
        "{\"idP\":1,\"idQ\":2,\"tag\":\"resta al revés\",\"desliz\":\"sí\"}",
        "{\"idP\":1,\"idQ\":2,\"tag\":\"resta al revés\",\"desliz\":1}",
        "{\"idP\":1,\"idQ\":2,\"tag\":\"resta al revés\",\"desliz\":true,\"desliz\":false}",
        "[1,2,\"resta al revés\"]",
        "{\"idP\":1,\"idQ\":2,\"tag\":\"resta al revés\"",
        "",
    };

    [Theory, MemberData(nameof(BadBodies))]
    public async Task A_bad_shape_or_range_answers_400_with_a_reason_and_keeps_nothing(string body)
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        // The bodies have idP 1 written in, so the student must have that id. Otherwise a
        // well-formed row could be refused as another student's, and the 400 would no longer test
        // the shape.
        Assert.Equal(1, ana);
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");

        using var response = await game.PutJsonAsync("/v1/respuestas", body);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // The reason must not be blank, but its wording is left free.
        Assert.False(string.IsNullOrWhiteSpace(await response.Content.ReadAsStringAsync()));
        Assert.Empty(await ((IPanelStore)server.Store).ListRespuestasAsync([ana]));
    }

    /// <summary>
    /// Questions 1 and 48 are the ends of the range, and the tags run from one character to exactly
    /// 80. The letter ñ shows that the length is not held against an accented letter.
    /// </summary>
    [Theory]
    [InlineData(1, "a")]
    [InlineData(48, "ñ")]
    [InlineData(24, "confunde el perímetro con el área, y lo escribe con una frase larga de ochenta..")]
    public async Task The_ends_of_each_range_are_kept(int question, string tag)
    {
        // Checks the test data itself, so that an edited row longer than 80 characters fails here
        // and not as a puzzling 400.
        Assert.InRange(tag.Length, 1, 80);
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");

        using var response = await game.PutJsonAsync("/v1/respuestas", Body(ana, question, tag));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The tag must come back unchanged, accents and punctuation included.
        Assert.Equal(tag, Assert.Single(await ((IPanelStore)server.Store).ListRespuestasAsync([ana])).Tag);
    }
}
