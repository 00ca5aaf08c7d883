/*
 * Keeps one object's components and its active state, together with the cached flags the frame
 * loop reads. SetActive goes through RefreshActive, which combines the object's own flag with its
 * parent's state, refreshes the components' run flags, marks the registry dirty and carries the
 * change down to the children. Both AddComponent forms end in Attach, which registers the
 * component and wakes it at once unless the scene is still being built. GameRuntime drives
 * destruction: it sets the flags here and detaches the components.
 */
namespace Aventura.Engine;

/// <summary>A named thing in a scene: a transform, a tag, an active flag and its components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool selfActive = true;
    private string tagValue = "Untagged";

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        this.name = name;
        transform = new Transform(this);
        activeInHierarchy = true;
    }

    public string name { get; set; }
    public Transform transform { get; }
    public Scene Scene { get; internal set; }
    public GameRuntime Runtime => Scene.Runtime;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The same list, typed for the engine's per-frame loops (no interface call per item).</summary>
    internal List<Component> ComponentList => components;

    /// <summary>Used to skip children of inactive parents without walking up the hierarchy.</summary>
    public bool activeInHierarchy { get; private set; }
    public bool activeSelf => selfActive;

    internal bool Destroyed;
    /// <summary>
    /// Set by GameRuntime.Destroy until the end of the frame: the components stop running at once,
    /// while IsAlive stays true until Destroyed is set.
    /// </summary>
    internal bool DestroyPending;

    public bool IsAlive => !Destroyed;

    public string tag
    {
        get => tagValue;
        set
        {
            if (tagValue == value)
                return;
            // Untag is handed only the object, so it has to run while the tag still reads as the
            // old value.
            Scene.Untag(this);
            tagValue = value;
            Scene.Tag(this);
        }
    }

    public bool CompareTag(string t) => tagValue == t;

    public void SetActive(bool value)
    {
        if (selfActive == value)
            return;
        selfActive = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = transform.parent;
        var now = selfActive && (parent == null || parent.gameObject.activeInHierarchy);
        // An unchanged result ends the walk: a child switched off itself stays false when its
        // parent turns on, so its own children are not visited.
        if (now == activeInHierarchy)
            return;
        // Stored before the recursion because each child reads this value through its parent.
        activeInHierarchy = now;
        RefreshRuns();
        Runtime.Registry.MarkDirty();
        foreach (var child in transform.Children)
            child.gameObject.RefreshActive();
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        component.gameObject = this;
        // Set before registering and waking, since the registry sorts components into its
        // per-moment lists by these flags.
        component.Overrides = MomentTable.For(component.GetType());
        components.Add(component);
        Runtime.Registry.Add(component);
        if (!Scene.Building)
            Runtime.Awaken(component);
    }

    /// <summary>Brings the cached "will it run" flag of each component up to date after a change of the object.</summary>
    internal void RefreshRuns()
    {
        for (var i = 0; i < components.Count; i++)
            components[i].RefreshRuns();
    }

    internal void Detach(Component component) => components.Remove(component);

    public T? GetComponent<T>()
        where T : class
    {
        // A component being destroyed stays in the list while its OnDestroy runs, so lookups skip
        // it by its flag.
        foreach (var c in components)
            if (c is T t && !c.Destroyed)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.Destroyed)
                return c;
        return null;
    }

    public T? GetComponentInChildren<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true)
        where T : class
    {
        // Nothing below an inactive object can be active, so the whole branch is skipped. Matches
        // are appended; the list is not cleared first.
        if (!includeInactive && !activeInHierarchy)
            return;
        foreach (var c in components)
            if (c is T t && !c.Destroyed)
                into.Add(t);
        foreach (var child in transform.Children)
            child.gameObject.GetComponentsInChildren(into, includeInactive);
    }

    public override string ToString() => $"GameObject '{name}'";
}
