using System.Numerics;
using Aventura.Engine;
using Aventura.Game.player;

namespace Aventura.Game.Tests.player;

public class PersonajeWalkTests
{
    /// <summary>
    /// Each heading turns the whole set by 90 degrees: w is +x, -z, -x, then +z, and d is always
    /// what w becomes in the next heading. The last two rows show that arrow keys use the same
    /// table.
    /// </summary>
    public static TheoryData<int, string, Vector3> Directions() =>
        new()
        {
            { 0, "w", Vector3.UnitX },
            { 0, "d", -Vector3.UnitZ },
            { 1, "w", -Vector3.UnitZ },
            { 1, "d", -Vector3.UnitX },
            { 2, "w", -Vector3.UnitX },
            { 2, "d", Vector3.UnitZ },
            { 3, "w", Vector3.UnitZ },
            { 3, "d", Vector3.UnitX },
            { 0, "up", Vector3.UnitX },
            { 2, "left", -Vector3.UnitZ },
        };

    [Theory]
    [MemberData(nameof(Directions))]
    public void The_axes_walk_the_character_along_the_heading_table(int heading, string key, Vector3 expected)
    {
        Walker? w = null;
        using var host = PlayerScenes.Host(s => w = PlayerScenes.Character(s, (b, ww) => PlayerScenes.Keyboard(b, ww).posicion_camera = heading));
        host.HoldOnly(key);
        host.Run(30);
        var moved = w!.Position;
        // Checked first, because normalising a move of zero length gives no direction to compare.
        Assert.True(moved.Length() > 0.5f, $"moved only {moved}");
        Assert.True(Vector3.Distance(Vector3.Normalize(moved), expected) < 1e-3f, $"walked along {moved}");
        Assert.True(w.Walking);
    }

    /// <summary>
    /// At a step of 1 / fps, fps frames make one second, so the distance must be 3 at 30, 60 and
    /// 144 frames alike.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void One_second_of_walking_covers_speed_times_a_second_at_any_frame_rate(int fps)
    {
        Walker? w = null;
        using var host = PlayerScenes.Host(s => w = PlayerScenes.Character(s, (b, ww) => PlayerScenes.Keyboard(b, ww)), step: 1f / fps);
        host.HoldOnly("up");
        host.Run(fps);
        host.HoldOnly();
        // The last frames' moves reach the body at its next fixed step.
        host.Run(fps / 10);

        Assert.InRange(w!.Position.X, 2.99f, 3.01f);
    }

    /// <summary>
    /// Yaw 33 belongs to no heading, so any turn or snap would show. Down gives -x and right gives
    /// -z, hence the diagonal.
    /// </summary>
    [Fact]
    public void Arrow_keys_walk_without_turning_the_body_or_the_pivot()
    {
        Walker? w = null;
        using var host = PlayerScenes.Host(s => w = PlayerScenes.Character(s, (b, ww) => PlayerScenes.Keyboard(b, ww), yaw: 33f));
        var pivot = w!.Pivot.rotation;
        host.HoldOnly("down", "right");
        host.Run(20);
        Assert.True(PlayerScenes.YawGap(33, w.Yaw) < 0.01f);
        Assert.Equal(pivot, w.Pivot.rotation);
        var moved = Vector3.Normalize(w.Position);
        Assert.True(Vector3.Distance(moved, Vector3.Normalize(new Vector3(-1, 0, -1))) < 1e-3f, $"walked along {moved}");
    }

    [Fact]
    public void While_held_by_the_flags_the_character_neither_walks_nor_turns()
    {
        Walker? w = null;
        using var host = PlayerScenes.Host(s => w = PlayerScenes.Character(s, (b, ww) => PlayerScenes.Keyboard(b, ww)));
        w!.Todo.accion_detener_personaje = 1;
        // Set to true beforehand, so that reading false later proves the held character clears it
        // and did not merely leave it alone.
        w.Animator.SetBool("caminando", true);
        host.HoldOnly("a");
        host.Run(20);
        Assert.Equal(Vector3.Zero, w.Position);
        Assert.True(PlayerScenes.YawGap(90, w.Yaw) < 0.01f);
        Assert.False(w.Walking);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(-7f, -1f)]
    public void Axis_values_out_of_range_or_not_numbers_walk_as_their_clamped_value(float raw, float sameAs)
    {
        // Each value gets a host of its own, so both walks start from the same place and can be
        // compared directly.
        Vector3 Walk(float axis)
        {
            Walker? w = null;
            using var host = PlayerScenes.Host(s => w = PlayerScenes.Character(s, (b, ww) => PlayerScenes.Keyboard(b, ww)));
            // Written straight to the axis, since held keys could not produce such a value. NaN
            // and infinity must walk like 0, and 7 like 1.
            host.Runtime.Input.SetAxis("Vertical", axis);
            host.Run(30);
            return w!.Position;
        }
        var odd = Walk(raw);
        Assert.True(float.IsFinite(odd.X) && float.IsFinite(odd.Z));
        Assert.True(Vector3.Distance(Walk(sameAs), odd) < 1e-4f, $"walked to {odd}");
    }

