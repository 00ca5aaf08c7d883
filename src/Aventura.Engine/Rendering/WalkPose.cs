using System.Numerics;

namespace Aventura.Engine.Rendering;

/// <summary>
/// A walk cycle made of swinging limbs. While the bool <see cref="parameter"/> of the Animator on this
/// object (or a parent) is true, each limb swings about its parent's x axis around its joint, legs and
/// arms in opposite phase, and <see cref="body"/> bobs; when it turns false they ease back to rest.
/// A limb's joint is its own origin, so build a leg as a pivot object at the hip with the mesh as a child
/// below it, or give <see cref="AddLimb"/> the joint's height above the limb's centre.
/// Runs after the per-frame calls, so it poses the same headless and in the window.
/// </summary>
public sealed class WalkPose : Component
{
    /// <summary>The Animator bool that means "walking".</summary>
    public string parameter = "";

    /// <summary>Largest swing of a limb, in degrees.</summary>
    public float swingDegrees = 30f;

    /// <summary>Full steps (left and right) per second.</summary>
    public float stepsPerSecond = 1.6f;

    /// <summary>How high the body rises at each step.</summary>
    public float bobHeight = 0.05f;

    /// <summary>The part that bobs (a child holding the body, not the object that moves).</summary>
    public Transform? body;

    private readonly List<Limb> limbs = [];
    private Animator? animator;
    private Vector3 bodyRest;
    private Transform? bodyAtRest;
    private float amount;
    private float lastAmount;
    private float phase;

    public IReadOnlyList<Transform> Limbs => limbs.ConvertAll(l => l.Part);

    /// <summary>How far into the walk the pose is, from 0 (at rest) to 1 (full swing).</summary>
    public float Amount => amount;

    /// <summary>
    /// Adds a limb. Limbs with <paramref name="forwardFirst"/> true swing forward while the others swing
    /// back: give it to the left leg and the right arm. The joint is <paramref name="jointHeight"/> above
    /// the limb's centre, in its parent's units (0 when the limb's origin is the joint).
    /// </summary>
    public WalkPose AddLimb(Transform part, bool forwardFirst, float jointHeight = 0f)
    {
        // A positive turn about x takes a hanging limb's foot back (toward −z).
        limbs.Add(new Limb(part, forwardFirst ? -1f : 1f, part.localPosition, part.localRotation, jointHeight));
        return this;
    }

    /// <summary>Adds the children with these names, wherever they are below this object; missing ones are skipped.</summary>
    public WalkPose AddLimbs(IEnumerable<(string Name, bool ForwardFirst)> parts, float jointHeight = 0f)
    {
        foreach (var (partName, forwardFirst) in parts)
            if (FindBelow(transform, partName) is { } part)
                AddLimb(part, forwardFirst, jointHeight);
        return this;
    }

    private static Transform? FindBelow(Transform root, string childName)
    {
        foreach (var child in root.Children)
        {
            if (child.gameObject.name == childName)
                return child;
            if (FindBelow(child, childName) is { } deeper)
                return deeper;
        }
        return null;
    }

    protected override void Start()
    {
        for (var t = transform; t != null && animator == null; t = t.parent)
            animator = t.gameObject.GetComponent<Animator>();
    }

    protected override void LateUpdate()
    {
        var walking = animator != null && animator.enabled && parameter.Length > 0 && animator.GetBool(parameter);
        var dt = Time.deltaTime;
        // Ease in and out over about a fifth of a second rather than snapping.
        amount = walking ? MathF.Min(1f, amount + dt * 5f) : MathF.Max(0f, amount - dt * 5f);
        if (walking)
            phase += dt * stepsPerSecond * 2f * MathF.PI;
        else if (amount == 0f)
            phase = 0f;
        if (animator != null)
            animator.Phase = phase;
        if (amount == 0f && lastAmount == 0f)
            return;
        lastAmount = amount;
        var swing = MathF.Sin(phase) * swingDegrees * amount * Angles.Deg2Rad;
        foreach (var limb in limbs)
            limb.Pose(swing * limb.Sign);
        if (body != null)
        {
            if (bodyAtRest != body)
            {
                bodyAtRest = body;
                bodyRest = body.localPosition;
            }
            body.localPosition = bodyRest + new Vector3(0f, MathF.Abs(MathF.Sin(phase)) * bobHeight * amount, 0f);
        }
    }

    private sealed record Limb(Transform Part, float Sign, Vector3 RestPosition, Quaternion RestRotation, float JointHeight)
    {
        public void Pose(float radians)
        {
            if (radians == 0f)
            {
                Part.localRotation = RestRotation;
                Part.localPosition = RestPosition;
                return;
            }
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
            var joint = RestPosition + Vector3.Transform(new Vector3(0f, JointHeight, 0f), RestRotation);
            Part.localRotation = Quaternion.Normalize(turn * RestRotation);
            Part.localPosition = joint + Vector3.Transform(RestPosition - joint, turn);
        }
    }
}
