/*
 * Keeps a centre and radius in the object's own space and places them in the world when asked,
 * with both setters writing through the inherited Set.
 */
using System.Numerics;

namespace Aventura.Engine.Physics;

/// <summary>A sphere; its radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set => Set(ref centerValue, value);
    }

    public float radius
    {
        get => radiusValue;
        set => Set(ref radiusValue, value);
    }

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        // Abs makes a mirrored axis count by size: scale (-3, 1, 2) turns radius 0.5 into 1.5.
        var s = Vector3.Abs(t.lossyScale);
        return WorldShape.Sphere(t.TransformPoint(centerValue), radiusValue * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
