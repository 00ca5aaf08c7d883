using System.Numerics;

namespace Aventura.Engine.Physics;

/// <summary>
/// An upright capsule moved by script. <see cref="Move"/> happens at once and slides along solid
/// colliders (static ones and other bodies'); the controller is a collider itself, so trigger volumes see it.
/// </summary>
public sealed class CharacterController : Collider, IMovesColliders
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private float fallSpeed;

    public Vector3 center
    {
        get => centerValue;
        set => Set(ref centerValue, value);
    }

    public float radius
    {
        get => radiusValue;
        set => Set(ref radiusValue, value);
    }

    public float height
    {
        get => heightValue;
        set => Set(ref heightValue, value);
    }

    /// <summary>Steepest ground, in degrees, that counts as ground for <see cref="isGrounded"/>.</summary>
    public float slopeLimit = 45f;

    /// <summary>True when the last move was stopped from below by ground.</summary>
    public bool isGrounded => (collisionFlags & CollisionFlags.Below) != 0;

    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>The controller's speed over its last move.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Moves by <paramref name="motion"/> now, sliding along what it meets.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
            return CollisionFlags.None;
        var start = transform.position;
        collisionFlags = Runtime.Physics.MoveController(this, motion, MathF.Cos(slopeLimit * Angles.Deg2Rad));
        var dt = Time.deltaTime;
        velocity = dt > 0f ? (transform.position - start) / dt : Vector3.Zero;
        return collisionFlags;
    }

    /// <summary>Walks at <paramref name="speed"/> (its vertical part is ignored) under gravity, for one frame; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Time.deltaTime;
        fallSpeed = isGrounded ? Runtime.Physics.gravity.Y * dt : fallSpeed + Runtime.Physics.gravity.Y * dt;
        Move(new Vector3(speed.X, 0f, speed.Z) * dt + new Vector3(0f, fallSpeed * dt, 0f));
        if (isGrounded)
            fallSpeed = 0f;
        return isGrounded;
    }

    internal override WorldShape ComputeShape() => CapsuleShape.Place(transform, centerValue, radiusValue, heightValue, 1);
}
