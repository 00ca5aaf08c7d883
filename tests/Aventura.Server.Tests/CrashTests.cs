/*
 * Kills a running server in the middle of uploads, four times over, and checks that what it had
 * answered OK is still stored. StartChildAsync runs the server as a child process and learns its
 * address from its output; the test loads it from eight workers, kills it and starts it again on
 * the same data folder. Acknowledged counters gather in one bag across the rounds and are compared
 * with the database at the end.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Aventura.Server.Security;
using Aventura.Server.Storage;
using Aventura.Server.Tests.Support;

namespace Aventura.Server.Tests;

public sealed partial class CrashTests
{
    /// <summary>
    /// The server picks its own port, so this line of its output is where the test learns the
    /// address.
    /// </summary>
    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex Listening();

    /// <summary>The server as its own process, so it can be killed without a chance to flush anything.</summary>
    static async Task<(Process Process, Uri Address)> StartChildAsync(string dataDir)
    {
        var dll = typeof(ServerApp).Assembly.Location;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 asks the system for a free port, so rounds and parallel tests do not collide.
        foreach (var arg in new[] { dll, "--urls", "http://127.0.0.1:0", $"--Aventura:DataDir={dataDir}", "--Aventura:PasswordIterations=1000" })
            info.ArgumentList.Add(arg);
        var process = new Process { StartInfo = info };
        // Without this option the code awaiting the address could run on the thread that reads the
        // output, and hold it up.
        var address = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && Listening().Match(e.Data) is { Success: true } m)
                address.TrySetResult(new Uri(m.Groups[1].Value));
        };
        // Errors are read and dropped; an unread pipe can fill up and block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // A child that exits or hangs before listening ends in a timeout, and is then killed
            // so it does not outlive the test.
            return (process, await address.Task.WaitAsync(TimeSpan.FromSeconds(60)));
        }
        catch
        {
            process.Kill();
            throw;
        }
    }

    [Fact]
    public async Task Every_upload_answered_ok_before_a_kill_9_is_in_the_database_after_restart()
    {
        await using var backend = await Backend.CreateAsync("sqlite");
        int ana;
        // The store is closed again before the first child opens the same database.
        await using (var store = await backend!.OpenStoreAsync())
            ana = await store.AddStudentAsync("Ana", new PasswordHasher(1000).Hash("secreto"), DateTime.UtcNow);

        var acknowledged = new ConcurrentBag<int>();
        var next = 0;
        for (var round = 0; round < 4; round++)
        {
            var (process, address) = await StartChildAsync(backend.DataDir);
            using var game = new GameClient(address);
            await game.LoginAsync("Ana", "secreto");

            using var stop = new CancellationTokenSource();
            var workers = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    // Counters run on across workers and rounds, so each number stands for one
                    // upload.
                    var counter = Interlocked.Increment(ref next);
                    try
                    {
                        using var r = await game.PostFormAsync("/endpoint", ("idP", $"{ana}"), ("idQ", "1"), ("Counter", $"{counter}"));
                        // Only an answer that arrived counts. An upload cut off by the kill may or
                        // may not be stored, and either is allowed.
                        if (r.StatusCode == HttpStatusCode.OK)
                            acknowledged.Add(counter);
                    }
                    catch (HttpRequestException)
                    {
                        return;
                    }
                }
            })).ToList();

            // A varying delay makes the kill land at different moments of the writing.
            await Task.Delay(Random.Shared.Next(150, 600));
            process.Kill();
            await process.WaitForExitAsync();
            // Workers stop after the process is gone, so uploads are still under way when it dies.
            stop.Cancel();
            await Task.WhenAll(workers);
            process.Dispose();
        }

        // The server must start again on what the kills left behind.
        var (last, _) = await StartChildAsync(backend.DataDir);
        last.Kill();
        await last.WaitForExitAsync();

        await using var check = await backend.OpenStoreAsync();
        var kept = (await check.ListUploadsAsync(ana))
            .Select(u => System.Text.Json.JsonDocument.Parse(u.Data).RootElement.GetProperty("Counter").GetInt32())
            .ToHashSet();
        // With no acknowledged upload the subset check would pass without proving anything.
        Assert.NotEmpty(acknowledged);
        // The first argument is the superset: stored counters may outnumber the acknowledged ones,
        // but none of those may be missing.
        Assert.Subset(kept, acknowledged.ToHashSet());
    }
}
