/*
 * Works out contact between boxes and capsules, a capsule being a core segment with a radius.
 * Penetration picks the test for the pair of kinds: closest core points for two capsules, a search
 * along the core for capsule and box, separating axes for two boxes. Overlaps tries a cheap sample
 * first and falls back on Penetration. The closest-point, distance and component helpers also
 * serve the ray and sweep code, and no state outlives a call.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Aventura.Engine.Physics;

/// <summary>Overlap, penetration and distance between placed shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared with both lengths and squared lengths; as a squared length it stands for 0.001, so
    /// shorter segments count as points.
    /// </summary>
    private const float Epsilon = 1e-6f;

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Most trigger pairs are a body standing well inside a volume: a point of its core inside
        // (or within its radius of) the box settles it without searching the segment.
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Box && CoreSampleTouches(a, b))
            return true;
        if (b.Kind == ShapeKind.Capsule && a.Kind == ShapeKind.Box && CoreSampleTouches(b, a))
            return true;
        // A failed sample proves nothing, since the nearest core point may lie between the
        // samples, so the full test decides.
        return Penetration(a, b, out _, out _);
    }

    /// <summary>An end or the middle of the capsule's core lies closer to the box than the radius.</summary>
    private static bool CoreSampleTouches(in WorldShape capsule, in WorldShape box)
    {
        var r2 = capsule.Radius * capsule.Radius;
        return Touches(capsule.A, box, r2) || Touches(capsule.B, box, r2) || Touches((capsule.A + capsule.B) * 0.5f, box, r2);
    }

    /// <summary>
    /// Strictly less, so a capsule that just touches the box does not overlap it, in line with
    /// CapsuleBox. Squared lengths save a square root.
    /// </summary>
    private static bool Touches(Vector3 p, in WorldShape box, float r2) => Vector3.DistanceSquared(p, ClosestOnBox(box, p)) < r2;

    /// <summary>
    /// True when the shapes overlap; <paramref name="normal"/> is the unit direction that moves
    /// <paramref name="a"/> out of <paramref name="b"/> and <paramref name="depth"/> how far.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        // Read normal and depth only when the result is true: after a miss they may hold
        // leftovers, such as a negative depth.
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
            return BoxBox(a, b, out normal, out depth);
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
            return CapsuleCapsule(a, b, out normal, out depth);
        if (a.Kind == ShapeKind.Capsule)
            return CapsuleBox(a, b, out normal, out depth);
        // CapsuleBox takes the capsule first and its normal moves the capsule out. Here a is the
        // box, so the direction is flipped.
        var hit = CapsuleBox(b, a, out normal, out depth);
        normal = -normal;
        return hit;
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box)
            return ClosestOnBox(s, p);
        var c = ClosestOnSegment(s.A, s.B, p);
        var d = p - c;
        var len = d.Length();
        // A point within the radius is its own answer, which also keeps a zero length out of the
        // division.
        return len <= s.Radius ? p : c + d * (s.Radius / len);
    }

    /// <summary>Distance from a point to the shape's surface; zero or less inside.</summary>
    public static float Distance(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Capsule)
            return Vector3.Distance(p, ClosestOnSegment(s.A, s.B, p)) - s.Radius;
        var local = ToLocal(s, p);
        // How far the point lies past the faces on each axis, negative within them. With half
        // extents of 1, (3,0,0) gives (2,-1,-1) and a distance of 2; (0.75,0,0) gives
        // (-0.25,-1,-1) and -0.25, the way to the nearest face.
        var q = Vector3.Abs(local) - s.HalfExtents;
        var outside = Vector3.Max(q, Vector3.Zero).Length();
        var inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    // Turning by no rotation gives the same numbers, so an unturned box skips the turns.
    public static Vector3 ToLocal(in WorldShape box, Vector3 p) =>
        box.Unturned ? p - box.Center : Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));

    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        // Clamping each axis on its own gives the nearest point only in the box's frame, where the
        // faces line up with the axes. A point inside is unchanged.
        var local = Vector3.Clamp(ToLocal(box, p), -box.HalfExtents, box.HalfExtents);
        return box.Center + (box.Unturned ? local : Vector3.Transform(local, box.Rotation));
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < Epsilon)
            return a;
        // Clamping keeps the answer on the segment: for ends at x = 0 and 10, a point at x = 12
        // gives 1.2, cut to 1, the far end.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Two capsules overlap when their cores come closer than the sum of the radii. Radii of 0.5
    /// with cores 0.8 apart give a depth of 0.2.
    /// </summary>
    private static bool CapsuleCapsule(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        ClosestBetweenSegments(a.A, a.B, b.A, b.B, out var pa, out var pb);
        var d = pa - pb;
        var dist = d.Length();
        var reach = a.Radius + b.Radius;
        if (dist >= reach)
        {
            normal = Vector3.Zero;
            depth = 0f;
            return false;
        }
        // Cores that cross leave no direction to push along, so straight up is used to keep the
        // normal unit length.
        normal = dist > Epsilon ? d / dist : Vector3.UnitY;
        depth = reach - dist;
        return true;
    }

    private static bool CapsuleBox(in WorldShape capsule, in WorldShape box, out Vector3 normal, out float depth)
    {
        var p = NearestSegmentPointToBox(capsule, box);
        var q = ClosestOnBox(box, p);
        var d = p - q;
        var dist = d.Length();
        // With the core outside the box, the line from the box to the nearest core point is the
        // way out.
        if (dist > Epsilon)
        {
            normal = d / dist;
            depth = capsule.Radius - dist;
            return depth > 0f;
        }
        // The core is inside the box: leave through the nearest face.
        var local = ToLocal(box, p);
        var axis = 0;
        var best = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            // Distance to the nearer face on this axis. Half extents (2,1,2) and a point at
            // (0.5,0.8,0) give 1.5, 0.2 and 2, so it leaves through Y.
            var pen = Component(box.HalfExtents, i) - MathF.Abs(Component(local, i));
            if (pen < best)
            {
                best = pen;
                axis = i;
            }
        }
        var dir = Vector3.Zero;
        SetComponent(ref dir, axis, Component(local, axis) >= 0f ? 1f : -1f);
        normal = Vector3.Transform(dir, box.Rotation);
        // Reaching the face is not enough: the core point must end a full radius beyond it.
        depth = best + capsule.Radius;
        return true;
    }

    /// <summary>The point of a capsule's core segment nearest to a box; distance to a box is convex along a line.</summary>
    // Called many times a frame from the first frame on: compiled optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 NearestSegmentPointToBox(in WorldShape capsule, in WorldShape box)
    {
        if (Vector3.DistanceSquared(capsule.A, capsule.B) < Epsilon)
            return capsule.A;
        float lo = 0f,
            hi = 1f;
        // Each pass drops a third of the range, so 40 passes leave about a ten-millionth of the
        // core's length.
        for (var i = 0; i < 40; i++)
        {
            var m1 = lo + (hi - lo) / 3f;
            var m2 = hi - (hi - lo) / 3f;
            var p1 = Vector3.Lerp(capsule.A, capsule.B, m1);
            var p2 = Vector3.Lerp(capsule.A, capsule.B, m2);
            // Distance along the core falls and then rises, so the third beyond the farther sample
            // can go. On a tie a nearest point lies between the samples, and either outer third
            // may be dropped.
            if (Vector3.DistanceSquared(p1, ClosestOnBox(box, p1)) <= Vector3.DistanceSquared(p2, ClosestOnBox(box, p2)))
                hi = m2;
            else
                lo = m1;
        }
        return Vector3.Lerp(capsule.A, capsule.B, (lo + hi) * 0.5f);
    }

    /// <summary>
    /// Two boxes are apart exactly when a gap shows along one of 15 directions: three face axes of
    /// each, and the nine cross products of their edges. With no gap, the direction of least
    /// overlap is the way out.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        // The rows of the matrix are the box's own axes in world space, since System.Numerics
        // multiplies row vectors.
        Span<Vector3> axesA = [new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33)];
        Span<Vector3> axesB = [new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33)];
        var sat = new Separation(a.HalfExtents, ma, b.HalfExtents, mb, b.Center - a.Center);
        for (var i = 0; i < 3; i++)
        {
            if (!sat.Test(axesA[i], false) || !sat.Test(axesB[i], false))
                break;
        }
        // Faces go first because an edge axis must beat the best so far by a margin. A gap found
        // there leaves Separated set, which skips these loops.
        for (var i = 0; i < 3 && !sat.Separated; i++)
            for (var j = 0; j < 3 && !sat.Separated; j++)
                sat.Test(Vector3.Cross(axesA[i], axesB[j]), true);
        normal = sat.BestNormal;
        depth = sat.BestDepth;
        return !sat.Separated;
    }

    /// <summary>
    /// Keeps the smallest overlap seen so far. Test changes the struct itself, so call it on the
    /// one variable and not on a copy.
    /// </summary>
    private struct Separation(Vector3 ha, Matrix4x4 ma, Vector3 hb, Matrix4x4 mb, Vector3 offset)
    {
        public float BestDepth = float.MaxValue;
        public Vector3 BestNormal = Vector3.UnitY;
        public bool Separated;

        public bool Test(Vector3 axis, bool edge)
        {
            var len2 = axis.LengthSquared();
            // Parallel edges have a cross product near zero, which gives no usable direction; the
            // axis is passed over as showing no gap.
            if (len2 < 1e-8f)
                return true;
            axis /= MathF.Sqrt(len2);
            var ra = Project(ha, ma, axis);
            var rb = Project(hb, mb, axis);
            var dist = Vector3.Dot(offset, axis);
            // Half widths of 1 and 1 with centres 1.5 apart along the axis overlap by 0.5.
            var overlap = ra + rb - MathF.Abs(dist);
            if (overlap <= 0f)
            {
                Separated = true;
                return false;
            }
            // Face axes win near-ties so resting boxes are pushed straight out, not along an edge.
            if (edge ? overlap < BestDepth - 1e-4f : overlap < BestDepth)
            {
                BestDepth = overlap;
                // The offset runs from a to b, so a positive distance means a must move against
                // the axis.
                BestNormal = dist > 0f ? -axis : axis;
            }
            return true;
        }
    }

    /// <summary>
    /// Half the box's width along a unit axis: each half extent counts by how closely its side
    /// follows the axis. A cube of half extent 0.5 turned 45 degrees reaches about 0.707.
    /// </summary>
    private static float Project(Vector3 half, Matrix4x4 m, Vector3 axis) =>
        half.X * MathF.Abs(m.M11 * axis.X + m.M12 * axis.Y + m.M13 * axis.Z)
        + half.Y * MathF.Abs(m.M21 * axis.X + m.M22 * axis.Y + m.M23 * axis.Z)
        + half.Z * MathF.Abs(m.M31 * axis.X + m.M32 * axis.Y + m.M33 * axis.Z);

    /// <summary>Closest points of two segments (p1-q1 and p2-q2).</summary>
    public static void ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // The answers are p1 + d1 * s and p2 + d2 * t, with s and t held between 0 and 1. Segments
        // too short to divide by their length are handled as points first.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s,
            t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // The denominator nears zero for parallel segments, where many pairs are equally
                // near; starting from p1 gives one of them.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When the best t falls off the second segment, it is set to that end and s is
                // worked out again for it; keeping the old s would give a pair that is not the
                // nearest.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// An index other than 0 or 1 reads Z, so callers must keep to 0, 1 and 2.
    /// </summary>
    public static float Component(Vector3 v, int i) =>
        i switch
        {
            0 => v.X,
            1 => v.Y,
            _ => v.Z,
        };

    public static void SetComponent(ref Vector3 v, int i, float value)
    {
        if (i == 0)
            v.X = value;
        else if (i == 1)
            v.Y = value;
        else
            v.Z = value;
    }
}
