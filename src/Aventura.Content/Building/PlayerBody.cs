using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Physics;

namespace Aventura.Content.Building;

/// <summary>What makes a figure the player: the tag the volumes look for, a kinematic body and its capsule.</summary>
public static class PlayerBody
{
    public static GameObject Place(GameObject figure, Vector3 start, float yaw)
    {
        figure.tag = "Jugador";
        figure.transform.position = start;
        figure.transform.eulerAngles = new Vector3(0, yaw, 0);
        var body = figure.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        // Lifted a little off the ground so that only walls, not the ground, push back.
        var capsule = figure.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 0.95f, 0);
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        return figure;
    }
}
