using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Rendering;

namespace Aventura.Content.Building;

/// <summary>
/// Swings its object back about its own x axis as far as the figure it hangs from is into its walk, with
/// a small flutter on top: a cape lifting in the air of the child's steps, and falling back when she stops.
/// </summary>
public sealed class Flutter : Component
{
    /// <summary>How far back it swings at a full walk, in degrees.</summary>
    public float walkDegrees = 18f;

    /// <summary>How much it flutters at a full walk, either way, in degrees.</summary>
    public float flutterDegrees = 5f;

    /// <summary>Flutters per second.</summary>
    public float flutterPerSecond = 2.6f;

    private WalkPose? walk;
    private Quaternion rest;
    private float phase;

    /// <summary>How far it is swung back now, in degrees.</summary>
    public float Degrees { get; private set; }

    protected override void Start()
    {
        rest = transform.localRotation;
        for (var t = transform.parent; t != null && walk == null; t = t.parent)
            walk = t.gameObject.GetComponent<WalkPose>();
    }

    protected override void LateUpdate()
    {
        var amount = walk?.Amount ?? 0f;
        phase = (phase + Time.deltaTime * flutterPerSecond) % 1f;
        Degrees = amount * (walkDegrees + flutterDegrees * MathF.Sin(2f * MathF.PI * phase));
        transform.localRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, Degrees * Angles.Deg2Rad);
    }
}
