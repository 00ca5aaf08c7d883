using System.Numerics;
using Aventura.Engine.Physics;

namespace Aventura.Engine.Rendering;

/// <summary>
/// A part that moves between its rest pose and an open pose over time: a door swinging on its hinge,
/// a gate sliding aside, a bridge lowering, a chest lid lifting. It moves toward the open pose while
/// the <see cref="Animator"/> on this object (or a parent) is enabled and, when <see cref="parameter"/>
/// is set, that bool is true; otherwise it moves back to rest. The turn is about the part's own origin,
/// so build a door as a hinge object at its edge with the panel as a child. Colliders under the part
/// move with it, so an open door no longer blocks the way. Runs after the per-frame calls, so it poses
/// the same headless and in the window.
/// </summary>
public sealed class MotionPose : Component
{
    /// <summary>The Animator bool that opens; empty means the Animator being enabled opens.</summary>
    public string parameter = "";

    /// <summary>The open pose's offset from rest, in the part's parent's units.</summary>
    public Vector3 slide;

    /// <summary>The open pose's turn from rest, in degrees about the part's own axes (x, then y, then z).</summary>
    public Vector3 turn;

    /// <summary>Seconds from rest to fully open.</summary>
    public float seconds = 1f;

    /// <summary>The part that moves; this object when not set.</summary>
    public Transform? part;

    private readonly List<Collider> colliders = [];
    private Animator? animator;
    private Transform? moved;
    private Vector3 restPosition;
    private Quaternion restRotation;
    private float amount;
    private bool posed;

    /// <summary>How far open, from 0 (at rest) to 1 (open), before easing.</summary>
    public float Amount => amount;

    public bool IsOpen => amount >= 1f;

    protected override void Start()
    {
        for (var t = transform; t != null && animator == null; t = t.parent)
            animator = t.gameObject.GetComponent<Animator>();
        moved = part ?? transform;
        restPosition = moved.localPosition;
        restRotation = moved.localRotation;
        moved.gameObject.GetComponentsInChildren(colliders);
    }

    protected override void LateUpdate()
    {
        var opening = animator != null && animator.enabled && (parameter.Length == 0 || animator.GetBool(parameter));
        var step = seconds > 0f ? Time.deltaTime / seconds : 1f;
        var next = Math.Clamp(amount + (opening ? step : -step), 0f, 1f);
        if (next == amount && posed)
            return;
        amount = next;
        posed = true;
        // Smoothstep: starts and ends gently, like a hinge with some weight.
        var eased = amount * amount * (3f - 2f * amount);
        var open = Angles.FromEuler(turn.X * eased, turn.Y * eased, turn.Z * eased);
        moved!.localPosition = restPosition + slide * eased;
        moved.localRotation = Quaternion.Normalize(restRotation * open);
        foreach (var c in colliders)
            c.SyncTransform();
    }
}
