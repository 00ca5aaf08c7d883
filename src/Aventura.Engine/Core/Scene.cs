namespace Aventura.Engine;

/// <summary>A loaded set of game objects. Builders fill it; the runtime runs it.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];
    private readonly List<GameObject> all = [];
    private readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);

    internal Scene(GameRuntime runtime, string name, string path, int buildIndex)
    {
        Runtime = runtime;
        this.name = name;
        this.path = path;
        this.buildIndex = buildIndex;
    }

    public GameRuntime Runtime { get; }
    public string name { get; }
    public string path { get; }

    /// <summary>Position in the scene list, or -1 for the runtime's own scene of kept objects.</summary>
    public int buildIndex { get; }
    public IReadOnlyList<GameObject> RootObjects => roots;
    public IReadOnlyList<GameObject> AllObjects => all;

    /// <summary>True while a builder fills the scene: creation of its components waits for the whole batch.</summary>
    internal bool Building;

    public GameObject CreateObject(string objectName, Transform? parent = null)
    {
        var go = new GameObject(this, objectName);
        all.Add(go);
        roots.Add(go);
        byTag.TryAdd(go.tag, []);
        byTag[go.tag].Add(go);
        if (parent != null)
            go.transform.SetParent(parent, keepWorld: false);
        Runtime.Registry.MarkDirty();
        return go;
    }

    internal void SetRoot(GameObject go, bool isRoot)
    {
        if (isRoot)
        {
            if (!roots.Contains(go))
                roots.Add(go);
        }
        else
            roots.Remove(go);
    }

    internal void Untag(GameObject go)
    {
        if (byTag.TryGetValue(go.tag, out var list))
            list.Remove(go);
    }

    internal void Tag(GameObject go)
    {
        if (!byTag.TryGetValue(go.tag, out var list))
            byTag[go.tag] = list = [];
        list.Add(go);
    }

    /// <summary>True while the whole scene is being destroyed: its lists are swept once at the end, not object by object.</summary>
    internal bool Closing;

    internal void Remove(GameObject go)
    {
        if (Closing)
            return;
        all.Remove(go);
        roots.Remove(go);
        Untag(go);
    }

    /// <summary>Drops every destroyed object from the lists at once, after the whole scene was destroyed.</summary>
    internal void SweepDestroyed()
    {
        all.RemoveAll(static go => go.Destroyed);
        roots.RemoveAll(static go => go.Destroyed);
        foreach (var list in byTag.Values)
            list.RemoveAll(static go => go.Destroyed);
    }

    /// <summary>Moves a root object (and its children) into another scene.</summary>
    internal void MoveTo(GameObject go, Scene other)
    {
        var moved = new List<GameObject>();
        Collect(go, moved);
        foreach (var o in moved)
        {
            all.Remove(o);
            Untag(o);
            o.Scene = other;
            other.all.Add(o);
            other.Tag(o);
        }
        roots.Remove(go);
        if (go.transform.parent == null)
            other.roots.Add(go);
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.transform.Children)
            Collect(c.gameObject, into);
    }

    /// <summary>First active object with this name.</summary>
    public GameObject? Find(string objectName)
    {
        foreach (var go in all)
            if (go.name == objectName && go.activeInHierarchy && !go.Destroyed)
                return go;
        return null;
    }

    /// <summary>First object with this name, active or not.</summary>
    public GameObject? FindIncludingInactive(string objectName)
    {
        foreach (var go in all)
            if (go.name == objectName && !go.Destroyed)
                return go;
        return null;
    }

    public GameObject? FindWithTag(string t)
    {
        if (byTag.TryGetValue(t, out var list))
            foreach (var go in list)
                if (go.activeInHierarchy && !go.Destroyed)
                    return go;
        return null;
    }

    public void FindAllWithTag(string t, List<GameObject> into)
    {
        if (byTag.TryGetValue(t, out var list))
            foreach (var go in list)
                if (go.activeInHierarchy && !go.Destroyed)
                    into.Add(go);
    }

    public override string ToString() => $"Scene '{name}' ({buildIndex})";
}
