/*
 * Follows the keyboard character's turning frame by frame through the TurnState that Personaje
 * exposes. A turn from a taken heading goes in fixed steps, then spends one frame clearing the
 * state and another taking the new heading. When the key changes midway or a volume changes the
 * camera heading, general becomes 1 and a later frame snaps the body to the yaw given by heading
 * and key. Start gives the common scene, with the body at yaw 90 facing the w direction of heading
 * 0, while the Snaps rows cover all four headings.
 */
using System.Numerics;
using Aventura.Engine.Hosting;
using Aventura.Game.player;

namespace Aventura.Game.Tests.player;

public class PersonajeTurnTests
{
    private static (HeadlessHost Host, Walker W, Personaje P) Start(int step = 10, float yaw = 90f)
    {
        Walker? w = null;
        Personaje? p = null;
        var host = PlayerScenes.Host(s => w = PlayerScenes.Character(s, (b, ww) => p = PlayerScenes.Keyboard(b, ww, step), yaw));
        return (host, w!, p!);
    }

    /// <summary>
    /// From w (yaw 90) to a (yaw 0) is 90 degrees, so nine frames of 10: yaw 80 after the first, 0
    /// after the ninth. Frame 10 only drops the old heading and frame 11 takes the new one.
    /// </summary>
    [Fact]
    public void Holding_a_turns_ten_degrees_a_frame_for_nine_frames_then_clears_then_takes_the_heading()
    {
        var (host, w, p) = Start();
        using var _ = host;
        host.HoldOnly("a");
        for (var frame = 1; frame <= 9; frame++)
        {
            host.Run();
            Assert.Equal(10 * frame, p.Turning.I);
            Assert.True(p.Turning.arriba);
            Assert.True(PlayerScenes.YawGap(90 - 10 * frame, w.Yaw) < 0.01f, $"frame {frame}: yaw {w.Yaw}");
        }
        host.Run();
        Assert.Equal(new Personaje.TurnState(false, false, false, false, 0, 90, 0, 0, 0), p.Turning);
        host.Run();
        Assert.Equal(new Personaje.TurnState(false, false, false, true, 0, 0, 0, 0, 0), p.Turning);
        // With the heading taken, holding the key any longer must not start another turn.
        host.Run(5);
        Assert.Equal(new Personaje.TurnState(false, false, false, true, 0, 0, 0, 0, 0), p.Turning);
        Assert.True(PlayerScenes.YawGap(0, w.Yaw) < 0.01f, $"yaw {w.Yaw}");
    }

    /// <summary>
    /// Half a turn takes 180 / 10 = 18 frames, from yaw 90 to 270. Frame 19 clears the state and
    /// frame 20 takes the s heading.
    /// </summary>
    [Fact]
    public void Holding_s_turns_half_round_in_eighteen_frames_then_clears()
    {
        var (host, w, p) = Start();
        using var _ = host;
        host.HoldOnly("s");
        host.Run(17);
        Assert.Equal(170, p.Turning.Ab);
        Assert.True(p.Turning.arriba);
        host.Run();
        Assert.Equal(180, p.Turning.Ab);
        Assert.True(PlayerScenes.YawGap(270, w.Yaw) < 0.01f, $"yaw {w.Yaw}");
        host.Run();
        Assert.Equal(new Personaje.TurnState(false, false, false, false, 0, 0, 0, 180, 0), p.Turning);
        host.Run();
        Assert.True(p.Turning.abajo);
    }

    /// <summary>
    /// The turn ends once 90 degrees are reached or passed, and nothing corrects the excess: four
    /// steps of 20 give 80, the fifth gives 100, so the body stops at 190 instead of 180.
    /// </summary>
    [Fact]
    public void A_step_that_does_not_divide_the_turn_goes_past_it()
    {
        var (host, w, p) = Start(step: 20);
        using var _ = host;
        host.HoldOnly("d");
        host.Run(5);
        Assert.Equal(-100, p.Turning.D);
        Assert.True(PlayerScenes.YawGap(190, w.Yaw) < 0.01f, $"yaw {w.Yaw}");
        host.Run();
        Assert.False(p.Turning.arriba);
    }

    /// <summary>
    /// Four frames towards a bring the yaw from 90 to 50. The first frame with d only sets general
    /// to 1; the second snaps to 180 and takes the d heading, with no stepped turn between.
    /// </summary>
    [Fact]
    public void Changing_to_d_halfway_through_a_turn_to_a_snaps_to_the_d_yaw_on_the_next_frame()
    {
        var (host, w, p) = Start();
        using var _ = host;
        host.HoldOnly("a");
        host.Run(4);
        Assert.Equal(40, p.Turning.I);
        host.HoldOnly("d");
        host.Run();
        Assert.Equal(1, p.Turning.general);
        Assert.True(PlayerScenes.YawGap(50, w.Yaw) < 0.01f, "the failed guard turns nothing");
        host.Run();
        Assert.Equal(new Personaje.TurnState(false, false, true, false, 0, 0, 0, 0, 0), p.Turning);
        Assert.True(PlayerScenes.YawGap(180, w.Yaw) < 0.01f, $"yaw {w.Yaw}");
    }

