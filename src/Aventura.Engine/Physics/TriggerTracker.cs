namespace Aventura.Engine.Physics;

/// <summary>
/// Trigger entry and exit by comparing this step's overlapping pairs with last step's. Both sides are
/// told. A collider that is disabled, deactivated or destroyed while inside a volume leaves it: the
/// pair ends at the next step and its live side hears the exit (a destroyed side has no one left to tell).
/// The sets are swapped and cleared, never rebuilt, so a steady scene allocates nothing.
/// </summary>
internal sealed class TriggerTracker(GameRuntime runtime)
{
    private readonly Dictionary<int, Collider> byId = [];
    private readonly List<int> retired = [];
    private readonly List<(Collider A, Collider B, bool Enter)> events = [];
    private HashSet<long> previous = [];
    private HashSet<long> current = [];

    public void Track(Collider c) => byId[c.Id] = c;

    public void Retire(Collider c) => retired.Add(c.Id);

    public void Add(Collider a, Collider b) => current.Add(Key(a.Id, b.Id));

    /// <summary>Ends the step: works out entries and exits, then tells both sides of each.</summary>
    public void Finish()
    {
        events.Clear();
        foreach (var key in current)
            if (!previous.Contains(key))
                events.Add(Event(key, true));
        foreach (var key in previous)
            if (!current.Contains(key))
                events.Add(Event(key, false));
        (previous, current) = (current, previous);
        current.Clear();
        foreach (var id in retired)
            byId.Remove(id);
        retired.Clear();
        // Callbacks may destroy or deactivate anything; the runtime skips components that are no longer live.
        for (var i = 0; i < events.Count; i++)
        {
            var (a, b, enter) = events[i];
            if (!a.isTrigger && b.isTrigger)
                (a, b) = (b, a);
            Tell(a, b, enter);
            Tell(b, a, enter);
        }
        events.Clear();
    }

    private (Collider, Collider, bool) Event(long key, bool enter) =>
        (byId[(int)(key >> 32)], byId[(int)(key & 0xFFFFFFFF)], enter);

    private void Tell(Collider self, Collider other, bool enter)
    {
        runtime.SendTrigger(self.gameObject, other, enter);
        var body = self.Body;
        if (body != null && body.gameObject != self.gameObject && body.IsAlive)
            runtime.SendTrigger(body.gameObject, other, enter);
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
