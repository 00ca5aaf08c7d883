/*
 * Checks how bodies move under the solver: landing and resting, stopping at walls, frozen axes,
 * and impulses with mass and drag. Each test builds its scene inside PhysicsScenes.Boot, runs the
 * host for some steps or seconds, and then reads the transform and velocity back. The bodies are
 * captured from the boot callback into locals, so they are usable only after Boot has returned.
 * Expected values come from the shapes' sizes and from simple arithmetic on speed, time and mass.
 */
using System.Numerics;
using Aventura.Engine.Physics;

namespace Aventura.Engine.Tests.Physics;

public class RigidbodyTests
{
    public enum Shape
    {
        Box,
        Sphere,
        Capsule,
        TiltedBridge,
    }

    /// <summary>
    /// Builds the body at a height of 5 with the collider that the case asks for. Only the bridge
    /// starts tilted and spinning, so it first meets the ground unevenly.
    /// </summary>
    private static Rigidbody Falling(Scene s, Shape shape)
    {
        var go = s.CreateObject("cuerpo");
        go.transform.position = new Vector3(0f, 5f, 0f);
        switch (shape)
        {
            case Shape.Box:
                go.AddComponent<BoxCollider>();
                break;
            case Shape.Sphere:
                go.AddComponent<SphereCollider>().radius = 0.5f;
                break;
            case Shape.Capsule:
                go.AddComponent<CapsuleCollider>();
                break;
            case Shape.TiltedBridge:
                go.AddComponent<BoxCollider>().size = new Vector3(4f, 0.2f, 1f);
                go.transform.eulerAngles = new Vector3(0f, 0f, 20f);
                break;
        }
        var body = go.AddComponent<Rigidbody>();
        if (shape == Shape.TiltedBridge)
            body.angularVelocity = new Vector3(0f, 0f, 1f);
        return body;
    }

