using Aventura.Engine;

namespace Aventura.Game.camera;

/// <summary>Turns an object about the vertical axis with the mouse, except while the game is paused.</summary>
public class followcamScript : Component
{
    public float speedH = 1;

#pragma warning disable CS0414 // a vertical turn was never wanted; kept for the scenes
    public float speedV = 1;
#pragma warning restore CS0414

    private float yaw = 0;
    private readonly float pitch = 0;
    public GameObject? pj;

    protected override void Update()
    {
        if (Time.timeScale == 0f)
            return;
        var mouse = Input.GetAxisRaw("Mouse X");
        if (float.IsFinite(mouse))
            yaw += speedH * mouse;
        pj!.transform.eulerAngles = new System.Numerics.Vector3(pitch, yaw, 0);
    }
}
