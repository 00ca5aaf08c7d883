using System.Numerics;
using Aventura.Engine.Physics;

namespace Aventura.Engine.Tests.Physics;

public class OverlapTests
{
    [Fact]
    public void The_quick_overlap_of_capsules_and_boxes_agrees_with_the_full_penetration_test()
    {
        var random = new Random(20261223);
        float R(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        var disagreements = new List<string>();
        for (var i = 0; i < 20_000; i++)
        {
            var box = WorldShape.Box(new Vector3(R(2), R(2), R(2)), Quaternion.CreateFromYawPitchRoll(R(3), R(3), R(3)), new Vector3(0.1f + MathF.Abs(R(1.5f)), 0.1f + MathF.Abs(R(1.5f)), 0.1f + MathF.Abs(R(1.5f))));
            var a = new Vector3(R(3), R(3), R(3));
            var capsule = WorldShape.Capsule(a, a + new Vector3(R(1.5f), R(1.5f), R(1.5f)), MathF.Abs(R(0.8f)));
            var full = ShapeMath.Penetration(capsule, box, out _, out _);
            if (ShapeMath.Overlaps(capsule, box) != full || ShapeMath.Overlaps(box, capsule) != full)
                disagreements.Add($"capsule {capsule.A}–{capsule.B} r {capsule.Radius}, box at {box.Center}: full says {full}");
        }
        Assert.True(disagreements.Count == 0, string.Join("\n", disagreements.Take(5)));
    }
}
