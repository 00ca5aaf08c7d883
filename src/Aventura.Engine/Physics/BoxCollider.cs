using System.Numerics;

namespace Aventura.Engine.Physics;

/// <summary>A box, <see cref="size"/> in the object's own axes, scaled by its transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    public Vector3 center
    {
        get => centerValue;
        set => Set(ref centerValue, value);
    }

    public Vector3 size
    {
        get => sizeValue;
        set => Set(ref sizeValue, value);
    }

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        return WorldShape.Box(t.TransformPoint(centerValue), t.rotation, sizeValue * t.lossyScale * 0.5f);
    }
}
