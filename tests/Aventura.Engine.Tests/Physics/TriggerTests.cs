/*
 * Checks when trigger volumes report entry and exit, to whom, and at what cost. A scene is booted
 * with a volume and usually a mover, logs are attached with Log() before the first run so that no
 * early call is lost, and the recorded "enter" and "exit" lines are compared whole. A missing,
 * repeated or misordered call therefore fails. Movers travel by a walker component or by their own
 * velocity, and the last test compares the engine's count of shape tests with the number of fixed
 * steps.
 */
using System.Numerics;
using Aventura.Engine.Physics;

namespace Aventura.Engine.Tests.Physics;

public class TriggerTests
{
    public enum Mover
    {
        KinematicBody,
        DynamicBody,
        TriggerBody,
        Controller,
    }

    /// <summary>
    /// Moves the controller by 0.1 per Update, so the way from x = -3 to 4 takes about 70 updates,
    /// well within the limit of 600.
    /// </summary>
    private sealed class ControllerWalker : Component
    {
        protected override void Update() => GetComponent<CharacterController>()!.Move(new Vector3(0.1f, 0f, 0f));
    }

    /// <summary>
    /// Puts the mover at x = -3, outside the volume that spans -1 to 1, and returns the component
    /// that the test logs and tracks. The default branch serves both kinematic kinds, which differ
    /// only in the trigger flag.
    /// </summary>
    private static Component AddMover(Scene s, Mover kind)
    {
        var start = new Vector3(-3f, 1f, 0f);
        switch (kind)
        {
            case Mover.Controller:
                var go = s.CreateObject("jugador");
                go.transform.position = start;
                var cc = go.AddComponent<CharacterController>();
                cc.radius = 0.4f;
                cc.height = 1.6f;
                go.AddComponent<ControllerWalker>();
                return cc;
            case Mover.DynamicBody:
                // This one gets no walker: its starting velocity alone carries it through the
                // volume.
                var dynamic = s.Body("jugador", start, kinematic: false);
                dynamic.velocity = new Vector3(5f, 0f, 0f);
                return dynamic;
            default:
                var body = s.Body("jugador", start);
                body.gameObject.AddComponent<Walker>();
                if (kind == Mover.TriggerBody)
                    body.GetComponent<SphereCollider>()!.isTrigger = true;
                return body;
        }
    }

