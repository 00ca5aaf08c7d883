using System.Numerics;
using Aventura.Engine.Physics;

namespace Aventura.Engine.Navigation;

/// <summary>
/// Walks its object along a path on the walkable grid, once per frame, turning it to face where it walks.
/// A destination off the grid, inside a wall or out of reach becomes the nearest walkable point the agent
/// can reach; the agent stops there.
/// </summary>
public sealed class NavMeshAgent : Component, IMovesColliders
{
    private readonly List<Vector3> corners = [];
    private int cornerIndex;
    private Vector3 requested;
    private Vector3 resolved;
    private bool hasRequest;
    private int plannedOn;
    private float currentSpeed;
    private Vector3 lastWritten;
    private bool placed;

    /// <summary>Top walking speed in units per second.</summary>
    public float speed = 3.5f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float angularSpeed = 120f;

    /// <summary>Units per second squared to speed up and to brake before the end; 0 walks at full speed at once.</summary>
    public float acceleration = 8f;

    /// <summary>The agent stops this far short of its destination.</summary>
    public float stoppingDistance;

    /// <summary>False leaves the object where it is and only moves <see cref="nextPosition"/>.</summary>
    public bool updatePosition = true;
    public bool updateRotation = true;

    /// <summary>Holds the agent where it is without forgetting its path.</summary>
    public bool isStopped;

    /// <summary>Where the agent is, as it simulates its walk.</summary>
    public Vector3 nextPosition { get; private set; }

    public Vector3 velocity { get; private set; }

    /// <summary>The point the agent is walking to: the one asked for, or the nearest walkable point to it.</summary>
    public Vector3 destination
    {
        get => hasRequest ? resolved : nextPosition;
        set => SetDestination(value);
    }

    public bool hasPath => cornerIndex < corners.Count;

    /// <summary>The corners still ahead, the last being the destination.</summary>
    public IReadOnlyList<Vector3> pathCorners => corners.GetRange(cornerIndex, corners.Count - cornerIndex);

    /// <summary>The corner the agent is heading for now.</summary>
    public Vector3 steeringTarget => hasPath ? corners[cornerIndex] : nextPosition;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath)
                return 0f;
            var total = 0f;
            var from = nextPosition;
            for (var i = cornerIndex; i < corners.Count; i++)
            {
                total += Flat(corners[i] - from).Length();
                from = corners[i];
            }
            return total;
        }
    }

    /// <summary>Plans a path to the point; false when there is no walkable ground at all.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
            return false;
        Adopt();
        requested = target;
        hasRequest = true;
        return Plan();
    }

    public void ResetPath()
    {
        corners.Clear();
        cornerIndex = 0;
        hasRequest = false;
        velocity = Vector3.Zero;
        currentSpeed = 0f;
    }

    /// <summary>Puts the agent at a point at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
            return false;
        ResetPath();
        nextPosition = position;
        transform.position = position;
        lastWritten = position;
        placed = true;
        return Runtime.Navigation.IsWalkable(position);
    }

    protected override void Awake()
    {
        Adopt();
        Runtime.Physics.MoverAdded(gameObject);
    }

    // The grid is baked as the level starts, before its first frame, rather than on the first walk.
    protected override void Start() => Runtime.Navigation.Bake();

    protected override void Update()
    {
        var dt = Time.deltaTime;
        // A path planned from where the agent no longer stands would lead it away: plan again.
        var moved = Adopt();
        if (hasRequest && (moved || plannedOn != Runtime.Navigation.GridVersion))
            Plan();
        if (!hasPath || isStopped || dt <= 0f)
        {
            velocity = Vector3.Zero;
            if (!isStopped)
                currentSpeed = 0f;
            return;
        }
        var left = remainingDistance - stoppingDistance;
        if (left <= 1e-4f)
        {
            Arrive();
            return;
        }
        var top = MathF.Max(speed, 0f);
        if (acceleration > 0f)
            currentSpeed = MathF.Min(MathF.Min(currentSpeed + acceleration * dt, top), MathF.Sqrt(2f * acceleration * left));
        else
            currentSpeed = top;
        var travel = MathF.Min(currentSpeed * dt, left);
        var start = nextPosition;
        var pos = start;
        while (travel > 0f && cornerIndex < corners.Count)
        {
            var to = corners[cornerIndex];
            var gap = Flat(to - pos).Length();
            if (gap <= travel)
            {
                pos = new Vector3(to.X, pos.Y, to.Z);
                travel -= gap;
                if (cornerIndex < corners.Count - 1)
                    cornerIndex++;
                else
                    break;
            }
            else
            {
                var dir = Flat(to - pos) / gap;
                pos += dir * travel;
                travel = 0f;
            }
        }
        nextPosition = pos;
        velocity = (pos - start) / dt;
        if (updateRotation)
            TurnTowards(Flat(pos - start), dt);
        if (updatePosition)
        {
            transform.position = pos;
            lastWritten = pos;
        }
        if (remainingDistance - stoppingDistance <= 1e-4f)
            Arrive();
    }

    private void Arrive()
    {
        corners.Clear();
        cornerIndex = 0;
        currentSpeed = 0f;
    }

    private bool Plan()
    {
        plannedOn = Runtime.Navigation.GridVersion;
        var found = Runtime.Navigation.CalculatePath(nextPosition, requested, corners);
        plannedOn = Runtime.Navigation.GridVersion;
        cornerIndex = 0;
        resolved = found ? corners[^1] : nextPosition;
        return found;
    }

    /// <summary>Takes over a position that something else gave the object (a scene builder, a script); true when it did.</summary>
    private bool Adopt()
    {
        if (placed && (!updatePosition || transform.position == lastWritten))
            return false;
        nextPosition = transform.position;
        lastWritten = nextPosition;
        placed = true;
        return true;
    }

    private void TurnTowards(Vector3 direction, float dt)
    {
        if (direction.LengthSquared() < 1e-10f)
            return;
        var want = MathF.Atan2(direction.X, direction.Z) * Angles.Rad2Deg;
        var now = transform.eulerAngles.Y;
        var delta = Angles.DeltaAngle(now, want);
        var turn = angularSpeed * dt;
        var yaw = MathF.Abs(delta) <= turn ? want : now + MathF.CopySign(turn, delta);
        transform.rotation = Angles.Yaw(yaw);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
