using System.Numerics;
using Aventura.Engine;

namespace Aventura.Game.camera;

/// <summary>
/// The follow camera: stays behind its target along the target's forward axis and looks at it, at the
/// distance the wall-clip guard on the same object allows.
/// </summary>
public class MainCamera : Component
{
    public Transform? lookat;
    private Vector3 dir;

    /// <summary>Nominal distance; the guard never lets the camera go further.</summary>
    public float distance;

    /// <summary>Distance in use, copied from the guard each frame.</summary>
    public float fixed_distance = 0;

    private ProtectCameraFromWallClip? cam_collider;

    /// <summary>1 while the player stands in a close-up volume; the player's movement sets it, nothing here acts on it.</summary>
    public int dato_acercamiento_camara = 0;

    protected override void Awake()
    {
        cam_collider = GetComponent<ProtectCameraFromWallClip>();
        dir = new Vector3(0, 0, distance);
        Place();
    }

    // The guard's value is the one it worked out at the end of the previous frame.
    protected override void Update() => fixed_distance = cam_collider!.GetCurrentDist();

    protected override void LateUpdate()
    {
        dir = new Vector3(0, 0, fixed_distance);
        Place();
    }

    private void Place() => PlaceBehind(transform, lookat!, dir);

    /// <summary>Puts the camera <paramref name="offset"/> behind the target in the target's own frame, looking at it.</summary>
    internal static void PlaceBehind(Transform camera, Transform target, Vector3 offset)
    {
        camera.position = target.position - Vector3.Transform(offset, target.rotation);
        camera.LookAt(target.position);
    }
}
