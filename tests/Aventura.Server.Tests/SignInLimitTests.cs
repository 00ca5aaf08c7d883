using System.Net;
using Aventura.Server.Security;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

public sealed class SignInLimitTests
{
    [Fact]
    public async Task Tries_over_the_limit_answer_429_per_name_and_then_per_address_even_in_a_parallel_burst()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        await using var server = await backend!.StartServerAsync(new Dictionary<string, string?>
        {
            ["Aventura:LoginFailuresPerName"] = "3",
            ["Aventura:LoginFailuresPerAddress"] = "6",
        });
        await server.AddStudentAsync("Ana", "secreto");
        await server.AddStudentAsync("Ben", "clave");
        using var game = new GameClient(server.BaseAddress);

        var burst = await Task.WhenAll(Enumerable.Range(0, 12).Select(async _ =>
        {
            using var r = await game.PostFormAsync("/endpoint/login", ("username", "Ana"), ("pass", "mal"));
            return r.StatusCode;
        }));
        Assert.Equal(3, burst.Count(s => s == HttpStatusCode.OK));
        Assert.All(burst, s => Assert.Contains(s, new[] { HttpStatusCode.OK, HttpStatusCode.TooManyRequests }));

        // The name is spent, even with the right password, but another name from the same address is not.
        using (var right = await game.PostFormAsync("/endpoint/login", ("username", "ANA"), ("pass", "secreto")))
            Assert.Equal(HttpStatusCode.TooManyRequests, right.StatusCode);
        Assert.Equal("Ben", (await game.LoginAsync("Ben", "clave")).GetProperty("name").GetString());

        // Three failures so far from this address; three more with new names use up the address.
        foreach (var name in new[] { "x1", "x2", "x3" })
            Assert.False((await game.LoginAsync(name, "?")).TryGetProperty("name", out _));
        using var blocked = await game.PostFormAsync("/endpoint/login", ("username", "Ben"), ("pass", "clave"));
        Assert.Equal(HttpStatusCode.TooManyRequests, blocked.StatusCode);
    }

    sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2025, 3, 1, 8, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void A_try_leaves_the_window_after_its_time_and_a_success_clears_the_name()
    {
        var clock = new ManualClock();
        var throttle = new LoginThrottle(new ServerOptions { LoginFailuresPerName = 2, LoginFailuresPerAddress = 3, LoginWindowSeconds = 60 }, clock);

        Assert.True(throttle.TryBegin("ana", "10.0.0.1"));
        clock.Now += TimeSpan.FromSeconds(30);
        Assert.True(throttle.TryBegin("Ana", "10.0.0.2"));
        Assert.False(throttle.TryBegin("ana", "10.0.0.3"));

        clock.Now += TimeSpan.FromSeconds(30);
        Assert.True(throttle.TryBegin("ana", "10.0.0.1"));
        Assert.False(throttle.TryBegin("ana", "10.0.0.1"));

        throttle.Succeeded("ana");
        Assert.True(throttle.TryBegin("ana", "10.0.0.1"));

        // Tries that have not failed do not count against the address.
        Assert.All(Enumerable.Range(0, 10), i => Assert.True(throttle.TryBegin($"n{i}", "10.0.0.9")));
        for (var i = 0; i < 3; i++)
            throttle.Failed("10.0.0.9");
        Assert.False(throttle.TryBegin("otro", "10.0.0.9"));
    }
}
