/*
 * Runs a headless host's Outbox against a real HTTP server on the loopback address and checks
 * which requests are kept, resent, held back or dropped, and in what order. A test boots a host
 * over a preferences database in a temporary folder, posts through the Outbox, and steps frames
 * until the count, the calls or the server's Received queue show the expected state. Requests
 * outlive a host because the next one opens the same database, so the earlier host is disposed
 * first. Requests posted for a student wait until Outbox.Owner equals their owner.
 */
using System.Diagnostics;
using Aventura.Engine.Hosting;
using Aventura.Engine.Logging;
using Aventura.Engine.Storage;
using Aventura.Engine.Tests.Core;
using Aventura.Engine.Tests.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Aventura.Engine.Tests.Net;

public sealed class OutboxTests : IDisposable
{
    /// <summary>
    /// Shared by the Start calls of one test, so the same file name leads a second host to the
    /// requests the first one left. xUnit makes a new instance, and so a new TempFolder, for each
    /// test case.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Calling this again with the same file name plays a restart of the program. The caller
    /// disposes the host.
    /// </summary>
    private HeadlessHost Start(string file = "preferencias.db")
    {
        var host = new HeadlessHost(
            new RuntimeOptions { Scenes = new SceneList().Add("s", _ => { }), Preferences = new SqlitePreferences(folder.File(file), new GameLog(NullLogger.Instance)) }
        );
        host.Boot();
        // Retries a few frames apart, so the tests wait for the network and not for the back-off.
        host.Runtime.Outbox.FirstDelay = 0.05f;
        host.Runtime.Outbox.MaxDelay = 0.2f;
        return host;
    }

