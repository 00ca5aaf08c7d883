using System.Numerics;

namespace Aventura.Engine.Physics;

/// <summary>
/// Bodies, colliders, triggers and queries of one runtime. Static colliders live in a spatial hash,
/// placed once; a fixed step touches only what moves (bodies, controllers, agents and their colliders)
/// and asks the hash for what is near them, so its cost follows what moves, not what exists.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float DefaultCellSize = 4f;
    private const float BoundsMargin = 1e-3f;

    private readonly GameRuntime runtime;
    private readonly SpatialHash statics = new(DefaultCellSize);
    private readonly List<Collider> staticList = [];
    private readonly List<Collider> movingList = [];
    private readonly List<Collider> pending = [];
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> candidates = [];
    private readonly List<Collider> treeScratch = [];
    private readonly TriggerTracker triggers;
    private int nextId = 1;
    private int stamp;

    internal PhysicsWorld(GameRuntime runtime)
    {
        this.runtime = runtime;
        triggers = new TriggerTracker(runtime);
    }

    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Goes up by one whenever the set or the placement of solid static colliders changes; navigation rebuilds on it.</summary>
    internal int StaticVersion { get; private set; }

    /// <summary>Trigger pairs tested shape against shape, since the world began.</summary>
    internal int ShapeTests { get; private set; }

    /// <summary>Cells of the hash looked up by rays and sweeps, since the world began.</summary>
    internal long SweepCellLookups => statics.CellLookups;

    internal IReadOnlyList<Collider> StaticColliders
    {
        get
        {
            FlushPending();
            return staticList;
        }
    }

    /// <summary>Places every static collider again from its transform: for scripts that moved many by hand.</summary>
    public void SyncTransforms()
    {
        foreach (var c in staticList)
            Resync(c);
    }

    /// <summary>One fixed step: moves bodies, then reports trigger entries and exits.</summary>
    internal void Step(float dt)
    {
        FlushPending();
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsActiveAndEnabled)
                StepBody(body, dt);
        }
        FindTriggerPairs();
        triggers.Finish();
    }

    /// <summary>Drops a destroyed component from the world.</summary>
    internal void Forget(Component c)
    {
        switch (c)
        {
            case Collider collider:
                Remove(collider);
                if (collider is CharacterController && !c.gameObject.Destroyed)
                    Reclassify(c.gameObject);
                break;
            case Rigidbody body:
                SwapRemove(bodies, body, body.ListIndex, static (b, i) => b.ListIndex = i);
                body.ListIndex = -1;
                if (!c.gameObject.Destroyed)
                    Reclassify(c.gameObject);
                break;
            case IMovesColliders:
                if (!c.gameObject.Destroyed)
                    Reclassify(c.gameObject);
                break;
        }
    }

    internal void Add(Collider c)
    {
        if (c.Registered || c.Destroyed)
            return;
        c.Id = nextId++;
        c.Registered = true;
        triggers.Track(c);
        Place(c, IsMovingCollider(c), FindBody(c.gameObject));
        if (c is CharacterController)
            Reclassify(c.gameObject);
    }

    internal void AddBody(Rigidbody body)
    {
        if (body.ListIndex >= 0 || body.Destroyed)
            return;
        body.ListIndex = bodies.Count;
        bodies.Add(body);
        Reclassify(body.gameObject);
    }

    /// <summary>A navigation agent or other mover arrived: the colliders under it now move with it.</summary>
    internal void MoverAdded(GameObject go) => Reclassify(go);

    /// <summary>Queues a static collider to be placed again before the next step or query.</summary>
    internal void Resync(Collider c)
    {
        if (!c.Registered)
            return;
        if (c.IsMoving)
        {
            // Moving colliders are read fresh every step; only the static set's version matters to navigation.
            return;
        }
        if (!c.PendingSync)
        {
            c.PendingSync = true;
            pending.Add(c);
        }
    }

    internal static Rigidbody? FindBody(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var body = t.gameObject.GetComponent<Rigidbody>();
            if (body != null)
                return body;
        }
        return null;
    }

    private static bool IsMovingCollider(Collider c)
    {
        if (c is CharacterController)
            return true;
        for (var t = c.transform; t != null; t = t.parent)
            foreach (var other in t.gameObject.Components)
                if (other is IMovesColliders && !other.Destroyed)
                    return true;
        return false;
    }

    private void Reclassify(GameObject go)
    {
        treeScratch.Clear();
        go.GetComponentsInChildren(treeScratch);
        foreach (var c in treeScratch)
        {
            if (!c.Registered)
                continue;
            var moving = IsMovingCollider(c);
            var body = FindBody(c.gameObject);
            if (moving == c.IsMoving && body == c.Body)
                continue;
            Remove(c);
            c.Registered = true;
            Place(c, moving, body);
        }
    }

    private void Place(Collider c, bool moving, Rigidbody? body)
    {
        c.IsMoving = moving;
        c.Body = body;
        body?.Colliders.Add(c);
        if (moving)
        {
            c.ListIndex = movingList.Count;
            movingList.Add(c);
        }
        else
        {
            c.ListIndex = staticList.Count;
            staticList.Add(c);
            c.PendingSync = false;
            Resync(c);
        }
    }

    private void Remove(Collider c)
    {
        if (!c.Registered)
            return;
        c.Registered = false;
        c.Body?.Colliders.Remove(c);
        if (c.IsMoving)
            SwapRemove(movingList, c, c.ListIndex, static (x, i) => x.ListIndex = i);
        else
        {
            SwapRemove(staticList, c, c.ListIndex, static (x, i) => x.ListIndex = i);
            statics.Remove(c);
            c.PendingSync = false;
            if (c.PlacedSolid)
                StaticVersion++;
            c.PlacedSolid = false;
        }
        c.ListIndex = -1;
        if (c.Destroyed)
            triggers.Retire(c);
    }

    private static void SwapRemove<T>(List<T> list, T item, int index, Action<T, int> setIndex)
        where T : class
    {
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item))
            return;
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    private void FlushPending()
    {
        if (pending.Count == 0)
            return;
        var solidChanged = false;
        for (var i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (!c.PendingSync)
                continue;
            c.PendingSync = false;
            if (!c.Registered || c.IsMoving)
                continue;
            statics.Remove(c);
            c.Shape = c.ComputeShape();
            statics.Insert(c, c.Shape.Bounds);
            // Triggers (coins, doorways, question points) come and go without changing where one can walk.
            solidChanged |= c.PlacedSolid || !c.isTrigger;
            c.PlacedSolid = !c.isTrigger;
        }
        pending.Clear();
        if (solidChanged)
            StaticVersion++;
    }

    private int NextStamp() => ++stamp;

    private void FindTriggerPairs()
    {
        for (var i = 0; i < movingList.Count; i++)
        {
            var c = movingList[i];
            if (c.IsActiveAndEnabled)
                c.Shape = c.ComputeShape();
        }
        for (var i = 0; i < movingList.Count; i++)
        {
            var m = movingList[i];
            if (!m.IsActiveAndEnabled)
                continue;
            var mb = m.Shape.Bounds;
            candidates.Clear();
            statics.Query(mb, NextStamp(), candidates);
            // The hash hands back everything in the cells it touches; shapes whose boxes stay apart
            // (with a hair of room for rounding) cannot overlap, so only the others are tested closely.
            var reach = mb.Expanded(BoundsMargin);
            for (var k = 0; k < candidates.Count; k++)
                if (reach.Intersects(candidates[k].Shape.Bounds))
                    TryPair(m, candidates[k]);
            for (var j = i + 1; j < movingList.Count; j++)
            {
                var o = movingList[j];
                if (o.IsActiveAndEnabled && mb.Intersects(o.Shape.Bounds))
                    TryPair(m, o);
            }
        }
    }

    /// <summary>
    /// A pair counts when one side is a trigger and both are live. Two static colliders never pair:
    /// one side must move (have a rigid body, controller or agent), as in common engines.
    /// </summary>
    private void TryPair(Collider a, Collider b)
    {
        if (!a.isTrigger && !b.isTrigger)
            return;
        if (!b.IsActiveAndEnabled || SameBody(a, b))
            return;
        ShapeTests++;
        if (ShapeMath.Overlaps(a.Shape, b.Shape))
            triggers.Add(a, b);
    }

    /// <summary>Colliders of one body or one object hierarchy never meet each other.</summary>
    private static bool SameBody(Collider a, Collider b) =>
        a.gameObject == b.gameObject
        || (a.Body != null && a.Body == b.Body)
        || IsUnder(a.transform, b.transform)
        || IsUnder(b.transform, a.transform);

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t.parent; p != null; p = p.parent)
            if (p == root)
                return true;
        return false;
    }
}
