using System.Numerics;
using Aventura.Engine.Rendering;

namespace Aventura.Engine.Tests.Shapes;

/// <summary>The box a shape is drawn in follows its object's place, turn and size, and a ray meets it where it should.</summary>
public class DrawnBoxTests
{
    /// <summary>A box 4 long (x), 1 high, 0.5 deep, turned a quarter about the vertical and standing at (10, 2, 0): in the world it runs along z.</summary>
    private static DrawnBox Turned() => new(Matrix4x4.CreateScale(4f, 1f, 0.5f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(10f, 2f, 0f));

    [Theory]
    [InlineData(10f, 2f, 1.9f, 0f, true)] // along its length, now the world's z
    [InlineData(11.9f, 2f, 0f, 0f, false)] // across it: it is only 0.5 deep there
    [InlineData(10.2f, 2f, 0f, 0f, true)]
    [InlineData(10.4f, 2f, 0f, 0f, false)]
    [InlineData(10.4f, 2f, 0f, 0.2f, true)] // within a margin of it
    [InlineData(10f, 2.6f, 0f, 0f, false)]
    public void A_point_is_in_the_box_as_the_object_is_turned_and_sized(float x, float y, float z, float margin, bool inside) =>
        Assert.Equal(inside, Turned().Contains(new Vector3(x, y, z), margin));

    [Fact]
    public void Its_upright_bounds_hold_its_turned_corners()
    {
        var bounds = Turned().Bounds;
        Assert.Equal(new Vector3(9.75f, 1.5f, -2f), bounds.min, new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(10.25f, 2.5f, 2f), bounds.max, new Vec3Comparer(1e-4f));
    }

    [Theory]
    [InlineData(0f, 2f, 0f, 1f, 0f, 0f, 20f, 0f, true, 9.75f)] // head on, through the thin side
    [InlineData(0f, 2f, 1.9f, 1f, 0f, 0f, 20f, 0f, true, 9.75f)]
    [InlineData(0f, 2f, 2.2f, 1f, 0f, 0f, 20f, 0f, false, 0f)] // past its end
    [InlineData(0f, 2f, 2.2f, 1f, 0f, 0f, 20f, 0.3f, true, 9.45f)] // past its end, but within the margin
    [InlineData(0f, 2f, 0f, 1f, 0f, 0f, 5f, 0f, false, 0f)] // not that far
    [InlineData(0f, 2f, 0f, -1f, 0f, 0f, 20f, 0f, false, 0f)] // the other way
    [InlineData(10f, 2f, 0f, 1f, 0f, 0f, 20f, 0f, true, 0f)] // from inside
    public void A_ray_meets_it_at_its_first_face(float ox, float oy, float oz, float dx, float dy, float dz, float max, float margin, bool hits, float at)
    {
        var hit = Turned().Raycast(new Vector3(ox, oy, oz), Vector3.Normalize(new Vector3(dx, dy, dz)), max, out var distance, margin);
        Assert.Equal(hits, hit);
        if (hits)
            Assert.Equal(at, distance, 3);
    }

    [Fact]
    public void A_ray_that_misses_passes_no_point_of_the_box_and_one_that_hits_stands_on_it()
    {
        // Turned, stretched and sheared boxes, and rays from everywhere: most miss, many graze.
        var random = new Random(20261225);
        float R(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        var wrong = new List<string>();
        for (var i = 0; i < 3000; i++)
        {
            var shear = Matrix4x4.Identity;
            shear.M21 = R(0.5f);
            var toWorld =
                Matrix4x4.CreateScale(0.1f + MathF.Abs(R(3f)), 0.1f + MathF.Abs(R(3f)), 0.1f + MathF.Abs(R(3f)))
                * shear
                * Matrix4x4.CreateFromYawPitchRoll(R(3f), R(3f), R(3f))
                * Matrix4x4.CreateTranslation(R(4f), R(4f), R(4f));
            var box = new DrawnBox(toWorld);
            var origin = new Vector3(R(8f), R(8f), R(8f));
            var direction = Vector3.Normalize(new Vector3(R(1f), R(1f), R(1f)));
            var max = MathF.Abs(R(16f));
            var margin = i % 3 == 0 ? 0.3f : 0f;
            var hit = box.Raycast(origin, direction, max, out var at, margin);
            if (hit && !box.Contains(origin + direction * at, margin + 1e-3f))
                wrong.Add($"ray {i} says it meets the box at {at}, which is not on it");
            if (hit)
                continue;
            for (var k = 0; k <= 400; k++)
                if (box.Contains(origin + direction * (max * k / 400f), margin - 1e-3f))
                {
                    wrong.Add($"ray {i} says it misses, yet passes through the box at {max * k / 400f}");
                    break;
                }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Take(5)));
    }

    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