    [Fact]
    public void A_wall_stops_the_walk()
    {
        Walker? w = null;
        using var host = PlayerScenes.Host(s =>
        {
            w = PlayerScenes.Character(s, (b, ww) => PlayerScenes.Keyboard(b, ww));
            PlayerScenes.Wall(s, new Vector3(2, 1, 0), new Vector3(0.4f, 2, 6));
        });
        host.HoldOnly("w");
        host.Run(120);
        // The wall is centred on x = 2 and 0.4 thick, so its near face is at 1.8; the body's
        // centre has to stay about its own radius short of that. The next check shows that it did
        // walk up to the wall.
        Assert.True(w!.Position.X < 1.8f - 0.29f, $"went into the wall to {w.Position}");
        Assert.True(w.Position.X > 1f);
    }

    [Fact]
    public void A_primero_volume_switches_the_walk_at_once_and_the_body_and_pivot_only_with_the_next_movement_key()
    {
        Walker? w = null;
        Personaje? p = null;
        using var host = PlayerScenes.Host(s =>
        {
            w = PlayerScenes.Character(s, (b, ww) => p = PlayerScenes.Keyboard(b, ww));
            PlayerScenes.Volume(s, "primero", new Vector3(0, 1, 0));
        });
        var pivot = w!.Pivot.rotation;
        Assert.True(host.RunUntil(() => p!.posicion_camera == 1, 10));
        // Measured from here, after the heading has changed, so that only the walk under heading 1
        // counts.
        var from = w.Position;
        host.HoldOnly("up");
        host.Run(20);
        var walked = Vector3.Normalize(w.Position - from);
        Assert.True(Vector3.Distance(walked, -Vector3.UnitZ) < 1e-3f, $"walked along {walked}");
        Assert.True(PlayerScenes.YawGap(90, w.Yaw) < 0.01f);
        Assert.Equal(pivot, w.Pivot.rotation);
        // Unlike the arrow, w applies the waiting snap: body and pivot both go to 180 in a single
        // frame.
        host.HoldOnly("w");
        host.Run();
        Assert.True(PlayerScenes.YawGap(180, w.Yaw) < 0.01f, $"yaw {w.Yaw}");
        Assert.True(PlayerScenes.YawGap(180, w.Pivot.eulerAngles.Y) < 0.01f);
        Assert.True(MathF.Abs(w.Pivot.eulerAngles.X - 25f) < 0.01f);
    }

    /// <summary>
    /// Both volumes lie on the +x path of w: the close-up one from x = 1 to 2, the holding one from
    /// 4.5 to 5.5, so they are met one after the other with a gap between.
    /// </summary>
    [Fact]
    public void Volumes_hold_the_player_and_flag_the_close_up_until_it_leaves()
    {
        Walker? w = null;
        using var host = PlayerScenes.Host(s =>
        {
            w = PlayerScenes.Character(s, (b, ww) => PlayerScenes.Keyboard(b, ww));
            PlayerScenes.Volume(s, "acercar_camara", new Vector3(1.5f, 1, 0), size: 1f);
            PlayerScenes.Volume(s, "detener_personaje", new Vector3(5f, 1, 0), size: 1f);
        });
        host.HoldOnly("w");
        Assert.True(host.RunUntil(() => w!.Camera.dato_acercamiento_camara == 1, 120));
        Assert.True(host.RunUntil(() => w!.Camera.dato_acercamiento_camara == 0, 120), "leaving any volume clears the close-up flag");
        Assert.True(host.RunUntil(() => w!.Todo.accion_detener_personaje == 1, 240));
        var held = w!.Position;
        host.Run(30);
        Assert.Equal(held, w.Position);
        // The w key has been held all along, so clearing the flag is the only change that lets the
        // walk go on.
        w.Todo.cambiar_0();
        host.Run(10);
        Assert.True(w.Position.X > held.X, "released, the player walks on");
    }
}
