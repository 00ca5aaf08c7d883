using System.Numerics;

namespace Aventura.Engine.Physics;

/// <summary>How capsule-shaped colliders turn their settings into a placed shape.</summary>
internal static class CapsuleShape
{
    /// <summary><paramref name="direction"/>: 0 along x, 1 along y, 2 along z of the object.</summary>
    public static WorldShape Place(Transform t, Vector3 center, float radius, float height, int direction)
    {
        var s = Vector3.Abs(t.lossyScale);
        var axis = direction switch
        {
            0 => Vector3.UnitX,
            2 => Vector3.UnitZ,
            _ => Vector3.UnitY,
        };
        var (along, across) = direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        var r = MathF.Abs(radius) * across;
        var half = MathF.Max(MathF.Abs(height) * along * 0.5f, r);
        var c = t.TransformPoint(center);
        var worldAxis = Vector3.Transform(axis, t.rotation) * (half - r);
        return WorldShape.Capsule(c - worldAxis, c + worldAxis, r);
    }
}
