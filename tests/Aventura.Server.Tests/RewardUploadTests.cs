/*
 * Checks the form uploads for answers, stars, coins and the shop, one field at a time. Each row of
 * Posts names a path, a field and a value; Fields builds an otherwise valid form around that
 * value, and the test posts it both as the signed-in student and as id 0. An accepted value must
 * give 200 and one stored upload, a refused one 400 and none.
 */
using System.Net;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

public class RewardUploadTests
{
    /// <summary>Path, the field checked, its value, whether it is kept (else 400 and nothing kept).</summary>
    public static TheoryData<string, string, string, bool> Posts =>
        new()
        {
            { "/endpoint", "idQ", "0", true },
            { "/endpoint", "idQ", "48", true },
            { "/endpoint", "idQ", "49", false },
            { "/endpoint", "idQ", "-1", false },
            { "/endpoint", "Counter", "1", true },
            { "/endpoint", "Counter", "0", false },
            { "/endpoint", "Counter", "-1", false },
            { "/endpoint/estrellas", "estrellas", "3,2,0,1", true },
            { "/endpoint/estrellas", "estrellas", "3,2,0", false },
            { "/endpoint/estrellas", "estrellas", "3,2,0,1,", false },
            { "/endpoint/estrellas", "estrellas", "3,2,x,1", false },
            { "/endpoint/estrellas", "estrellas", "999999,0,0,0", false },
            { "/endpoint/monedas", "monedas", "10,0,5,0", true },
            { "/endpoint/monedas", "monedas", "10,0,5,0,7", false },
            { "/endpoint/monedas", "monedas", "", false },
            { "/endpoint/monedas", "monedas", "10,-3,5,0", false },
            { "/endpoint/tienda", "tienda", "0,1,0,", true },
            { "/endpoint/tienda", "tienda", "", true },
            { "/endpoint/tienda", "tienda", "0,1,0", false },
            { "/endpoint/tienda", "tienda", "0,2,", false },
            { "/endpoint/tienda", "tienda", GraficoDefault, false },
        };

    // The shop chart's text before any item is read has no comma at the end; the game never sends it.
    const string GraficoDefault = "0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0";

    /// <summary>
    /// Starts from values the server accepts and replaces only the named field, so a 400 can only
    /// come from that field. For example, "/endpoint" with idQ 49 still sends the valid Counter 3.
    /// A path without its own case gets the shop form.
    /// </summary>
    static (string Name, string Value)[] Fields(string path, int student, string field, string value)
    {
        (string, string)[] all = path switch
        {
            "/endpoint" => [("idP", $"{student}"), ("idQ", "7"), ("Counter", "3")],
            "/endpoint/estrellas" => [("userID", $"{student}"), ("estrellas", "0,0,0,0")],
            "/endpoint/monedas" => [("userID", $"{student}"), ("monedas", "0,0,0,0")],
            _ => [("userID", $"{student}"), ("tienda", "")],
        };
        // A field name that is not in the form would change nothing, so a misspelled row would
        // post the valid defaults.
        return [.. all.Select(f => f.Item1 == field ? (f.Item1, value) : f)];
    }

    /// <summary>
    /// Stars and coins need exactly four whole numbers with no trailing comma. The shop is the
    /// opposite: each 0 or 1 is followed by a comma, so "0,1,0," is kept and "0,1,0" is refused,
    /// while an empty text is valid. Question 0 is accepted on this path.
    /// </summary>
    [Theory, MemberData(nameof(Posts))]
    public async Task Each_figure_is_kept_with_the_student_and_its_time_only_in_the_shape_the_game_sends(string path, string field, string value, bool kept)
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");

        using var answer = await game.PostFormAsync(path, Fields(path, ana, field, value));
        // Play without an account is checked the same way, though it is never kept.
        using var guest = await game.PostFormAsync(path, Fields(path, 0, field, value));

        var expected = kept ? HttpStatusCode.OK : HttpStatusCode.BadRequest;
        // Comparing both at once proves that the guest gets the same verdict as the student.
        Assert.Equal((expected, expected), (answer.StatusCode, guest.StatusCode));
        var uploads = await server.Store.ListUploadsAsync(ana);
        if (!kept)
        {
            Assert.Empty(uploads);
            // The error text has to name the faulty field, so a refused upload can be traced to
            // its cause.
            Assert.Contains(field, await answer.Content.ReadAsStringAsync());
            return;
        }
        var upload = Assert.Single(uploads);
        Assert.Equal(ana, upload.StudentId);
        // The form field becomes a JSON member with the same name in the stored data.
        Assert.Contains($"\"{field}\":", upload.Data);
        Assert.True(DateTime.UtcNow - upload.ReceivedUtc < TimeSpan.FromMinutes(1));
    }
}
