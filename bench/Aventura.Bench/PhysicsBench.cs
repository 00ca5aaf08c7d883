using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Physics;
using BenchmarkDotNet.Attributes;

namespace Aventura.Bench;

/// <summary>
/// One fixed step with 10 bodies walking among static trigger volumes. The volumes keep the same spacing
/// as their number grows (the level gets bigger, not denser), and the bodies walk the same corner of it,
/// so the step should cost the same with 10,000 volumes as with 1,000.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Bodies = 10;
    private HeadlessHost host = null!;
    private Rigidbody[] bodies = null!;
    private int tick;

    [Params(1_000, 10_000)]
    public int Volumes;

    [GlobalSetup]
    public void Setup()
    {
        var list = new SceneList().Add(
            "bench",
            scene =>
            {
                var side = (int)MathF.Ceiling(MathF.Sqrt(Volumes));
                for (var i = 0; i < Volumes; i++)
                {
                    var go = scene.CreateObject("v" + i);
                    go.transform.position = new Vector3(i % side * 3f, 0f, i / side * 3f);
                    go.AddComponent<BoxCollider>().isTrigger = true;
                }
                bodies = new Rigidbody[Bodies];
                for (var i = 0; i < Bodies; i++)
                {
                    var go = scene.CreateObject("b" + i);
                    go.transform.position = new Vector3(1.5f, 0f, i * 3f);
                    go.AddComponent<SphereCollider>().radius = 0.5f;
                    var body = go.AddComponent<Rigidbody>();
                    body.isKinematic = true;
                    bodies[i] = body;
                }
            }
        );
        host = new HeadlessHost(new RuntimeOptions { Scenes = list });
        host.Boot();
        host.Run(10);
        for (var i = 0; i < 2000; i++)
            Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FixedStep() => Step();

    private void Step()
    {
        // Back and forth over 30 units, entering and leaving a volume every few steps.
        tick++;
        var dx = (tick / 300 % 2 == 0 ? 0.1f : -0.1f);
        foreach (var body in bodies)
            body.MovePosition(body.transform.position + new Vector3(dx, 0f, 0f));
        host.Runtime.Physics.Step(0.02f);
    }
}
