using System.Numerics;

namespace Aventura.Engine.Rendering;

/// <summary>A perspective camera. The window draws through the first enabled one (highest depth wins).</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public float depth;
    public Color backgroundColor = Color.Hex("#9fd3f0");

    protected override void Awake() => Runtime.Cameras.Add(this);

    protected override void OnDestroy() => Runtime.Cameras.Remove(this);

    /// <summary>World point to screen pixels (origin top-left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = View();
        var local = view.Local(world);
        if (MathF.Abs(local.Z) < 1e-6f)
            local.Z = 1e-6f;
        var pixel = view.Pixel(local);
        return new Vector3(pixel.X, pixel.Y, local.Z);
    }

    /// <summary>A ray from the camera through a screen pixel (origin top-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var screen = Runtime.Screen;
        return (transform.position, Vista.RayThrough(pixel, transform.rotation, fieldOfView, screen.width, screen.height));
    }

    /// <summary>What this camera shows, as it stands now, on the game's screen.</summary>
    private Vista View() => new(transform.position, transform.rotation, fieldOfView, Runtime.Screen.width, Runtime.Screen.height);
}
