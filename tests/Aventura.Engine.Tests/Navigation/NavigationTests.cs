/*
 * Checks path finding and agent walking by running a headless game host over small scenes built
 * from boxes. A test boots a scene, runs at least one frame, then asks Navigation for a path or
 * gives a NavMeshAgent a destination and steps frames until the walk ends. Results are judged by
 * geometry (corners, sphere casts, final positions) and by the counters GridVersion, SearchesRun
 * and MarksRemembered, which show how much work was done. Colliders moved by hand get
 * SyncTransform and then a frame before navigation is asked again. The last tests compare the
 * walkable grid cell by cell with an independent calculation.
 */
using System.Numerics;
using Aventura.Engine.Navigation;
using Aventura.Engine.Physics;
using Aventura.Engine.Tests.Physics;

namespace Aventura.Engine.Tests.Navigation;

/// <summary>
/// Distances in these tests follow from the ground reaching 20 units from the origin on x and z,
/// and from agents walking at 4 units a second with about 60 frames to the second.
/// </summary>
public class NavigationTests
{
    /// <summary>A 40 × 40 ground with a wall across the middle (x from −5 to 5, z from −0.5 to 0.5).</summary>
    private static Aventura.Engine.Hosting.HeadlessHost WalledSquare(Action<Scene>? more = null) =>
        PhysicsScenes.Boot(s =>
        {
            s.Ground();
            // Box takes the centre and the full size, so this wall rises from y 0 to 2 and the
            // casts at height 1 in Clear hit it halfway up.
            s.Box("muro", new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 1f));
            // Runs inside the boot callback, so whatever a test adds is in the scene before the
            // first frame.
            more?.Invoke(s);
        });

    private static NavMeshAgent Agent(Scene s, Vector3 at)
    {
        var go = s.CreateObject("agente");
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        // Frame limits and distances in the tests rest on this speed: 8 units take 2 seconds.
        agent.speed = 4f;
        return agent;
    }

    /// <summary>True when a segment at waist height meets no solid collider.</summary>
    private static bool Clear(PhysicsWorld physics, Vector3 a, Vector3 b)
    {
        var from = a with { Y = 1f };
        var d = (b with { Y = 1f }) - from;
        // A segment of almost no length has no direction to cast along, so it counts as clear;
        // this happens when an agent has not moved between two checks. Triggers are left out
        // because they do not stop a walker.
        return d.Length() < 1e-4f || !physics.SphereCast(from, 0.05f, d, d.Length(), out _, includeTriggers: false);
    }

    [Fact]
    public void A_path_goes_around_a_wall_and_is_straight_in_the_open()
    {
        using var host = WalledSquare();
        host.Run();
        var nav = host.Runtime.Navigation;
        var physics = host.Runtime.Physics;
        var corners = new List<Vector3>();

        // The start is not among the corners, which is why the loop below begins from its own copy
        // of it and checks the leg to the first corner too.
        Assert.True(nav.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), corners));
        var from = new Vector3(0f, 0f, -5f);
        foreach (var c in corners)
        {
            Assert.True(Clear(physics, from, c), $"{from} to {c} crosses a wall");
            from = c;
        }
        Assert.Equal(new Vector3(0f, 0f, 5f), corners[^1]);
        // Start and goal lie on x = 0 and the wall ends at x = ±5, so a way round must have a
        // corner beyond one of its ends.
        Assert.Contains(corners, c => MathF.Abs(c.X) > 5f);
        // One turn and the goal make 2. The upper bound fails a path that still lists the cells it
        // crosses instead of straight legs.
        Assert.InRange(corners.Count, 2, 4);

        // This line stays between z −5 and −3, well clear of the wall face at −0.5, so the goal is
        // the sole corner. Passing the same list again also shows that the corners of the previous
        // path are cleared from it.
        Assert.True(nav.CalculatePath(new Vector3(-8f, 0f, -5f), new Vector3(8f, 0f, -3f), corners));
        Assert.Equal([new Vector3(8f, 0f, -3f)], corners);
    }

    /// <summary>
    /// Worked for the wall: its face is at z = 0.5, the 0.3 margin gives 0.8, and the next cell
    /// edge is 1. For the room, the south wall's outer face is at 10 − 0.2 = 9.8, and 9.8 − 0.3 =
    /// 9.5. The point inside the room is open floor, but no path leads there, so the nearest
    /// reachable point lies outside.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> OffGrid =>
        new()
        {
            // what the destination is, the destination, and the walkable point the agent should stop at
            // (the grid's cells are 0.5 wide and keep 0.3 from walls, so the points fall on cell edges)
            { "beyond the ground's edge", new Vector3(30f, 0f, 5f), new Vector3(20f, 0f, 5f) },
            { "inside the wall", new Vector3(2f, 0f, 0.3f), new Vector3(2f, 0f, 1f) },
            { "in a closed room", new Vector3(12f, 0f, 11f), new Vector3(12f, 0f, 9.5f) },
        };

    [Theory]
    [MemberData(nameof(OffGrid))]
    public void A_destination_off_the_grid_takes_the_agent_to_the_nearest_walkable_point(string what, Vector3 target, Vector3 expected)
    {
        NavMeshAgent agent = null!;
        using var host = WalledSquare(s =>
        {
            // A room with no door around (12, 12).
            s.Box("norte", new Vector3(12f, 1f, 14f), new Vector3(4f, 2f, 0.4f));
            s.Box("sur", new Vector3(12f, 1f, 10f), new Vector3(4f, 2f, 0.4f));
            // The side walls are 4.4 long, from z 9.8 to 14.2, so they overlap the ends of the
            // other two and leave no gap at the corners.
            s.Box("este", new Vector3(14f, 1f, 12f), new Vector3(0.4f, 2f, 4.4f));
            s.Box("oeste", new Vector3(10f, 1f, 12f), new Vector3(0.4f, 2f, 4.4f));
            agent = Agent(s, new Vector3(2f, 0f, 5f));
        });
        host.Run();
        var physics = host.Runtime.Physics;
        // No frame runs between this assignment and the checks below, so setting the destination
        // must itself plan the path and replace an unreachable target with the point where the
        // walk will end.
        agent.destination = target;
        Assert.True(agent.hasPath, what);
        Assert.Equal(expected.X, agent.destination.X, 0.25f);
        Assert.Equal(expected.Z, agent.destination.Z, 0.25f);
        var last = agent.transform.position;
        // The condition doubles as a check on the walk: it casts from the last position seen to
        // the present one, so a step through a wall fails at once, even if the agent ends in the
        // right place. The limit of 1200 frames is about 20 seconds; the longest straight walk
        // here, 18 units, takes 4.5.
        Assert.True(
            host.RunUntil(
                () =>
                {
                    var now = agent.transform.position;
                    Assert.True(Clear(physics, last, now), $"walked from {last} to {now} through a wall");
                    last = now;
                    return !agent.hasPath;
                },
                1200
            ),
            what
        );
        Assert.Equal(0f, agent.remainingDistance, 0.001f);
        Assert.Equal(agent.destination, agent.transform.position);
        // Another half second shows that arrival is final: no drift, no overshoot and no velocity
        // left over.
        host.Run(30);
        Assert.Equal(agent.destination, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    /// <summary>
    /// The walk runs along z = −5, parallel to the wall and clear of it, so the heading and the
    /// stopping point can be worked out exactly.
    /// </summary>
    [Fact]
    public void An_agent_walks_around_the_wall_faces_its_way_and_stops_short_by_its_stopping_distance()
    {
        NavMeshAgent agent = null!;
        using var host = WalledSquare(s => agent = Agent(s, new Vector3(0f, 0f, -5f)));
        host.Run();
        agent.stoppingDistance = 1f;
        agent.destination = new Vector3(-10f, 0f, -5f);
        // After one second the agent has covered at most 4 of its 10 units, so it is still walking
        // when its heading is read.
        host.RunSeconds(1f);
        // Walking towards −x is a yaw of 270 degrees; eulerAngles must report it in that form and
        // not as −90.
        Assert.Equal(270f, agent.transform.eulerAngles.Y, 1f);
        Assert.True(host.RunUntil(() => !agent.hasPath, 600));
        // The goal is at x = −10 and the stopping distance is 1, so the agent ends at −9. The
        // remaining distance then reads 0, not 1, because the walk is over.
        Assert.Equal(-9f, agent.transform.position.X, 0.01f);
        Assert.Equal(0f, agent.remainingDistance);
    }

    /// <summary>
    /// Setting the destination plans a path from the old position, and the move then makes that
    /// path stale. The agent must drop it instead of walking back to its first corner.
    /// </summary>
    [Fact]
    public void An_agent_moved_onto_its_destination_stays_there_and_does_not_walk_the_old_path()
    {
        NavMeshAgent agent = null!;
        using var host = WalledSquare(s => agent = Agent(s, new Vector3(0f, 0f, -5f)));
        host.Run();
        var start = new Vector3(0f, 0f, 5f);
        // As a puzzle moves its character to the next section: the destination first, then the position.
        agent.destination = start;
        agent.transform.position = start;
        // Two seconds are worth 8 units of walking, so an agent still on the old path would be far
        // from the goal by now.
        host.RunSeconds(2f);
        Assert.True(Vector3.Distance(start, agent.transform.position) < 0.05f, $"at {agent.transform.position}");
        Assert.False(agent.hasPath);
    }

    /// <summary>
    /// The agent sets off around the wall and is then moved past it. From (8, 8) the goal is in
    /// plain view, so a new plan has one corner while the old one would still hold the detour.
    /// </summary>
    [Fact]
    public void An_agent_moved_elsewhere_plans_again_from_where_it_stands()
    {
        NavMeshAgent agent = null!;
        using var host = WalledSquare(s => agent = Agent(s, new Vector3(0f, 0f, -5f)));
        host.Run();
        agent.destination = new Vector3(0f, 0f, 5f);
        host.Run(5);
        agent.transform.position = new Vector3(8f, 0f, 8f);
        host.Run();
        Assert.Equal([new Vector3(0f, 0f, 5f)], agent.pathCorners);
        // The new way is √(8² + 3²) ≈ 8.5 units long, a little over 2 seconds or some 130 frames,
        // so 300 leave ample room.
        Assert.True(host.RunUntil(() => !agent.hasPath, 300));
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 5f), agent.transform.position) < 0.05f, $"at {agent.transform.position}");
    }

    [Fact]
    public void An_agent_told_its_goal_every_frame_searches_again_only_when_it_enters_another_cell()
    {
        NavMeshAgent agent = null!;
        using var host = WalledSquare(s => agent = Agent(s, new Vector3(0f, 0f, -5f)));
        host.Run();
        var nav = host.Runtime.Navigation;
        var goal = new Vector3(0f, 0f, 5f);
        // The counter is compared by its difference, so searches made while the scene started do
        // not count.
        var before = nav.SearchesRun;
        var frames = 0;
        // As a pet follows a child who stands still: the same goal, asked for every frame, until it is there and after.
        for (; frames < 600 && (frames < 30 || agent.hasPath); frames++)
        {
            agent.destination = goal;
            host.Run();
        }
        // Another 60 frames at the goal: asking again for a place already reached must not cost a
        // search each time. They count in frames, and so in the limit below.
        for (var i = 0; i < 60; i++, frames++)
        {
            agent.destination = goal;
            host.Run();
        }
        Assert.True(Vector3.Distance(goal, agent.transform.position) < 0.05f, $"at {agent.transform.position}");
        // About 15 units at 4 units a second over cells of 0.5: some 40 cells crossed in some 300 frames.
        Assert.InRange(nav.SearchesRun - before, 1, frames / 4);
    }

    /// <summary>
    /// Starts and goals that strain a remembered path: a start only 0.1 outside the wall's 0.3
    /// margin (−0.5 − 0.3 = −0.8, against −0.9), and goals that must first be moved to a walkable
    /// point.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Walks =>
        new()
        {
            { "around the wall", new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f) },
            { "around the wall, from its end", new Vector3(4.9f, 0f, -0.9f), new Vector3(-3f, 0f, 2f) },
            { "in the open", new Vector3(-8f, 0f, -5f), new Vector3(8f, 0f, -3f) },
            { "into the wall", new Vector3(0f, 0f, -5f), new Vector3(2f, 0f, 0.3f) },
            { "off the ground", new Vector3(0f, 0f, -5f), new Vector3(30f, 0f, 5f) },
        };

    [Theory]
    [MemberData(nameof(Walks))]
    public void A_remembered_path_is_the_path_a_fresh_search_finds(string what, Vector3 from, Vector3 to)
    {
        using var host = WalledSquare();
        host.Run();
        var nav = host.Runtime.Navigation;
        var corners = new List<Vector3>();
        var fresh = new List<Vector3>();
        // Steps inside one cell and back again, with other questions in between, as two agents would ask.
        var steps = new[] { Vector3.Zero, new Vector3(0.01f, 0f, 0.01f), new Vector3(-0.02f, 0f, 0.03f) };
        // The unrelated question comes first, so that memory holds more than the pair under test.
        // Invalidate then forces the same question to be searched anew. That fresh search is also
        // what the next step's question may be answered from, which is how the small offsets come
        // to test reuse.
        foreach (var step in steps)
        {
            nav.CalculatePath(new Vector3(-9f, 0f, 9f), new Vector3(9f, 0f, -9f), corners);
            nav.CalculatePath(from + step, to, corners);
            nav.Invalidate();
            nav.CalculatePath(from + step, to, fresh);
            // The comparison is exact, with no tolerance: a remembered path must give the very
            // same coordinates as a fresh one.
            Assert.True(fresh.SequenceEqual(corners), $"{what}, from {from + step}: [{string.Join(", ", corners)}], fresh [{string.Join(", ", fresh)}]");
        }
    }

    [Fact]
    public void Switching_a_wall_off_opens_the_way()
    {
        BoxCollider wall = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            s.Ground();
            wall = s.Box("muro", new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 1f));
        });
        host.Run();
        var nav = host.Runtime.Navigation;
        var corners = new List<Vector3>();
        nav.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), corners);
        // Proves that the wall was in the way at first; without this the straight path at the end
        // would show nothing.
        Assert.True(corners.Count > 1);
        wall.gameObject.SetActive(false);
        // A frame runs between the change and the question, so navigation can learn that the
        // collider is gone.
        host.Run();
        nav.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), corners);
        Assert.Equal([new Vector3(0f, 0f, 5f)], corners);
    }

    /// <summary>
    /// GridVersion goes up with each bake, so comparing it shows whether a change caused one.
    /// Triggers must not, and a moved solid must cause exactly one.
    /// </summary>
    [Fact]
    public void The_grid_is_baked_before_the_first_frame_and_only_a_change_of_walls_bakes_it_again()
    {
        var coins = new List<BoxCollider>();
        BoxCollider wall = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            s.Ground();
            wall = s.Box("muro", new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 1f));
            for (var i = 0; i < 3; i++)
                coins.Add(s.Box($"moneda {i}", new Vector3(i * 2f, 0.5f, 4f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true));
            Agent(s, new Vector3(0f, 0f, -5f));
        });
        host.Run();
        var nav = host.Runtime.Navigation;
        var baked = nav.GridVersion;
        // Read after one frame and before any path is asked for, so the bake cannot have been
        // started by a question.
        Assert.True(baked > 0, "the grid waits for the first path");
        var corners = new List<Vector3>();
        nav.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), corners);
        Assert.Equal(baked, nav.GridVersion);

        // Picking up coins and moving a doorway's volume changes nothing one walks on.
        host.Runtime.Destroy(coins[0].gameObject);
        coins[1].transform.position += new Vector3(1f, 0f, 0f);
        coins[1].SyncTransform();
        host.Run(2);
        nav.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), corners);
        Assert.Equal(baked, nav.GridVersion);

        // The wall now spans x 15 to 25, away from the line x = 0 that the path takes.
        wall.transform.position += new Vector3(20f, 0f, 0f);
        wall.SyncTransform();
        host.Run();
        nav.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), corners);
        // Exactly one more: the frame and the question together must not bake twice for one
        // change.
        Assert.Equal(baked + 1, nav.GridVersion);
        Assert.Equal([new Vector3(0f, 0f, 5f)], corners);
    }

    [Fact]
    public void A_wall_moving_frame_after_frame_is_caught_up_with_when_it_stops_not_rebuilt_every_frame()
    {
        BoxCollider wall = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            s.Ground();
            wall = s.Box("puerta", new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 1f));
        });
        host.Run();
        var nav = host.Runtime.Navigation;
        var corners = new List<Vector3>();
        nav.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), corners);
        Assert.True(corners.Count > 1, "the closed door is in the way");
        var before = nav.GridVersion;

        // The door slides out of the way over one second, and someone asks for a path every frame.
        for (var i = 0; i < 60; i++)
        {
            wall.transform.position += new Vector3(0.5f, 0f, 0f);
            wall.SyncTransform();
            host.Run();
            nav.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), corners);
        }
        var whileMoving = nav.GridVersion - before;
        // At least one bake, so that paths do not stay stale for the whole second, and at most 4
        // instead of 60.
        Assert.InRange(whileMoving, 1, 4);

        // The first frame in which the door stands still. The question after it must bring exactly
        // one last bake, or agents would keep avoiding a place the door has left.
        host.Run();
        nav.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), corners);
        Assert.Equal(before + whileMoving + 1, nav.GridVersion);
        Assert.Equal([new Vector3(0f, 0f, 5f)], corners);
    }

    /// <summary>
    /// Works out each cell again by brute force, testing two probe boxes against all solid shapes,
    /// and expects the grid to agree exactly. The scene mixes straight, quarter-turned, overturned
    /// and oblique boxes with a low kerb and a beam overhead, to cover rotation as well as the step
    /// and headroom limits.
    /// </summary>
    [Fact]
    public void Each_cell_is_walkable_exactly_where_the_floor_probe_meets_ground_and_the_body_probe_meets_nothing()
    {
        using var host = PhysicsScenes.Boot(s =>
        {
            s.Ground();
            s.Box("muro recto", new Vector3(2.25f, 1f, 0f), new Vector3(4f, 2f, 0.5f));
            s.Box("muro girado un cuarto", new Vector3(-6f, 1f, 3f), new Vector3(6f, 2f, 0.4f)).transform.rotation = Angles.Yaw(90f);
            s.Box("muro volcado", new Vector3(6f, 1f, 6f), new Vector3(3f, 2f, 1f)).transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            s.Box("muro oblicuo", new Vector3(-4f, 1f, -6f), new Vector3(5f, 2f, 0.5f)).transform.rotation = Angles.Yaw(30f);
            s.Box("bordillo", new Vector3(8f, 0.1f, -4f), new Vector3(2f, 0.2f, 2f));
            s.Box("viga alta", new Vector3(0f, 3f, 8f), new Vector3(6f, 0.5f, 1f));
        });
        host.Run();
        var nav = host.Runtime.Navigation;
        var grid = nav.Grid();
        // The ground has to be among these shapes, since a cell counts as walkable only if its
        // floor probe meets something solid.
        var solids = host.Runtime.Physics.StaticColliders.Where(c => !c.isTrigger).Select(c => c.Shape).ToArray();
        var step = nav.stepHeight;
        // Half the height between the step and the top of the agent. The body probe starts above
        // the step, so an obstacle no higher than a step does not block.
        var bodyHalf = (nav.agentHeight - step) * 0.5f;
        var wrong = new List<string>();
        for (var i = 0; i < grid.Count; i++)
        {
            // The centre is a two-dimensional point whose Y is the world's z.
            var c = grid.Center(i);
            // The box takes half sizes, so this needle reaches one step above and one step below
            // the floor height.
            var floorProbe = WorldShape.Box(new Vector3(c.X, nav.floorHeight, c.Y), Quaternion.Identity, new Vector3(1e-3f, step, 1e-3f));
            var bodyProbe = WorldShape.Box(new Vector3(c.X, nav.floorHeight + step + bodyHalf, c.Y), Quaternion.Identity, new Vector3(nav.agentRadius, bodyHalf, nav.agentRadius));
            var expected = solids.Any(x => ShapeMath.Overlaps(floorProbe, x)) && !solids.Any(x => ShapeMath.Overlaps(bodyProbe, x));
            if (grid.Walkable[i] != expected)
                wrong.Add($"{c}: {(expected ? "walkable" : "blocked")} expected");
        }
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Guards the reuse of earlier work in a rebuild: cells marked by colliders that stayed put
    /// come from memory, and the result must still equal a grid built from nothing.
    /// </summary>
    [Fact]
    public void A_rebuild_after_one_wall_moved_takes_the_others_from_memory_and_gives_the_grid_a_fresh_build_gives()
    {
        BoxCollider door = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            s.Ground();
            s.Box("muro oblicuo", new Vector3(-4f, 1f, -6f), new Vector3(5f, 2f, 0.5f)).transform.rotation = Angles.Yaw(30f);
            var column = s.CreateObject("columna");
            column.transform.position = new Vector3(5f, 1.5f, 4f);
            var round = column.AddComponent<CapsuleCollider>();
            (round.radius, round.height) = (0.8f, 3f);
            var low = s.CreateObject("bolardo");
            low.transform.position = new Vector3(-6f, 0.2f, 5f);
            low.AddComponent<SphereCollider>().radius = 0.4f;
            door = s.Box("puerta", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 0.2f));
            door.transform.rotation = Angles.Yaw(10f);
        });
        host.Run();
        var nav = host.Runtime.Navigation;
        // Makes sure that the colliders have been marked once before the counter is read.
        nav.Bake();
        var remembered = nav.MarksRemembered;

        // The door swings; the oblique wall, the column and the bollard stay where they were.
        door.transform.rotation = Angles.Yaw(75f);
        door.SyncTransform();
        host.Run();
        var grid = nav.Grid();

        // The three that stayed put must come from memory. More is allowed, as the ground has not
        // moved either.
        Assert.True(nav.MarksRemembered - remembered >= 3, $"{nav.MarksRemembered - remembered} colliders marked from memory");
        var settings = new NavigationSettings(nav.cellSize, nav.agentRadius, nav.agentHeight, nav.stepHeight, nav.floorHeight);
        var fresh = GridBuilder.Build(host.Runtime.Physics.StaticColliders, settings);
        // Origin and size are compared first, because the cells below are matched by index and an
        // index means the same place only in grids of equal layout.
        Assert.Equal((fresh.OriginX, fresh.OriginZ, fresh.Width, fresh.Depth), (grid.OriginX, grid.OriginZ, grid.Width, grid.Depth));
        var differ = Enumerable.Range(0, grid.Count).Where(i => grid.Walkable[i] != fresh.Walkable[i]).Select(i => grid.Center(i)).ToList();
        Assert.Empty(differ);
        // Where the door stood is open again, where it stands now is not.
        Assert.True(nav.IsWalkable(Vector3.Transform(new Vector3(1.2f, 0f, 0f), Angles.Yaw(10f))));
        Assert.False(nav.IsWalkable(Vector3.Transform(new Vector3(1.2f, 0f, 0f), Angles.Yaw(75f))));
    }
}
