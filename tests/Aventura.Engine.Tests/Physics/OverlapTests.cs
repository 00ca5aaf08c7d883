/*
 * Compares two ways of computing the same geometry on 20,000 random capsules and boxes each: the
 * quick overlap against the full penetration test, and unturned boxes against the general path for
 * turned ones. Differences are collected and the first five are shown in the failure message.
 */
using System.Numerics;
using Aventura.Engine.Physics;

namespace Aventura.Engine.Tests.Physics;

public class OverlapTests
{
    [Fact]
    public void The_quick_overlap_of_capsules_and_boxes_agrees_with_the_full_penetration_test()
    {
        // The fixed seed repeats the same shapes on each run, so a reported case can be
        // reproduced.
        var random = new Random(20261223);
        // Gives a value from -range up to range: a draw of 0.75 with range 2 becomes (1.5 - 1) * 2
        // = 1.
        float R(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        var disagreements = new List<string>();
        for (var i = 0; i < 20_000; i++)
        {
            // The added 0.1 keeps the half sizes between 0.1 and 1.6, so no box is flat.
            var box = WorldShape.Box(new Vector3(R(2), R(2), R(2)), Quaternion.CreateFromYawPitchRoll(R(3), R(3), R(3)), new Vector3(0.1f + MathF.Abs(R(1.5f)), 0.1f + MathF.Abs(R(1.5f)), 0.1f + MathF.Abs(R(1.5f))));
            var a = new Vector3(R(3), R(3), R(3));
            var capsule = WorldShape.Capsule(a, a + new Vector3(R(1.5f), R(1.5f), R(1.5f)), MathF.Abs(R(0.8f)));
            var full = ShapeMath.Penetration(capsule, box, out _, out _);
            // Both argument orders are tried, as the answer must not depend on which shape comes
            // first.
            if (ShapeMath.Overlaps(capsule, box) != full || ShapeMath.Overlaps(box, capsule) != full)
                disagreements.Add($"capsule {capsule.A}–{capsule.B} r {capsule.Radius}, box at {box.Center}: full says {full}");
        }
        Assert.True(disagreements.Count == 0, string.Join("\n", disagreements.Take(5)));
    }

    [Fact]
    public void An_unturned_box_answers_as_the_same_box_given_a_whole_turn_does()
    {
        // (0, 0, 0, -1) turns nothing but is not the identity, so the box it places takes the general path.
        var whole = new Quaternion(0f, 0f, 0f, -1f);
        var random = new Random(20261225);
        float R(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        var disagreements = new List<string>();
        for (var i = 0; i < 20_000; i++)
        {
            var center = new Vector3(R(2), R(2), R(2));
            var half = new Vector3(0.1f + MathF.Abs(R(1.5f)), 0.1f + MathF.Abs(R(1.5f)), 0.1f + MathF.Abs(R(1.5f)));
            var plain = WorldShape.Box(center, Quaternion.Identity, half);
            var turned = WorldShape.Box(center, whole, half);
            // Guards the premise of the test: if both boxes took the same path, their agreement
            // would prove nothing.
            Assert.True(plain.Unturned && !turned.Unturned);
            var a = new Vector3(R(3), R(3), R(3));
            var capsule = WorldShape.Capsule(a, a + new Vector3(R(1.5f), R(1.5f), R(1.5f)), MathF.Abs(R(0.8f)));
            var p = new Vector3(R(3), R(3), R(3));
            var hit = ShapeMath.Penetration(capsule, plain, out var n, out var d);
            var expected = ShapeMath.Penetration(capsule, turned, out var en, out var ed);
            // Normal and depth are compared only when both report a hit; after a miss they are
            // left out of the comparison.
            var close = hit == expected && (!hit || (Vector3.Distance(n, en) < 1e-4f && MathF.Abs(d - ed) < 1e-4f));
            close &= Vector3.Distance(ShapeMath.ClosestPoint(plain, p), ShapeMath.ClosestPoint(turned, p)) < 1e-5f;
            close &= MathF.Abs(ShapeMath.Distance(plain, p) - ShapeMath.Distance(turned, p)) < 1e-5f;
            if (!close)
                disagreements.Add($"capsule {capsule.A}–{capsule.B} r {capsule.Radius}, point {p}, box at {center} size {half * 2}: {hit} {n} {d} against {expected} {en} {ed}");
        }
        Assert.True(disagreements.Count == 0, string.Join("\n", disagreements.Take(5)));
    }
}
