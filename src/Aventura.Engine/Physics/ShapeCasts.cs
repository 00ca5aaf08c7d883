/*
 * Finds where a ray or a swept sphere first meets one box or capsule. Ray sends the shape to a
 * slab test for boxes or a quadratic one for capsules. Sphere settles contact at the start first,
 * then treats a capsule as a ray test against a fatter capsule and walks towards a box by its
 * distance field. The closest-point and distance work is done by ShapeMath, and nothing is kept
 * between calls.
 */
using System.Numerics;

namespace Aventura.Engine.Physics;

/// <summary>Rays and swept spheres against placed shapes. Directions are unit length.</summary>
internal static class ShapeCasts
{
    /// <summary>
    /// A ray against a shape. A ray that starts inside the shape does not hit it, as in common engines:
    /// a camera standing inside a volume still sees what lies beyond it.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        if (s.Kind == ShapeKind.Box)
            return RayBox(s, origin, dir, maxDistance, out distance, out normal);
        return RayCapsule(s.A, s.B, s.Radius, origin, dir, maxDistance, out distance, out normal);
    }

    /// <summary>
    /// A sphere of <paramref name="radius"/> swept along a ray. A shape the sphere already touches at the
    /// start is hit at distance 0, its normal facing back along the sweep.
    /// </summary>
    public static bool Sphere(
        in WorldShape s,
        Vector3 origin,
        float radius,
        Vector3 dir,
        float maxDistance,
        out float distance,
        out Vector3 point,
        out Vector3 normal
    )
    {
        // This has to come before the capsule branch: RayCapsule reports no hit for a start
        // inside, so a sphere already in contact would pass through.
        if (ShapeMath.Distance(s, origin) <= radius)
        {
            distance = 0f;
            point = ShapeMath.ClosestPoint(s, origin);
            normal = -dir;
            return true;
        }
        if (s.Kind == ShapeKind.Capsule)
        {
            // The sphere's centre touches a capsule grown by the sphere's radius just when the
            // sphere touches the real one: radii 0.5 and 0.2 make a ray test against 0.7.
            if (!RayCapsule(s.A, s.B, s.Radius + radius, origin, dir, maxDistance, out distance, out normal))
            {
                point = default;
                return false;
            }
            // The ray met the grown surface at the sphere's centre; going back one sphere radius
            // along the normal gives the contact on the real capsule.
            point = origin + dir * distance - normal * radius;
            return true;
        }
        // Sphere tracing: the box's distance field never lets the sweep step past the surface.
        var t = 0f;
        // Steps shrink as a sweep grazes the box, so the count is capped; running out counts as a
        // miss.
        for (var i = 0; i < 96; i++)
        {
            var p = origin + dir * t;
            var gap = ShapeMath.Distance(s, p) - radius;
            // Slanting approaches only creep up on the surface, so a small gap counts as contact.
            // Head on, radius 0.5 and a centre 3 from the face give a gap of 2.5, then 0, and a
            // hit at 2.5.
            if (gap < 1e-4f)
            {
                distance = t;
                point = ShapeMath.ClosestOnBox(s, p);
                var n = p - point;
                normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
                return true;
            }
            t += gap;
            if (t > maxDistance)
                break;
        }
        distance = 0f;
        point = default;
        normal = default;
        return false;
    }

    /// <summary>
    /// Cuts the ray by the three pairs of faces; it is inside the box between the last entry and
    /// the first exit.
    /// </summary>
    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // For a unit rotation the conjugate is the inverse. Turning keeps lengths, so distances
        // found in the box's frame hold in the world.
        var inverse = Quaternion.Conjugate(s.Rotation);
        var o = Vector3.Transform(origin - s.Center, inverse);
        var d = Vector3.Transform(dir, inverse);
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        distance = 0f;
        normal = default;
        for (var i = 0; i < 3; i++)
        {
            var oi = ShapeMath.Component(o, i);
            var di = ShapeMath.Component(d, i);
            var hi = ShapeMath.Component(s.HalfExtents, i);
            // A ray parallel to these faces never crosses them: it misses if it runs outside them,
            // otherwise this axis sets no limit. Dividing by di would blow up.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (MathF.Abs(oi) > hi)
                    return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var faceSign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                faceSign = 1f;
            }
            // The latest entry is the face really hit. With half extent 1, a start at x = -3 and
            // direction +X, t1 is 2, t2 is 4 and the normal is -X.
            if (t1 > tEnter)
            {
                tEnter = t1;
                axis = i;
                sign = faceSign;
            }
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit)
                return false;
        }
        // A negative entry means the start is inside the box or past it, and neither is a hit.
        if (axis < 0 || tEnter < 0f || tEnter > maxDistance)
            return false;
        var n = Vector3.Zero;
        ShapeMath.SetComponent(ref n, axis, sign);
        normal = Vector3.Transform(n, s.Rotation);
        distance = tEnter;
        return true;
    }

    /// <summary>
    /// Takes the nearest hit among the two end spheres and the side between them.
    /// </summary>
    private static bool RayCapsule(
        Vector3 a,
        Vector3 b,
        float radius,
        Vector3 origin,
        Vector3 dir,
        float maxDistance,
        out float distance,
        out Vector3 normal
    )
    {
        distance = 0f;
        normal = default;
        // Without this, a ray starting in the middle of the capsule could hit an end sphere from
        // within.
        if (Vector3.Distance(origin, ShapeMath.ClosestOnSegment(a, b, origin)) <= radius)
            return false;
        var best = float.PositiveInfinity;
        TrySphere(a, radius, origin, dir, ref best);
        TrySphere(b, radius, origin, dir, ref best);
        var axis = b - a;
        var len2 = axis.LengthSquared();
        if (len2 > 1e-12f)
        {
            // The side of the capsule: points at the radius from the axis, between the two ends.
            var oa = origin - a;
            var bard = Vector3.Dot(axis, dir);
            var baoa = Vector3.Dot(axis, oa);
            var qa = len2 - bard * bard;
            var qb = len2 * Vector3.Dot(oa, dir) - baoa * bard;
            var qc = len2 * oa.LengthSquared() - baoa * baoa - radius * radius * len2;
            var h = qb * qb - qa * qc;
            // qa nears zero when the ray runs along the axis; it can then enter only through an
            // end, which the spheres have covered.
            if (qa > 1e-12f && h >= 0f)
            {
                var t = (-qb - MathF.Sqrt(h)) / qa;
                // Place along the axis scaled by its squared length: 0 at a, len2 at b. Hits
                // outside that range lie on the endless cylinder, not the capsule.
                var y = baoa + t * bard;
                if (t >= 0f && y > 0f && y < len2 && t < best)
                    best = t;
            }
        }
        if (float.IsPositiveInfinity(best) || best > maxDistance)
            return false;
        var p = origin + dir * best;
        var n = p - ShapeMath.ClosestOnSegment(a, b, p);
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        distance = best;
        return true;
    }

    /// <summary>
    /// Lowers best to the nearer root of the sphere's quadratic, whose leading term is 1 because
    /// dir is unit length. A centre 5 ahead with radius 1 gives b = -5, c = 24, h = 1 and t = 4.
    /// </summary>
    private static void TrySphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, ref float best)
    {
        var oc = origin - center;
        var b = Vector3.Dot(oc, dir);
        var c = oc.LengthSquared() - radius * radius;
        var h = b * b - c;
        if (h < 0f)
            return;
        var t = -b - MathF.Sqrt(h);
        if (t >= 0f && t < best)
            best = t;
    }
}
