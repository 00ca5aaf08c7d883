using System.Numerics;
using Aventura.Desktop.Drawing;

namespace Aventura.Desktop.Tests;

public class PrismTests
{
    [Fact]
    public void The_wedge_is_unit_sized_closed_and_every_face_is_wound_to_be_seen_from_outside()
    {
        var prism = ShapeMeshes.Prism();
        var v = prism.Vertices;

        Assert.Equal(8 * 3, v.Length);
        Assert.Equal(new Vector3(-0.5f), v.Aggregate(Vector3.Min));
        Assert.Equal(new Vector3(0.5f), v.Aggregate(Vector3.Max));
        Assert.Contains(v, p => p == new Vector3(0f, 0.5f, 0.5f));
        for (var t = 0; t < v.Length; t += 3)
        {
            var wound = Vector3.Cross(v[t + 1] - v[t], v[t + 2] - v[t]);
            var centre = (v[t] + v[t + 1] + v[t + 2]) / 3f;
            Assert.True(Vector3.Dot(wound, prism.Normals[t]) > 0f, $"triangle {t / 3} faces inwards");
            // The body is convex around its centre, so every outward normal points away from it.
            Assert.True(Vector3.Dot(centre, prism.Normals[t]) > 0f, $"triangle {t / 3} has an inward normal");
        }
        var area = Enumerable.Range(0, v.Length / 3).Sum(i => Vector3.Cross(v[3 * i + 1] - v[3 * i], v[3 * i + 2] - v[3 * i]).Length() / 2f);
        // Two triangles of 0.5, two slanted sides of √1.25 and a back of 1.
        Assert.Equal(1f + 2f * MathF.Sqrt(1.25f) + 1f, area, 3);
    }
}
