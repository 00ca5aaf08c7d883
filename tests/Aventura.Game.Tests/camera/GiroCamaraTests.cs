using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Game.camera;
using Aventura.Game.player;
using Aventura.Game.Tests.player;

namespace Aventura.Game.Tests.camera;

/// <summary>The player's camera turn: mouse and keys turn it about the character, the wheel zooms, walls make it climb.</summary>
public class GiroCamaraTests
{
    private sealed class Rig
    {
        public Walker Walker = null!;
        public Personaje Walk = null!;
        public GiroCamara Orbit = null!;
        public ProtectCameraFromWallClip Guard = null!;

        public Vector3 Camera => Walker.Camera.transform.position;

        /// <summary>The camera's heading about the character, as the player sees it.</summary>
        public float CameraYaw => Walker.Camera.transform.eulerAngles.Y;
    }

    /// <summary>
    /// A character at the origin with the level's camera rig: the follow camera and its guard look from
    /// the turned point, which stands on the pivot.
    /// </summary>
    private static (HeadlessHost, Rig) Build(Action<Scene>? extra = null)
    {
        var rig = new Rig();
        var host = PlayerScenes.Host(s =>
        {
            var orbit = s.CreateObject("Giro").AddComponent<GiroCamara>();
            rig.Walker = PlayerScenes.Character(s, (body, w) => rig.Walk = PlayerScenes.Keyboard(body, w), withGround: true);
            var w = rig.Walker;
            w.Pivot.position = new Vector3(0, 1.5f, 0);
            orbit.pivote = w.Pivot;
            orbit.camara = w.Camera;
            orbit.jugadores = [rig.Walk];
            w.Camera.distance = 6f;
            w.Camera.lookat = orbit.transform;
            rig.Guard = w.Camera.GetComponent<ProtectCameraFromWallClip>()!;
            rig.Guard.m_Pivot = orbit.transform;
            rig.Guard.closestDistance = 1.6f;
            rig.Guard.dontClipTag = "Jugador";
            rig.Orbit = orbit;
            extra?.Invoke(s);
        });
        return (host, rig);
    }

    [Theory]
    [InlineData(100f, 120f)]
    [InlineData(-100f, 60f)]
    public void Moving_the_mouse_sideways_turns_the_camera_about_the_character(float pixels, float expectedYaw)
    {
        var (host, rig) = Build();
        using var _ = host;
        host.Run(5);
        // The pointer starts at the corner; "Mouse X" is a tenth of the pixels moved, three degrees for each.
        host.MoveMouse(pixels, 0f);
        host.RunSeconds(1.5f);
        Assert.True(PlayerScenes.YawGap(rig.CameraYaw, expectedYaw) < 1f, $"camera heading {rig.CameraYaw}");
        Assert.Equal(0, rig.Walk.posicion_camera);
    }

    [Fact]
    public void While_the_character_is_held_for_a_cards_button_moving_the_mouse_to_it_does_not_turn_the_camera()
    {
        var (host, rig) = Build();
        using var _ = host;
        host.Run(5);
        var before = rig.CameraYaw;
        rig.Walk.scrip_todo!.accion_detener_personaje = 1;
        host.MoveMouse(400f, 0f);
        host.RunSeconds(1.5f);
        Assert.True(PlayerScenes.YawGap(rig.CameraYaw, before) < 1f, $"camera heading {rig.CameraYaw}");
        Assert.Equal(0, rig.Walk.posicion_camera);
        // Let go, the mouse turns it again.
        rig.Walk.scrip_todo.accion_detener_personaje = 0;
        host.MoveMouse(500f, 0f);
        host.RunSeconds(1.5f);
        Assert.True(PlayerScenes.YawGap(rig.CameraYaw, before + 30f) < 1f, $"camera heading {rig.CameraYaw}");
    }

    /// <summary>What holds the turning: a station's pad (whose E and Q build a bar), or a chart held in view.</summary>
    public static TheoryData<bool> Holders => new() { true, false };

