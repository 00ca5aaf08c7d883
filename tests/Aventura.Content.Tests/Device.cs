using Aventura.Engine.Storage;

namespace Aventura.Content.Tests;

/// <summary>The preferences store of a test device, counting every write so a test can tell that nothing was saved.</summary>
internal sealed class Device : IPreferences
{
    private readonly MemoryPreferences store = new();

    public int Writes { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Writes++;
        store.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        Writes++;
        store.SetString(key, value);
    }

    public bool HasKey(string key) => store.HasKey(key);

    public void DeleteKey(string key)
    {
        Writes++;
        store.DeleteKey(key);
    }

    public void DeleteAll()
    {
        Writes++;
        store.DeleteAll();
    }

    public IDisposable BeginGroup() => store.BeginGroup();

    // The device outlives the runtimes started on it, so a restart finds its values.
    public void Dispose() { }
}
