using System.Numerics;
using Aventura.Engine.Rendering;

namespace Aventura.Engine.Tests.Shapes;

/// <summary>What a camera's view volume counts as seen: everything that may show, and nothing wholly outside it.</summary>
public class ViewVolumeTests
{
    private const float FieldOfView = 50f;
    private const float Aspect = 16f / 9f;
    private const float Near = 0.1f;
    private const float Far = 100f;

    // A camera up and to the side, turned down and round, so that no plane lines up with the world's axes.
    private static readonly Vector3 Eye = new(2f, 5f, -8f);
    private static readonly Quaternion Turn = Quaternion.CreateFromYawPitchRoll(30f * Angles.Deg2Rad, 25f * Angles.Deg2Rad, 0f);
    private static readonly ViewVolume Volume = new(Eye, Turn, FieldOfView, Aspect, Near, Far);

    private static readonly float TanY = MathF.Tan(FieldOfView * 0.5f * Angles.Deg2Rad);
    private static readonly float TanX = TanY * Aspect;

    /// <summary>An upright world box of side <paramref name="size"/> round a point given in the camera's axes (x right, y up, z depth).</summary>
    private static (Vector3 Min, Vector3 Max) CubeAt(Vector3 local, float size)
    {
        var center = Eye + Vector3.Transform(local, Turn);
        return (center - new Vector3(size * 0.5f), center + new Vector3(size * 0.5f));
    }

    /// <summary>
    /// How far across, at a depth, a point stands whose distance past a side of the picture is <paramref name="past"/>
    /// (negative: inside), for a side whose slope is <paramref name="slope"/>.
    /// </summary>
    private static float Across(float slope, float depth, float past) => depth * slope + past * MathF.Sqrt(1f + slope * slope);

    // A unit box reaches at most half its diagonal past its centre in any direction; at least half a side.
    private const float HalfPast = 0.25f;
    private static readonly float WhollyPast = 0.5f * MathF.Sqrt(3f) + 0.05f;

    public static TheoryData<string, float, float, float, float, bool> Boxes =>
        new()
        {
            { "straight ahead", 0f, 0f, 10f, 1f, true },
            // Its centre is past the right edge, but some of it still shows.
            { "half past the right edge", Across(TanX, 10f, HalfPast), 0f, 10f, 1f, true },
            { "just past the right edge", Across(TanX, 10f, WhollyPast), 0f, 10f, 1f, false },
            { "half past the left edge", -Across(TanX, 10f, HalfPast), 0f, 10f, 1f, true },
            { "just past the left edge", -Across(TanX, 10f, WhollyPast), 0f, 10f, 1f, false },
            { "half past the top", 0f, Across(TanY, 10f, HalfPast), 10f, 1f, true },
            { "just past the top", 0f, Across(TanY, 10f, WhollyPast), 10f, 1f, false },
            { "half past the bottom", 0f, -Across(TanY, 10f, HalfPast), 10f, 1f, true },
            { "just past the bottom", 0f, -Across(TanY, 10f, WhollyPast), 10f, 1f, false },
            { "behind the camera", 0f, 0f, -5f, 1f, false },
            // Every corner of it is out of the picture, yet the camera stands inside it.
            { "round the camera", 0f, 0f, 0f, 8f, true },
            { "beyond the far plane", 0f, 0f, Far + 2f, 1f, false },
            { "across the far plane", 0f, 0f, Far + 0.3f, 1f, true },
            // Beside the camera, nearer than the near plane: nothing of it is in front.
            { "beside the lens", 0.3f, 0f, -0.6f, 0.6f, false },
        };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_seen_exactly_when_some_of_it_is_inside(string where, float x, float y, float z, float size, bool seen)
    {
        var (min, max) = CubeAt(new Vector3(x, y, z), size);
        Assert.True(seen == Volume.Sees(min, max), where);
    }

    [Fact]
    public void A_long_box_across_the_view_is_seen_though_no_corner_is_in_it()
    {
        // A rail 60 wide crossing the middle of the picture, 10 ahead: its ends are far outside both sides.
        var toWorld = Matrix4x4.CreateScale(60f, 0.2f, 0.2f) * Matrix4x4.CreateFromQuaternion(Turn) * Matrix4x4.CreateTranslation(Eye + Vector3.Transform(new Vector3(0f, 0f, 10f), Turn));
        var (min, max) = ViewVolume.Carry(new Vector3(-0.5f), new Vector3(0.5f), toWorld);
        Assert.True(Volume.Sees(min, max));
    }

    [Fact]
    public void Points_the_camera_shows_are_inside_and_points_off_the_picture_are_not()
    {
        // Sample the picture through the engine's own pixel rays: every one is seen at any depth in range,
        // and one just past the picture's edge, at depth, is not.
        var vista = new Vista(Eye, Turn, FieldOfView, 1280f, 720f);
        foreach (var (px, py) in new[] { (1f, 1f), (1279f, 1f), (1f, 719f), (1279f, 719f), (640f, 360f) })
        {
            var ray = Vista.RayThrough(new Vector2(px, py), Turn, FieldOfView, 1280f, 720f);
            foreach (var depth in new[] { 0.5f, 10f, 90f })
            {
                var point = Eye + ray * depth;
                Assert.True(Volume.Sees(point, point), $"pixel ({px}, {py}) at {depth}");
                Assert.InRange(vista.Pixel(vista.Local(point)).X, 0f, 1280f);
            }
        }
        var outside = Eye + Vista.RayThrough(new Vector2(1300f, 360f), Turn, FieldOfView, 1280f, 720f) * 20f;
        Assert.False(Volume.Sees(outside, outside));
    }

    [Fact]
    public void A_turned_box_is_carried_into_the_world_as_its_turned_corners_are()
    {
        var toWorld = Matrix4x4.CreateScale(4f, 1f, 0.5f) * Matrix4x4.CreateRotationY(MathF.PI / 6f) * Matrix4x4.CreateTranslation(10f, 2f, 0f);
        var (min, max) = ViewVolume.Carry(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 1f, 0.5f), toWorld);
        var (low, high) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (var i = 0; i < 8; i++)
        {
            var c = Vector3.Transform(new Vector3(i % 2 == 0 ? -0.5f : 0.5f, (i / 2) % 2 == 0 ? 0f : 1f, i / 4 == 0 ? -0.5f : 0.5f), toWorld);
            (low, high) = (Vector3.Min(low, c), Vector3.Max(high, c));
        }
        Assert.True(Vector3.Distance(low, min) < 1e-4f, $"{min} against {low}");
        Assert.True(Vector3.Distance(high, max) < 1e-4f, $"{max} against {high}");
    }
}
