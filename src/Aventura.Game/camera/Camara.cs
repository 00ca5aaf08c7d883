/*
 * Adds wheel input to a clamped distance in Update; LateUpdate rebuilds the Z-only offset from it
 * and passes that to MainCamera.PlaceBehind with the target.
 */
using System.Numerics;
using Aventura.Engine;

namespace Aventura.Game.camera;

/// <summary>A follow camera whose distance the mouse wheel changes between 0.1 and 15.</summary>
public class Camara : Component
{
    private const float Nearest = 0.1f;
    private const float Farthest = 15f;

    public Transform? lookat;
    private Vector3 dir;
    public float distance;

    protected override void Awake()
    {
        dir = new Vector3(0, 0, distance);
        MainCamera.PlaceBehind(transform, lookat!, dir);
    }

    protected override void Update()
    {
        var wheel = Input.GetAxisRaw("Mouse ScrollWheel");
        // Math.Clamp lets NaN through, so one such reading would stay in distance for good.
        if (!float.IsFinite(wheel))
            wheel = 0f;
        // At 14.5, a reading of 2 gives 15.
        distance = Math.Clamp(distance + wheel, Nearest, Farthest);
    }

    protected override void LateUpdate()
    {
        dir = new Vector3(0, 0, distance);
        MainCamera.PlaceBehind(transform, lookat!, dir);
    }
}
