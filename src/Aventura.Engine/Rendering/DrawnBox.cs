using System.Numerics;
using System.Runtime.CompilerServices;
using Aventura.Engine.Physics;

namespace Aventura.Engine.Rendering;

/// <summary>
/// The box a renderer's shape is drawn in, in the world: its unit box carried by the transform, turned
/// as the object is turned. Every shape fits inside it, so a point outside it is outside the shape, and a
/// ray that misses it misses the shape. For what the camera may stand in or look through, solid or not.
/// </summary>
public readonly struct DrawnBox
{
    private readonly Matrix4x4 toWorld;
    private readonly Matrix4x4 toLocal;
    private readonly Vector3 scale;
    private readonly Vector3 center;
    private readonly float reach;

    public DrawnBox(MeshRenderer renderer)
        : this(renderer.transform.LocalToWorld) => Renderer = renderer;

    public DrawnBox(Matrix4x4 toWorld)
    {
        this.toWorld = toWorld;
        Matrix4x4.Invert(toWorld, out toLocal);
        var (x, y, z) = (new Vector3(toWorld.M11, toWorld.M12, toWorld.M13), new Vector3(toWorld.M21, toWorld.M22, toWorld.M23), new Vector3(toWorld.M31, toWorld.M32, toWorld.M33));
        scale = new Vector3(x.Length(), y.Length(), z.Length());
        // The ball round the box: from its centre to its farthest corner.
        center = toWorld.Translation;
        reach = 0.5f * MathF.Max(MathF.Max((x + y + z).Length(), (x + y - z).Length()), MathF.Max((x - y + z).Length(), (x - y - z).Length()));
        Renderer = null;
    }

    /// <summary>The renderer the box is of, when it was taken from one.</summary>
    public MeshRenderer? Renderer { get; }

    /// <summary>Corner <paramref name="i"/> (0 to 7) of the box, in the world.</summary>
    public Vector3 Corner(int i) => Vector3.Transform(new Vector3(i % 2 == 0 ? -0.5f : 0.5f, (i / 2) % 2 == 0 ? -0.5f : 0.5f, i / 4 == 0 ? -0.5f : 0.5f), toWorld);

    /// <summary>The upright box round it, in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            var min = Corner(0);
            var max = min;
            for (var i = 1; i < 8; i++)
            {
                var c = Corner(i);
                min = Vector3.Min(min, c);
                max = Vector3.Max(max, c);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Whether the point lies in the box or within <paramref name="margin"/> of it, in world units.</summary>
    public bool Contains(Vector3 point, float margin = 0f)
    {
        var p = Vector3.Transform(point, toLocal);
        return Within(p.X, scale.X, margin) && Within(p.Y, scale.Y, margin) && Within(p.Z, scale.Z, margin);
    }

    private static bool Within(float local, float size, float margin) => size > 1e-6f && MathF.Abs(local) <= 0.5f + margin / size;

    /// <summary>
    /// Where a ray from <paramref name="origin"/> along the unit <paramref name="direction"/> first meets the
    /// box, grown by <paramref name="margin"/> world units each way, within <paramref name="maxDistance"/>; 0
    /// when it starts inside.
    /// </summary>
    // Called many times a frame from the first frame on: compiled optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, float margin = 0f)
    {
        distance = 0f;
        // A ray that passes the ball round the box (grown as the box is: the margin along each of its
        // three axes, and a hair for rounding) misses the box; most rays do, and this costs no turning.
        var dd = Vector3.Dot(direction, direction);
        if (dd > 0f && float.IsFinite(maxDistance))
        {
            var t = Math.Clamp(Vector3.Dot(center - origin, direction) / dd, 0f, MathF.Max(maxDistance, 0f));
            var ball = reach + 3f * MathF.Abs(margin) + 1e-4f * (1f + reach);
            if (Vector3.DistanceSquared(origin + direction * t, center) > ball * ball)
                return false;
        }
        var o = Vector3.Transform(origin, toLocal);
        // The local direction keeps the ray's parameter: a step of t along it is t world units along the ray.
        var d = Vector3.TransformNormal(direction, toLocal);
        var near = 0f;
        var far = maxDistance;
        for (var axis = 0; axis < 3; axis++)
        {
            var (oa, da, size) = axis switch
            {
                0 => (o.X, d.X, scale.X),
                1 => (o.Y, d.Y, scale.Y),
                _ => (o.Z, d.Z, scale.Z),
            };
            var half = 0.5f + (size > 1e-6f ? margin / size : 0f);
            if (MathF.Abs(da) < 1e-9f)
            {
                if (MathF.Abs(oa) > half)
                    return false;
                continue;
            }
            var t1 = (-half - oa) / da;
            var t2 = (half - oa) / da;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far)
                return false;
        }
        distance = near;
        return true;
    }
}
