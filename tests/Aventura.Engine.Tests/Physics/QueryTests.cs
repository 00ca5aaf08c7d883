/*
 * Checks rays, sphere sweeps and overlaps against scenes whose answers can be worked out by hand
 * or by brute force. Corridor lines shapes up along z for exact distances and order, while Field
 * scatters seeded boxes to exercise the spatial lookup. Each test boots its own host, runs it
 * first, and then queries host.Runtime.Physics. The sweep test uses ShapeCasts on the colliders
 * one by one as its reference, and the last test reads a running counter to bound the work done.
 */
using System.Numerics;
using Aventura.Engine.Physics;

namespace Aventura.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Along +z from the origin: a trigger at 1, a wall at 2, a body at 3, a wall at 5 (built far first).</summary>
    private static Aventura.Engine.Hosting.HeadlessHost Corridor() =>
        PhysicsScenes.Boot(s =>
        {
            // A near face stands at the centre minus half the depth: 5.5 - 0.5 = 5 here, 1.25 -
            // 0.25 = 1 for the trigger. With the farthest built first, creation order cannot pass
            // for distance order.
            s.Box("lejos", new Vector3(0f, 0f, 5.5f), new Vector3(4f, 4f, 1f));
            var body = s.Body("mascota", new Vector3(0f, 0f, 3.5f));
            body.gameObject.tag = "Player";
            s.Box("muro", new Vector3(0f, 0f, 2.5f), new Vector3(4f, 4f, 1f));
            s.Box("volumen", new Vector3(0f, 0f, 1.25f), new Vector3(4f, 4f, 0.5f), trigger: true);
        });

    /// <summary>
    /// A sweep's distance is how far the sphere's centre travels, so the last row is the ray's
    /// distances less the radius: 2 - 0.1 = 1.9 for the wall.
    /// </summary>
    public static TheoryData<float, bool, string[], float[]> CastCases =>
        new()
        {
            // sweep radius (0 is a ray), triggers included; the hits in order and their distances
            { 0f, true, ["volumen", "muro", "mascota", "lejos"], [1f, 2f, 3f, 5f] },
            { 0f, false, ["muro", "mascota", "lejos"], [2f, 3f, 5f] },
            { 0.1f, false, ["muro", "mascota", "lejos"], [1.9f, 2.9f, 4.9f] },
        };

    [Theory]
    [MemberData(nameof(CastCases))]
    public void Hits_come_nearest_first(float radius, bool triggers, string[] names, float[] distances)
    {
        using var host = Corridor();
        host.Run();
        var physics = host.Runtime.Physics;
        var hits =
            radius == 0f
                ? physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f, triggers)
                : physics.SphereCastAll(Vector3.Zero, radius, Vector3.UnitZ, 20f, triggers);
        Assert.Equal(names, hits.Select(h => h.collider.name));
        // Rounding to three decimals absorbs float error, so the values can then be compared
        // exactly.
        Assert.Equal(distances, hits.Select(h => MathF.Round(h.distance, 3)));
        Assert.All(hits, h => Assert.Equal(-Vector3.UnitZ, h.normal));
        // The tag was set on the body's object, so reading it here shows that the hit leads from
        // collider to body. Single also fails if the ball is reported twice.
        Assert.Equal("Player", hits.Single(h => h.collider.name == "mascota").rigidbody!.tag);
    }

    [Fact]
    public void A_single_ray_reports_the_nearest_solid_and_stops_at_its_length()
    {
        using var host = Corridor();
        host.Run();
        var physics = host.Runtime.Physics;
        // The direction has length 3, yet the hit point must still be the wall's near face at z =
        // 2.
        Assert.True(physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 3f), 10f, out var hit, includeTriggers: false));
        Assert.Equal("muro", hit.collider.name);
        Assert.Equal(new Vector3(0f, 0f, 2f), hit.point);
        // A length of 1.5 passes the trigger's face at 1 but falls short of the wall's at 2, so
        // with triggers off nothing is met.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 1.5f, out _, includeTriggers: false));
        Assert.False(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_ray_from_inside_a_box_skips_it_but_a_sphere_starting_in_it_hits_at_zero()
    {
        using var host = Corridor();
        host.Run();
        var physics = host.Runtime.Physics;
        // This is the centre of "muro", which spans z 2 to 3. The ray ignores the box it starts in
        // and goes on to the ball at 3, while the sphere already overlaps the box and reports it
        // first.
        var inside = new Vector3(0f, 0f, 2.5f);
        Assert.Equal("mascota", physics.RaycastAll(inside, Vector3.UnitZ, 20f)[0].collider.name);
        var first = physics.SphereCastAll(inside, 0.1f, Vector3.UnitZ, 20f)[0];
        Assert.Equal(("muro", 0f), (first.collider.name, first.distance));
    }

    [Fact]
    public void A_rotated_box_is_hit_on_its_turned_face()
    {
        using var host = PhysicsScenes.Boot(s =>
        {
            var box = s.Box("rombo", new Vector3(0f, 0f, 5f), Vector3.One);
            box.transform.eulerAngles = new Vector3(0f, 45f, 0f);
        });
        host.Run();
        Assert.True(host.Runtime.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // A unit cube turned by 45 degrees shows the ray an edge, half a diagonal (about 0.707)
        // from its centre, so the hit is at about 4.293.
        Assert.Equal(5f - MathF.Sqrt(0.5f), hit.distance, 0.001f);
        // Two faces meet at that edge. The expected one has the normal (-0.707, 0, -0.707), and
        // Atan2(-0.707, 0.707) is -45 degrees.
        Assert.Equal(-45f, MathF.Atan2(hit.normal.X, -hit.normal.Z) * Angles.Rad2Deg, 0.1f);
    }

    [Fact]
    public void Overlap_sphere_lists_what_it_touches_nearest_surface_first()
    {
        using var host = Corridor();
        host.Run();
        var physics = host.Runtime.Physics;
        // The sphere reaches z = 3.1. From its centre the gaps are 0 to "volumen", 1 to "muro" and
        // 2 to "mascota", which gives the order; "lejos" is 4 away. Triggers count when the flag
        // is left out.
        var all = physics.OverlapSphere(new Vector3(0f, 0f, 1f), 2.1f);
        Assert.Equal(["volumen", "muro", "mascota"], all.Select(c => c.name));
        var solids = physics.OverlapSphere(new Vector3(0f, 0f, 1f), 2.1f, includeTriggers: false);
        Assert.Equal(["muro", "mascota"], solids.Select(c => c.name));
        Assert.Empty(physics.OverlapSphere(new Vector3(0f, 0f, -5f), 1f));
    }

    [Fact]
    public void A_static_collider_moved_by_hand_is_seen_where_it_went_once_synced()
    {
        BoxCollider door = null!;
        using var host = PhysicsScenes.Boot(s => door = s.Box("puerta", new Vector3(0f, 0f, 2f), Vector3.One));
        host.Run(5);
        var physics = host.Runtime.Physics;
        // Writing the transform alone leaves the collider at its old place for queries. No step
        // runs before SyncTransform, so that call is what makes the move visible.
        door.transform.position = new Vector3(10f, 0f, 2f);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        door.SyncTransform();
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(physics.Raycast(new Vector3(10f, 0f, 0f), Vector3.UnitZ, out var hit));
        Assert.Equal("puerta", hit.collider.name);
    }

    /// <summary>Posts and blocks scattered over 40 × 40, some turned, a few of them triggers; the same field every run.</summary>
    private static Aventura.Engine.Hosting.HeadlessHost Field() =>
        PhysicsScenes.Boot(s =>
        {
            s.Ground();
            // The draws are taken in a fixed order: position, size, then yaw. Adding or moving one
            // changes all the boxes that follow.
            var random = new Random(7);
            for (var i = 0; i < 120; i++)
            {
                var at = new Vector3(random.NextSingle() * 40f - 20f, random.NextSingle() * 6f, random.NextSingle() * 40f - 20f);
                var size = new Vector3(0.2f + random.NextSingle() * 3f, 0.2f + random.NextSingle() * 3f, 0.2f + random.NextSingle() * 3f);
                var box = s.Box($"caja {i}", at, size, trigger: i % 7 == 0);
                box.transform.rotation = Angles.Yaw(random.NextSingle() * 90f);
            }
        });

    public static TheoryData<string, Vector3, Vector3, float, float> Sweeps =>
        new()
        {
            // what, from, towards, radius, how far
            { "a camera's probe behind the player", new Vector3(0.3f, 1.5f, 0.2f), new Vector3(0.1f, 0.5f, -1f), 0.3f, 7f },
            { "a thin ray along x", new Vector3(-19f, 1f, 3.1f), Vector3.UnitX, 0f, 38f },
            { "a long diagonal", new Vector3(-19f, 0.5f, -19f), new Vector3(1f, 0.2f, 1f), 0.5f, 60f },
            { "a wide ball straight down", new Vector3(5f, 10f, -5f), -Vector3.UnitY, 2.5f, 12f },
            { "an endless ray", new Vector3(0f, 2f, 0f), new Vector3(-1f, -0.15f, 0.4f), 0f, float.PositiveInfinity },
            { "a ball rolling in from outside the field", new Vector3(-60f, 0.15f, 0f), Vector3.UnitX, 0.2f, 45f },
        };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void A_sweep_finds_exactly_what_testing_every_collider_finds(string what, Vector3 from, Vector3 towards, float radius, float distance)
    {
        using var host = Field();
        host.Run();
        var physics = host.Runtime.Physics;
        var hits = new List<RaycastHit>();
        physics.SphereCastAll(from, radius, towards, distance, hits);
        var dir = Vector3.Normalize(towards);
        var expected = new List<(string, float)>();
        // Field gives its boxes no bodies, so the reference goes over the static colliders. It
        // applies no trigger filter, and the sweep's call passes none either.
        foreach (var c in physics.StaticColliders)
        {
            // A zero radius needs the ray test here, although the sweep itself goes through
            // SphereCastAll for both kinds.
            var met = radius == 0f
                ? ShapeCasts.Ray(c.Shape, from, dir, distance, out var d, out _)
                : ShapeCasts.Sphere(c.Shape, from, radius, dir, distance, out d, out _, out _);
            if (met)
                expected.Add((c.name, d));
        }
        var found = hits.Select(h => (h.collider.name, h.distance)).ToList();
        // Two empty lists would match, so a row that meets nothing must fail.
        Assert.True(expected.Count > 0, $"{what}: the sweep should meet something");
        // The reference follows collider order, not distance, so both lists are sorted by name.
        // Distances must then agree exactly, with no tolerance.
        Assert.True(
            expected.OrderBy(e => e.Item1).SequenceEqual(found.OrderBy(e => e.Item1)),
            $"{what}: found [{string.Join(", ", found)}], every collider tested [{string.Join(", ", expected)}]"
        );
    }

    [Fact]
    public void A_short_probe_looks_up_only_the_cells_its_own_box_meets()
    {
        using var host = Field();
        host.Run();
        var physics = host.Runtime.Physics;
        var hits = new List<RaycastHit>();
        // The counter keeps running, so only its growth across this one sweep counts. The swept
        // box spans about 0.7 to 2.63 in x and z; two cells on each axis would give 2 × 2 × 2 = 8
        // lookups.
        var before = physics.SweepCellLookups;
        // Within one 4-unit cell of the hash, leaning over into its neighbours at most once on each axis.
        physics.SphereCastAll(new Vector3(1f, 1f, 1f), 0.3f, new Vector3(1f, 0.5f, 1f), 2f, hits);
        Assert.InRange(physics.SweepCellLookups - before, 1, 8);
    }
}
