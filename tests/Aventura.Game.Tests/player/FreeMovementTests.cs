using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Navigation;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.platform;
using Aventura.Game.player;

namespace Aventura.Game.Tests.player;

public class FreeMovementTests
{
    private const string Stick = "Fixed Joystick Variant";

    /// <summary>
    /// Runs inside the scene builder, so callers can still set posicion_camera on the returned
    /// component before the first frame.
    /// </summary>
    private static Personaje_RPG Rpg(GameObject body, Walker w)
    {
        var agent = body.AddComponent<NavMeshAgent>();
        agent.speed = 3;
        // The target is only one frame's walk ahead: braking for it would crawl.
        agent.acceleration = 0;
        var p = body.AddComponent<Personaje_RPG>();
        p.mmmm = w.Todo;
        p.Camara = w.Pivot;
        p.scrip = w.Camera;
        p.speed = 3;
        return p;
    }

    [Fact]
    public void Rpg_with_w_held_in_heading_2_sets_the_pivot_and_asks_the_agent_for_a_point_west()
    {
        Walker? w = null;
        using var host = PlayerScenes.Host(s => w = PlayerScenes.Character(s, (b, ww) => Rpg(b, ww).posicion_camera = 2, withGround: true));
        host.HoldOnly("w");
        host.Run();
        // Heading 2 puts the pivot at yaw 270, that is 90 * (2 + 1), with a pitch of 25.
        Assert.True(PlayerScenes.YawGap(270, w!.Pivot.eulerAngles.Y) < 0.01f);
        Assert.True(MathF.Abs(w.Pivot.eulerAngles.X - 25f) < 0.01f);
        var asked = PlayerScenes.Agent(w.Body).destination;
        // The destination lies one frame's walk away: speed 3 times the step, towards -x. It is
        // measured from the position after the frame, hence the loose 0.02 tolerance.
        var expected = w.Position + new Vector3(-3f * host.Step, 0, 0);
        Assert.True(Vector3.Distance(expected, asked) < 0.02f, $"asked for {asked}, expected about {expected}");
        Assert.True(w.Walking);
    }

    /// <summary>
    /// The volume surrounds the starting point, so the heading becomes 3 without a key being
    /// pressed; w then walks along +z instead of +x.
    /// </summary>
    [Fact]
    public void Rpg_volume_changes_the_heading_without_any_turn()
    {
        Walker? w = null;
        Personaje_RPG? p = null;
        using var host = PlayerScenes.Host(s =>
        {
            w = PlayerScenes.Character(s, (b, ww) => p = Rpg(b, ww), withGround: true);
            PlayerScenes.Volume(s, "cuarto", new Vector3(0, 1, 0));
        });
        Assert.True(host.RunUntil(() => p!.posicion_camera == 3, 10));
        host.HoldOnly("w");
        host.Run(40);
        Assert.True(w!.Position.Z > 0.5f && MathF.Abs(w.Position.X) < 0.05f, $"walked to {w.Position}");
    }

    [Fact]
    public void Rpg_never_walks_through_a_wall_nor_off_the_ground()
    {
        Walker? w = null;
        using var host = PlayerScenes.Host(s =>
        {
            w = PlayerScenes.Character(s, (b, ww) => Rpg(b, ww), withGround: true);
            PlayerScenes.Wall(s, new Vector3(3, 1, 0), new Vector3(0.5f, 2, 30));
        });
        host.HoldOnly("w");
        host.Run(300);
        // The wall is centred on x = 3 and 0.5 thick, so its near face is at 2.75.
        Assert.True(w!.Position.X < 2.75f, $"walked into the wall to {w.Position}");
        // In heading 0, d walks along -z, beside the wall and on to the edge of the ground; 900
        // frames are enough to get there and keep pushing.
        host.HoldOnly("d");
        host.Run(900);
        Assert.True(w.Position.Z > -20f, $"walked off the ground to {w.Position}");
        Assert.True(host.Runtime.Navigation.IsWalkable(w.Position));
        // The key is still held for these 30 frames, so staying put means the edge holds the
        // agent, not a lack of input.
        var stopped = w.Position;
        host.Run(30);
        Assert.True(Vector3.Distance(stopped, w.Position) < 0.05f, $"at the edge the agent stops, but went from {stopped} to {w.Position}");
    }

