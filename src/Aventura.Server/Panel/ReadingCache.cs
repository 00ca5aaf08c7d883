using System.Collections.Concurrent;
using Aventura.Server.Storage;

namespace Aventura.Server.Panel;

/// <summary>
/// Each student's reading, kept between pages and brought up to date with only the rows that came since. A
/// student whose rows do not add up (a row that arrived out of order, or one that went) is read again whole,
/// so the figures are always those of a reading from scratch.
/// </summary>
public sealed class ReadingCache(IPanelStore store, QuestionCatalogue catalogue)
{
    sealed record Entry(StudentReading Reading, RowMarks Marks, DateTime LastUpload, DateTime LastRespuesta);

    readonly ConcurrentDictionary<int, Entry> entries = new();

    /// <summary>Forgets a student, for one who was deleted.</summary>
    public void Forget(int studentId) => entries.TryRemove(studentId, out _);

    public async Task<Dictionary<int, StudentReading>> ReadAsync(IReadOnlyCollection<int> ids, CancellationToken ct)
    {
        var result = new Dictionary<int, StudentReading>();
        if (ids.Count == 0)
            return result;
        var marks = await store.NewestRowsAsync(ids, ct);
        var behind = new List<(int Id, Entry Entry)>();
        var unread = new List<int>();
        foreach (var id in ids)
        {
            var mark = marks.GetValueOrDefault(id) ?? new RowMarks(0, 0, 0, 0);
            if (entries.TryGetValue(id, out var entry) && entry.Marks == mark)
                result[id] = entry.Reading;
            else if (entry is not null && entry.Marks.Uploads <= mark.Uploads && entry.Marks.Respuestas <= mark.Respuestas)
                behind.Add((id, entry));
            else
                unread.Add(id);
        }
        if (behind.Count > 0)
            unread.AddRange(await CatchUpAsync(behind, marks, result, ct));
        if (unread.Count > 0)
            foreach (var (id, entry) in await ReadWholeAsync(unread, ct))
            {
                entries[id] = entry;
                result[id] = entry.Reading;
            }
        return result;
    }

    /// <summary>Applies the rows that came since; gives back the students who must be read whole instead.</summary>
    async Task<List<int>> CatchUpAsync(List<(int Id, Entry Entry)> behind, IReadOnlyDictionary<int, RowMarks> marks,
        Dictionary<int, StudentReading> result, CancellationToken ct)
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
            var inOrder = newUploads.All(u => u.Upload.ReceivedUtc >= entry.LastUpload) && newRespuestas.All(r => r.Respuesta.ReceivedUtc >= entry.LastRespuesta);
            var adds = entry.Marks.Uploads + newUploads.Count == mark.Uploads && entry.Marks.Respuestas + newRespuestas.Count == mark.Respuestas;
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
            var next = new Entry(reading, mark,
                newUploads.Count == 0 ? entry.LastUpload : newUploads.Max(u => u.Upload.ReceivedUtc),
                newRespuestas.Count == 0 ? entry.LastRespuesta : newRespuestas.Max(r => r.Respuesta.ReceivedUtc));
            entries[id] = next;
            result[id] = reading;
        }
        return again;
    }

    async Task<Dictionary<int, Entry>> ReadWholeAsync(List<int> ids, CancellationToken ct)
    {
        // The marks are taken again after the rows, so rows that land in between are counted on the next page.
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
            var mark = new RowMarks(mine.Count == 0 ? 0 : mine.Max(u => u.Row), mine.Count, chosen.Count == 0 ? 0 : chosen.Max(r => r.Row), chosen.Count);
            found[id] = new Entry(reading, mark,
                mine.Count == 0 ? DateTime.MinValue : mine.Max(u => u.Upload.ReceivedUtc),
                chosen.Count == 0 ? DateTime.MinValue : chosen.Max(r => r.Respuesta.ReceivedUtc));
        }
        return found;
    }
}