    [Theory]
    [InlineData(Mover.KinematicBody)]
    [InlineData(Mover.DynamicBody)]
    [InlineData(Mover.TriggerBody)]
    [InlineData(Mover.Controller)]
    public void Walking_through_a_volume_enters_once_and_leaves_once_and_both_sides_hear_it(Mover kind)
    {
        Component mover = null!;
        BoxCollider volume = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            volume = s.Box("volumen", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            mover = AddMover(s, kind);
        });
        var volumeLog = volume.Log();
        var moverLog = mover.Log();
        host.RunUntil(() => mover.transform.position.X > 4f, 600);
        // The extra steps give a late or repeated call the chance to show up in the logs.
        host.Run(5);
        Assert.True(mover.transform.position.X > 4f);
        // The ball is inside for many steps, yet one "enter" is allowed, so staying inside must
        // not be reported again.
        Assert.Equal(["enter jugador", "exit jugador"], volumeLog.Entries);
        Assert.Equal(["enter volumen", "exit volumen"], moverLog.Entries);
    }

    [Fact]
    public void A_body_whose_collider_is_on_a_child_hears_entry_and_exit_on_both_objects()
    {
        Rigidbody body = null!;
        SphereCollider figure = null!;
        BoxCollider volume = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            volume = s.Box("volumen", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            var parent = s.CreateObject("jugador");
            parent.transform.position = new Vector3(-3f, 1f, 0f);
            var child = s.CreateObject("figura");
            // The collider sits on the child while the body and the walker are on the parent, so
            // the child is carried along by its parent's movement.
            child.transform.SetParent(parent.transform, false);
            figure = child.AddComponent<SphereCollider>();
            figure.radius = 0.5f;
            body = parent.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            parent.AddComponent<Walker>();
        });
        var volumeLog = volume.Log();
        var figureLog = figure.Log();
        var bodyLog = body.Log();
        host.RunUntil(() => body.transform.position.X > 4f, 600);
        host.Run(5);
        Assert.True(body.transform.position.X > 4f);
        // The volume hears the name of the collider's object, not the body's, while both of those
        // objects hear the volume.
        Assert.Equal(["enter figura", "exit figura"], volumeLog.Entries);
        Assert.Equal(["enter volumen", "exit volumen"], figureLog.Entries);
        Assert.Equal(["enter volumen", "exit volumen"], bodyLog.Entries);
    }

    /// <summary>
    /// The two boxes overlap at the origin and one is a trigger, but neither has a body, so no call
    /// may come.
    /// </summary>
    [Fact]
    public void Colliders_that_never_move_never_pair()
    {
        BoxCollider volume = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            volume = s.Box("volumen", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
            s.Box("caja", Vector3.Zero, Vector3.One);
        });
        var log = volume.Log();
        host.Run(10);
        Assert.Empty(log.Entries);
    }

    public static TheoryData<string, bool, string[], string[]> RemovalsInsideTheEntry =>
        new()
        {
            // Who is removed, by destroy (true) or deactivation (false); then what the volume and the mover heard.
            // The volume is told first; a side removed in that call gets no more calls, as after any destroy.
            { "mover", true, ["enter jugador", "exit jugador"], [] },
            { "mover", false, ["enter jugador", "exit jugador"], [] },
            { "volume", true, ["enter jugador"], ["enter volumen", "exit volumen"] },
            { "volume", false, ["enter jugador"], ["enter volumen", "exit volumen"] },
        };

    [Theory]
    [MemberData(nameof(RemovalsInsideTheEntry))]
    public void Removing_a_side_inside_its_entry_call_ends_the_pair_with_one_exit(
        string removed,
        bool destroy,
        string[] volumeHeard,
        string[] moverHeard
    )
    {
        Rigidbody mover = null!;
        BoxCollider volume = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            volume = s.Box("volumen", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            mover = s.Body("jugador", new Vector3(-3f, 1f, 0f));
            mover.gameObject.AddComponent<Walker>();
        });
        var volumeLog = volume.Log();
        var moverLog = mover.Log();
        var victim = removed == "mover" ? mover.gameObject : volume.gameObject;
        // The removal runs inside the volume's entry call, before the mover has been told.
        // Removing the mover thus leaves its log empty, while removing the volume still lets the
        // mover hear an entry and an exit.
        volumeLog.Entered = _ =>
        {
            if (destroy)
                host.Runtime.Destroy(victim);
            else
                victim.SetActive(false);
        };
        host.Run(200);
        Assert.Equal(volumeHeard, volumeLog.Entries);
        Assert.Equal(moverHeard, moverLog.Entries);
        // An error line in the engine's log fails the test even when both lists match.
        Assert.DoesNotContain(host.Runtime.Log.Lines, l => l.Level == Engine.Logging.LogLevelKind.Error);
    }

    /// <summary>
    /// Neither side moves: the body starts at the volume's centre, so switching the volume off must
    /// by itself cause the exit, and switching it on the second entry.
    /// </summary>
    [Fact]
    public void A_volume_switched_back_on_around_a_body_reports_a_new_entry()
    {
        Rigidbody body = null!;
        BoxCollider volume = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            volume = s.Box("volumen", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
            body = s.Body("jugador", Vector3.Zero);
        });
        var log = body.Log();
        host.Run(5);
        volume.enabled = false;
        host.Run(5);
        volume.enabled = true;
        host.Run(5);
        Assert.Equal(["enter volumen", "exit volumen", "enter volumen"], log.Entries);
    }

    /// <summary>
    /// Counts the fixed steps that really ran, so the test does not have to assume how many a call
    /// to Run makes.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Steps;

        protected override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void Only_volumes_whose_boxes_meet_the_body_are_tested_closely_and_a_corner_near_miss_still_does_not_enter()
    {
        Rigidbody body = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            // All in one cell of the hash, around a ball of radius 0.5 standing at (1, 1, 1).
            s.Box("toca", new Vector3(1.8f, 1f, 1f), new Vector3(1f, 1f, 1f), trigger: true);
            // The turn matters: the near edge comes to 2.1 - 0.707 = 1.393, inside the ball's
            // reach of 1.5. Unturned, the face would stand at 1.6 and miss.
            s.Box("girada", new Vector3(1f, 1f, 2.1f), new Vector3(1f, 1f, 1f), trigger: true).transform.rotation = Angles.Yaw(45f);
            // Its nearest corner is at x = 1.45, z = 0.55, so the boxes overlap. The corner is
            // 0.45 off on both axes, about 0.636 from the ball's centre and beyond the radius of
            // 0.5, so there is no entry.
            s.Box("esquina", new Vector3(1.85f, 1f, 0.15f), new Vector3(0.8f, 1f, 0.8f), trigger: true);
            s.Box("lejos 1", new Vector3(3.5f, 1f, 3.5f), new Vector3(0.4f, 0.4f, 0.4f), trigger: true);
            s.Box("lejos 2", new Vector3(3.5f, 3.5f, 0.5f), new Vector3(0.4f, 0.4f, 0.4f), trigger: true);
            s.Box("lejos 3", new Vector3(0.3f, 3.5f, 3.5f), new Vector3(0.4f, 0.4f, 0.4f), trigger: true);
            body = s.Body("jugador", new Vector3(1f, 1f, 1f));
            body.gameObject.AddComponent<StepCounter>();
        });
        var log = body.Log();
        var counter = body.GetComponent<StepCounter>()!;
        host.Run();
        // The baseline is taken after a first run, so start-up work is left out of the comparison.
        var (tests, steps) = (host.Runtime.Physics.ShapeTests, counter.Steps);
        host.Run(20);
        // Sorted first, because the order between two entries is not part of what is checked.
        Assert.Equal(["enter girada", "enter toca"], log.Entries.Order());
        // Without any steps the count below would compare 0 with 0 and prove nothing.
        Assert.True(counter.Steps > steps);
        // "toca", "girada" and "esquina" have boxes that meet the ball's; the far three are never looked at closely.
        Assert.Equal(3 * (counter.Steps - steps), host.Runtime.Physics.ShapeTests - tests);
    }
}
