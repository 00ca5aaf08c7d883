/*
 * Checks how failed sign-ins are counted: by name and address, kept in the database, with a wait
 * that doubles up to a cap and an hourly ceiling for each name. The first four tests go through a
 * running server, where 429 means the try was not checked. The last two build LoginThrottle on an
 * open store with a ManualClock, so they can read exact waits and skip time. There a turn starts
 * with BeginAsync, and only one whose Wait is null goes on to report success or failure.
 */
using System.Net;
using Aventura.Server.Security;
using Aventura.Server.Storage;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

public sealed class SignInLimitTests
{
    // The tests stand behind a proxy on loopback, so each request can say which address it comes from.
    static readonly Dictionary<string, string?> BehindProxy = new() { ["Aventura:KnownProxies:0"] = "127.0.0.1" };

    /// <summary>
    /// expectName is compared only on a 200, because a wrong password answers 200 as well. A 429
    /// passes through unchecked, so the caller must assert the returned status.
    /// </summary>
    static async Task<HttpStatusCode> SignInAsync(GameClient game, string address, string name, string password, bool? expectName = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/endpoint/login")
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("username", name), KeyValuePair.Create("pass", password)]),
        };
        request.Headers.Add("X-Forwarded-For", address);
        using var response = await game.Http.SendAsync(request);
        if (expectName is { } named && response.StatusCode == HttpStatusCode.OK)
            Assert.Equal(named, (await response.Content.ReadAsStringAsync()).Contains("\"name\""));
        return response.StatusCode;
    }

    [Fact]
    public async Task Wrong_passwords_from_one_address_never_keep_the_student_out_from_another()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync(BehindProxy);
        string[] students = ["Ana", "Ben", "Caro", "Dani"];
        foreach (var name in students)
            await server.AddStudentAsync(name, "secreto");
        using var attacker = new GameClient(server.BaseAddress);
        using var school = new GameClient(server.BaseAddress);

        // Four names with ten tries each make 40 requests at once from one address. Which of them
        // are stopped depends on timing, so only the presence of a 429 is required.
        var burst = await Task.WhenAll(students.SelectMany(name => Enumerable.Range(0, 10).Select(_ => SignInAsync(attacker, "203.0.113.66", name, "mal"))));
        Assert.Contains(HttpStatusCode.TooManyRequests, burst);

        // Every one of the four names has just been failed on, and each must still get in from the
        // other address and client.
        foreach (var name in students)
            Assert.Equal(HttpStatusCode.OK, await SignInAsync(school, "198.51.100.7", name, "secreto", expectName: true));
    }

    [Fact]
    public async Task A_class_behind_one_address_typing_wrong_many_times_still_signs_in()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync(BehindProxy);
        var names = Enumerable.Range(1, 30).Select(i => $"alumno{i}").ToList();
        foreach (var name in names)
            await server.AddStudentAsync(name, "secreto");
        using var school = new GameClient(server.BaseAddress);

        // Two typos for each of thirty names are 60 failures from one address. Each must still be
        // answered as a wrong password and not as a wait, so failures of different names must not
        // add up against the class.
        foreach (var name in names)
            for (var typo = 0; typo < 2; typo++)
                Assert.Equal(HttpStatusCode.OK, await SignInAsync(school, "198.51.100.7", name, "secretp", expectName: false));
        foreach (var name in names)
            Assert.Equal(HttpStatusCode.OK, await SignInAsync(school, "198.51.100.7", name, "secreto", expectName: true));
    }

    [Fact]
    public async Task The_failures_are_in_the_database_so_a_restart_keeps_the_wait()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        // This copies the shared settings and adds to the copy, so the other tests do not see the
        // slow limits.
        var slow = new Dictionary<string, string?>(BehindProxy) { ["Aventura:LoginFreeFailures"] = "2", ["Aventura:LoginDelaySeconds"] = "600" };
        Cookie browser;
        await using (var first = await backend!.StartServerAsync(slow))
        {
            await first.AddStudentAsync("Ana", "secreto");
            using var game = new GameClient(first.BaseAddress);
            for (var i = 0; i < 2; i++)
                Assert.Equal(HttpStatusCode.OK, await SignInAsync(game, "203.0.113.66", "Ana", "mal"));
            // The two free failures are used up, so even the right password is turned away without
            // being checked.
            Assert.Equal(HttpStatusCode.TooManyRequests, await SignInAsync(game, "203.0.113.66", "Ana", "secreto"));
            // Asked for with the sign-in path, because the container returns only cookies whose
            // path covers the address given. The cookie is kept outside the block since the client
            // is disposed with it.
            browser = game.Cookies.GetCookies(new Uri(first.BaseAddress, "/endpoint/login"))[LoginThrottle.BrowserCookie]!;
        }

        // The same game, still running, tries again once the server is back.
        await using var second = await backend.StartServerAsync(slow);
        using var again = new GameClient(second.BaseAddress);
        again.Cookies.Add(new Uri(second.BaseAddress, "/endpoint/login"), new Cookie(browser.Name, browser.Value, browser.Path));
        // Same browser cookie, same address, new server process state: the wait can only have come
        // from the database.
        Assert.Equal(HttpStatusCode.TooManyRequests, await SignInAsync(again, "203.0.113.66", "Ana", "secreto"));
        // The same cookie from another address gets in, so the wait does not follow the browser
        // everywhere.
        Assert.Equal(HttpStatusCode.OK, await SignInAsync(again, "198.51.100.7", "Ana", "secreto", expectName: true));
    }

    [Fact]
    public async Task Without_a_known_proxy_the_forwarded_address_is_ignored()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync(new Dictionary<string, string?> { ["Aventura:LoginFreeFailures"] = "1", ["Aventura:LoginDelaySeconds"] = "600" });
        await server.AddStudentAsync("Ana", "secreto");
        using var game = new GameClient(server.BaseAddress);

        Assert.Equal(HttpStatusCode.OK, await SignInAsync(game, "203.0.113.1", "Ana", "mal"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await SignInAsync(game, "203.0.113.2", "Ana", "secreto"));
    }

    [Fact]
    public async Task Each_failure_past_the_free_ones_doubles_the_wait_up_to_the_cap_and_a_success_clears_it()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var store = await backend!.OpenStoreAsync();
        var clock = new ManualClock();
        var options = new ServerOptions { LoginFreeFailures = 2, LoginDelaySeconds = 1, LoginMaxDelaySeconds = 8 };
        var throttle = new LoginThrottle(store, options, clock, new HashBudget(options, clock));

        // Makes one try and returns the wait it was given, null if it was checked. A try that has
        // to wait reports nothing, so it does not count as a failure and "right" has no effect on
        // it.
        async Task<TimeSpan?> TryAsync(string address, bool right = false)
        {
            await using var turn = await throttle.BeginAsync("Ana", address, default);
            if (turn.Wait is null)
            {
                if (right)
                    await turn.SucceededAsync(default);
                else
                    await turn.FailedAsync(default);
            }
            return turn.Wait;
        }

        var waits = new List<double>();
        // The first two failures are free and give 0. From then on each round is told a wait, lets
        // exactly that time pass and fails again, which sets the next one: 1, 2, 4, 8, and then 8
        // again where doubling would give 16.
        for (var i = 0; i < 7; i++)
        {
            var wait = await TryAsync("10.0.0.1");
            waits.Add(wait?.TotalSeconds ?? 0);
            if (wait is { } owed)
            {
                clock.Now += owed;
                Assert.Null(await TryAsync("10.0.0.1"));
            }
        }
        Assert.Equal([0, 0, 1, 2, 4, 8, 8], waits);

        // Another address has not failed yet, so it is checked at once.
        Assert.Null(await TryAsync("10.0.0.2"));
        // The last failure in the loop left this address owing 8 seconds, which must pass before
        // the right password is looked at.
        clock.Now += TimeSpan.FromSeconds(8);
        Assert.Null(await TryAsync("10.0.0.1", right: true));
        // Two wrong tries in a row are checked at once only if the success reset the count. With
        // the old failures still counted, the second would have to wait.
        Assert.Null(await TryAsync("10.0.0.1"));
        Assert.Null(await TryAsync("10.0.0.1"));
    }

    [Fact]
    public async Task After_the_hourly_ceiling_addresses_that_failed_are_not_checked_but_a_fresh_one_is()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var store = await backend!.OpenStoreAsync();
        var clock = new ManualClock();
        // A thousand free failures keep the doubling wait out of this test, so a wait can come
        // only from the hourly ceiling of 100.
        var options = new ServerOptions { LoginFreeFailures = 1000, LoginFailuresPerHour = 100 };
        var throttle = new LoginThrottle(store, options, clock, new HashBudget(options, clock));
        var now = clock.Now.UtcDateTime;
        for (var i = 0; i < 100; i++)
            await store.AddLoginFailureAsync(LoginThrottle.NameKey("Ana"), $"10.0.{i / 50}.{i % 50}", new LoginTry("", true), now.AddMinutes(-59));

        await using (var failed = await throttle.BeginAsync("ana", "10.0.0.7", default))
            Assert.NotNull(failed.Wait);
        await using (var fresh = await throttle.BeginAsync("ana", "10.9.9.9", default))
            Assert.Null(fresh.Wait);
        // Two more minutes make the failures 61 minutes old. They leave the hour, and the same
        // address is checked again.
        clock.Now += TimeSpan.FromMinutes(2);
        await using (var later = await throttle.BeginAsync("ana", "10.0.0.7", default))
            Assert.Null(later.Wait);
    }
}
