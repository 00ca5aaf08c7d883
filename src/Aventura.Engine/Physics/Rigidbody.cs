using System.Numerics;

namespace Aventura.Engine.Physics;

/// <summary>
/// A body physics moves. Dynamic bodies take gravity, velocity and drag and are pushed out of static
/// solid colliders, losing the velocity that points into them (there is no general solver: a falling body
/// lands and stays). Kinematic bodies move only when told, through <see cref="MovePosition"/>.
/// </summary>
public sealed class Rigidbody : Component, IMovesColliders
{
    private float massValue = 1f;

    public bool isKinematic;
    public bool useGravity = true;
    public Vector3 velocity;

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity;
    public float drag;
    public float angularDrag = 0.05f;
    public RigidbodyConstraints constraints;

    public float mass
    {
        get => massValue;
        set => massValue = float.IsFinite(value) ? MathF.Max(value, 1e-7f) : massValue;
    }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>
    /// Where the body will stand after the move it was given, which waits for the next fixed step; its position
    /// when no move waits. Moves asked for every frame start from here, so none is lost when several frames
    /// pass between two fixed steps.
    /// </summary>
    public Vector3 nextPosition => PendingPosition ?? transform.position;

    /// <summary>Moves the body to this point at the next fixed step, stopping at static solid colliders on the way.</summary>
    public void MovePosition(Vector3 target)
    {
        if (IsFinite(target))
            PendingPosition = target;
    }

    /// <summary>Turns the body to this rotation at the next fixed step.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (float.IsFinite(target.X) && float.IsFinite(target.Y) && float.IsFinite(target.Z) && float.IsFinite(target.W))
            PendingRotation = target;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / massValue;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                PendingVelocityChange += force / massValue;
                break;
            case ForceMode.VelocityChange:
                PendingVelocityChange += force;
                break;
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected override void Awake() => Runtime.Physics.AddBody(this);

    internal Vector3? PendingPosition;
    internal Quaternion? PendingRotation;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingVelocityChange;
    internal readonly List<Collider> Colliders = [];
    internal int ListIndex = -1;
}
