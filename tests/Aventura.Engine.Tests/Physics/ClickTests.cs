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

    public static TheoryData<string, int, int, int, string?> ScriptClicks =>
        new()
        {
            // the object a script clicks on; clicks heard by the near, the far and the side cube; what it says
            { "cerca", 1, 0, 0, null },
            // The far cube stands behind the near one: a click on it reaches the one in front, as a player's would.
            { "lejos", 1, 0, 0, null },
            // In front of the side cube stands an invisible trigger volume, which a click goes through.
            { "al lado", 0, 0, 1, null },
            { "detras", 0, 0, 0, "no se ve en la pantalla" },
            { "nadie", 0, 0, 0, "no hay un objeto activo" },
        };

    [Theory]
    [MemberData(nameof(ScriptClicks))]
    public void A_script_clicks_on_a_thing_of_the_scene_by_pointing_the_mouse_at_it(string name, int near, int far, int side, string? problem)
    {
        Clicks nearCube = null!,
            farCube = null!,
            sideCube = null!;
        using var host = PhysicsScenes.Boot(s =>
        {
            var camera = s.CreateObject("camara");
            camera.transform.position = new Vector3(0f, 1f, -10f);
            camera.AddComponent<Camera>();
            (nearCube, farCube, sideCube) = (Cube(s, "cerca", new Vector3(0f, 1f, 0f)), Cube(s, "lejos", new Vector3(0f, 1f, 5f)), Cube(s, "al lado", new Vector3(3f, 1f, 0f)));
            Cube(s, "detras", new Vector3(0f, 1f, -15f));
            // An invisible volume between the camera and the side cube: a click goes through it.
            var volume = s.CreateObject("volumen");
            volume.transform.position = new Vector3(3f, 1f, -3f);
            var box = volume.AddComponent<BoxCollider>();
            (box.size, box.isTrigger) = (new Vector3(2f, 2f, 2f), true);
            volume.AddComponent<Clicks>();
        });
        host.Run();
        var script = Hosting.InputScript.Parse($"0.1 clickon \"{name}\"\n0.2 press x\n");
        var e = Record.Exception(() => Hosting.HeadlessScripts.RunScript(host, script));
        if (problem == null)
            Assert.Null(e);
        else
            Assert.Contains(problem, Assert.IsType<InvalidOperationException>(e).Message);
        host.Run(2);
        Assert.Equal((near, far, side), (nearCube.Count, farCube.Count, sideCube.Count));
    }

    private static Clicks Cube(Scene s, string name, Vector3 at)
    {
        var cube = Primitives.CreateCube(s, name);
        cube.transform.position = at;
        return cube.AddComponent<Clicks>();
    }
}
