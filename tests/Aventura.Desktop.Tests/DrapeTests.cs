using System.Numerics;
using Aventura.Desktop.Drawing;

namespace Aventura.Desktop.Tests;

public class DrapeTests
{
    [Fact]
    public void The_drape_is_a_curved_sheet_widening_downwards_in_folds_and_seen_from_both_sides()
    {
        var drape = ShapeMeshes.Drape();
        var v = drape.Vertices;
        var n = drape.Normals;

        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), v.Aggregate(Vector3.Min), new Vector3Tolerance(1e-4f));
        Assert.Equal(0f, v.Max(p => p.Z), 4);
        Assert.Equal(0.5f, v.Max(p => p.Y), 4);
        // Half as wide at the top as at the bottom.
        Assert.Equal(0.25f, v.Where(p => p.Y > 0.499f).Max(p => p.X), 3);
        Assert.Equal(0.5f, v.Where(p => p.Y < -0.499f).Max(p => p.X), 3);
        // It curves round: the middle of the hem is as far back as its ends are wide, not a flat board.
        Assert.True(v.Where(p => p.Y < -0.499f && MathF.Abs(p.X) < 0.01f).Min(p => p.Z) < -0.45f);
        // The hem falls in folds: its distance from the axis comes and goes.
        var hem = v.Where(p => p.Y < -0.499f).Select(p => new Vector2(p.X, p.Z).Length()).ToList();
        Assert.True(hem.Min() < 0.93f * hem.Max());

        var outward = 0;
        for (var t = 0; t < v.Length; t += 3)
        {
            var wound = Vector3.Cross(v[t + 1] - v[t], v[t + 2] - v[t]);
            Assert.True(Vector3.Dot(wound, n[t]) > 0f, $"triangle {t / 3} is wound against its normal");
            var centre = (v[t] + v[t + 1] + v[t + 2]) / 3f;
            if (Vector3.Dot(new Vector3(centre.X, 0f, centre.Z), n[t]) > 0f)
                outward++;
        }
        // Every face is there once for the outside and once for the inside.
        Assert.Equal(v.Length / 3 / 2, outward);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
