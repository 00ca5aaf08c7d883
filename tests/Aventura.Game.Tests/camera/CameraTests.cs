/*
 * Runs headless scenes to pin down the camera scripts: a follow camera with its wall guard, a
 * wheel zoom and a mouse turn. Build sets up a pivot, a camera that follows it from 5 units by
 * default and an optional wall between them, and hands back the host with a Rig of objects to
 * measure. A test then steps frames or seconds and compares the settled or passing distance with
 * numbers worked out from the scene. The zoom and mouse tests build small scenes of their own.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Game.camera;
using Aventura.Game.Tests.player;

namespace Aventura.Game.Tests.camera;

public class CameraTests
{
    /// <summary>What stands behind the pivot, 2 units back along −z unless said otherwise.</summary>
    public enum Obstacle
    {
        None,
        Wall,
        /// <summary>
        /// Tagged Player and carrying a kinematic body: the guard looks through it, so the camera
        /// stays at 5.
        /// </summary>
        WallOnPlayerBody,
        /// <summary>
        /// The tag alone does not exempt a wall: without a body it still brings the camera in to 2.
        /// </summary>
        WallTaggedPlayerWithoutBody,
        TriggerWall,
        /// <summary>
        /// Its face is 0.3 behind the pivot, nearer than the 0.5 at which the camera stops coming
        /// in.
        /// </summary>
        WallRightBehind,
    }

    private sealed class Rig
    {
        public Transform Pivot = null!;
        public MainCamera Follow = null!;
        public ProtectCameraFromWallClip Guard = null!;

        /// <summary>
        /// Measured from the transforms, so it checks the follow camera apart from the number the
        /// guard reports.
        /// </summary>
        public float CameraDistance => Vector3.Distance(Follow.transform.position, Pivot.position);
    }

    /// <summary>
    /// The rig is filled while the host builds its scene, so its null! fields are set once this
    /// returns. The caller disposes the host.
    /// </summary>
    private static (HeadlessHost, Rig) Build(Obstacle obstacle, float distance = 5f)
    {
        var rig = new Rig();
        var host = PlayerScenes.Host(s =>
        {
            rig.Pivot = s.CreateObject("Pivote").transform;
            rig.Pivot.position = new Vector3(0, 1, 0);
            var cam = s.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            rig.Follow = cam.AddComponent<MainCamera>();
            rig.Follow.lookat = rig.Pivot;
            rig.Follow.distance = distance;
            rig.Guard = cam.AddComponent<ProtectCameraFromWallClip>();
            rig.Guard.m_Pivot = rig.Pivot;
            if (obstacle == Obstacle.None)
                return;
            var back = obstacle == Obstacle.WallRightBehind ? 0.3f : 2f;
            var wall = s.CreateObject("Muro");
            // The box is 0.5 deep, so its centre lies 0.25 beyond the near face: back = 2 puts the
            // centre at z = −2.25 and the face at z = −2.
            wall.transform.position = new Vector3(0, 1, -back - 0.25f);
            var box = wall.AddComponent<BoxCollider>();
            box.size = new Vector3(4, 4, 0.5f);
            box.isTrigger = obstacle == Obstacle.TriggerWall;
            if (obstacle is Obstacle.WallOnPlayerBody or Obstacle.WallTaggedPlayerWithoutBody)
                wall.tag = "Player";
            if (obstacle == Obstacle.WallOnPlayerBody)
                wall.AddComponent<Rigidbody>().isKinematic = true;
        });
        return (host, rig);
    }

    [Theory]
    [InlineData(Obstacle.None, 5f)]
    [InlineData(Obstacle.Wall, 2f)]
    [InlineData(Obstacle.WallOnPlayerBody, 5f)]
    [InlineData(Obstacle.WallTaggedPlayerWithoutBody, 2f)]
    [InlineData(Obstacle.TriggerWall, 5f)]
    [InlineData(Obstacle.WallRightBehind, 0.5f)]
    public void The_guard_brings_the_camera_in_front_of_solid_walls_only(Obstacle obstacle, float settled)
    {
        var (host, rig) = Build(obstacle);
        using var _ = host;
        host.RunSeconds(1f);
        Assert.True(MathF.Abs(rig.Guard.GetCurrentDist() - settled) < 0.02f, $"guard allows {rig.Guard.GetCurrentDist()}");
        Assert.True(MathF.Abs(rig.CameraDistance - settled) < 0.02f, $"camera at {rig.CameraDistance}");
        // Protecting must be true just when something shortened the distance, so the rows that
        // settle at the full 5 expect false.
        Assert.Equal(settled < 5f, rig.Guard.protecting);
        Assert.True(rig.Follow.transform.position.Z < rig.Pivot.position.Z, "the camera stays behind its target");
    }

    [Theory]
    [InlineData(Obstacle.None)]
    [InlineData(Obstacle.Wall)]
    [InlineData(Obstacle.TriggerWall)]
    public void The_guard_allocates_nothing_frame_after_frame(Obstacle obstacle)
    {
        var (host, _) = Build(obstacle);
        using var _ = host;
        // A second wall further back, so the probe has several hits to sort.
        var far = host.Runtime.Scenes.Active.CreateObject("Muro lejano");
        // Its near face is at z = −3.25, still within the camera's 5 units.
        far.transform.position = new Vector3(0, 1, -3.5f);
        far.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.5f);
        // Warm-up: one-time allocations and the move to the settled distance happen here, outside
        // the measured 300 frames.
        host.Run(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_wall_pulls_the_camera_in_quickly()
    {
        var (host, rig) = Build(Obstacle.Wall);
        using var _ = host;
        host.Run();
        var first = rig.Guard.GetCurrentDist();
        // After one frame the camera must have left 5 without having snapped to the wall at 2.
        Assert.InRange(first, 2.01f, 4.99f);
        host.RunSeconds(0.15f);
        Assert.True(rig.Guard.GetCurrentDist() < 2.1f, $"after 0.15 s the guard allows {rig.Guard.GetCurrentDist()}");
    }

    [Fact]
    public void Raising_the_distance_lets_the_camera_drift_out_slowly()
    {
        var (host, rig) = Build(Obstacle.None);
        using var _ = host;
        host.Run(5);
        rig.Follow.distance = 8f;
        host.Run();
        var first = rig.Guard.GetCurrentDist();
        Assert.InRange(first, 5.001f, 5.5f);
        // One frame has already run since the change, so a step is taken off to land on 0.4 s in
        // all. The gap is 3, and 60 % of it gives 5 + 1.8 = 6.8, the middle of the range below.
        host.RunSeconds(0.4f - host.Step);
        // Critically damped over 0.4 s: about 60 % of the way after 0.4 s, all of it only later.
        Assert.InRange(rig.Guard.GetCurrentDist(), 6.3f, 7.3f);
        host.RunSeconds(3f);
        Assert.True(MathF.Abs(rig.Guard.GetCurrentDist() - 8f) < 0.01f);
    }

    /// <summary>
    /// Ten units of scroll move the distance by 1, clamped to 0.1 and 15: 14 + 6 stops at 15, 1 − 2
    /// stops at 0.1, and 5 + 1 gives 6.
    /// </summary>
    [Theory]
    [InlineData(14f, 60f, 15f)]
    [InlineData(1f, -20f, 0.1f)]
    [InlineData(5f, 10f, 6f)]
    public void The_wheel_zooms_between_the_limits(float start, float scroll, float expected)
    {
        Camara? zoom = null;
        Transform? target = null;
        using var host = PlayerScenes.Host(s =>
        {
            target = s.CreateObject("Objetivo").transform;
            // A quarter turn, so a camera placed along the world's z instead of the target's own
            // forward would fail.
            target.eulerAngles = new Vector3(0, 90, 0);
            zoom = s.CreateObject("Camara").AddComponent<Camara>();
            zoom.lookat = target;
            zoom.distance = start;
        });
        host.Scroll(scroll);
        host.Run();
        Assert.True(MathF.Abs(zoom!.distance - expected) < 1e-4f, $"distance {zoom.distance}");
        var expectedAt = target!.position - target.forward * expected;
        Assert.True(Vector3.Distance(expectedAt, zoom.transform.position) < 1e-4f);
    }

    /// <summary>
    /// Fifty pixels give 5 degrees at normal speed and none at time scale 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 50f, 5f)]
    [InlineData(0f, 50f, 0f)]
    public void The_mouse_turns_the_object_unless_the_game_is_paused(float timeScale, float mouseMove, float expectedYaw)
    {
        GameObject? turned = null;
        using var host = PlayerScenes.Host(s =>
        {
            turned = s.CreateObject("Jugador");
            s.CreateObject("Raton").AddComponent<followcamScript>().pj = turned;
        });
        host.Run();
        host.Runtime.Time.timeScale = timeScale;
        host.MoveMouse(mouseMove, 0);
        host.Run();
        Assert.True(PlayerScenes.YawGap(expectedYaw, turned!.transform.eulerAngles.Y) < 1e-3f, $"yaw {turned.transform.eulerAngles.Y}");
    }
}
