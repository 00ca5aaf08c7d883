namespace Aventura.Engine.Storage;

/// <summary>
/// Integers and strings by key. Each write is committed at once; a group makes several writes
/// one commit, so a save is either whole or absent.
/// </summary>
public interface IPreferences : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Starts a group of writes that commit together when the group is disposed.</summary>
    IDisposable BeginGroup();
}
