/*
 * Checks that the limits on failed sign-ins hit the one who fails and spare others with the same
 * name or the same address. Most tests declare loopback a known proxy through BehindProxy, so
 * X-Forwarded-For can give each request its own address. SignInAsync sends one try and returns the
 * status together with whether a name came back. Each GameClient stands for one browser, since it
 * keeps its cookies between tries. Delays of 600 seconds make sure that no wait runs out during a
 * test.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Aventura.Server.Security;
using Aventura.Server.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Aventura.Server.Tests;

/// <summary>The sign-in limits slow guessing down without letting anyone else keep a child (or a teacher) out.</summary>
public sealed class SignInFairnessTests
{
    const string School = "198.51.100.7";

    /// <summary>
    /// Without the known proxy the server would ignore X-Forwarded-For, and all the clients would
    /// share one address. Each key gets the section prefix, so ("LoginFreeFailures", "1") becomes
    /// "Aventura:LoginFreeFailures" = "1".
    /// </summary>
    static Dictionary<string, string?> BehindProxy(params (string Key, string Value)[] more)
    {
        var settings = new Dictionary<string, string?> { ["Aventura:KnownProxies:0"] = "127.0.0.1" };
        foreach (var (key, value) in more)
            settings["Aventura:" + key] = value;
        return settings;
    }

    /// <summary>
    /// Both parts are needed because a wrong password also answers 200: (OK, true) is signed in,
    /// (OK, false) is refused, and TooManyRequests means the client must wait.
    /// </summary>
    static async Task<(HttpStatusCode Status, bool Named)> SignInAsync(GameClient game, string address, string name, string password)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/endpoint/login")
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("username", name), KeyValuePair.Create("pass", password)]),
        };
        request.Headers.Add("X-Forwarded-For", address);
        using var response = await game.Http.SendAsync(request);
        return (response.StatusCode, (await response.Content.ReadAsStringAsync()).Contains("\"name\""));
    }

    static readonly (HttpStatusCode, bool) SignedIn = (HttpStatusCode.OK, true);

    [Fact]
    public async Task One_typo_and_a_hundred_failures_from_elsewhere_do_not_keep_a_child_out_where_she_signed_in_before()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync(BehindProxy(("LoginFailuresPerHour", "100")));
        await server.AddStudentAsync("Ana", "secreto");
        using var child = new GameClient(server.BaseAddress);
        using var attacker = new GameClient(server.BaseAddress);

        // This first success is the condition being tested: the child has signed in from this
        // browser and address before the failures start.
        Assert.Equal(SignedIn, await SignInAsync(child, School, "Ana", "secreto"));
        // The typo puts the school's address among those that failed for this name, so the last
        // sign-in cannot pass merely because the address has a clean record.
        Assert.Equal((HttpStatusCode.OK, false), await SignInAsync(child, School, "Ana", "secretp"));
        for (var i = 0; i < 100; i++)
            await SignInAsync(attacker, $"203.0.113.{i + 1}", "Ana", "adivina");

        Assert.Equal(SignedIn, await SignInAsync(child, School, "Ana", "secreto"));
    }

    [Fact]
    public async Task A_student_name_that_looks_like_a_teachers_key_does_not_slow_the_teacher()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync(BehindProxy(("LoginFreeFailures", "1"), ("LoginDelaySeconds", "600")));
        await server.AddTeacherAsync("lucia", "pizarra-verde");
        using var game = new GameClient(server.BaseAddress);
        // Four failures with one free and a 600 second delay put this student name into a long
        // wait. If students and teachers shared keys, lucia would have to wait as well.
        for (var i = 0; i < 4; i++)
            await SignInAsync(game, School, "profesor:lucia", "mal");

        using var panel = new PanelClient(server.BaseAddress);
        // The teacher comes from the same address as the failures, so a different address cannot
        // be what lets her in.
        panel.Http.DefaultRequestHeaders.Add("X-Forwarded-For", School);
        // No assertion follows, so the test can fail here only through an exception from this
        // call.
        await panel.SignInAsync("lucia", "pizarra-verde");
    }

    [Fact]
    public async Task A_classmate_failing_on_the_same_address_does_not_keep_the_child_waiting()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync(BehindProxy(("LoginFreeFailures", "2"), ("LoginDelaySeconds", "600"),
            ("LoginMaxDelaySeconds", "600")));
        await server.AddStudentAsync("Ana", "secreto");
        using var classmate = new GameClient(server.BaseAddress);
        using var child = new GameClient(server.BaseAddress);

        var tries = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++)
            tries.Add((await SignInAsync(classmate, School, "Ana", "mal")).Status);
        // Only the last of the six answers is checked. It proves that the classmate really is
        // waiting; otherwise the child's success below would show nothing.
        Assert.Equal(HttpStatusCode.TooManyRequests, tries[^1]);

        // Name and address are the same as the classmate's, and only the client with its cookies
        // differs, so the wait has to belong to the browser that failed.
        Assert.Equal(SignedIn, await SignInAsync(child, School, "Ana", "secreto"));
    }

    [Fact]
    public async Task A_client_that_keeps_no_cookies_still_waits_after_its_free_failures()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync(BehindProxy(("LoginFreeFailures", "2"), ("LoginDelaySeconds", "600")));
        await server.AddStudentAsync("Ana", "secreto");
        // With UseCookies off no cookie is ever sent back, so every try looks like a browser seen
        // for the first time. Such tries must be counted together, or dropping cookies would avoid
        // the wait.
        using var http = new HttpClient(new HttpClientHandler { UseCookies = false }) { BaseAddress = server.BaseAddress };

        var answers = new List<HttpStatusCode>();
        // Two wrong tries are free and answer 200, and the third has to wait. The fourth has the
        // right password and still gets 429, because nothing is checked during a wait.
        for (var i = 0; i < 4; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/endpoint/login")
            {
                Content = new FormUrlEncodedContent([KeyValuePair.Create("username", "Ana"), KeyValuePair.Create("pass", i == 3 ? "secreto" : "mal")]),
            };
            request.Headers.Add("X-Forwarded-For", School);
            using var response = await http.SendAsync(request);
            answers.Add(response.StatusCode);
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], answers);
    }

    [Fact]
    public async Task A_try_waiting_for_its_turn_does_not_wait_for_another_trys_password_check()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync();
        var throttle = server.Service<LoginThrottle>();

        // This turn stays open until the end of the test, as if its password check were still
        // running, so the next BeginAsync really overlaps it.
        await using var checking = await throttle.BeginAsync("Ana", "10.0.0.1", CancellationToken.None);
        Assert.Null(checking.Wait);
        // While the first try's password is being checked, the next try for the same name gets its answer.
        var next = throttle.BeginAsync("Ana", "10.0.0.2", CancellationToken.None);
        // If the second try were blocked, the delay would finish first and the assertion would
        // fail after 10 seconds instead of hanging.
        Assert.Same(next, await Task.WhenAny(next, Task.Delay(TimeSpan.FromSeconds(10))));
        await using var second = await next;
        // A null Wait means that the password may be checked at once.
        Assert.Null(second.Wait);
    }

    [Fact]
    public async Task A_class_of_thirty_behind_one_address_signs_in_at_once_but_new_names_without_end_are_stopped()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync(BehindProxy());
        var names = Enumerable.Range(1, 30).Select(i => $"alumno{i}").ToList();
        foreach (var name in names)
            await server.AddStudentAsync(name, "secreto");

        var clients = names.Select(_ => new GameClient(server.BaseAddress)).ToList();
        // All thirty sign in at the same time, each from its own client, so a limit on one address
        // must leave room for a whole class.
        var class30 = await Task.WhenAll(names.Select((name, i) => SignInAsync(clients[i], School, name, "secreto")));
        Assert.All(class30, answer => Assert.Equal(SignedIn, answer));

        using var prober = new GameClient(server.BaseAddress);
        // Each name is tried just once, so no single name collects failures. A 429 can come only
        // from a limit that counts across names. The tries run together, so the test asks for at
        // least one and not for an exact number.
        var probes = await Task.WhenAll(Enumerable.Range(0, 200).Select(i => SignInAsync(prober, "203.0.113.9", $"nadie{i}", "x")));
        Assert.Contains(probes, p => p.Status == HttpStatusCode.TooManyRequests);
        // Another address keeps its own budget.
        Assert.Equal(SignedIn, await SignInAsync(clients[0], School, "alumno1", "secreto"));
        foreach (var client in clients)
            client.Dispose();
    }

    [Fact]
    public async Task After_SessionHours_is_lowered_a_new_sign_in_ends_the_oldest_session_not_itself()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        var before = new Dictionary<string, string?> { ["Aventura:SessionHours"] = "12", ["Aventura:MaxSessionsPerStudent"] = "2" };
        var older = new List<GameClient>();
        int ana;
        // The block stops the first server before the settings change, while the two sessions stay
        // in the backend's database.
        await using (var server = await backend!.StartServerAsync(before))
        {
            ana = await server.AddStudentAsync("Ana", "secreto");
            for (var i = 0; i < 2; i++)
            {
                var game = new GameClient(server.BaseAddress);
                await game.LoginAsync("Ana", "secreto");
                older.Add(game);
            }
        }

        // The old sessions were given 12 hours and the new one gets 1, so it runs out before them.
        // Picking the oldest by expiry time would end the session just opened; with the cap at 2,
        // an earlier one has to go.
        await using var lowered = await backend.StartServerAsync(new Dictionary<string, string?> { ["Aventura:SessionHours"] = "1", ["Aventura:MaxSessionsPerStudent"] = "2" });
        using var today = new GameClient(lowered.BaseAddress);
        await today.LoginAsync("Ana", "secreto");
        using var upload = await StudentData.SendAsync(today, "pregunta", ana);
        Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        foreach (var game in older)
            game.Dispose();
    }

    [Fact]
    public async Task A_connection_reset_during_sign_in_is_the_client_leaving_and_logs_no_error()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        var log = new ListLogger();
        await using var server = await backend!.StartServerAsync(logging: log.AddTo);
        await server.AddStudentAsync("Ana", "secreto");

        for (var i = 0; i < 5; i++)
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
            // The header promises 400 bytes but only 21 of the body follow, so the server is still
            // reading the form when the connection breaks.
            var head = $"POST /endpoint/login HTTP/1.1\r\nHost: {server.BaseAddress.Authority}\r\n"
                + "Content-Type: application/x-www-form-urlencoded\r\nContent-Length: 400\r\n\r\nusername=Ana&pass=sec";
            await socket.SendAsync(Encoding.ASCII.GetBytes(head));
            // The pause gives the server time to start on the request, so that the reset comes
            // during sign-in.
            await Task.Delay(100);
            // Lingering for zero seconds makes Close reset the connection instead of ending it in
            // the orderly way.
            socket.LingerState = new LingerOption(true, 0);
            socket.Close();
        }
        // The server notices the resets on its own time, so wait before reading the log or a late
        // error would be missed.
        await Task.Delay(500);

        using var game = new GameClient(server.BaseAddress);
        Assert.Equal("Ana", (await game.LoginAsync("Ana", "secreto")).GetProperty("name").GetString());
        // Comparing the texts and not just a count makes a failing test show which errors were
        // logged.
        Assert.Empty(log.Lines.Where(line => line.Level >= LogLevel.Error).Select(line => line.Text));
    }
}
