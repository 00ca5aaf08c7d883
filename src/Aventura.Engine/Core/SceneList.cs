namespace Aventura.Engine;

/// <summary>One scene of the game: its name, its path in the scene folders and the builder that fills it.</summary>
public sealed record SceneEntry(string Name, string Path, Action<Scene> Build);

/// <summary>The ordered scenes of a game; a scene's position is its index here.</summary>
public sealed class SceneList
{
    private readonly List<SceneEntry> entries = [];

    public int Count => entries.Count;
    public IReadOnlyList<SceneEntry> Entries => entries;

    public SceneList Add(string name, Action<Scene> build, string folder = "")
    {
        if (Find(name) >= 0)
            throw new ArgumentException($"The scene list already holds a scene named '{name}'.", nameof(name));
        var path = folder.Length == 0 ? name : $"{folder}/{name}";
        entries.Add(new SceneEntry(name, path, build));
        return this;
    }

    /// <summary>Position of the scene with this name or path, or -1.</summary>
    public int Find(string nameOrPath)
    {
        for (var i = 0; i < entries.Count; i++)
            if (entries[i].Name == nameOrPath || entries[i].Path == nameOrPath)
                return i;
        return -1;
    }

    public SceneEntry this[int index] => entries[index];
}
