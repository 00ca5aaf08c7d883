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
        var screen = Runtime.Screen;
        var local = transform.InverseTransformDirection(world - transform.position);
        if (MathF.Abs(local.Z) < 1e-6f)
            local.Z = 1e-6f;
        var f = 1f / MathF.Tan(fieldOfView * 0.5f * Angles.Deg2Rad);
        var aspect = (float)screen.width / screen.height;
        var ndcX = local.X * f / aspect / local.Z;
        var ndcY = local.Y * f / local.Z;
        return new Vector3((ndcX + 1f) * 0.5f * screen.width, (1f - ndcY) * 0.5f * screen.height, local.Z);
    }

    /// <summary>A ray from the camera through a screen pixel (origin top-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var screen = Runtime.Screen;
        var f = 1f / MathF.Tan(fieldOfView * 0.5f * Angles.Deg2Rad);
        var aspect = (float)screen.width / screen.height;
        var ndcX = pixel.X / screen.width * 2f - 1f;
        var ndcY = 1f - pixel.Y / screen.height * 2f;
        var local = new Vector3(ndcX * aspect / f, ndcY / f, 1f);
        return (transform.position, Vector3.Normalize(transform.TransformDirection(local)));
    }
}
