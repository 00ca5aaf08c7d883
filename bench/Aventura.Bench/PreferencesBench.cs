/*
 * Times one grouped write of 48 integer keys to a SQLite file in a temporary folder of its own,
 * which setup names uniquely and cleanup deletes.
 */
using Aventura.Engine.Logging;
using Aventura.Engine.Storage;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;

namespace Aventura.Bench;

/// <summary>A grouped save of the 48 question counters on the SQLite preferences (WAL, synchronous=FULL).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PreferencesBench
{
    private readonly string[] keys = [.. Enumerable.Range(1, 48).Select(i => $"pregunta_{i}")];
    private string folder = "";
    private SqlitePreferences preferences = null!;
    private int round;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "aventura-bench", Guid.NewGuid().ToString("N"));
        preferences = new SqlitePreferences(Path.Combine(folder, "preferencias.db"), new GameLog(NullLogger.Instance));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        preferences.Dispose();
        // The store is disposed first, because an open database file can block the deletion.
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void GroupedSaveOf48Counters()
    {
        // A new number each round keeps a save from rewriting the values already stored.
        var value = ++round;
        // The group covers the whole loop and is disposed inside the measured time.
        using (preferences.BeginGroup())
            foreach (var key in keys)
                preferences.SetInt(key, value);
    }
}
