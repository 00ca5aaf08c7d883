using System.Numerics;
using Aventura.Engine;

namespace Aventura.Game.player;

/// <summary>
/// The four fixed camera headings the keyboard movements walk by: the camera pivot's rotation for each
/// and the walk direction that the vertical (h) and horizontal (v) axes give under it.
/// </summary>
internal static class CameraHeadings
{
    private const float PivotPitch = 25f;

    public static bool IsValid(int heading) => heading is >= 0 and <= 3;

    /// <summary>The camera heading a volume's tag switches to, or -1 for a tag that switches none.</summary>
    public static int ForVolume(string tag) =>
        tag switch
        {
            "tercero" => 0,
            "primero" => 1,
            "segundo" => 2,
            "cuarto" => 3,
            _ => -1,
        };

    /// <summary>The pivot faces the character's "w" direction, looking down a little.</summary>
    public static Quaternion PivotRotation(int heading) => Angles.FromEuler(PivotPitch, 90f * (heading + 1), 0f);

    /// <summary>Unnormalised; zero for a heading that is not one of the four.</summary>
    public static Vector3 WalkDirection(int heading, float h, float v) =>
        heading switch
        {
            0 => new Vector3(h, 0, -v),
            1 => new Vector3(-v, 0, -h),
            2 => new Vector3(-h, 0, v),
            3 => new Vector3(v, 0, h),
            _ => Vector3.Zero,
        };

    /// <summary>The direction normalised (zero stays zero), times the speed and the frame time.</summary>
    public static Vector3 Displacement(int heading, float h, float v, float speed, float deltaTime)
    {
        var d = WalkDirection(heading, h, v);
        if (d.LengthSquared() > 0f)
            d = Vector3.Normalize(d);
        return d * speed * deltaTime;
    }

    /// <summary>An axis value as a movement reads it: within −1 to 1, and 0 when it is not a number.</summary>
    public static float Axis(float raw) => float.IsFinite(raw) ? Math.Clamp(raw, -1f, 1f) : 0f;

    public static bool AnyMovementKey(Aventura.Engine.Input.InputState input) =>
        input.GetKey("w") || input.GetKey("a") || input.GetKey("d") || input.GetKey("s");
}
