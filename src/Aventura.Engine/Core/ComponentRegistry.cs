namespace Aventura.Engine;

/// <summary>
/// The live components of the loaded scenes and, per moment, the ones to call.
/// The per-moment lists hold only active, enabled components and are rebuilt only after a change,
/// so inactive objects cost nothing per frame.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly List<Component> all = [];
    private bool dirty = true;

    public readonly List<Component> ToStart = [];
    public readonly List<Component> Update = [];
    public readonly List<Component> FixedUpdate = [];
    public readonly List<Component> LateUpdate = [];
    public readonly List<Component> Gui = [];

    public int Count => all.Count;

    /// <summary>
    /// Changes with every object or component created or destroyed, switched on or off, or moved to
    /// another parent: what engine parts that keep state about the object tree compare.
    /// </summary>
    public int Version { get; private set; }

    public void MarkDirty()
    {
        dirty = true;
        Version++;
    }

    /// <summary>A change to the object tree that leaves the per-moment lists as they are.</summary>
    public void NoteChange() => Version++;

    public void Add(Component c)
    {
        all.Add(c);
        MarkDirty();
    }

    public void RemoveDestroyed()
    {
        all.RemoveAll(static c => c.Destroyed);
        MarkDirty();
    }

    public void RefreshIfDirty()
    {
        if (!dirty)
            return;
        dirty = false;
        ToStart.Clear();
        Update.Clear();
        FixedUpdate.Clear();
        LateUpdate.Clear();
        Gui.Clear();
        foreach (var c in all)
        {
            if (!c.IsActiveAndEnabled || !c.Awoken)
                continue;
            var m = c.Overrides;
            if (!c.Started)
                ToStart.Add(c);
            if ((m & Moments.Update) != 0)
                Update.Add(c);
            if ((m & Moments.FixedUpdate) != 0)
                FixedUpdate.Add(c);
            if ((m & Moments.LateUpdate) != 0)
                LateUpdate.Add(c);
            if ((m & Moments.Gui) != 0)
                Gui.Add(c);
        }
    }
}
