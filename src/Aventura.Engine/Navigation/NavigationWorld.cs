using System.Numerics;
using Aventura.Engine.Physics;

namespace Aventura.Engine.Navigation;

/// <summary>
/// The walkable grid and path search for agents. The grid is built from the static solid colliders when
/// a path is first asked for, and again after static colliders are added, removed, placed again, or
/// switched on or off (looked at no more than once a frame). Walls that change frame after frame (a door
/// swinging) are caught up with when they stop, and twice a second while they move. Paths run through
/// cell centres, then are pulled straight wherever nothing stands in the way.
/// </summary>
public sealed class NavigationWorld
{
    private readonly GameRuntime runtime;
    private readonly PathFinder finder = new();
    private readonly MarkMemory marks = new();
    private readonly List<int> cells = [];
    private NavGrid? grid;
    private NavigationSettings builtWith;
    private int builtVersion = -1;
    private ulong builtActivity;
    private int lookedFrame = -1;
    private int lookedVersion;
    private ulong lookedActivity;
    private bool lookedStale;
    private float waitingSince = -1f;
    private bool waiting;
    private (int Tree, int Statics, int Count) activityKey = (-1, -1, -1);
    private ulong activity;

    /// <summary>While walls keep moving, the longest the grid goes without catching up with them.</summary>
    private const float MovingWallsCatchUpSeconds = 0.5f;

    internal NavigationWorld(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Grid cell edge in world units.</summary>
    public float cellSize { get; set; } = 0.5f;

    /// <summary>How far an agent's centre keeps from walls.</summary>
    public float agentRadius { get; set; } = 0.3f;
    public float agentHeight { get; set; } = 1.8f;

    /// <summary>Height of ground above or below the floor that still counts as floor, and of obstacles an agent steps over.</summary>
    public float stepHeight { get; set; } = 0.3f;

    /// <summary>The height the agents walk at.</summary>
    public float floorHeight { get; set; }

    /// <summary>Goes up by one each time the grid is rebuilt; agents plan again when it does.</summary>
    internal int GridVersion { get; private set; }

    /// <summary>Path searches actually run (a repeated question on the same grid is answered from memory).</summary>
    internal int SearchesRun => finder.SearchesRun;

    /// <summary>Colliders whose cells a rebuild took from the build before (see <see cref="MarkMemory"/>).</summary>
    internal int MarksRemembered => marks.Remembered;

    /// <summary>Forgets the grid so the next path builds it again.</summary>
    public void Invalidate() => grid = null;

    /// <summary>Builds the grid now if it is missing or out of date, so no later frame has to.</summary>
    public void Bake() => Grid();

    public bool IsWalkable(Vector3 point)
    {
        var g = Grid();
        var (x, z) = g.CellOf(point.X, point.Z);
        return g.IsWalkable(x, z);
    }

    /// <summary>The walkable point nearest to <paramref name="point"/>, at its height; false when nothing is walkable.</summary>
    public bool FindNearestWalkable(Vector3 point, out Vector3 nearest)
    {
        var g = Grid();
        var p = new Vector2(point.X, point.Z);
        var (x, z) = g.CellOf(p.X, p.Y);
        if (g.IsWalkable(x, z))
        {
            nearest = point;
            return true;
        }
        var cell = g.Count == 0 ? -1 : g.Nearest(p);
        if (cell < 0)
        {
            nearest = point;
            return false;
        }
        var q = g.ClampInto(cell, p);
        nearest = new Vector3(q.X, point.Y, q.Y);
        return true;
    }

    /// <summary>
    /// The corners of a path from <paramref name="from"/> towards <paramref name="to"/>, ending at the
    /// destination or, when it is off the walkable grid or cannot be reached, at the nearest walkable point
    /// that can. Corners keep the height of <paramref name="from"/>. False when nothing is walkable.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var g = Grid();
        if (g.Count == 0)
            return false;
        var start2 = new Vector2(from.X, from.Z);
        var (sx, sz) = g.CellOf(start2.X, start2.Y);
        var start = g.IsWalkable(sx, sz) ? g.Index(sx, sz) : g.Nearest(start2);
        if (start < 0)
            return false;
        var goal2 = new Vector2(to.X, to.Z);
        var (gx, gz) = g.CellOf(goal2.X, goal2.Y);
        var goal = g.IsWalkable(gx, gz) ? g.Index(gx, gz) : g.Nearest(goal2);
        var reached = finder.Search(g, start, goal, cells);
        var end = reached == g.Index(gx, gz) && g.IsWalkable(gx, gz) ? goal2 : g.ClampInto(reached, goal2);

        var anchor = start2;
        if (!g.IsWalkable(sx, sz))
        {
            // Standing where the grid says no (against a wall): first step back onto it.
            anchor = g.ClampInto(start, start2);
            corners.Add(new Vector3(anchor.X, from.Y, anchor.Y));
        }
        var i = 1;
        while (true)
        {
            if (g.LineClear(anchor, end))
            {
                corners.Add(new Vector3(end.X, from.Y, end.Y));
                return true;
            }
            // Walk the cells while the straight line from the last corner stays clear; the last clear one is a corner.
            var j = i;
            while (j + 1 < cells.Count - 1 && g.LineClear(anchor, g.Center(cells[j + 1])))
                j++;
            if (j >= cells.Count - 1)
            {
                corners.Add(new Vector3(end.X, from.Y, end.Y));
                return true;
            }
            var corner = g.Center(cells[j]);
            corners.Add(new Vector3(corner.X, from.Y, corner.Y));
            anchor = corner;
            i = j + 1;
        }
    }

