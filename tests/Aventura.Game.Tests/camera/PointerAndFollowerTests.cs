/*
 * Covers two scripts that depend on which character was chosen: a pointer that turns and floats
 * above the character, and a follower that glides after it. The choice is the stored preference
 * puntuacionMaxima, which has to be set on the Device before Start, since the scene is built and
 * the pointer first placed during that call. Characters puts Paola and Juan at different spots, so
 * a resulting position tells which of them was used.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Game.camera;
using Aventura.Game.Tests.player;

namespace Aventura.Game.Tests.camera;

/// <summary>
/// Classes that share an xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(SingletonCollection.Name)]
public class PointerAndFollowerTests
{
    private sealed class Pair
    {
        public Transform Paola = null!;
        public Transform Juan = null!;
    }

    private static Pair Characters(Scene s)
    {
        var p = new Pair { Paola = s.CreateObject("Paola").transform, Juan = s.CreateObject("Juan").transform };
        p.Paola.position = new Vector3(1, 0, 1);
        p.Juan.position = new Vector3(-3, 0, 2);
        return p;
    }

    /// <summary>
    /// Types 1 and 2 add a degree a frame and type 3 takes one away, while type 0 leaves the
    /// heading alone. From 358.5, type 2 passes 359.5 and stops at 0.5, the first value past zero,
    /// where it still is after six frames. A start of 90.2 is already past type 1's heading and
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(2, 358.5f, 2, 0.5f)]
    [InlineData(2, 358.5f, 6, 0.5f)]
    [InlineData(1, 85.5f, 5, 90.5f)]
    [InlineData(1, 90.2f, 5, 90.2f)]
    [InlineData(3, 275.2f, 5, 270.2f)]
    [InlineData(3, 180f, 3, 177f)]
    [InlineData(0, 123f, 10, 123f)]
    public void The_pointer_turns_a_degree_a_frame_to_its_heading_and_stays(int tipo, float start, int frames, float expected)
    {
        var device = new Device();
        Lookat_Pointer? pointer = null;
        using var host = device.Start(
            (
                "prueba",
                s =>
                {
                    var pair = Characters(s);
                    pointer = s.CreateObject("Puntero").AddComponent<Lookat_Pointer>();
                    pointer.paola = pair.Paola;
                    pointer.Juan = pair.Juan;
                    pointer.tipoRotacion = tipo;
                    pointer.transform.eulerAngles = new Vector3(0, start, 0);
                }
        )
        );
        host.Run(frames);
        Assert.True(PlayerScenes.YawGap(expected, pointer!.transform.eulerAngles.Y) < 0.01f, $"heading {pointer.transform.eulerAngles.Y}");
    }

    [Theory]
    [InlineData(0, 1f, 1f)]
    [InlineData(1, -3f, 2f)]
    public void The_pointer_floats_above_the_chosen_character(int chosen, float x, float z)
    {
        var device = new Device();
        device.Preferences.SetInt("puntuacionMaxima", chosen);
        Lookat_Pointer? pointer = null;
        using var host = device.Start(
            (
                "prueba",
                s =>
                {
                    var pair = Characters(s);
                    pointer = s.CreateObject("Puntero").AddComponent<Lookat_Pointer>();
                    pointer.paola = pair.Paola;
                    pointer.Juan = pair.Juan;
                }
        )
        );
        // Start alone leaves the pointer 2 above the character; the first frame raises it to 4.
        Assert.Equal(new Vector3(x, 2, z), pointer!.transform.position);
        host.Run();
        Assert.Equal(new Vector3(x, 4, z), pointer.transform.position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_follower_keeps_its_offset_from_the_chosen_character_and_glides_after_it(int chosen)
    {
        var device = new Device();
        device.Preferences.SetInt("puntuacionMaxima", chosen);
        Pair? pair = null;
        seguir_personaje? follower = null;
        using var host = device.Start(
            (
                "prueba",
                s =>
                {
                    pair = Characters(s);
                    follower = s.CreateObject("Seguidor").AddComponent<seguir_personaje>();
                    follower.transform.position = new Vector3(0, 3, 0);
                    follower.Paola = pair.Paola;
                    follower.Juan = pair.Juan;
                }
        )
        );
        var start = follower!.transform.position;
        // The two move along different axes, so the direction of the follower's step shows whom it
        // follows. With choice 2 it follows neither and must not move.
        pair!.Paola.position += new Vector3(10, 0, 0);
        pair.Juan.position += new Vector3(0, 0, 10);
        // Two frames of 1/60 s hold one fixed step of 0.02 s; at 5 per second that is a tenth of the way.
        host.Runtime.Time.fixedDeltaTime = 0.02f;
        // The step is 5 × 0.02 = 0.1 of the 10 units moved, so the follower has gone 1 unit.
        host.Run(2);
        var moved = follower.transform.position - start;
        var expected = chosen switch
        {
            0 => new Vector3(1, 0, 0),
            1 => new Vector3(0, 0, 1),
            _ => Vector3.Zero,
        };
        Assert.True(Vector3.Distance(expected, moved) < 1e-3f, $"moved {moved}");
        // Ten more seconds, about 500 fixed steps that each leave nine tenths of the gap, bring it
        // well within the tolerance.
        host.Run(600);
        // The offset is the follower's start minus the character's first position, the same
        // coordinates that Characters sets.
        var target = chosen == 0 ? pair.Paola.position + (start - new Vector3(1, 0, 1)) : chosen == 1 ? pair.Juan.position + (start - new Vector3(-3, 0, 2)) : start;
        Assert.True(Vector3.Distance(target, follower.transform.position) < 1e-3f, $"ended at {follower.transform.position}, not {target}");
    }
}
