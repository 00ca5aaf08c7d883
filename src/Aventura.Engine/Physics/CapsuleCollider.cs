using System.Numerics;

namespace Aventura.Engine.Physics;

/// <summary>A capsule of total <see cref="height"/> along one of the object's axes (y unless told otherwise).</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public Vector3 center
    {
        get => centerValue;
        set => Set(ref centerValue, value);
    }

    public float radius
    {
        get => radiusValue;
        set => Set(ref radiusValue, value);
    }

    public float height
    {
        get => heightValue;
        set => Set(ref heightValue, value);
    }

    /// <summary>0 along x, 1 along y, 2 along z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            directionValue = Math.Clamp(value, 0, 2);
            Changed();
        }
    }

    internal override WorldShape ComputeShape() =>
        CapsuleShape.Place(transform, centerValue, radiusValue, heightValue, directionValue);
}
