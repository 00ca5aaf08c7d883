/*
 * Builds a small door scene on a headless host and checks how a MotionPose turns or slides a hinge
 * when its Animator gives the signal. Scene makes the hinge and its child panel and hands them
 * back in a Door; each test then runs simulated seconds and reads the hinge's transform or casts
 * rays at the panel. With an empty parameter the Animator starts disabled and enabling it is the
 * signal. With a named parameter it starts enabled and SetBool drives the pose both ways.
 */
using System.Numerics;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.Tests.Core;

namespace Aventura.Engine.Tests.Animation;

public class MotionPoseTests
{
    private sealed class Door
    {
        public Animator Animator = null!;
        public MotionPose Pose = null!;
        public Transform Hinge = null!;
        public BoxCollider Panel = null!;
    }

    /// <summary>A hinge at x = 0 with a 2 m solid panel beside it, turning 90° about y over one second.</summary>
    private static Hosting.HeadlessHost Scene(out Door door, string parameter = "", Vector3 slide = default)
    {
        // A lambda cannot capture an out parameter, so the scene builder fills this local, which
        // is handed out after Boot.
        var d = new Door();
        var host = TestScenes.Host(
            (
                "puerta",
                s =>
                {
                    var hinge = s.CreateObject("Bisagra");
                    hinge.transform.position = new Vector3(3, 0, 0);
                    d.Hinge = hinge.transform;
                    d.Animator = hinge.AddComponent<Animator>();
                    d.Animator.enabled = parameter.Length > 0;
                    d.Pose = hinge.AddComponent<MotionPose>();
                    (d.Pose.parameter, d.Pose.turn, d.Pose.slide, d.Pose.seconds) = (parameter, new Vector3(0, 90, 0), slide, 1f);
                    var panel = s.CreateObject("Hoja", hinge.transform);
                    // The centre is 1 m from the hinge and the panel 2 m wide, so closed it spans
                    // x = 3 to 5 and y = 0 to 2 in the world.
                    panel.transform.localPosition = new Vector3(1, 1, 0);
                    d.Panel = panel.AddComponent<BoxCollider>();
                    d.Panel.size = new Vector3(2, 2, 0.1f);
                }
        )
        );
        host.Boot();
        door = d;
        return host;
    }

    private static float Yaw(Transform t) => Angles.DeltaAngle(0, t.localEulerAngles.Y);

    [Fact]
    public void Enabling_the_animator_swings_the_door_open_over_its_time_and_it_stays_open()
    {
        using var host = Scene(out var door);
        host.RunSeconds(0.5f);
        Assert.Equal(0f, Yaw(door.Hinge), 3);

        door.Animator.enabled = true;
        host.RunSeconds(0.5f);
        // Half of the one-second turn would be 45° at an even speed; the wide range also admits
        // easing.
        Assert.InRange(Yaw(door.Hinge), 30f, 60f);
        Assert.False(door.Pose.IsOpen);
        host.RunSeconds(0.6f);
        Assert.True(door.Pose.IsOpen);
        Assert.Equal(90f, Yaw(door.Hinge), 2);
        host.RunSeconds(1f);
        Assert.Equal(90f, Yaw(door.Hinge), 2);
    }

    [Fact]
    public void The_open_door_no_longer_stands_in_the_way()
    {
        using var host = Scene(out var door);
        // The closed panel lies along x from the hinge; open, it points along −z.
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(4, 1, 5), -Vector3.UnitZ, out var hit, 10f));
        Assert.Same(door.Panel, hit.collider);
        door.Animator.enabled = true;
        host.RunSeconds(1.2f);
        Assert.False(host.Runtime.Physics.Raycast(new Vector3(4, 1, 5), -Vector3.UnitZ, out _, 10f));
        // Open, the thin panel stands at x = 3 and spans z = 0 to −2, so the first ray at x = 4
        // passes it by and this one meets it after about 5 m.
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(-2, 1, -1), Vector3.UnitX, out hit, 10f));
        Assert.Same(door.Panel, hit.collider);
    }

    [Fact]
    public void With_a_parameter_the_bool_opens_and_closes_a_sliding_gate()
    {
        using var host = Scene(out var door, parameter: "abierta", slide: new Vector3(0, 0, 2));
        // Scene sets a 90° turn; clearing it before the first run leaves only the slide to move
        // the hinge.
        door.Pose.turn = Vector3.Zero;
        host.RunSeconds(0.3f);
        Assert.Equal(new Vector3(3, 0, 0), door.Hinge.localPosition);
        door.Animator.SetBool("abierta", true);
        host.RunSeconds(1.1f);
        // The comparison is exact: after 1.1 s the one-second motion must have landed on its end
        // value, not just near it.
        Assert.Equal(new Vector3(3, 0, 2), door.Hinge.localPosition);
        door.Animator.SetBool("abierta", false);
        host.RunSeconds(0.5f);
        Assert.InRange(door.Hinge.localPosition.Z, 0.2f, 1.8f);
        host.RunSeconds(0.6f);
        Assert.Equal(new Vector3(3, 0, 0), door.Hinge.localPosition);
    }
}