    /// <summary>Steps frames until the condition holds, giving the background requests real time to finish.</summary>
    private static bool RunUntil(HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        // Real time bounds the wait, not a number of frames, because the server answers on
        // background threads while frames run as fast as they can.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host.Run();
            // Checked after a frame, so at least one frame has run even when the condition held
            // from the start.
            if (condition())
                return true;
            Thread.Sleep(2);
        }
        return false;
    }

    /// <summary>
    /// The server stores header names in lower case, hence the spelling. A missing header gives an
    /// empty text, so a test for one distinct key also needs the check on its length.
    /// </summary>
    private static string Key(ReceivedRequest r) => r.Headers.GetValueOrDefault("idempotency-key", "");

    [Fact]
    public void A_server_that_fails_twice_gets_the_same_request_three_times_with_one_key_and_the_caller_sees_the_first_answer()
    {
        // Once these three are used up the server answers 200, so an unwanted fourth request would
        // be answered normally and show up in the count of received ones.
        var answers = new Queue<int>([500, 503, 200]);
        using var server = new LoopbackServer(_ => LoopbackServer.Text(answers.Count > 0 ? answers.Dequeue() : 200, "ok"));
        using var host = Start();
        var first = host.Runtime.Outbox.PostForm(server.Url("/endpoint"), [new("idQ", "3"), new("Counter", "2")], owner: 0);
        Assert.True(RunUntil(host, () => host.Runtime.Outbox.Count == 0));
        // The call ends with the first answer, 500, although the third attempt succeeded and
        // emptied the outbox.
        Assert.True(first.isHttpError);
        Assert.Equal(500, first.responseCode);
        var got = server.Received.ToArray();
        Assert.Equal(3, got.Length);
        Assert.All(got, r => Assert.Equal("idQ=3&Counter=2", r.BodyText));
        Assert.Single(got.Select(Key).Distinct());
        Assert.Equal(32, Key(got[0]).Length);
        Assert.True(host.Runtime.Log.Contains("Se entregaron 1 resultados"));
    }

    public static TheoryData<int, bool> Answers =>
        new()
        {
            // Kept and sent again: the server is not there, or asks to be asked again later.
            // 401 and 403: the session ended or belongs to someone else; the result waits for its student.
            { 401, true }, { 403, true }, { 408, true }, { 429, true }, { 502, true },
            // Refused for good: sending it again cannot help.
            { 400, false }, { 404, false }, { 413, false },
        };

    [Theory]
    [MemberData(nameof(Answers))]
    public void What_an_answer_does_to_a_kept_request(int status, bool kept)
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Text(status, "no"));
        using var host = Start();
        host.Runtime.Outbox.Put(server.Url("/v1/avance"), "{}"u8.ToArray(), [new("Content-Type", "application/json")], owner: 0);
        // A kept request must arrive twice, which proves the resend; a refused one only once. The
        // server records a request before it answers, so InFlight must also reach zero for the
        // answer to be in.
        Assert.True(RunUntil(host, () => server.Received.Count >= (kept ? 2 : 1) && host.Runtime.Http.InFlight == 0));
        host.Run(3);
        Assert.Equal(kept ? 1 : 0, host.Runtime.Outbox.Count);
        Assert.Equal(kept, !host.Runtime.Log.Contains("se descarta"));
        Assert.Equal("application/json", server.Received.First().Headers["content-type"]);
    }

    [Fact]
    public void A_students_results_wait_for_that_student_and_go_out_in_order_after_a_restart()
    {
        // The port is chosen before any server exists, so the address saved with each request is
        // still right when a server starts there later.
        var port = LoopbackServer.PortToComeBackTo();
        var url = $"http://127.0.0.1:{port}/endpoint";
        using (var offline = Start())
        {
            offline.Runtime.Outbox.Owner = 7;
            for (var i = 1; i <= 5; i++)
                offline.Runtime.Outbox.PostForm(url, [new("n", $"{i}")], owner: 7);
            offline.Runtime.Outbox.PostForm(url, [new("n", "de otro")], owner: 8);
            Assert.True(RunUntil(offline, () => offline.Runtime.Http.InFlight == 0));
            // Refused connections cost nothing: the five of student 7 and the one of student 8 are
            // all still kept.
            Assert.Equal(6, offline.Runtime.Outbox.Count);
        }

        using var server = new LoopbackServer(_ => LoopbackServer.Text(200, "ok"), port);
        using var host = Start();
        Assert.Equal(6, host.Runtime.Outbox.Count);
        // Nobody is signed in yet: nothing of student 7 or 8 may go.
        host.Run(30);
        Assert.Empty(server.Received);
        host.Runtime.Outbox.Owner = 7;
        // The one left over belongs to student 8, who has not signed in.
        Assert.True(RunUntil(host, () => host.Runtime.Outbox.Count == 1));
        Assert.Equal(["n=1", "n=2", "n=3", "n=4", "n=5"], server.Received.Select(r => r.BodyText));
        host.Runtime.Outbox.Owner = 8;
        Assert.True(RunUntil(host, () => host.Runtime.Outbox.Count == 0));
        Assert.Equal("n=de+otro", server.Received.Last().BodyText);
    }

    [Fact]
    public void A_result_made_right_after_the_sign_in_goes_after_the_students_older_waiting_ones()
    {
        var port = LoopbackServer.PortToComeBackTo();
        var url = $"http://127.0.0.1:{port}/endpoint";
        DateTime madeOffline;
        using (var offline = Start())
        {
            offline.Runtime.Outbox.Owner = 7;
            madeOffline = DateTime.UtcNow;
            for (var i = 1; i <= 3; i++)
                offline.Runtime.Outbox.PostForm(url, [new("n", $"{i}")], owner: 7);
            Assert.True(RunUntil(offline, () => offline.Runtime.Http.InFlight == 0));
        }

        using var server = new LoopbackServer(_ => LoopbackServer.Text(200, "ok"), port);
        using var host = Start();
        // Keeps the new result's time apart from the older ones, as the last assertion needs it to
        // be strictly later.
        Thread.Sleep(20);
        host.Runtime.Outbox.Owner = 7;
        // Posted while the three older results still wait, so it has to queue behind them even
        // though its student is signed in.
        var nueva = host.Runtime.Outbox.PostForm(url, [new("n", "nueva")], owner: 7);
        Assert.True(RunUntil(host, () => host.Runtime.Outbox.Count == 0));
        Assert.Equal(["n=1", "n=2", "n=3", "n=nueva"], server.Received.Select(r => r.BodyText));
        // The caller waited for the result's own first attempt.
        Assert.True(nueva.isDone);
        Assert.False(nueva.isNetworkError || nueva.isHttpError);
        Assert.Equal("ok", nueva.text);

        // Each carries the time it was made, not the time it was sent.
        var made = server.Received.Select(r => DateTime.Parse(r.Headers["made-at"], System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind)).ToList();
        // RoundtripKind keeps the zone written in the header, so Kind is Utc only if the header
        // itself says so.
        Assert.All(made, m => Assert.Equal(DateTimeKind.Utc, m.Kind));
        Assert.All(made.Take(3), m => Assert.InRange(m, madeOffline.AddSeconds(-1), madeOffline.AddSeconds(5)));
        Assert.True(made[3] > made[2]);
    }

    [Fact]
    public void Behind_a_result_that_waits_out_a_back_off_a_new_one_waits_too_and_its_caller_hears_so_at_once()
    {
        var down = true;
        using var server = new LoopbackServer(_ => LoopbackServer.Text(down ? 503 : 200, down ? "no" : "ok"));
        using var host = Start();
        // Longer than the ten seconds RunUntil allows, so no retry by timer can fall within this
        // test and only the new sign-in can explain the later delivery.
        host.Runtime.Outbox.FirstDelay = 30f;
        host.Runtime.Outbox.MaxDelay = 30f;
        host.Runtime.Outbox.Owner = 7;
        var primera = host.Runtime.Outbox.PostForm(server.Url("/endpoint"), [new("n", "1")], owner: 7);
        Assert.True(RunUntil(host, () => primera.isDone));
        host.Run();
        var segunda = host.Runtime.Outbox.PostForm(server.Url("/endpoint"), [new("n", "2")], owner: 7);
        host.Run();
        // The second call ends as a network error without having been sent: the server still has
        // one request, while the outbox keeps both.
        Assert.True(segunda.isDone && segunda.isNetworkError);
        Assert.Single(server.Received);
        Assert.Equal(2, host.Runtime.Outbox.Count);

        // The next sign-in of the student sends both at once, in order.
        down = false;
        // Owner is already 7, so it passes through 0 to make the next assignment a change of
        // student.
        host.Runtime.Outbox.Owner = 0;
        host.Runtime.Outbox.Owner = 7;
        Assert.True(RunUntil(host, () => host.Runtime.Outbox.Count == 0));
        // The first result appears twice, once answered 503 and once 200; the second was sent only
        // after it.
        Assert.Equal(["n=1", "n=1", "n=2"], server.Received.Select(r => r.BodyText));
    }

    [Fact]
    public void Results_made_together_arrive_one_after_the_other_in_the_order_they_were_made()
    {
        var inFlight = 0;
        var most = 0;
        using var server = new LoopbackServer(_ =>
        {
            most = Math.Max(most, Interlocked.Increment(ref inFlight));
            // Holds each request open long enough for a second one to overlap it, and so raise
            // most to 2, if the outbox did not wait for the answer.
            Thread.Sleep(20);
            Interlocked.Decrement(ref inFlight);
            return LoopbackServer.Text(200, "ok");
        });
        using var host = Start();
        host.Runtime.Outbox.Owner = 7;
        // ToList makes the five posts once. Without it, each look at calls would run the Select
        // again and post new requests.
        var calls = Enumerable.Range(1, 5).Select(i => host.Runtime.Outbox.PostForm(server.Url("/endpoint"), [new("n", $"{i}")], owner: 7)).ToList();
        Assert.True(RunUntil(host, () => calls.All(c => c.isDone)));
        Assert.Equal(["n=1", "n=2", "n=3", "n=4", "n=5"], server.Received.Select(r => r.BodyText));
        Assert.Equal(1, most);
        Assert.All(calls, c => Assert.Equal("ok", c.text));
    }

    [Fact]
    public void Ten_requests_kept_by_a_process_killed_with_sigkill_all_arrive_after_the_restart()
    {
        var port = LoopbackServer.PortToComeBackTo();
        var path = folder.File("muerto.db");
        var start = new ProcessStartInfo(PreferencesCrashTests.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true };
        // The child gets its mode, the database path, the address and the number of requests to
        // keep.
        foreach (var a in new[] { PreferencesCrashTests.ChildPath(), "outbox", path, $"http://127.0.0.1:{port}/endpoint", "10" })
            start.ArgumentList.Add(a);
        using (var child = Process.Start(start)!)
        {
            // ReadLine blocks until the child reports, so the kill comes only after that. A child
            // that ends early gives null and fails here.
            Assert.Equal("guardados", child.StandardOutput.ReadLine());
            child.Kill();
            // The process must be gone before the second host opens the same database.
            child.WaitForExit();
        }

        using var server = new LoopbackServer(_ => LoopbackServer.Text(200, "ok"), port);
        using var host = Start("muerto.db");
        Assert.True(RunUntil(host, () => host.Runtime.Outbox.Count == 0));
        Assert.Equal(Enumerable.Range(1, 10).Select(i => $"n={i}"), server.Received.Select(r => r.BodyText));
        // Ten results carry ten keys, whereas repeats of one result share theirs.
        Assert.Equal(10, server.Received.Select(Key).Distinct().Count());
    }
}
