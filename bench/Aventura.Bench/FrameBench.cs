using Aventura.Engine;
using Aventura.Engine.Hosting;
using BenchmarkDotNet.Attributes;

namespace Aventura.Bench;

/// <summary>
/// The cost of the frame loop: 1,000 components each doing a trivial per-frame step, against the same
/// step called directly, and the same frame with 100,000 inactive objects in the scene.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private const int Components = 1000;
    private HeadlessHost plain = null!;
    private HeadlessHost crowded = null!;
    private Spinner[] direct = null!;

    public sealed class Spinner : Component
    {
        public float Angle;

        protected override void Update() => Step(1f / 60f);

        public void Step(float dt) => Angle = (Angle + 90f * dt) % 360f;
    }

    private static HeadlessHost Build(int inactive)
    {
        var list = new SceneList().Add(
            "bench",
            scene =>
            {
                for (var i = 0; i < Components; i++)
                    scene.CreateObject("c" + i).AddComponent<Spinner>();
                for (var i = 0; i < inactive; i++)
                    scene.CreateObject("off" + i).SetActive(false);
            }
        );
        var host = new HeadlessHost(new RuntimeOptions { Scenes = list });
        host.Boot();
        host.Run(10);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        plain = Build(0);
        crowded = Build(100_000);
        direct = new Spinner[Components];
        for (var i = 0; i < Components; i++)
            direct[i] = new Spinner();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        crowded.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void DirectLoop()
    {
        var dt = 1f / 60f;
        for (var i = 0; i < direct.Length; i++)
            direct[i].Step(dt);
    }

    [Benchmark]
    public void Frame() => plain.Runtime.Frame(1f / 60f);

    [Benchmark]
    public void FrameWith100kInactive() => crowded.Runtime.Frame(1f / 60f);

    /// <summary>
    /// The same frame and direct loop, repeated a given number of times outside BenchmarkDotNet, for an
    /// instruction counter such as valgrind's callgrind, which a loaded machine does not disturb:
    /// run it with 0 repeats too and subtract that from both. Both first run the same warm-up and give the
    /// JIT time to finish its tiers, so the difference counts only settled, fully optimised frames.
    /// </summary>
    public static int Repeat(string what, int times)
    {
        var bench = new FrameBench { plain = Build(0), direct = new Spinner[Components] };
        for (var i = 0; i < Components; i++)
            bench.direct[i] = new Spinner();
        Action step = what == "direct" ? bench.DirectLoop : bench.Frame;
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 500; i++)
                step();
            Thread.Sleep(1000);
        }
        for (var i = 0; i < times; i++)
            step();
        bench.plain.Dispose();
        return 0;
    }
}