    internal NavGrid Grid()
    {
        var settings = new NavigationSettings(MathF.Max(cellSize, 0.01f), MathF.Max(agentRadius, 0f), agentHeight, MathF.Max(stepHeight, 0f), floorHeight);
        var statics = runtime.Physics.StaticColliders;
        var version = runtime.Physics.StaticVersion;
        var frame = runtime.Time.frameCount;
        if (grid == null || settings != builtWith)
            return Rebuild(statics, settings, version, ActivityOf(statics));
        if (frame == lookedFrame)
            return waiting || version == builtVersion ? grid : Rebuild(statics, settings, version, ActivityOf(statics));
        var activity = ActivityOf(statics);
        var stale = version != builtVersion || activity != builtActivity;
        // Walls that changed again since the last frame's look are still moving (a door swinging): the
        // grid waits until they stop, catching up no more than twice a second meanwhile, not once a frame.
        var moving = stale && lookedStale && lookedFrame == frame - 1 && (version != lookedVersion || activity != lookedActivity);
        if (!moving)
            waitingSince = -1f;
        else if (waitingSince < 0f)
            waitingSince = runtime.Time.unscaledTime;
        (lookedFrame, lookedVersion, lookedActivity, lookedStale) = (frame, version, activity, stale);
        waiting = moving && runtime.Time.unscaledTime - waitingSince < MovingWallsCatchUpSeconds;
        if (!stale || waiting)
            return grid;
        waitingSince = -1f;
        return Rebuild(statics, settings, version, activity);
    }

    private NavGrid Rebuild(IReadOnlyList<Collider> statics, NavigationSettings settings, int version, ulong activity)
    {
        grid = GridBuilder.Build(statics, settings, marks);
        builtWith = settings;
        builtVersion = version;
        builtActivity = activity;
        GridVersion++;
        return grid;
    }

    /// <summary>
    /// <see cref="Activity"/>, walked again only after the object tree or the static colliders changed:
    /// a collider goes live or dead only by being made, destroyed, switched or turned into a trigger.
    /// </summary>
    private ulong ActivityOf(IReadOnlyList<Collider> statics)
    {
        var key = (runtime.Registry.Version, runtime.Physics.StaticVersion, statics.Count);
        if (key != activityKey)
            (activityKey, activity) = (key, Activity(statics));
        return activity;
    }

    /// <summary>A fingerprint of which static solid colliders are live, so switching a wall off opens the way.</summary>
    private static ulong Activity(IReadOnlyList<Collider> statics)
    {
        var h = 1469598103934665603UL;
        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c.isTrigger || !c.IsActiveAndEnabled)
                continue;
            h = (h ^ (ulong)c.Id) * 1099511628211UL;
        }
        return h;
    }
}