    [Fact]
    public void Rpg_held_by_the_flags_does_not_move()
    {
        Walker? w = null;
        using var host = PlayerScenes.Host(s => w = PlayerScenes.Character(s, (b, ww) => Rpg(b, ww), withGround: true));
        w!.Todo.accion_detener_personaje = 1;
        host.HoldOnly("w");
        host.Run(30);
        Assert.Equal(Vector3.Zero, w.Position);
        Assert.False(w.Walking);
    }

    /// <summary>
    /// The scene builder in Joystick fills these in; they are null until the host has built the
    /// scene.
    /// </summary>
    private sealed class Touch
    {
        public GameObject Body = null!;
        public Rigidbody Rigid = null!;
        public Animator Animator = null!;
        public Todo Todo = null!;
        public Camera View = null!;
    }

    private static (Aventura.Engine.Hosting.HeadlessHost, Touch) Joystick(float viewYaw = 0f, float viewPitch = 0f)
    {
        var t = new Touch();
        var host = PlayerScenes.Host(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var stick = s.CreateObject(Stick, canvas.transform).AddComponent<Joystick>();
            // Without the circle each axis is limited on its own, so a full diagonal drag can read
            // 1 on both, as the second row of Pushes needs.
            stick.clampToCircle = false;
            stick.Place(new Vector2(0, 1), new Vector2(40, -40), new Vector2(200, 200), new Vector2(0, 1));
            t.Todo = s.CreateObject("Todo").AddComponent<Todo>();
            t.View = s.CreateObject("Main Camera").AddComponent<Camera>();
            t.View.transform.eulerAngles = new Vector3(viewPitch, viewYaw, 0);
            t.Body = s.CreateObject("Jugador");
            t.Body.tag = "Jugador";
            t.Animator = t.Body.AddComponent<Animator>();
            t.Rigid = t.Body.AddComponent<Rigidbody>();
            // LeftJoystick is left unset on purpose here: the component has to find the stick by
            // its object name, which is why Stick must match that name.
            var p = t.Body.AddComponent<PlayerGame>();
            p.MainCamera0 = t.View;
            p.scrip_todo = t.Todo;
        });
        return (host, t);
    }

    [Fact]
    public void The_joystick_is_found_by_name_and_the_body_is_set_up_for_sliding()
    {
        var (host, t) = Joystick();
        using var _ = host;
        Assert.NotNull(t.Body.GetComponent<PlayerGame>()!.LeftJoystick);
        Assert.Equal(999f, t.Rigid.angularDrag);
        Assert.Equal(4f, t.Rigid.drag);
        Assert.Equal(
            RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ,
            t.Rigid.constraints
        );
    }

    /// <summary>
    /// Columns are horizontal, vertical, camera yaw and expected velocity. The speed is 6 times the
    /// sum of both absolute axes, with that sum limited to 1: a push of 0.5 gives 3.
    /// </summary>
    public static TheoryData<float, float, float, Vector3> Pushes() =>
        new()
        {
            // Half up, camera facing +z: 3 units a second forward.
            { 0f, 0.5f, 0f, new Vector3(0, 0, 3) },
            // Full diagonal: the sum is clamped to 1, so 6, not 12, along the normalised diagonal.
            { 1f, 1f, 0f, new Vector3(6 / MathF.Sqrt(2), 0, 6 / MathF.Sqrt(2)) },
            // Camera facing +x: up walks +x, left walks +z.
            { 0f, 1f, 90f, new Vector3(6, 0, 0) },
            { -1f, 0f, 90f, new Vector3(0, 0, 6) },
            // A drag far past the edge reads as the edge.
            { 0f, 3f, 0f, new Vector3(0, 0, 6) },
        };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_push_gives_a_velocity_along_the_view_and_turns_the_body_toward_it(float horizontal, float vertical, float viewYaw, Vector3 velocity)
    {
        var (host, t) = Joystick(viewYaw);
        using var _ = host;
        host.Drag(Stick, horizontal, vertical);
        // Read before the frame, because the turn is a slerp that starts from this rotation.
        var before = t.Body.transform.rotation;
        host.Run();
        Assert.True(Vector3.Distance(velocity, t.Rigid.velocity) < 1e-3f, $"velocity {t.Rigid.velocity}");
        Assert.Equal(0f, t.Rigid.drag);
        Assert.True(t.Animator.GetBool("caminando"));
        // Repeats the strength of the push: axes limited to ±1, then their sum to 1. A drag of 3
        // counts as 1, so the body turns by 4 * step of the way, and half a push turns it by half
        // that.
        var m = Math.Clamp(MathF.Abs(Math.Clamp(horizontal, -1, 1)) + MathF.Abs(Math.Clamp(vertical, -1, 1)), 0, 1);
        var look = Angles.LookRotation(new Vector3(velocity.X, 0, velocity.Z), Vector3.UnitY);
        var expected = Quaternion.Slerp(before, look, m * host.Step * 4f);
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // counts.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.Body.transform.rotation)) > 0.99999f);
    }

    /// <summary>
    /// The view points 30 degrees off the horizontal, so using its forward as it is would tilt the
    /// body and slow or lift the walk; only the ground part may count.
    /// </summary>
    [Fact]
    public void A_pitched_camera_is_followed_along_the_ground()
    {
        var (host, t) = Joystick(viewYaw: 0f, viewPitch: 30f);
        using var _ = host;
        host.Drag(Stick, 0f, 1f);
        host.Run(200);
        var heading = t.Body.transform.forward;
        Assert.True(MathF.Abs(heading.Y) < 1e-4f && heading.Z > 0.999f, $"faces {heading}");
        Assert.True(t.Body.transform.position.Z > 5f);
        Assert.True(MathF.Abs(t.Body.transform.position.Y) < 1e-4f, "the vertical constraint keeps it on its height");
    }

    [Fact]
    public void Released_the_body_slides_under_drag_and_stops_turning()
    {
        var (host, t) = Joystick();
        using var _ = host;
        host.Drag(Stick, 1f, 0f);
        host.Run(5);
        host.EndDrag();
        host.Run();
        // Taken one frame after the release, so the last turn of the push is already in it and
        // later frames must leave it alone.
        var rotation = t.Body.transform.rotation;
        host.Run(3);
        // Drag is 0 while the stick is pushed and goes back to 4 on release, which brings the body
        // to rest.
        Assert.Equal(4f, t.Rigid.drag);
        Assert.Equal(Vector3.Zero, t.Rigid.velocity);
        Assert.Equal(rotation, t.Body.transform.rotation);
        Assert.False(t.Animator.GetBool("caminando"));
    }

    [Fact]
    public void Held_by_the_flags_the_joystick_does_nothing_and_a_hold_volume_sets_the_flag()
    {
        var (host, t) = Joystick();
        using var _ = host;
        // Joystick gives the body no collider, and the volume needs one to notice it.
        t.Body.AddComponent<CapsuleCollider>();
        PlayerScenes.Volume(t.Body.Scene, "detener_personaje", new Vector3(0, 0, 0));
        // The flag must be up before the drag starts, or the first frames would already move the
        // body.
        Assert.True(host.RunUntil(() => t.Todo.accion_detener_personaje == 1, 10));
        host.Drag(Stick, 0f, 1f);
        host.Run(10);
        Assert.Equal(Vector3.Zero, t.Rigid.velocity);
        Assert.False(t.Animator.GetBool("caminando"));
    }
}
