/*
 * Pins down the rotation conventions of Transform and Angles, and how children combine with their
 * parent. Expected vectors are compared to a few decimals because the results come from
 * floating-point trigonometry.
 */
using System.Numerics;

namespace Aventura.Engine.Tests.Core;

public class TransformTests
{
    private static Transform NewTransform(out Scene scene)
    {
        var host = TestScenes.Host(("uno", _ => { }));
        host.Boot();
        scene = host.Runtime.Scenes.Active;
        return scene.CreateObject("t").transform;
    }

    /// <summary>
    /// Each row is a yaw in degrees and the forward vector it must give, (sin yaw, 0, cos yaw). The
    /// 270 row also requires the angle to read back as 270 and not as -90.
    /// </summary>
    public static TheoryData<float, float, float, float> Yaws =>
        new()
        {
            { 0, 0, 0, 1 },
            { 90, 1, 0, 0 },
            { 180, 0, 0, -1 },
            { 270, -1, 0, 0 },
        };

    [Theory]
    [MemberData(nameof(Yaws))]
    public void Yaw_zero_faces_plus_z_and_ninety_faces_plus_x(float yaw, float x, float y, float z)
    {
        var t = NewTransform(out _);
        t.eulerAngles = new Vector3(0, yaw, 0);
        var f = t.forward;
        Assert.Equal(x, f.X, 4);
        Assert.Equal(y, f.Y, 4);
        Assert.Equal(z, f.Z, 4);
        Assert.Equal(yaw % 360, t.eulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(30, 300, 200)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Angles.FromEuler(x, y, z);
        var back = Angles.FromEuler(Angles.ToEuler(q));
        // A quaternion and its negative are the same rotation, hence the absolute value. The
        // angles themselves may come back different, and the limit allows a gap of about 1.6
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Children_follow_their_parent_and_rotate_around_and_look_at_work_in_world_space()
    {
        var parent = NewTransform(out var scene);
        var child = scene.CreateObject("c", parent).transform;
        child.localPosition = new Vector3(0, 0, 2);
        parent.position = new Vector3(1, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        // Yaw 90 turns the local offset (0, 0, 2) into (2, 0, 0), and the parent at x = 1 brings
        // the child to (3, 0, 0).
        Assert.Equal(3, child.position.X, 4);
        Assert.Equal(0, child.position.Z, 4);
        Assert.Same(child, parent.FirstChild);
        Assert.Same(parent, child.parent);

        child.RotateAround(new Vector3(1, 0, 0), Vector3.UnitY, 90);
        // The child lies at (2, 0, 0) from the pivot, and another 90 degrees about Y turns that
        // into (0, 0, -2), so it lands at (1, 0, -2) in world space.
        Assert.Equal(1, child.position.X, 4);
        Assert.Equal(-2, child.position.Z, 4);

        var looker = scene.CreateObject("l").transform;
        looker.LookAt(new Vector3(5, 0, 0));
        Assert.Equal(90, looker.eulerAngles.Y, 3);
    }
}