    /// <summary>
    /// The rest height is that of the body's centre, half its standing height above a ground at y =
    /// 0. NaN means that no centre height is checked, as for the bridge, which is judged by its
    /// bounds alone.
    /// </summary>
    [Theory]
    [InlineData(Shape.Box, 0.5f)]
    [InlineData(Shape.Sphere, 0.5f)]
    [InlineData(Shape.Capsule, 1f)]
    [InlineData(Shape.TiltedBridge, float.NaN)]
    public void A_falling_body_lands_on_the_ground_and_stays(Shape shape, float restHeight)
    {
        Rigidbody body = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            s.Ground();
            body = Falling(s, shape);
        });
        host.RunSeconds(3f);
        var landed = body.transform.position;
        var collider = body.GetComponent<Collider>()!;
        host.RunSeconds(1f);
        // This comparison has no tolerance: after landing, even a slight creep during the extra
        // second fails the test.
        Assert.Equal(landed, body.transform.position);
        Assert.True(body.velocity.Length() < 1e-3f, $"still moving at {body.velocity}");
        // The lowest point must lie within 0.01 of the ground, which catches both sinking in and
        // hovering, whatever the shape or its final pose.
        Assert.InRange(collider.bounds.min.Y, -0.01f, 0.01f);
        if (!float.IsNaN(restHeight))
            Assert.Equal(restHeight, landed.Y, 0.01f);
    }

    public static TheoryData<bool, bool, float, float> WallCases =>
        new()
        {
            // kinematic, trigger-only collider, target x, where the body ends
            { true, false, 5f, 1.4f },
            { false, false, 5f, 1.4f },
            // One long jump far past a thin wall still stops at it.
            { true, false, 30f, 1.4f },
            // A body with only a trigger collider goes where it is told.
            { true, true, 5f, 5f },
        };

    [Theory]
    [MemberData(nameof(WallCases))]
    public void Move_position_stops_at_a_wall(bool kinematic, bool triggerOnly, float targetX, float endX)
    {
        Rigidbody body = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            // Its near face is at x = 1.9: a sphere of radius 0.5 stops with its centre at 1.4.
            s.Box("muro", new Vector3(2f, 1f, 0f), new Vector3(0.2f, 4f, 10f));
            body = s.Body("jugador", new Vector3(0f, 1f, 0f), kinematic);
            body.GetComponent<SphereCollider>()!.isTrigger = triggerOnly;
        });
        // The target is given once, before any step, and the position is read only after the run.
        // The height is checked too, so a stop at the wall must not push the body up or down.
        body.MovePosition(new Vector3(targetX, 1f, 0f));
        host.Run(3);
        Assert.Equal(endX, body.transform.position.X, 0.01f);
        Assert.Equal(1f, body.transform.position.Y, 0.001f);
    }

    /// <summary>
    /// The last vector covers movement only; which turns are expected is worked out in the test
    /// from the flags and the spin.
    /// </summary>
    public static TheoryData<RigidbodyConstraints, Vector3, Vector3, Vector3> ConstraintCases =>
        new()
        {
            // constraints, velocity, angular velocity; then which axes may move (1) and may turn (1)
            { RigidbodyConstraints.FreezePositionY, new Vector3(1f, 0f, 0f), Vector3.Zero, new Vector3(1f, 0f, 0f) },
            { RigidbodyConstraints.FreezePosition, new Vector3(1f, 1f, 1f), Vector3.Zero, Vector3.Zero },
            { RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, new Vector3(1f, 0f, 1f), Vector3.Zero, new Vector3(0f, 1f, 0f) },
            { RigidbodyConstraints.FreezeRotation, Vector3.Zero, new Vector3(3f, 3f, 3f), new Vector3(0f, 1f, 0f) },
            { RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, Vector3.Zero, new Vector3(3f, 3f, 3f), new Vector3(0f, 1f, 0f) },
        };

    [Theory]
    [MemberData(nameof(ConstraintCases))]
    public void Frozen_axes_neither_move_nor_turn(RigidbodyConstraints frozen, Vector3 velocity, Vector3 spin, Vector3 moves)
    {
        Rigidbody body = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            // Gravity is on and there is no ground, so a free y axis moves even with no starting
            // velocity, and a frozen one must resist the pull.
            body = s.Body("cuerpo", new Vector3(0f, 10f, 0f), kinematic: false, gravity: true);
            body.constraints = frozen;
            body.velocity = velocity;
            body.angularVelocity = spin;
        });
        var start = body.transform.position;
        host.RunSeconds(0.5f);
        var delta = body.transform.position - start;
        for (var axis = 0; axis < 3; axis++)
        {
            var moved = MathF.Abs(axis switch { 0 => delta.X, 1 => delta.Y, _ => delta.Z });
            var free = (axis switch { 0 => moves.X, 1 => moves.Y, _ => moves.Z }) > 0f;
            // A free axis with speed 1 covers about 0.5 in half a second, well over the 0.1 asked
            // for. A frozen one may show only rounding error.
            Assert.True(free ? moved > 0.1f : moved < 1e-5f, $"axis {axis} moved {moved}");
        }
        var euler = body.transform.eulerAngles;
        if ((frozen & RigidbodyConstraints.FreezeRotationX) != 0)
            Assert.Equal(0f, Angles.DeltaAngle(0f, euler.X), 0.01f);
        if ((frozen & RigidbodyConstraints.FreezeRotationZ) != 0)
            Assert.Equal(0f, Angles.DeltaAngle(0f, euler.Z), 0.01f);
        // A yaw is expected only when the axis is free and the row gives it spin. At 3 radians per
        // second, half a second turns it about 86 degrees, far over the 1 degree limit; otherwise
        // it must stay under that.
        var yawFree = (frozen & RigidbodyConstraints.FreezeRotationY) == 0 && spin.Y != 0f;
        Assert.Equal(yawFree, MathF.Abs(Angles.DeltaAngle(0f, euler.Y)) > 1f);
    }

    [Fact]
    public void Drag_slows_a_body_and_a_force_pushes_it_by_its_mass()
    {
        Rigidbody light = null!,
            heavy = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            light = s.Body("ligero", new Vector3(0f, 1f, 0f), kinematic: false);
            // Five units apart along z, the two bodies cannot touch, so each velocity comes from
            // its own impulse alone.
            heavy = s.Body("pesado", new Vector3(0f, 1f, 5f), kinematic: false);
            heavy.mass = 4f;
            heavy.drag = 2f;
        });
        light.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        heavy.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        host.Run(2);
        Assert.Equal(4f, light.velocity.X, 0.01f);
        // The impulse gives 4 / 4 = 1 before drag, so a speed strictly below 1 shows the drag at
        // work, and the lower bound keeps it from being too strong. The light body has no drag set
        // and must keep its full 4.
        Assert.True(heavy.velocity.X < 1f && heavy.velocity.X > 0.5f, $"heavy at {heavy.velocity.X}");
    }
}
