/*
 * Calls the store's keep-once method many times at once, without a server in between, on each
 * backend that is available. One test overfills a student's minute while another student uploads;
 * the other mixes an upload that must fail with forty that must not. Both read the store
 * afterwards, so the answers and the kept rows have to agree.
 */
using System.Net;
using Aventura.Server.Storage;
using Aventura.Server.Tests.Support;
using Xunit.Abstractions;

namespace Aventura.Server.Tests;

/// <summary>
/// Uploads arriving together are kept together (one commit for many), and still each one alone: the rate, the
/// keys and a fault are per upload, never per batch.
/// </summary>
public sealed class UploadBatchTests(ITestOutputHelper output)
{
    /// <summary>
    /// Passed in with each slot, so the real time of the run does not affect which minute an upload
    /// counts in.
    /// </summary>
    static readonly DateTime T0 = new(2025, 3, 1, 8, 0, 30, DateTimeKind.Utc);

    static UploadEntity Pregunta(int student, int question) => new(student, "pregunta", $$"""{"idQ":{{question}},"Counter":1}""", T0);

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Simultaneous_uploads_past_the_rate_keep_exactly_the_rate_and_a_kept_key_still_answers_kept(string kind)
    {
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        await using var store = await backend.OpenStoreAsync();
        var ana = await store.AddStudentAsync("Ana", "h", T0);
        var ben = await store.AddStudentAsync("Ben", "h", T0);

        // Select is lazy: the calls start only when WhenAll walks the sequence. Concat keeps the
        // order, so results 0 to 11 are Ana's and 12 to 14 Ben's.
        var anas = Enumerable.Range(1, 12).Select(i => store.KeepUploadOnceAsync(new UploadSlot(ana, $"a{i}", T0, 5), Pregunta(ana, i)));
        var bens = Enumerable.Range(1, 3).Select(i => store.KeepUploadOnceAsync(new UploadSlot(ben, $"b{i}", T0, 5), Pregunta(ben, i)));
        var results = await Task.WhenAll(anas.Concat(bens));

        // Which five get in depends on timing, so only the counts are checked: 12 sent, 5 kept, 7
        // refused.
        Assert.Equal(5, results[..12].Count(r => r == KeepResult.Kept));
        Assert.Equal(7, results[..12].Count(r => r == KeepResult.TooFast));
        Assert.All(results[12..], r => Assert.Equal(KeepResult.Kept, r));
        Assert.Equal(5, (await store.ListUploadsAsync(ana)).Count);
        Assert.Equal(3, (await store.ListUploadsAsync(ben)).Count);
        // A refused upload left no key behind: sent again in the next minute it is kept, not taken for a repeat.
        var refused = Enumerable.Range(1, 12).First(i => results[i - 1] == KeepResult.TooFast);
        var kept = Enumerable.Range(1, 12).First(i => results[i - 1] == KeepResult.Kept);
        // Ana's minute is already full, yet a known key answers Repeat and not TooFast.
        Assert.Equal(KeepResult.Repeat, await store.KeepUploadOnceAsync(new UploadSlot(ana, $"a{kept}", T0, 5), Pregunta(ana, kept)));
        Assert.Equal(KeepResult.Kept,
            await store.KeepUploadOnceAsync(new UploadSlot(ana, $"a{refused}", T0.AddMinutes(1), 5), Pregunta(ana, refused)));
        Assert.Equal(6, (await store.ListUploadsAsync(ana)).Count);
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task An_upload_for_a_student_who_is_gone_fails_alone_and_those_sent_with_it_are_kept(string kind)
    {
        await using var backend = await Backend.CreateAsync(kind, output);
        if (backend is null)
            return;
        await using var store = await backend.OpenStoreAsync();
        var ids = new List<int>();
        for (var i = 0; i < 20; i++)
            ids.Add(await store.AddStudentAsync($"alumno{i}", "h", T0));
        // A number well above those handed out, so no student row has it.
        var gone = ids.Max() + 1000;

        // ToList starts these twenty calls now, which places the failing one between them and the
        // twenty that follow.
        var good = ids.Select(id => store.KeepUploadOnceAsync(new UploadSlot(id, $"k{id}", T0, 100), Pregunta(id, 3))).ToList();
        var bad = store.KeepUploadOnceAsync(new UploadSlot(gone, "k-gone", T0, 100), Pregunta(gone, 3));
        // These carry no key, and the limit of 100 is far above the two uploads each student
        // sends.
        good.AddRange(ids.Select(id => store.KeepUploadOnceAsync(new UploadSlot(id, null, T0, 100), Pregunta(id, 4))));

        // The exception type differs between databases, so any is accepted.
        await Assert.ThrowsAnyAsync<Exception>(() => bad);
        Assert.All(await Task.WhenAll(good), r => Assert.Equal(KeepResult.Kept, r));
        foreach (var id in ids)
            Assert.Equal(2, (await store.ListUploadsAsync(id)).Count);
        Assert.Empty(await store.ListUploadsAsync(gone));
        // The failed upload must leave no key either, or sending it again would pass for a repeat.
        Assert.False(await store.SeenRequestAsync(gone, "k-gone"));
    }
}
