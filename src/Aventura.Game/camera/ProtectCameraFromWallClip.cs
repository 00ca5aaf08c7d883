using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Physics;

namespace Aventura.Game.camera;

/// <summary>
/// The follow camera's wall-clip guard: probes from the pivot backwards towards the camera each frame and
/// works out, with smoothing, how far from the pivot the camera may stand. It moves nothing itself.
/// </summary>
public class ProtectCameraFromWallClip : Component
{
    /// <summary>Smoothing time in seconds when the camera must come closer.</summary>
    public float clipMoveTime = 0.05f;

    /// <summary>Smoothing time in seconds when the camera may move back out.</summary>
    public float returnTime = 0.4f;

    public float sphereCastRadius = 0.1f;

#pragma warning disable CS0414 // kept for the scenes; nothing draws the probe
    public bool visualiseInEditor = false;
#pragma warning restore CS0414

    public float closestDistance = 0.5f;

    public bool protecting { get; private set; } = false;

    /// <summary>Colliders whose rigid body's object bears this tag never count as obstacles.</summary>
    public string dontClipTag = "Player";

    private MainCamera? m_Cam;
    public Transform? m_Pivot;
    private float m_OriginalDist;
    private float m_MoveVelocity = 0;
    private float m_CurrentDist;
    private (Vector3 origin, Vector3 direction) m_Ray;

    private readonly List<Collider> overlaps = [];
    // Filled and sorted in place every frame, so the probe allocates nothing. Sorting with a comparer
    // object would make a new delegate on every sort; a comparison made once does not.
    private readonly List<RaycastHit> found = [];
    private static readonly Comparison<RaycastHit> NearestFirst = new RayHitComparer().Compare;

    public float GetCurrentDist() => m_CurrentDist;

    protected override void Awake()
    {
        m_Cam = GetComponent<MainCamera>();
        m_OriginalDist = m_Cam!.distance;
        m_CurrentDist = m_OriginalDist;
    }

    protected override void LateUpdate()
    {
        m_OriginalDist = m_Cam!.distance;
        var targetDist = m_OriginalDist;
        var pivot = m_Pivot!;
        var forward = pivot.forward;
        m_Ray = (pivot.position + forward * sphereCastRadius, -forward);

        var blocked = false;
        Runtime.Physics.OverlapSphere(m_Ray.origin, sphereCastRadius, overlaps);
        foreach (var c in overlaps)
        {
            if (!c.isTrigger && !Ignored(c))
            {
                blocked = true;
                break;
            }
        }

        if (blocked)
        {
            m_Ray.origin += forward * sphereCastRadius;
            Runtime.Physics.RaycastAll(m_Ray.origin, m_Ray.direction, MathF.Max(0f, m_OriginalDist - sphereCastRadius), found);
        }
        else
        {
            Runtime.Physics.SphereCastAll(m_Ray.origin, sphereCastRadius, m_Ray.direction, m_OriginalDist + sphereCastRadius, found);
        }
        found.Sort(NearestFirst);

        var nearest = float.PositiveInfinity;
        var hitSomething = false;
        for (var i = 0; i < found.Count; i++)
        {
            var hit = found[i];
            if (hit.distance < nearest && !hit.collider.isTrigger && !Ignored(hit.collider))
            {
                nearest = hit.distance;
                targetDist = -pivot.InverseTransformPoint(hit.point).Z;
                hitSomething = true;
            }
        }

        protecting = hitSomething;
        var smoothTime = m_CurrentDist > targetDist ? clipMoveTime : returnTime;
        m_CurrentDist = SmoothDamp(m_CurrentDist, targetDist, ref m_MoveVelocity, smoothTime, Time.deltaTime);
        m_CurrentDist = Math.Clamp(m_CurrentDist, closestDistance, MathF.Max(closestDistance, m_OriginalDist));
    }

    private bool Ignored(Collider c) => c.attachedRigidbody is { } body && body.gameObject.CompareTag(dontClipTag);

    /// <summary>Critically damped approach of <paramref name="current"/> to <paramref name="target"/>; never overshoots.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        if (!(deltaTime > 0f))
            return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }
}
