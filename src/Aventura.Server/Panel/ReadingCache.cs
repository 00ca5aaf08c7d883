using System.Collections.Concurrent;
using Aventura.Server.Storage;

namespace Aventura.Server.Panel;

/// <summary>
/// Each student's reading, kept between pages and brought up to date with only the rows that came since. A
/// student whose rows do not add up (one that arrived with an earlier time than those read, one that went, or
/// one whose number was given out before another's but stored after it) is read again whole, so the figures
/// are always those of a reading from scratch.
/// </summary>
public sealed class ReadingCache(IPanelStore store, QuestionCatalogue catalogue, TimeProvider clock)
{
    /// <summary>
    /// How long after a student's rows last changed they are counted on every page; after that, a student whose
    /// newest row is the same is taken to have the same rows. A row number given out before another's can be
    /// stored after it (PostgreSQL), but only within the moment its upload takes, far less than this. A store
    /// whose rows appear in number order (SQLite) is never counted.
    /// </summary>
    public static readonly TimeSpan Settling = TimeSpan.FromSeconds(10);

    sealed record Entry(string Name, StudentReading Reading, RowMarks Marks, DateTime LastUpload, DateTime LastRespuesta, DateTime ChangedUtc);

    readonly ConcurrentDictionary<int, Entry> entries = new();

    /// <summary>Forgets a student, for one who was deleted.</summary>
    public void Forget(int studentId) => entries.TryRemove(studentId, out _);

    /// <summary>The readings of these students; one known by another name under the same number is read anew.</summary>
    public async Task<Dictionary<int, StudentReading>> ReadAsync(IReadOnlyCollection<ClassMember> members, CancellationToken ct)
    {
        var result = new Dictionary<int, StudentReading>();
        if (members.Count == 0)
            return result;
        var names = members.ToDictionary(m => m.StudentId, m => m.Name);
        foreach (var (id, name) in names)
            if (entries.TryGetValue(id, out var known) && known.Name != name)
                entries.TryRemove(id, out _);
        var ids = names.Keys;
        var now = clock.GetUtcNow().UtcDateTime;
        int[] settling = store.RowsAppearInOrder
            ? []
            : [.. ids.Where(id => entries.TryGetValue(id, out var e) && now - e.ChangedUtc < Settling)];
        var marks = await store.NewestRowsAsync(ids, settling, ct);
        var behind = new List<(int Id, Entry Entry)>();
        var unread = new List<int>();
        foreach (var id in ids)
        {
            var mark = marks.GetValueOrDefault(id) ?? new RowMarks(0, 0, 0, 0);
            if (!entries.TryGetValue(id, out var entry))
                unread.Add(id);
            else if (mark.Upload == entry.Marks.Upload && mark.Respuesta == entry.Marks.Respuesta
                && (mark.Uploads < 0 || (mark.Uploads == entry.Marks.Uploads && mark.Respuestas == entry.Marks.Respuestas)))
                result[id] = entry.Reading;
            else if (mark.Upload >= entry.Marks.Upload && mark.Respuesta >= entry.Marks.Respuesta)
                behind.Add((id, entry));
            else
                unread.Add(id);
        }
        if (behind.Count > 0)
            unread.AddRange(await CatchUpAsync(behind, marks, result, now, ct));
        if (unread.Count > 0)
            foreach (var (id, entry) in await ReadWholeAsync(unread, names, now, ct))
            {
                entries[id] = entry;
                result[id] = entry.Reading;
            }
        return result;
    }