    /// <summary>
    /// The old heading is still w during the turn to s, so pressing w as well sets general to 1.
    /// Once s is released, the snap returns the body to 90 and w is taken again.
    /// </summary>
    [Fact]
    public void Pressing_the_own_key_during_a_turn_asks_for_a_snap()
    {
        var (host, w, p) = Start();
        using var _ = host;
        host.HoldOnly("s");
        host.Run(3);
        Assert.Equal(30, p.Turning.Ab);
        host.HoldOnly("s", "w");
        host.Run();
        Assert.Equal(1, p.Turning.general);
        host.HoldOnly("w");
        host.Run();
        Assert.True(PlayerScenes.YawGap(90, w.Yaw) < 0.01f, $"yaw {w.Yaw}");
        Assert.Equal(new Personaje.TurnState(true, false, false, false, 0, 0, 0, 0, 0), p.Turning);
    }

    [Fact]
    public void Two_keys_held_without_a_heading_keep_the_body_at_the_snap_yaw_of_both()
    {
        var (host, w, p) = Start();
        using var _ = host;
        host.HoldOnly("a");
        // Nine frames of turning and the clearing frame: the test needs the one moment at which no
        // heading is set.
        host.Run(10);
        Assert.False(p.Turning.arriba || p.Turning.izquieda);
        host.HoldOnly("a", "d");
        host.Run();
        Assert.Equal(new Personaje.TurnState(false, false, false, false, 1, 0, 0, 0, 0), p.Turning);
        // general stays at 1 as long as both keys are held, since neither heading is taken, so the
        // snap is repeated on each frame.
        for (var i = 0; i < 4; i++)
        {
            host.Run();
            Assert.Equal(1, p.Turning.general);
            // Heading 0 tries "a" (0) before "d" (180); the last held one stays.
            Assert.True(PlayerScenes.YawGap(180, w.Yaw) < 0.01f, $"yaw {w.Yaw}");
        }
    }

    public static TheoryData<string, int, string[], float, string> Snaps()
    {
        var data = new TheoryData<string, int, string[], float, string>();
        string[] volumes = ["tercero", "primero", "segundo", "cuarto"];
        // One row per heading, one column per key in the order of keys. The w yaw is 90 * (heading
        // + 1); s is opposite it, a is 90 less and d 90 more, all modulo 360.
        float[][] yaws =
        [
            [90, -90, 0, 180],
            [180, 0, 90, -90],
            [-90, 90, 180, 0],
            [0, 180, -90, 90],
        ];
        string[] keys = ["w", "s", "a", "d"];
        for (var heading = 0; heading < 4; heading++)
            for (var k = 0; k < 4; k++)
                data.Add(volumes[heading], heading, [keys[k]], yaws[heading][k], keys[k]);
        // Several keys: heading 1 keeps the first held in its order, the others the last.
        data.Add("tercero", 0, ["w", "d"], 180, "");
        data.Add("primero", 1, ["w", "d"], 180, "");
        data.Add("segundo", 2, ["w", "d"], 0, "");
        // Here w (0) wins over d (90): last means last in the order in which that heading tries
        // the keys, not in this array.
        data.Add("cuarto", 3, ["w", "d"], 0, "");
        data.Add("primero", 1, ["s", "a"], 0, "");
        data.Add("tercero", 0, ["s", "a"], 0, "");
        return data;
    }

    /// <summary>
    /// The body starts at 45, a yaw found nowhere in the table, so a snap that did not happen
    /// cannot pass. An empty takenKey marks the rows with several keys, where no heading is taken
    /// and general must stay at 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Snaps))]
    public void A_camera_heading_volume_makes_the_next_turn_snap_to_the_table_yaw(string volume, int heading, string[] keys, float yaw, string takenKey)
    {
        Walker? w = null;
        Personaje? p = null;
        using var host = PlayerScenes.Host(s =>
        {
            w = PlayerScenes.Character(s, (b, ww) => p = PlayerScenes.Keyboard(b, ww), yaw: 45f);
            PlayerScenes.Volume(s, volume, new Vector3(0, 1, 0));
        });
        Assert.True(host.RunUntil(() => p!.Turning.general == 1, 10));
        Assert.Equal(heading, p!.posicion_camera);
        host.HoldOnly(keys);
        host.Run();
        Assert.True(PlayerScenes.YawGap(yaw, w!.Yaw) < 0.01f, $"yaw {w.Yaw}");
        if (takenKey.Length > 0)
        {
            var t = p.Turning;
            var expected = takenKey switch
            {
                "w" => t.arriba,
                "s" => t.abajo,
                "a" => t.izquieda,
                _ => t.derecha,
            };
            Assert.True(expected && t.general == 0, $"after the snap the '{takenKey}' heading is taken: {t}");
        }
        else
            Assert.Equal(1, p.Turning.general);
        // The pivot turns with the heading: yaw 90 for heading 0, 270 for heading 2. Both signs
        // are accepted because q and -q are the same rotation.
        Assert.True(Quaternion.Dot(w.Pivot.rotation, Aventura.Engine.Angles.FromEuler(25, 90 * (heading + 1), 0)) is > 0.9999f or < -0.9999f);
    }
}
