/*
 * Answers ray, sphere-sweep and sphere-overlap queries, and turns mouse clicks into a ray. The ray
 * and sweep methods go through Cast, which takes nearby static colliders from the hash, adds the
 * moving ones, tests their shapes and sorts the hits. OverlapSphere follows the same path with an
 * overlap test. Both flush queued static changes first, so queries see settings changed since the
 * last step. The candidate and scratch lists are shared by the whole world, so queries must not
 * run at the same time on several threads.
 */
using System.Numerics;

namespace Aventura.Engine.Physics;

/// <summary>
/// Ray, swept-sphere and overlap queries. Results come nearest first; triggers are included unless asked
/// not to be. A ray that starts inside a collider does not hit that collider; a swept sphere that starts
/// touching one hits it at distance 0.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Holds hits only during a call; it is emptied before returning so that it does not keep
    /// colliders alive.
    /// </summary>
    private readonly List<RaycastHit> scratchHits = [];
    private readonly List<(float Distance, int Id, Collider Collider)> scratchOverlaps = [];

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = true) =>
        Raycast(origin, direction, maxDistance, out hit, includeTriggers);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = true)
    {
        // Cast collects and sorts all hits even though just the first is wanted, so this costs as
        // much as RaycastAll.
        Cast(origin, 0f, direction, maxDistance, includeTriggers, scratchHits);
        hit = scratchHits.Count > 0 ? scratchHits[0] : default;
        var found = scratchHits.Count > 0;
        scratchHits.Clear();
        return found;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        Cast(origin, 0f, direction, maxDistance, includeTriggers, scratchHits);
        var all = scratchHits.ToArray();
        scratchHits.Clear();
        return all;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, bool includeTriggers = true)
    {
        Cast(origin, 0f, direction, maxDistance, includeTriggers, results);
        return results.Count;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = true)
    {
        // A radius of exactly 0 is cast as a ray, and then follows the ray rule for starting
        // inside a collider.
        Cast(origin, radius, direction, maxDistance, includeTriggers, scratchHits);
        hit = scratchHits.Count > 0 ? scratchHits[0] : default;
        var found = scratchHits.Count > 0;
        scratchHits.Clear();
        return found;
    }

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        Cast(origin, radius, direction, maxDistance, includeTriggers, scratchHits);
        var all = scratchHits.ToArray();
        scratchHits.Clear();
        return all;
    }

    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, List<RaycastHit> results, bool includeTriggers = true)
    {
        Cast(origin, radius, direction, maxDistance, includeTriggers, results);
        return results.Count;
    }

    /// <summary>Colliders touching the sphere, nearest surface first.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, bool includeTriggers = true)
    {
        var found = new List<Collider>();
        OverlapSphere(center, radius, found, includeTriggers);
        return found.ToArray();
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        // The results are already cleared here, so bad input leaves an empty list, not the
        // previous answer. A radius of 0 is allowed.
        if (!IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
            return 0;
        FlushPending();
        var sphere = WorldShape.Sphere(center, radius);
        var bounds = sphere.Bounds;
        candidates.Clear();
        statics.Query(bounds, NextStamp(), candidates);
        AddMovingCandidates();
        scratchOverlaps.Clear();
        foreach (var c in candidates)
        {
            if (!c.IsActiveAndEnabled || (c.isTrigger && !includeTriggers))
                continue;
            // A moving collider's stored shape dates from an earlier step, so it is computed now;
            // a static one was brought up to date by the flush.
            var shape = c.IsMoving ? c.ComputeShape() : c.Shape;
            // Distances below zero become 0, so such colliders tie and are ordered by Id.
            if (ShapeMath.Overlaps(sphere, shape))
                scratchOverlaps.Add((MathF.Max(0f, ShapeMath.Distance(shape, center)), c.Id, c));
        }
        // List.Sort does not keep the order of equal items. Ids grow as colliders are added, so
        // ties come out in that order on each run of the query.
        scratchOverlaps.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Id.CompareTo(b.Id));
        foreach (var o in scratchOverlaps)
            results.Add(o.Collider);
        scratchOverlaps.Clear();
        return results.Count;
    }

    /// <summary>
    /// Moving colliders are not in the hash, so they are all added without a distance check and the
    /// shape tests sort them out.
    /// </summary>
    private void AddMovingCandidates()
    {
        for (var i = 0; i < movingList.Count; i++)
            candidates.Add(movingList[i]);
    }

    private void Cast(Vector3 origin, float radius, Vector3 direction, float maxDistance, bool includeTriggers, List<RaycastHit> results)
    {
        results.Clear();
        // Infinity is a valid maximum distance. NaN needs its own check because comparing it with
        // 0 is false.
        if (!IsFinite(origin) || !IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f)
            return;
        // Rejects directions shorter than about 1e-6, which cannot be normalized reliably.
        if (!float.IsFinite(radius) || radius < 0f || direction.LengthSquared() < 1e-12f)
            return;
        FlushPending();
        // Distances are in world units whatever the length of the direction: (0, 0, 5) with
        // maximum 10 reaches 10 units, not 50.
        var dir = Vector3.Normalize(direction);
        candidates.Clear();
        statics.QueryRay(origin, dir, maxDistance, radius, NextStamp(), candidates);
        AddMovingCandidates();
        foreach (var c in candidates)
        {
            if (!c.IsActiveAndEnabled || (c.isTrigger && !includeTriggers))
                continue;
            var shape = c.IsMoving ? c.ComputeShape() : c.Shape;
            if (radius == 0f)
            {
                // The ray's hit point is worked out from its distance, while the sweep below
                // supplies its own, since a sphere touches away from its centre line.
                if (ShapeCasts.Ray(shape, origin, dir, maxDistance, out var d, out var n))
                    results.Add(new RaycastHit(origin + dir * d, n, d, c));
            }
            else if (ShapeCasts.Sphere(shape, origin, radius, dir, maxDistance, out var d, out var p, out var n))
                results.Add(new RaycastHit(p, n, d, c));
        }
        results.Sort(static (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.collider.Id.CompareTo(b.collider.Id));
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Sends a click to the object under the mouse when the left button went down. A click reaches what
    /// the player sees: trigger volumes, which nobody sees, let it through to what stands behind them.
    /// </summary>
    internal void DispatchClicks()
    {
        // A click on an interface widget stops here and does not also reach the object behind it.
        if (!runtime.Input.GetMouseButtonDown(0) || runtime.Ui.PointerOverWidget)
            return;
        var camera = runtime.MainCamera;
        if (camera == null)
            return;
        var (origin, direction) = camera.ScreenPointToRay(runtime.Input.mousePosition);
        // The far clip plane limits the ray, so an object beyond the camera's drawing range gets
        // no click.
        if (Raycast(origin, direction, camera.farClipPlane, out var hit, includeTriggers: false))
            runtime.SendMouseDown(hit.collider.gameObject);
    }
}
