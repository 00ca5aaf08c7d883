using System.Numerics;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;

namespace Aventura.Engine.Tests.Physics;

public class ClickTests
{
    private sealed class Clicks : Component
    {
        public int Count;

        protected override void OnMouseDown() => Count++;
    }

    public static TheoryData<float, float, bool, int, int> ClickCases =>
        new()
        {
            // mouse x, y, a widget covering the screen; clicks heard by the near and the far cube
            { 640f, 360f, false, 1, 0 },
            { 10f, 10f, false, 0, 0 },
            { 640f, 360f, true, 0, 0 },
        };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void A_click_reaches_the_nearest_object_under_the_mouse(float x, float y, bool covered, int near, int far)
    {
        Clicks nearCube = null!,
            farCube = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            var camera = s.CreateObject("camara");
            camera.transform.position = new Vector3(0f, 1f, -10f);
            camera.AddComponent<Camera>();
            var a = Primitives.CreateCube(s, "cerca");
            a.transform.position = new Vector3(0f, 1f, 0f);
            nearCube = a.AddComponent<Clicks>();
            var b = Primitives.CreateCube(s, "lejos");
            b.transform.position = new Vector3(0f, 1f, 5f);
            b.transform.localScale = new Vector3(3f, 3f, 3f);
            farCube = b.AddComponent<Clicks>();
            if (covered)
            {
                var canvas = s.CreateObject("lienzo");
                canvas.AddComponent<Canvas>();
                var panel = s.CreateObject("panel", canvas.transform);
                panel.AddComponent<Image>().Stretch();
            }
        });
        host.Run();
        host.MoveMouse(x, y);
        host.ClickMouse();
        host.Run(2);
        Assert.Equal((near, far), (nearCube.Count, farCube.Count));
    }
}
