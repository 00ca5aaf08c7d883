using System.Numerics;
using Aventura.Engine.Physics;

namespace Aventura.Engine.Rendering;

/// <summary>
/// The part of the world a camera can draw: between its near and far planes, inside the four sides of
/// its picture. A box wholly outside one of the six planes draws no pixel; a box that only might show is
/// counted as seen, so asking never loses a thing that would have been drawn.
/// </summary>
public readonly struct ViewVolume
{
    // Planes as (normal, offset) with the inside where dot(normal, p) + offset >= 0.
    private readonly Vector4 near, far, left, right, bottom, top;

    /// <param name="position">Where the camera stands.</param>
    /// <param name="rotation">How it is turned: its own z is the depth in front of it, x its right, y its up.</param>
    /// <param name="fieldOfView">The picture's height as an angle, in degrees.</param>
    /// <param name="aspect">The picture's width over its height.</param>
    public ViewVolume(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float nearPlane, float farPlane)
    {
        rotation = Quaternion.Normalize(rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var rightAxis = Vector3.Transform(Vector3.UnitX, rotation);
        var upAxis = Vector3.Transform(Vector3.UnitY, rotation);
        var tanY = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * Angles.Deg2Rad);
        var tanX = tanY * (aspect > 0f && float.IsFinite(aspect) ? aspect : 1f);
        near = Plane(forward, position + forward * nearPlane);
        far = Plane(-forward, position + forward * farPlane);
        // A side's inside: x <= z * tan, that is dot(p, forward * tan - side) >= 0 in the camera's axes.
        right = Plane(forward * tanX - rightAxis, position);
        left = Plane(forward * tanX + rightAxis, position);
        top = Plane(forward * tanY - upAxis, position);
        bottom = Plane(forward * tanY + upAxis, position);
    }

    private static Vector4 Plane(Vector3 normal, Vector3 through)
    {
        normal = Vector3.Normalize(normal);
        return new Vector4(normal, -Vector3.Dot(normal, through));
    }

    /// <summary>Whether any of the upright box from <paramref name="min"/> to <paramref name="max"/> may be drawn.</summary>
    public bool Sees(Vector3 min, Vector3 max) =>
        Inside(near, min, max) && Inside(far, min, max) && Inside(left, min, max) && Inside(right, min, max) && Inside(bottom, min, max) && Inside(top, min, max);

    /// <summary>Whether any of the box may be drawn.</summary>
    public bool Sees(Bounds box) => Sees(box.min, box.max);

    // The box's corner farthest along the plane's normal decides: if even it is outside, all of the box is.
    // A hair of slack keeps rounding from dropping a box that touches the plane.
    private static bool Inside(Vector4 plane, Vector3 min, Vector3 max)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        var corner = new Vector3(n.X >= 0f ? max.X : min.X, n.Y >= 0f ? max.Y : min.Y, n.Z >= 0f ? max.Z : min.Z);
        var slack = 1e-4f * (1f + MathF.Abs(plane.W));
        return Vector3.Dot(n, corner) + plane.W >= -slack;
    }

    /// <summary>The upright box round a box given in an object's own axes, carried into the world by <paramref name="toWorld"/>.</summary>
    public static (Vector3 Min, Vector3 Max) Carry(Vector3 min, Vector3 max, Matrix4x4 toWorld)
    {
        // Centre and half sizes: each world axis takes the absolute share of each local one.
        var center = Vector3.Transform((min + max) * 0.5f, toWorld);
        var half = (max - min) * 0.5f;
        var reach = new Vector3(
            MathF.Abs(toWorld.M11) * half.X + MathF.Abs(toWorld.M21) * half.Y + MathF.Abs(toWorld.M31) * half.Z,
            MathF.Abs(toWorld.M12) * half.X + MathF.Abs(toWorld.M22) * half.Y + MathF.Abs(toWorld.M32) * half.Z,
            MathF.Abs(toWorld.M13) * half.X + MathF.Abs(toWorld.M23) * half.Y + MathF.Abs(toWorld.M33) * half.Z
        );
        return (center - reach, center + reach);
    }
}
