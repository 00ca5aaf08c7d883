/*
 * Exercises the practice upload over HTTP against a real server on SQLite, signing in as a student
 * and then reading the store to see what was kept. The first test also follows a kept practice to
 * the teacher's page for that student. The second sends malformed bodies and expects a 400 with an
 * empty store.
 */
using System.Net;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

/// <summary>The practice upload: a question asked again with other numbers after a wrong answer, kept apart from its result.</summary>
public sealed class PracticasTests
{
    static string Body(int student, int question, int errors) => $"{{\"idP\":{student},\"idQ\":{question},\"errores\":{errors}}}";

    [Fact]
    public async Task A_practice_is_kept_for_the_session_student_only_and_shown_apart_on_the_student_page()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        var ben = await server.AddStudentAsync("Ben", "clave");
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");

        using var first = await game.PutJsonAsync("/v1/practicas", Body(ana, 28, 1));
        using var second = await game.PutJsonAsync("/v1/practicas", Body(ana, 5, 0));
        // Ana's session sends Ben's id here: the id in the body must match the session, or the
        // answer is 403.
        using var other = await game.PutJsonAsync("/v1/practicas", Body(ben, 28, 0));

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.Forbidden), (first.StatusCode, second.StatusCode, other.StatusCode));
        var kept = (await server.Store.ListUploadsAsync(ana)).Where(u => u.Kind == "practica").Select(u => u.Data);
        // The stored JSON has no idP, because the upload row already belongs to a student; the
        // uploads come back in the order they were sent.
        Assert.Equal(["{\"idQ\":28,\"errores\":1}", "{\"idQ\":5,\"errores\":0}"], kept);
        Assert.Empty(await server.Store.ListUploadsAsync(ben));

        var teacher = await server.AddTeacherAsync("Marta", "clave-de-marta");
        var cls = await server.AddClassAsync(teacher, "5.º A", ana);
        using var panel = new PanelClient(server.BaseAddress);
        await panel.SignInAsync("Marta", "clave-de-marta");
        var page = await panel.Http.GetStringAsync($"/panel/clases/{cls}/alumnos/{ana}");
        // Cutting the page at the practice heading keeps a match higher up from satisfying the
        // checks below. One error reads "Con un error" and zero reads "Bien a la primera".
        var practice = page[page.IndexOf("Práctica con otros números", StringComparison.Ordinal)..];
        Assert.Contains("Con un error", practice);
        Assert.Contains("Bien a la primera", practice);
        Assert.Contains("Pregunta 28", practice);
        // A practice is not an answer of the question: the question grid has nothing from it.
        Assert.DoesNotContain("{\"idQ\":28,\"Counter\"", string.Join("", (await server.Store.ListUploadsAsync(ana)).Select(u => u.Data)));
    }

    /// <summary>
    /// Questions run from 1 to 48, so 0 and 49 fall just outside. The other rows give a count that
    /// is negative or too large, a missing member, a wrong type, an array and plain text.
    /// </summary>
    public static TheoryData<string> BadBodies => new()
    {
        "{\"idP\":1,\"idQ\":0,\"errores\":0}",
        "{\"idP\":1,\"idQ\":49,\"errores\":0}",
        "{\"idP\":1,\"idQ\":5,\"errores\":-1}",
        "{\"idP\":1,\"idQ\":5,\"errores\":10001}",
        "{\"idP\":1,\"idQ\":5}",
        "{\"idP\":1,\"idQ\":\"cinco\",\"errores\":0}",
        "[1,2,3]",
        "no es json",
    };

    [Theory, MemberData(nameof(BadBodies))]
    public async Task A_bad_shape_or_range_answers_400_and_keeps_nothing(string body)
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");

        // The real id replaces the 1, so a refusal comes from the fault in the row and not from a
        // student mismatch, which would be 403.
        using var response = await game.PutJsonAsync("/v1/practicas", body.Replace("\"idP\":1", $"\"idP\":{ana}"));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(await server.Store.ListUploadsAsync(ana));
    }
}
