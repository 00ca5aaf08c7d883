/*
 * Checks the desktop drawing's camera maths by sending known world points through ViewMatrices to
 * pixels of a 1280 by 720 picture. Each test builds a view and a projection, then hands both to
 * ToScreen, which gives a pixel position or null. The tests cover which side of the picture a
 * point lands on, agreement with the engine's own Camera, and points behind the viewer.
 */
using System.Numerics;
using Aventura.Desktop.Drawing;
using Aventura.Engine;

namespace Aventura.Desktop.Tests;

public class ViewMatricesTests
{
    private const float Width = 1280f;
    private const float Height = 720f;

    /// <summary>
    /// Each row puts a point 10 units ahead of the camera and 3 to one side: at yaw 90, (10, 0, -3)
    /// is 10 forward along +x and 3 to the right.
    /// </summary>
    public static TheoryData<float, float[], string> Cases =>
        new()
        {
            // A camera at the origin, looking down +z (yaw 0).
            { 0f, [3f, 0f, 10f], "right" },
            { 0f, [-3f, 0f, 10f], "left" },
            { 0f, [0f, 3f, 10f], "above" },
            // Yaw 90 looks down +x; its right is −z.
            { 90f, [10f, 0f, -3f], "right" },
            { 90f, [10f, 0f, 3f], "left" },
            // Yaw 180 looks down −z; its right is −x.
            { 180f, [-3f, 0f, -10f], "right" },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ThePictureIsNotMirrored(float yaw, float[] point, string where)
    {
        var view = ViewMatrices.View(Vector3.Zero, Angles.Yaw(yaw));
        var projection = ViewMatrices.Projection(60f, Width / Height, 0.1f, 500f);

        var screen = ViewMatrices.ToScreen(new Vector3(point[0], point[1], point[2]), view, projection, Width, Height);

        Assert.NotNull(screen);
        var p = screen.Value;
        // Pixel Y grows downwards, so "above" means 0 to 359. "right" means 641 to 1280; a
        // mirrored picture would put that point below 640 and fail.
        switch (where)
        {
            case "right":
                Assert.InRange(p.X, Width / 2 + 1, Width);
                break;
            case "left":
                Assert.InRange(p.X, 0, Width / 2 - 1);
                break;
            case "above":
                Assert.InRange(p.Y, 0, Height / 2 - 1);
                break;
        }
    }

    [Fact]
    public void AgreesWithTheEnginesOwnProjection()
    {
        var list = new SceneList().Add("Vista", s => { });
        using var runtime = new GameRuntime(new RuntimeOptions { Scenes = list });
        runtime.Boot(0);
        runtime.Screen.Resize((int)Width, (int)Height);
        var go = runtime.CreateObject("Cámara");
        var camera = go.AddComponent<Aventura.Engine.Rendering.Camera>();
        // An offset position with pitch and yaw together exposes a wrong rotation order or
        // translation, which a camera at the origin would hide.
        go.transform.position = new Vector3(2f, 5f, -8f);
        go.transform.eulerAngles = new Vector3(25f, 30f, 0f);
        var view = ViewMatrices.View(go.transform.position, go.transform.rotation);
        var projection = ViewMatrices.Projection(camera.fieldOfView, Width / Height, camera.nearClipPlane, camera.farClipPlane);

        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(4, 1, 3), new Vector3(-3, 2, 6) })
        {
            var engine = camera.WorldToScreenPoint(world);
            var drawn = ViewMatrices.ToScreen(world, view, projection, Width, Height)!.Value;
            // Y is compared without flipping, so both sides must count it from the same edge; half
            // a pixel is allowed for rounding.
            Assert.Equal(engine.X, drawn.X, 0.5f);
            Assert.Equal(engine.Y, drawn.Y, 0.5f);
        }
    }

    [Fact]
    public void NothingBehindTheCameraReachesTheScreen()
    {
        var view = ViewMatrices.View(Vector3.Zero, Quaternion.Identity);
        var projection = ViewMatrices.Projection(60f, Width / Height, 0.1f, 500f);
        Assert.Null(ViewMatrices.ToScreen(new Vector3(0, 0, -5), view, projection, Width, Height));
    }
}
