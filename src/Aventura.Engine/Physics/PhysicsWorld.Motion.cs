/*
 * Moves rigid bodies during a fixed step and character controllers when a script calls for it.
 * Both paths cut the motion into substeps, and after each one push the shape out of its deepest
 * contact, at most four times. StepBody turns queued forces, gravity and drag into a velocity,
 * hands the travel to MoveBody and uses the returned normals to trim that velocity. Bodies stop
 * only at static solids, while controllers also meet moving ones. Static shapes must be placed
 * before contacts are sought: Step flushes them for bodies, MoveController does so itself.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Aventura.Engine.Physics;

/// <summary>Moving bodies and controllers: small steps, each followed by a push out of what they went into.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Caps the work for one motion. A shape of thickness 1 steps by at most 0.5, so beyond 32
    /// units the steps grow longer instead of more numerous.
    /// </summary>
    private const int MaxSubsteps = 64;
    private const int PushIterations = 4;
    /// <summary>
    /// Added to each push so the shape ends just clear of the surface, not exactly on it.
    /// </summary>
    private const float Skin = 1e-4f;

    private void StepBody(Rigidbody body, float dt)
    {
        var t = body.transform;
        // The queued turn goes first, so that the queued move below tests contacts in the new
        // orientation.
        if (body.PendingRotation is { } turn)
        {
            body.PendingRotation = null;
            t.rotation = turn;
        }
        if (body.PendingPosition is { } target)
        {
            body.PendingPosition = null;
            // Constraints are not applied to a requested position, and its contacts are dropped,
            // so velocity stays as it was.
            MoveBody(body, target - t.position, RigidbodyConstraints.None, out _);
        }
        if (body.isKinematic)
        {
            // Queued forces are discarded, or they would all act at once when the body stops being
            // kinematic.
            body.PendingAcceleration = Vector3.Zero;
            body.PendingVelocityChange = Vector3.Zero;
            return;
        }
        var c = body.constraints;
        // Only the acceleration part is scaled by dt; a velocity change counts in full.
        var v = body.velocity + body.PendingVelocityChange + body.PendingAcceleration * dt;
        body.PendingAcceleration = Vector3.Zero;
        body.PendingVelocityChange = Vector3.Zero;
        if (body.useGravity)
            v += gravity * dt;
        // Dividing keeps the factor between 0 and 1, so drag can slow the body but not reverse it:
        // drag 1 at dt 0.02 gives about 0.98.
        v *= 1f / (1f + MathF.Max(0f, body.drag) * dt);
        v = Freeze(v, c, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);

        var w = body.angularVelocity * (1f / (1f + MathF.Max(0f, body.angularDrag) * dt));
        w = Freeze(w, c, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);
        var spin = w.Length() * dt;
        // Normalizing a zero vector would give NaN, hence the threshold. The new turn multiplies
        // from the left, so it acts about world axes.
        if (spin > 1e-9f)
            t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), spin) * t.rotation);

        if (MoveBody(body, v * dt, c, out var contact))
        {
            // Whatever points into a surface is lost; without a solver a touching body also stops turning.
            foreach (var n in contact)
            {
                // With v (3, -5, 0) and n (0, 1, 0), into is -5 and v becomes (3, 0, 0). A
                // velocity already leaving the surface is kept.
                var into = Vector3.Dot(v, n);
                if (into < 0f)
                    v -= n * into;
            }
            w = Vector3.Zero;
        }
        body.velocity = v;
        body.angularVelocity = w;
    }

    private static Vector3 Freeze(Vector3 v, RigidbodyConstraints c, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z) =>
        new((c & x) != 0 ? 0f : v.X, (c & y) != 0 ? 0f : v.Y, (c & z) != 0 ? 0f : v.Z);

    /// <summary>
    /// Reused by each MoveBody call, so a caller must read the contacts before the next call clears
    /// them. It gets one entry per push and can hold the same normal repeatedly.
    /// </summary>
    private readonly List<Vector3> contactNormals = [];

    /// <summary>Moves a body's object by <paramref name="delta"/>, stopping at static solid colliders. True if it touched one.</summary>
    private bool MoveBody(Rigidbody body, Vector3 delta, RigidbodyConstraints frozen, out List<Vector3> contacts)
    {
        contacts = contactNormals;
        contactNormals.Clear();
        var t = body.transform;
        var thickness = float.MaxValue;
        var solids = 0;
        foreach (var c in body.Colliders)
        {
            if (c.isTrigger || !c.IsActiveAndEnabled)
                continue;
            solids++;
            // The thinnest solid collider sets the step length for the whole body.
            thickness = MathF.Min(thickness, c.ComputeShape().Thickness);
        }
        if (solids == 0)
        {
            // With nothing solid to stop it the body takes the whole motion in one go.
            t.position += delta;
            return false;
        }
        var steps = Substeps(delta, thickness);
        var step = delta / steps;
        for (var s = 0; s < steps; s++)
        {
            t.position += step;
            for (var k = 0; k < PushIterations; k++)
            {
                var deepest = 0f;
                var normal = Vector3.Zero;
                foreach (var c in body.Colliders)
                {
                    if (c.isTrigger || !c.IsActiveAndEnabled)
                        continue;
                    if (DeepestContact(c.ComputeShape(), c, false, out var n, out var depth) && depth > deepest)
                    {
                        // Only the deepest contact is resolved per pass, because pushing out of it
                        // may also free the others; the next pass measures again.
                        deepest = depth;
                        normal = n;
                    }
                }
                if (deepest <= 0f)
                    break;
                var push = Freeze(
                    normal * (deepest + Skin),
                    frozen,
                    RigidbodyConstraints.FreezePositionX,
                    RigidbodyConstraints.FreezePositionY,
                    RigidbodyConstraints.FreezePositionZ
                );
                // When the frozen axes cancel the push, further passes would find the same
                // contact, so the loop ends without recording it.
                if (push.LengthSquared() < 1e-12f)
                    break;
                t.position += push;
                contactNormals.Add(normal);
            }
        }
        return contactNormals.Count > 0;
    }

    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion, float groundCos)
    {
        // Scripts can call this between steps, when static changes may still be queued.
        FlushPending();
        var t = cc.transform;
        var flags = CollisionFlags.None;
        var steps = Substeps(motion, cc.ComputeShape().Thickness);
        var step = motion / steps;
        for (var s = 0; s < steps; s++)
        {
            t.position += step;
            for (var k = 0; k < PushIterations; k++)
            {
                if (!DeepestContact(cc.ComputeShape(), cc, true, out var n, out var depth))
                    break;
                t.position += n * (depth + Skin);
                // With a 45 degree limit groundCos is about 0.707: a 30 degree slope (normal Y
                // 0.866) counts as Below, a 60 degree one (0.5) as Sides.
                if (n.Y >= groundCos)
                    flags |= CollisionFlags.Below;
                else if (n.Y <= -groundCos)
                    flags |= CollisionFlags.Above;
                else
                    flags |= CollisionFlags.Sides;
            }
        }
        return flags;
    }

    private static int Substeps(Vector3 delta, float thickness)
    {
        // Thickness 0.3 allows steps of 0.15, so a motion of 1 takes 7. The 0.01 floor avoids
        // dividing by zero for a flat shape.
        var maxStep = MathF.Max(thickness * 0.5f, 0.01f);
        var length = delta.Length();
        // A zero motion still gets one step, so a resting shape is checked and pushed out of
        // overlaps.
        if (!float.IsFinite(length) || length <= 0f)
            return 1;
        return Math.Clamp((int)MathF.Ceiling(length / maxStep), 1, MaxSubsteps);
    }

    /// <summary>The deepest solid collider the shape is inside: static ones, and with <paramref name="withMoving"/> other bodies' too.</summary>
    // Called many times a frame from the first frame on: compiled optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool DeepestContact(in WorldShape shape, Collider self, bool withMoving, out Vector3 normal, out float depth)
    {
        normal = Vector3.Zero;
        depth = 0f;
        candidates.Clear();
        var bounds = shape.Bounds;
        statics.Query(bounds, NextStamp(), candidates);
        // The hash hands back everything in the cells the shape touches; a collider whose box stays
        // apart from the shape's (with a hair of room for rounding) cannot hold it.
        var reach = bounds.Expanded(BoundsMargin);
        for (var i = 0; i < candidates.Count; i++)
        {
            var s = candidates[i];
            // Static colliders are compared by their stored shape, which is current only after a
            // flush.
            if (s.isTrigger || !s.IsActiveAndEnabled || !reach.Intersects(s.Shape.Bounds))
                continue;
            if (ShapeMath.Penetration(shape, s.Shape, out var n, out var d) && d > depth)
            {
                depth = d;
                normal = n;
            }
        }
        if (withMoving)
        {
            for (var i = 0; i < movingList.Count; i++)
            {
                var o = movingList[i];
                if (o.isTrigger || !o.IsActiveAndEnabled || SameBody(o, self))
                    continue;
                // Computed afresh, since other bodies may have moved since their stored shape was
                // set.
                var os = o.ComputeShape();
                if (!bounds.Intersects(os.Bounds))
                    continue;
                if (ShapeMath.Penetration(shape, os, out var n, out var d) && d > depth)
                {
                    depth = d;
                    normal = n;
                }
            }
        }
        return depth > 0f;
    }
}
