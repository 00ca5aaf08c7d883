/*
 * Times path queries and agent frames on two headless hosts built from the same maze layout. Setup
 * boots a bare maze, which the path benchmark queries directly, and a second scene with agents,
 * which runs 120 frames before anything is measured. Each Pacer sends its agent off again whenever
 * it has no path, so the walking load lasts as long as frames are run. Agents alters only the
 * second host; the path query does the same work under both values.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Navigation;
using Aventura.Engine.Physics;
using BenchmarkDotNet.Attributes;

namespace Aventura.Bench;

/// <summary>
/// A path across a 200 × 200 walkable grid (100 × 100 units at 0.5 per cell) through a zig-zag of
/// walls, corner to corner; and a whole frame with 1 or 20 agents walking back and forth.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavigationBench
{
    private HeadlessHost maze = null!;
    private HeadlessHost walkers = null!;
    private readonly List<Vector3> corners = [];

    [Params(1, 20)]
    public int Agents;

    public sealed class Pacer : Component
    {
        public Vector3 A;
        public Vector3 B;
        private bool toB = true;

        protected override void Update()
        {
            var agent = GetComponent<NavMeshAgent>()!;
            if (agent.hasPath)
                return;
            // The flag starts true, so the first trip goes to B, the next to A, and so on.
            agent.destination = toB ? B : A;
            toB = !toB;
        }
    }

    private static void BuildMaze(Scene scene)
    {
        var ground = scene.CreateObject("suelo");
        ground.transform.position = new Vector3(50f, -0.5f, 50f);
        ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        // Walls every 10 units across x, each open at alternate ends.
        for (var row = 1; row < 10; row++)
        {
            var wall = scene.CreateObject("muro" + row);
            var openLeft = row % 2 == 0;
            // A 90-unit wall centred at x = 55 covers 10 to 100 and leaves a gap at the left;
            // centred at 45 it covers 0 to 90, with the gap at the right.
            wall.transform.position = new Vector3(openLeft ? 55f : 45f, 1f, row * 10f);
            wall.AddComponent<BoxCollider>().size = new Vector3(90f, 2f, 1f);
        }
        // Pillars scattered between the walls.
        var random = new Random(7);
        for (var i = 0; i < 150; i++)
        {
            var pillar = scene.CreateObject("pilar" + i);
            // The z offset of 3 to 7 within a 10-unit lane keeps a pillar's faces at least 2 units
            // from the walls' faces.
            pillar.transform.position = new Vector3(random.NextSingle() * 96f + 2f, 1f, random.Next(10) * 10f + 3f + random.NextSingle() * 4f);
            pillar.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        maze = new HeadlessHost(new RuntimeOptions { Scenes = new SceneList().Add("laberinto", BuildMaze) });
        maze.Boot();
        maze.Run();
        var agents = Agents;
        walkers = new HeadlessHost(
            new RuntimeOptions
            {
                Scenes = new SceneList().Add(
                    "paseo",
                    scene =>
                    {
                        BuildMaze(scene);
                        for (var i = 0; i < agents; i++)
                        {
                            var go = scene.CreateObject("agente" + i);
                            go.transform.position = new Vector3(2f + i * 4f, 0f, 1f);
                            go.AddComponent<NavMeshAgent>();
                            var pacer = go.AddComponent<Pacer>();
                            pacer.A = go.transform.position;
                            // B lies between the walls at z = 20 and z = 30, so each trip from z =
                            // 1 must round two walls through gaps at opposite ends.
                            pacer.B = new Vector3(98f - i * 4f, 0f, 28f);
                        }
                    }
                ),
            }
        );
        walkers.Boot();
        walkers.Run(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        maze.Dispose();
        walkers.Dispose();
    }

    [Benchmark]
    public int PathAcrossTheMaze()
    {
        maze.Runtime.Navigation.CalculatePath(new Vector3(1f, 0f, 1f), new Vector3(99f, 0f, 99f), corners);
        return corners.Count;
    }

    [Benchmark]
    public void FrameWithWalkingAgents() => walkers.Runtime.Frame(1f / 60f);
}
