using System.Numerics;
using Aventura.Engine;

namespace Aventura.Content.Building;

/// <summary>Turns its object steadily about its own forward axis: the mill's sails.</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 40f;

    protected override void Update() =>
        transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesPerSecond * Angles.Deg2Rad * Time.deltaTime);
}
