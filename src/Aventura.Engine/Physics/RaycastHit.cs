using System.Numerics;

namespace Aventura.Engine.Physics;

/// <summary>Where a ray or swept sphere met a collider.</summary>
public readonly struct RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
{
    public Vector3 point { get; } = point;
    public Vector3 normal { get; } = normal;
    public float distance { get; } = distance;
    public Collider collider { get; } = collider;
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The rigid body's transform when the collider has one, else the collider's own.</summary>
    public Transform transform => rigidbody?.transform ?? collider.transform;

    public override string ToString() => collider is null ? "no hit" : $"hit {collider.name} at {distance:0.###}";
}
