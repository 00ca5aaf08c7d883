using Aventura.Engine;
using Aventura.Engine.Rendering;

namespace Aventura.Content.Building;

/// <summary>
/// Keeps what a camera shows across on a screen narrower than 16:9 (a 4:3 school monitor): it opens
/// the camera's view upwards and downwards instead of cutting the sides off.
/// </summary>
public sealed class WideView : Component
{
    private const float Widescreen = 16f / 9f;

    /// <summary>The vertical field of view on a 16:9 screen or a wider one.</summary>
    public float fieldOfView = 50f;

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (GetComponent<Camera>() is not { } camera)
            return;
        var screen = Runtime.Screen;
        camera.fieldOfView = For(fieldOfView, screen.height > 0 ? (float)screen.width / screen.height : Widescreen);
    }

    /// <summary>The vertical field of view that shows, at this aspect, as much across as <paramref name="fov"/> shows at 16:9.</summary>
    public static float For(float fov, float aspect)
    {
        if (!(aspect > 0f) || aspect >= Widescreen)
            return fov;
        var half = MathF.Tan(fov * 0.5f * Angles.Deg2Rad) * Widescreen / aspect;
        return Math.Min(2f * MathF.Atan(half) * Angles.Rad2Deg, 120f);
    }
}
