/*
 * Checks the behaviour that callers rely on in an IStore, against a real database and once per
 * backend kind. Each test asks Backend for an empty database, returns early when that gives null,
 * and opens one or more stores, which migrate the schema as they open. Times are passed in as
 * offsets from T0, so expiry and purging are tested without waiting. Only the session cache has a
 * clock of its own, and the test about it replaces that clock.
 */
using Aventura.Server.Storage;
using Aventura.Server.Tests.Support;
using Xunit.Abstractions;

namespace Aventura.Server.Tests;

/// <summary>The storage contract, run on SQLite and, when configured, on PostgreSQL.</summary>
public sealed class StoreTests(ITestOutputHelper output)
{
    static readonly DateTime T0 = new(2025, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Data_survives_reopening_and_migrating_again(string kind)
    {
        // The database belongs to this test alone, which is why the assertions can expect exact
        // lists and counts.
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        int id;
        // The first store is disposed before the second one opens, so what is read below must come
        // from the database and not from the memory of the store that wrote it.
        await using (var store = await backend.OpenStoreAsync())
        {
            id = await store.AddStudentAsync("Ana", "h1", T0);
            await store.AddUploadAsync(new UploadEntity(id, "pregunta", "{\"idQ\":1,\"Counter\":1}", T0.AddMinutes(1)));
        }
        await using (var again = await backend.OpenStoreAsync())
        {
            var student = await again.FindStudentAsync("Ana");
            Assert.Equal(new StudentEntity(id, "Ana", "h1", T0), student);
            var upload = Assert.Single(await again.ListUploadsAsync(id));
            Assert.Equal(T0.AddMinutes(1), upload.ReceivedUtc);
            var summary = Assert.Single(await again.ListStudentsAsync());
            // The summary is worked out from the uploads: one was received, and the latest came a
            // minute after T0.
            Assert.Equal(new StudentSummary(id, "Ana", T0, 1, T0.AddMinutes(1)), summary);
        }
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Names_are_unique_and_a_new_password_ends_the_open_sessions(string kind)
    {
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        await using var store = await backend.OpenStoreAsync();
        var ana = await store.AddStudentAsync("Ana", "h1", T0);
        // The name alone decides: a different hash does not make a second Ana acceptable. The next
        // line shows that the store still takes writes after the refusal.
        await Assert.ThrowsAsync<DuplicateStudentException>(() => store.AddStudentAsync("Ana", "h2", T0));
        Assert.NotEqual(ana, await store.AddStudentAsync("Ben", "h3", T0));

        await store.AddSessionAsync("token-a", ana, T0.AddHours(1), T0, maxPerStudent: 5);
        Assert.Equal(ana, await store.FindSessionAsync("token-a", T0.AddMinutes(59)));
        // The end of a session is exclusive: it is found at 59 minutes and refused at exactly 60.
        Assert.Null(await store.FindSessionAsync("token-a", T0.AddHours(1)));
        Assert.Null(await store.FindSessionAsync("token-b", T0));

        Assert.True(await store.SetPasswordAsync("Ana", "h4"));
        // Asked at T0, an hour before the session would expire, so only the password change can
        // explain the null.
        Assert.Null(await store.FindSessionAsync("token-a", T0));
        Assert.Equal("h4", (await store.FindStudentAsync("Ana"))!.PasswordHash);
        Assert.False(await store.SetPasswordAsync("Nadie", "h5"));
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task A_session_in_use_is_read_again_before_it_runs_out_and_one_ended_by_another_server_is_refused_within_a_second(string kind)
    {
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        // Two stores on one database stand for two servers. What one writes, the other can learn
        // only by reading the database.
        await using var here = await backend.OpenStoreAsync();
        await using var elsewhere = await backend.OpenStoreAsync();
        // Both counters are touched by this test and by the read that runs behind an answer, hence
        // the Interlocked and Volatile calls.
        long ms = 0, looks = 0;
        var cache = ((SqlStore)here).Sessions;
        // The replacement clock must be in place before the first lookup, so that the cached entry
        // is stamped 0 on it. It also counts how often it is consulted, which lets the test see
        // that a background read has begun.
        cache.Ticks = () =>
        {
            Interlocked.Increment(ref looks);
            return Volatile.Read(ref ms);
        };
        var ana = await elsewhere.AddStudentAsync("Ana", "h", T0);
        await elsewhere.AddSessionAsync("token", ana, T0.AddHours(1), T0, maxPerStudent: 5);
        Assert.Equal(ana, await here.FindSessionAsync("token", T0));

        // Used past three quarters of a second: answered at once, and read again behind the answer.
        Volatile.Write(ref ms, 800);
        // Taken just before the lookup: the lookup consults the clock once and the read behind it
        // once more, so the loop waits for two looks beyond this number.
        var before = Interlocked.Read(ref looks);
        Assert.Equal(ana, await here.FindSessionAsync("token", T0));
        // The clock moves on once the read behind it has begun (its second look at the clock).
        var until = DateTime.UtcNow.AddSeconds(20);
        while (Interlocked.Read(ref looks) < before + 2)
        {
            Assert.True(DateTime.UtcNow < until, "the session was not read again past three quarters of a second");
            await Task.Delay(5);
        }
        // At 1500 the entry from time 0 is past its second, while one read again at 800 is only
        // 700 ms old. Finding the token therefore proves that the second read was stored. The loop
        // is needed because that read finishes in its own time.
        Volatile.Write(ref ms, 1500);
        while (cache.Find("token", T0, out _) is null)
        {
            Assert.True(DateTime.UtcNow < until, "the session was not read again before its entry ran out");
            await Task.Delay(20);
        }

        // Ended by another server: still believed until a second after the last read that saw it, then refused.
        await elsewhere.EndSessionAsync("token");
        // Asks the cache directly, with the clock still at 1500, so the database has no part in
        // this answer.
        Assert.Equal(ana, cache.Find("token", T0, out _));
        // 1800 is exactly 1000 ms after the read at 800: the entry no longer counts, and the
        // lookup finds the session gone. The repeat at 1900 checks that the refusal holds.
        Volatile.Write(ref ms, 1800);
        Assert.Null(await here.FindSessionAsync("token", T0));
        Volatile.Write(ref ms, 1900);
        Assert.Null(await here.FindSessionAsync("token", T0));
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task A_level_keeps_one_record_per_student_while_every_upload_stays_in_the_history(string kind)
    {
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        await using var store = await backend.OpenStoreAsync();
        var ana = await store.AddStudentAsync("Ana", "h", T0);
        var ben = await store.AddStudentAsync("Ben", "h", T0);

        await store.SaveLevelRecordAsync(ana, 1, 0, 0, new UploadEntity(ana, "nivel", "a", T0));
        // A second save for the same student and level leaves 4 and 6 in the one record, while its
        // upload is added beside the first.
        await store.SaveLevelRecordAsync(ana, 1, 4, 6, new UploadEntity(ana, "nivel", "b", T0.AddSeconds(1)));
        await store.SaveLevelRecordAsync(ana, 2, 1, 3, new UploadEntity(ana, "nivel", "c", T0.AddSeconds(2)));
        await store.SaveLevelRecordAsync(ben, 1, 9, 9, new UploadEntity(ben, "nivel", "d", T0.AddSeconds(3)));

        var records = await store.ListLevelRecordsAsync(ana);
        Assert.Equal([(1, 4, 6), (2, 1, 3)], records.Select(r => (r.NivelId, r.Intents, r.Coins)));
        Assert.Equal(["a", "b", "c"], (await store.ListUploadsAsync(ana)).Select(u => u.Data));
        Assert.Single(await store.ListLevelRecordsAsync(ben));
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Concurrent_writes_all_commit_and_one_failing_write_does_not_take_others_down(string kind)
    {
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        await using var store = await backend.OpenStoreAsync();
        var ana = await store.AddStudentAsync("Ana", "h", T0);

        // ToList starts each write exactly once, before any is awaited. Left lazy, the query would
        // start them all again when it is enumerated below.
        var writes = Enumerable.Range(0, 300)
            .Select(i => store.AddUploadAsync(new UploadEntity(ana, "pregunta", $"{i}", T0)))
            .Append(store.AddStudentAsync("Ana", "h", T0))
            .ToList();
        // WhenAll finishes only when every task has, so the exceptions inspected next are final.
        await Assert.ThrowsAsync<DuplicateStudentException>(() => Task.WhenAll(writes));

        Assert.All(writes.SkipLast(1), w => Assert.Null(w.Exception));
        // All uploads share the time T0 and their commit order is open, so both sides are sorted
        // as text before they are compared.
        Assert.Equal(Enumerable.Range(0, 300).Select(i => $"{i}").Order(), (await store.ListUploadsAsync(ana)).Select(u => u.Data).Order());
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Sessions_are_capped_per_student_end_on_request_and_expired_ones_and_old_failures_are_purged(string kind)
    {
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        await using var store = await backend.OpenStoreAsync();
        var ana = await store.AddStudentAsync("Ana", "h", T0);
        var ben = await store.AddStudentAsync("Ben", "h", T0);
        // Session i starts at minute i and ends at minute 60 + i. With a cap of 3, the fourth and
        // fifth push out ana-0 and ana-1, the oldest; Ben's session does not count towards Ana's
        // cap.
        for (var i = 0; i < 5; i++)
            await store.AddSessionAsync($"ana-{i}", ana, T0.AddHours(1).AddMinutes(i), T0.AddMinutes(i), maxPerStudent: 3);
        await store.AddSessionAsync("ben", ben, T0.AddHours(1), T0, maxPerStudent: 3);

        // Returns the tokens still accepted at the given time, in the order they were passed, so
        // results compare directly with a list.
        async Task<string[]> LiveAsync(DateTime at, params string[] tokens)
        {
            var live = new List<string>();
            foreach (var token in tokens)
                if (await store.FindSessionAsync(token, at) is not null)
                    live.Add(token);
            return [.. live];
        }
        string[] all = ["ana-0", "ana-1", "ana-2", "ana-3", "ana-4", "ben"];
        Assert.Equal(["ana-2", "ana-3", "ana-4", "ben"], await LiveAsync(T0, all));

        await store.EndSessionAsync("ana-3");
        Assert.Equal(["ana-2", "ana-4", "ben"], await LiveAsync(T0, all));

        await store.AddLoginFailureAsync("ana", "10.0.0.1", new LoginTry("b1", false), T0);
        await store.AddLoginFailureAsync("ana", "10.0.0.1", new LoginTry("b2", false), T0.AddMinutes(30));
        await store.AddLoginFailureAsync("ana", "10.0.0.2", new LoginTry("b1", false), T0.AddMinutes(40));
        Assert.Equal(new LoginFailures(3, 2, 1, T0, false), await store.CountLoginFailuresAsync("ana", "10.0.0.1", "b1", T0));
        Assert.Equal(new LoginFailures(3, 2, 1, T0.AddMinutes(30), false), await store.CountLoginFailuresAsync("ana", "10.0.0.1", "b2", T0));
        Assert.Equal(new LoginFailures(2, 1, 0, null, false), await store.CountLoginFailuresAsync("ana", "10.0.0.1", "b1", T0.AddMinutes(1)));

        // The purge time is minute 63: Ben's session ended at 60 and ana-2 at 62, while ana-4
        // lasts until 64. Looking them up at T0, when none had expired, shows that they were
        // deleted and not just judged too old. Of the failures, only the one at minute 40 is later
        // than the limit of 35.
        await store.PurgeAsync(T0.AddHours(1).AddMinutes(3), failuresBeforeUtc: T0.AddMinutes(35));
        Assert.Equal(["ana-4"], await LiveAsync(T0, all));
        Assert.Equal(new LoginFailures(1, 0, 0, null, false), await store.CountLoginFailuresAsync("ana", "10.0.0.1", "b1", T0));

        // A sign-in wipes the remaining failure and sets the last value to true. The purge after
        // it has a limit one minute past the sign-in, which turns the value back to false.
        await store.RecordSignInAsync("ana", "10.0.0.2", T0.AddHours(2));
        Assert.Equal(new LoginFailures(0, 0, 0, null, true), await store.CountLoginFailuresAsync("ana", "10.0.0.2", "b1", T0));
        await store.PurgeAsync(T0.AddHours(3), T0, signInsBeforeUtc: T0.AddHours(2).AddMinutes(1));
        Assert.Equal(new LoginFailures(0, 0, 0, null, false), await store.CountLoginFailuresAsync("ana", "10.0.0.2", "b1", T0));
        await store.AddLoginFailureAsync("ana", "10.0.0.2", new LoginTry("b1", false), T0.AddHours(3));
        // Clearing removes the failure without counting as a sign-in: the last value stays false.
        await store.ClearLoginFailuresAsync("ana", "10.0.0.2");
        Assert.Equal(new LoginFailures(0, 0, 0, null, false), await store.CountLoginFailuresAsync("ana", "10.0.0.2", "b1", T0));
    }
}
