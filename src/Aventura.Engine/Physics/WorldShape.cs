using System.Numerics;

namespace Aventura.Engine.Physics;

internal enum ShapeKind : byte
{
    Box,
    Capsule,
}

/// <summary>
/// A collider placed in the world: an oriented box, or a capsule given by its core segment and radius
/// (a sphere is a capsule whose segment is a point). Every collider kind reduces to one of the two.
/// </summary>
internal readonly struct WorldShape
{
    public readonly ShapeKind Kind;
    public readonly Vector3 Center;
    public readonly Quaternion Rotation;
    public readonly Vector3 HalfExtents;
    public readonly Vector3 A;
    public readonly Vector3 B;
    public readonly float Radius;

    /// <summary>Not turned at all: its local axes are the world's, so nothing needs rotating.</summary>
    public readonly bool Unturned;

    private WorldShape(ShapeKind kind, Vector3 center, Quaternion rotation, Vector3 half, Vector3 a, Vector3 b, float radius)
    {
        Kind = kind;
        Center = center;
        Rotation = rotation;
        Unturned = rotation.IsIdentity;
        HalfExtents = half;
        A = a;
        B = b;
        Radius = radius;
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        new(ShapeKind.Box, center, Quaternion.Normalize(rotation), Vector3.Abs(halfExtents), center, center, 0f);

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new(ShapeKind.Capsule, (a + b) * 0.5f, Quaternion.Identity, Vector3.Zero, a, b, MathF.Abs(radius));

    public static WorldShape Sphere(Vector3 center, float radius) => Capsule(center, center, radius);

    /// <summary>The same shape in the same place, number for number.</summary>
    public bool SameAs(in WorldShape other) =>
        Kind == other.Kind
        && Center.Equals(other.Center)
        && Rotation.Equals(other.Rotation)
        && HalfExtents.Equals(other.HalfExtents)
        && A.Equals(other.A)
        && B.Equals(other.B)
        && Radius.Equals(other.Radius);

    public WorldShape Translated(Vector3 delta) =>
        new(Kind, Center + delta, Rotation, HalfExtents, A + delta, B + delta, Radius);

    public Bounds Bounds
    {
        get
        {
            if (Kind == ShapeKind.Capsule)
            {
                var r = new Vector3(Radius);
                return Bounds.FromMinMax(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
            }
            var m = Matrix4x4.CreateFromQuaternion(Rotation);
            var h = HalfExtents;
            var e = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z
            );
            return new Bounds(Center, e * 2f);
        }
    }

    /// <summary>A box turned only by quarter turns (or not at all): it fills its bounds exactly.</summary>
    public bool FillsBounds
    {
        get
        {
            if (Kind != ShapeKind.Box)
                return false;
            var m = Matrix4x4.CreateFromQuaternion(Rotation);
            return Square(m.M11) && Square(m.M12) && Square(m.M13) && Square(m.M21) && Square(m.M22) && Square(m.M23) && Square(m.M31) && Square(m.M32) && Square(m.M33);

            static bool Square(float v) => MathF.Abs(v) < 1e-6f || MathF.Abs(v) > 1f - 1e-6f;
        }
    }

    /// <summary>The smallest half-thickness: how far the shape may move in one go without skipping a thin wall.</summary>
    public float Thickness =>
        Kind == ShapeKind.Capsule ? Radius : MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z));
}