    [Theory]
    [MemberData(nameof(Holders))]
    public void While_a_station_holds_the_turning_neither_keys_nor_pointer_turn_the_camera_nor_the_way_w_walks(bool pad)
    {
        var (host, rig) = Build();
        using var _ = host;
        host.Run(5);
        var before = rig.CameraYaw;
        var holder = host.Runtime.Scenes.Active.CreateObject("Almohadilla").AddComponent<BoxCollider>();
        if (pad)
            rig.Orbit.PrestarGiro(holder, true);
        else
            host.Runtime.Ui.Focus(new Bounds(new Vector3(0, 1, 8), new Vector3(4, 2, 1)), new Vector3(0, 0, -1), held: true, holder);
        // E held for a second would turn the camera a full quarter and more; the pointer swept half the screen.
        host.Hold("e");
        host.MoveMouse(300f, 0f);
        host.RunSeconds(1f);
        host.Release("e");
        Assert.True(PlayerScenes.YawGap(rig.CameraYaw, before) < 1f, $"camera heading {rig.CameraYaw}");
        Assert.Equal(0, rig.Walk.posicion_camera);
        Assert.Equal(0f, rig.Orbit.Giro);
        // Given back, E turns it again.
        if (pad)
            rig.Orbit.PrestarGiro(holder, false);
        else
            host.Runtime.Ui.FocusArea = null;
        host.Hold("e");
        host.RunSeconds(0.3f);
        host.Release("e");
        Assert.True(rig.Orbit.Giro > 20f, $"turn {rig.Orbit.Giro}");
    }

    [Fact]
    public void A_turn_past_half_a_quarter_hands_the_character_the_next_heading_so_w_walks_away_from_the_camera()
    {
        var (host, rig) = Build();
        using var _ = host;
        host.Run(5);
        host.MoveMouse(200f, 0f);
        host.RunSeconds(1.5f);
        // 60 degrees to the right: the heading that walks "w" towards −z, with the camera 30 degrees short of it.
        Assert.Equal(1, rig.Walk.posicion_camera);
        Assert.Equal(-30f, rig.Orbit.Giro, 2);
        Assert.True(PlayerScenes.YawGap(rig.CameraYaw, 150f) < 1f, $"camera heading {rig.CameraYaw}");

        var from = rig.Walker.Position;
        host.HoldOnly("w");
        host.RunSeconds(1f);
        var walked = rig.Walker.Position - from;
        Assert.True(walked.Z < -2.5f && MathF.Abs(walked.X) < 0.1f, $"w walked {walked}");
        var camera = rig.Camera - rig.Walker.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(walked with { Y = 0 }), Vector3.Normalize(camera with { Y = 0 })) < -0.8f, "the camera stays behind her");
    }

    [Theory]
    [InlineData("e", 90f + 45f)]
    [InlineData("q", 90f - 45f)]
    public void The_two_turn_keys_turn_the_camera_too(string key, float expectedYaw)
    {
        var (host, rig) = Build();
        using var _ = host;
        host.Run(5);
        host.Hold(key);
        host.RunSeconds(0.45f);
        host.Release(key);
        host.RunSeconds(1.5f);
        Assert.True(PlayerScenes.YawGap(rig.CameraYaw, expectedYaw) < 3f, $"camera heading {rig.CameraYaw}");
    }

    [Theory]
    [InlineData(-10f, 10f)]
    [InlineData(-100f, 15f)]
    [InlineData(100f, 3f)]
    public void The_wheel_zooms_within_limits_that_keep_the_camera_out_of_the_character(float scroll, float expected)
    {
        var (host, rig) = Build();
        using var _ = host;
        host.Run(5);
        host.Scroll(scroll);
        host.RunSeconds(3f);
        Assert.Equal(expected, rig.Walker.Camera.distance, 3);
        Assert.InRange(Vector3.Distance(rig.Camera, rig.Walker.Pivot.position), expected - 0.05f, expected + 0.05f);
    }

    [Fact]
    public void Nothing_turns_while_the_game_is_paused()
    {
        var (host, rig) = Build();
        using var _ = host;
        host.Run(5);
        host.Runtime.Time.timeScale = 0f;
        host.MoveMouse(300f, 0f);
        host.Hold("e");
        host.Run(30);
        Assert.Equal(0f, rig.Orbit.Giro);
    }

    [Fact]
    public void A_board_right_behind_the_character_makes_the_camera_look_from_above_instead_of_coming_into_her()
    {
        var (host, rig) = Build(s => PlayerScenes.Wall(s, new Vector3(-0.9f, 1.5f, 0), new Vector3(0.2f, 3f, 4f)));
        using var _ = host;
        host.RunSeconds(2f);
        var camera = rig.Camera;
        var pivot = rig.Walker.Pivot.position;
        Assert.True(Vector3.Distance(camera, pivot) > 3f, $"camera {Vector3.Distance(camera, pivot)} from the pivot");
        Assert.True(camera.Y > 4.5f, $"camera at height {camera.Y}");
        Assert.Empty(host.Runtime.Physics.OverlapSphere(camera, 0.2f, includeTriggers: false));
    }
}
