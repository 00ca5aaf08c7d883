/*
 * Sends results over HTTP with a Made-At header and reads them back from the store to see which
 * time they were filed under. The first test runs once per backend kind and sends newer results
 * before older ones, then checks the order of the uploads, the latest upload and the answers
 * listed for the panel. The second runs on SQLite alone and takes header values from a table: a
 * plausible time is kept, an implausible one gives way to the time of arrival, and a malformed one
 * is refused with nothing stored. Both go through SendAsync, which builds the request and its
 * headers.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Aventura.Server.Storage;
using Aventura.Server.Tests.Support;
using Xunit.Abstractions;

namespace Aventura.Server.Tests;

/// <summary>The game says when it made each result; a student's results are read in that order, not in the order they arrived.</summary>
public class MadeAtTests(ITestOutputHelper output)
{
    /// <summary>
    /// The "O" format keeps all seven decimals of the second and ends a UTC time in Z.
    /// </summary>
    static string Iso(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// Every call gets a new idempotency key, so no request passes for a repeat of another. Each
    /// madeAt value is added separately, which lets a test send the header twice.
    /// </summary>
    static async Task<HttpResponseMessage> SendAsync(GameClient game, HttpMethod method, string path, HttpContent body, params string[] madeAt)
    {
        using var request = new HttpRequestMessage(method, path) { Content = body };
        request.Headers.Add("Idempotency-Key", Guid.NewGuid().ToString("N"));
        foreach (var at in madeAt)
            request.Headers.Add("Made-At", at);
        return await game.Http.SendAsync(request);
    }

    static HttpContent Stars(int student, string figures) =>
        new FormUrlEncodedContent([KeyValuePair.Create("userID", $"{student}"), KeyValuePair.Create("estrellas", figures)]);

    static HttpContent Tag(int student, string tag) =>
        new StringContent($$"""{"idP":{{student}},"idQ":7,"tag":"{{tag}}"}""", Encoding.UTF8, "application/json");

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task A_result_that_arrives_late_takes_its_place_by_the_time_it_was_made(string kind)
    {
        // CreateAsync can give null for a kind, and the test then ends without checking anything.
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        await using var server = await backend.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");
        // One base time for all the headers, so the gaps between them are exact.
        var now = DateTime.UtcNow;

        // The newer figures arrive first; the older ones waited in the outbox.
        using (var newer = await SendAsync(game, HttpMethod.Post, "/endpoint/estrellas", Stars(ana, "3,2,1,0"), Iso(now.AddMinutes(-1))))
            Assert.Equal(HttpStatusCode.OK, newer.StatusCode);
        // Sent second but made 29 minutes before the first, so order of arrival and order of
        // making disagree.
        using (var older = await SendAsync(game, HttpMethod.Post, "/endpoint/estrellas", Stars(ana, "1,0,0,0"), Iso(now.AddMinutes(-30))))
            Assert.Equal(HttpStatusCode.OK, older.StatusCode);
        using (await SendAsync(game, HttpMethod.Put, "/v1/respuestas", Tag(ana, "segunda"), Iso(now.AddMinutes(-2)))) { }
        using (await SendAsync(game, HttpMethod.Put, "/v1/respuestas", Tag(ana, "primera"), Iso(now.AddMinutes(-20)))) { }

        var uploads = await server.Store.ListUploadsAsync(ana);
        // Splitting at the quotes puts the second quoted text at index 3: {"a":"b"} falls into {,
        // a, :, b and so on.
        Assert.Equal(["1,0,0,0", "3,2,1,0"], uploads.Where(u => u.Kind == "estrellas").Select(u => u.Data.Split('"')[3]));
        // ReceivedUtc holds the time from the header here, not the arrival; the millisecond allows
        // for rounding in storage.
        Assert.Equal(now.AddMinutes(-30), uploads.First(u => u.Kind == "estrellas").ReceivedUtc, TimeSpan.FromMilliseconds(1));

        var panel = (IPanelStore)server.Store;
        // The latest is also chosen by the time of making: these figures were stored first and
        // still win.
        var latest = Assert.Single(await panel.LatestUploadsAsync([ana], ["estrellas"]));
        Assert.Contains("3,2,1,0", latest.Data);
        Assert.Equal(["primera", "segunda"], (await panel.ListRespuestasAsync([ana])).Select(r => r.Tag));
    }

    /// <summary>
    /// The range is probed on both sides: 90 minutes back and 3 ahead are accepted, while 60 ahead
    /// and 600000 back (about 416 days) are not. A time without a zone or with an offset other than
    /// Z counts as malformed.
    /// </summary>
    public static TheoryData<string, string> Times =>
        new()
        {
            // the Made-At value ("m±N": N minutes from now; two values are sent apart with "|"), what becomes of the result
            { "m-90", "kept at its time" },
            { "m+3", "kept at its time" },
            { "m+60", "kept at its arrival" },
            { "m-600000", "kept at its arrival" },
            { "ayer", "refused" },
            { "2026-12-25T10:00:00", "refused" },
            { "2026-12-25T10:00:00+01:00", "refused" },
            { "", "refused" },
            { "m-1|m-2", "refused" },
        };

    [Theory, MemberData(nameof(Times))]
    public async Task A_time_is_believed_within_range_a_wrong_clock_keeps_the_arrival_and_a_malformed_one_is_refused(string header, string outcome)
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync();
        var ana = await server.AddStudentAsync("Ana", "secreto");
        using var game = new GameClient(server.BaseAddress);
        await game.LoginAsync("Ana", "secreto");
        var now = DateTime.UtcNow;
        // Turns "m-90" into the time 90 minutes ago; int.Parse takes the leading plus of "m+3"
        // too. Other values are sent exactly as written.
        string Value(string v) => v.StartsWith('m') ? Iso(now.AddMinutes(int.Parse(v[1..], CultureInfo.InvariantCulture))) : v;

        // An empty string splits into one empty value, so that row sends the header empty rather
        // than leaving it out.
        using var answer = await SendAsync(game, HttpMethod.Post, "/endpoint/estrellas", Stars(ana, "3,2,1,0"), [.. header.Split('|').Select(Value)]);

        var kept = await server.Store.ListUploadsAsync(ana);
        if (outcome == "refused")
        {
            Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
            Assert.Empty(kept);
            return;
        }
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var at = Assert.Single(kept).ReceivedUtc;
        // RoundtripKind keeps the parsed time in UTC; by default Parse would convert it to local
        // time and the comparison would be off by the zone. The arrival case allows 30 seconds, as
        // the server reads its own clock.
        if (outcome == "kept at its time")
            Assert.Equal(DateTime.Parse(Value(header), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind), at, TimeSpan.FromMilliseconds(1));
        else
            Assert.Equal(DateTime.UtcNow, at, TimeSpan.FromSeconds(30));
    }
}
