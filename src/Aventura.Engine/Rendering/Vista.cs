using System.Numerics;

namespace Aventura.Engine.Rendering;

/// <summary>
/// What a camera standing at a place and turned a way would show on a screen of a size: where a point
/// falls in pixels (origin top-left) and how deep it is, and the part of the screen a drawn thing spans.
/// </summary>
public readonly struct Vista(Vector3 position, Quaternion rotation, float fieldOfView, float width, float height)
{
    private readonly Quaternion inverse = Quaternion.Inverse(rotation);
    private readonly float f = 1f / MathF.Tan(fieldOfView * 0.5f * Angles.Deg2Rad);
    private readonly float aspect = width / height;

    /// <summary>Nearer than this the camera draws nothing.</summary>
    private const float Near = 0.1f;

    public Vector3 Position => position;

    /// <summary>The point in the camera's own axes: x right, y up, z the depth in front of it.</summary>
    public Vector3 Local(Vector3 world) => Vector3.Transform(world - position, inverse);

    /// <summary>The pixel of a point in the camera's own axes (in front of the camera).</summary>
    public Vector2 Pixel(Vector3 local) => new((local.X * f / aspect / local.Z + 1f) * 0.5f * width, (1f - local.Y * f / local.Z) * 0.5f * height);

    /// <summary>The direction, in the world, of the ray through a pixel.</summary>
    public static Vector3 RayThrough(Vector2 pixel, Quaternion rotation, float fieldOfView, float width, float height)
    {
        var f = 1f / MathF.Tan(fieldOfView * 0.5f * Angles.Deg2Rad);
        var ndcX = pixel.X / width * 2f - 1f;
        var ndcY = 1f - pixel.Y / height * 2f;
        return Vector3.Normalize(Vector3.Transform(new Vector3(ndcX * (width / height) / f, ndcY / f, 1f), rotation));
    }

    /// <summary>
    /// The pixels a drawn box spans on screen, from its least to its greatest corner; null when it is all
    /// behind the camera. The part of the box behind the camera is cut off where it crosses the near plane,
    /// so a thing beside the camera counts for what is seen of it.
    /// </summary>
    public (Vector2 Min, Vector2 Max)? Area(DrawnBox box)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
            corners[i] = Local(box.Corner(i));
        var (min, max, any) = (new Vector2(float.MaxValue), new Vector2(float.MinValue), false);
        var self = this;
        void Take(Vector3 local)
        {
            var p = self.Pixel(local);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            any = true;
        }
        for (var i = 0; i < 8; i++)
        {
            if (corners[i].Z >= Near)
                Take(corners[i]);
            // The box's edges run between corners one bit apart.
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                var j = i ^ bit;
                if (j < i)
                    continue;
                var (a, b) = (corners[i], corners[j]);
                if ((a.Z < Near) != (b.Z < Near))
                    Take(Vector3.Lerp(a, b, (Near - a.Z) / (b.Z - a.Z)));
            }
        }
        return any ? (min, max) : null;
    }
}
