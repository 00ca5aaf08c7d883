using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Navigation;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.puzzles;
using BenchmarkDotNet.Attributes;

namespace Aventura.Bench;

/// <summary>
/// One frame of a long loop-puzzle walk (31,250 steps back and forth), at its start and after 10,000
/// waypoints have been walked: the walked ones must not make later frames dearer.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PuzzleWalkBench
{
    private HeadlessHost host = null!;
    private Bucle puzzle = null!;

    [Params(0, 10_000)]
    public int Walked;

    [IterationSetup]
    public void Walk()
    {
        host?.Dispose();
        Bucle? p = null;
        var list = new SceneList().Add("paseo", scene => p = Build(scene));
        host = new HeadlessHost(new RuntimeOptions { Scenes = list }).Boot(0);
        puzzle = p!;
        host.Run();
        // Six nested loops of five around a step there and a step back.
        foreach (var key in "f right f right f right f right f right f right w s g g g g g g space".Split(' '))
        {
            host.Press(key);
            host.Run(2);
        }
        if (!host.RunUntil(() => puzzle.PasosDados >= Walked, Walked * 20 + 10))
            throw new InvalidOperationException($"only {puzzle.PasosDados} steps walked");
    }

    [IterationCleanup]
    public void End() => host.Dispose();

    [Benchmark]
    [InvocationCount(64)]
    public void Frame() => host.Run();

    private static Bucle Build(Scene scene)
    {
        var ground = scene.CreateObject("Suelo");
        ground.AddComponent<BoxCollider>();
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.transform.localScale = new Vector3(20, 1, 20);
        for (var i = 0; i < 15; i++)
        {
            var slot = scene.CreateObject($"Comando {i:00}");
            slot.tag = "comandos";
            slot.AddComponent<Image>();
        }
        var body = scene.CreateObject("Jugador");
        body.tag = "Jugador";
        body.AddComponent<Animator>();
        body.AddComponent<CapsuleCollider>().center = new Vector3(0, 0.95f, 0);
        var agent = body.AddComponent<NavMeshAgent>();
        // Fast enough to reach each waypoint in the frame after it is placed.
        agent.speed = 240f;
        agent.acceleration = 0f;
        var puzzle = body.AddComponent<Bucle>();
        puzzle.jugador = body.transform;
        puzzle.final = scene.CreateObject("Final");
        return puzzle;
    }
}
