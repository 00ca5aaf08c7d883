using System.Numerics;
using Aventura.Engine;

namespace Aventura.Content.Building;

/// <summary>Turns its object steadily about one of its own axes: the mill's sails (forward), the shop's turntable (up).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 40f;
    public Vector3 axis = Vector3.UnitZ;

    protected override void Update() =>
        transform.localRotation *= Quaternion.CreateFromAxisAngle(axis, degreesPerSecond * Angles.Deg2Rad * Time.deltaTime);
}
