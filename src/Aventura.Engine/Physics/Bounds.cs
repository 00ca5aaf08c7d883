/*
 * Holds a box as a centre and half-sizes that the constructor keeps non-negative through Abs, and
 * derives the corners from those two. The box tests compare centre distances against half-sizes,
 * so boxes or points that only touch count as meeting.
 */
using System.Numerics;

namespace Aventura.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds
{
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = Vector3.Abs(size) * 0.5f;
    }

    public Vector3 center { get; }
    public Vector3 extents { get; }
    public Vector3 size => extents * 2f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - center);
        return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    }

    public bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(other.center - center);
        var e = extents + other.extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>
    /// Moves each face out by the amount: size 2 with amount 0.5 gives size 3 around the same
    /// centre.
    /// </summary>
    public Bounds Expanded(float amount) => new(center, size + new Vector3(amount * 2f));

    public Bounds Encapsulate(Bounds other) =>
        FromMinMax(Vector3.Min(min, other.min), Vector3.Max(max, other.max));

    public override string ToString() => $"Bounds(center {center}, size {size})";
}