    /// <summary>Applies the rows that came since; gives back the students who must be read whole instead.</summary>
    async Task<List<int>> CatchUpAsync(List<(int Id, Entry Entry)> behind, IReadOnlyDictionary<int, RowMarks> marks,
        Dictionary<int, StudentReading> result, DateTime now, CancellationToken ct)
    {
        var ids = behind.Select(b => b.Id).ToArray();
        var uploads = (await store.ListUploadsAfterAsync(ids, behind.Min(b => b.Entry.Marks.Upload), ct)).ToLookup(u => u.Upload.StudentId);
        var respuestas = (await store.ListRespuestasAfterAsync(ids, behind.Min(b => b.Entry.Marks.Respuesta), ct)).ToLookup(r => r.Respuesta.StudentId);
        var again = new List<int>();
        foreach (var (id, entry) in behind)
        {
            var newUploads = uploads[id].Where(u => u.Row > entry.Marks.Upload).ToList();
            var newRespuestas = respuestas[id].Where(r => r.Row > entry.Marks.Respuesta).ToList();
            var mark = marks.GetValueOrDefault(id) ?? new RowMarks(0, 0, 0, 0);
            var uploadCount = entry.Marks.Uploads + newUploads.Count;
            var respuestaCount = entry.Marks.Respuestas + newRespuestas.Count;
            var inOrder = newUploads.All(u => u.Upload.ReceivedUtc >= entry.LastUpload) && newRespuestas.All(r => r.Respuesta.ReceivedUtc >= entry.LastRespuesta);
            var adds = mark.Uploads < 0 || (uploadCount == mark.Uploads && respuestaCount == mark.Respuestas);
            if (!inOrder || !adds)
            {
                again.Add(id);
                continue;
            }
            // Pages being drawn keep the reading they were given; the new rows go to a copy.
            var reading = entry.Reading.Copy();
            foreach (var (_, upload) in newUploads.OrderBy(u => u.Upload.ReceivedUtc))
                reading.Apply(upload);
            foreach (var (_, respuesta) in newRespuestas.OrderBy(r => r.Respuesta.ReceivedUtc))
                reading.Apply(respuesta);
            var next = new Entry(entry.Name, reading,
                new RowMarks(newUploads.Count == 0 ? entry.Marks.Upload : newUploads.Max(u => u.Row), uploadCount,
                    newRespuestas.Count == 0 ? entry.Marks.Respuesta : newRespuestas.Max(r => r.Row), respuestaCount),
                newUploads.Count == 0 ? entry.LastUpload : newUploads.Max(u => u.Upload.ReceivedUtc),
                newRespuestas.Count == 0 ? entry.LastRespuesta : newRespuestas.Max(r => r.Respuesta.ReceivedUtc),
                now);
            entries[id] = next;
            result[id] = reading;
        }
        return again;
    }

    async Task<Dictionary<int, Entry>> ReadWholeAsync(List<int> ids, Dictionary<int, string> names, DateTime now, CancellationToken ct)
    {
        var uploads = (await store.ListUploadsAfterAsync(ids, 0, ct)).ToLookup(u => u.Upload.StudentId);
        var respuestas = (await store.ListRespuestasAfterAsync(ids, 0, ct)).ToLookup(r => r.Respuesta.StudentId);
        var found = new Dictionary<int, Entry>();
        foreach (var id in ids)
        {
            var reading = new StudentReading(catalogue);
            var mine = uploads[id].ToList();
            var chosen = respuestas[id].ToList();
            // In the order things happened; the sort is stable, so rows of one moment keep their arrival order.
            foreach (var (_, upload) in mine.OrderBy(u => u.Upload.ReceivedUtc))
                reading.Apply(upload);
            foreach (var (_, respuesta) in chosen.OrderBy(r => r.Respuesta.ReceivedUtc))
                reading.Apply(respuesta);
            // The marks are those of the rows read, so rows that land meanwhile are taken on the next page.
            var mark = new RowMarks(mine.Count == 0 ? 0 : mine.Max(u => u.Row), mine.Count, chosen.Count == 0 ? 0 : chosen.Max(r => r.Row), chosen.Count);
            found[id] = new Entry(names[id], reading, mark,
                mine.Count == 0 ? DateTime.MinValue : mine.Max(u => u.Upload.ReceivedUtc),
                chosen.Count == 0 ? DateTime.MinValue : chosen.Max(r => r.Respuesta.ReceivedUtc),
                now);
        }
        return found;
    }
}
