using System.Numerics;
using Aventura.Engine.Hosting;
using Aventura.Engine.Tests.Core;
using Aventura.Engine.UI;

namespace Aventura.Engine.Tests.UI;

/// <summary>One-scene hosts with a canvas, and widgets placed by their top-left corner.</summary>
internal static class UiScenes
{
    public static HeadlessHost Booted(Action<Scene> build, int width = 1280, int height = 720)
    {
        var host = TestScenes.Host(("ui", build));
        host.Runtime.Screen.Resize(width, height);
        host.Boot();
        host.Run();
        return host;
    }

    public static Transform Canvas(this Scene scene, string name = "Canvas", int sortingOrder = 0)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go.transform;
    }

    /// <summary>A widget at (x, y) from its parent's top-left corner, in canvas units.</summary>
    public static T Add<T>(this Scene scene, string name, Transform parent, float x, float y, float w, float h)
        where T : Widget, new()
    {
        var widget = scene.CreateObject(name, parent).AddComponent<T>();
        widget.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return widget;
    }

    /// <summary>An image with a button on it, the usual way to make a button.</summary>
    public static Button AddButton(this Scene scene, string name, Transform parent, float x, float y, float w, float h)
    {
        var image = scene.Add<Image>(name, parent, x, y, w, h);
        return image.gameObject.AddComponent<Button>();
    }

    public static void ClickAt(this HeadlessHost host, float x, float y)
    {
        host.MoveMouse(x, y);
        host.ClickMouse();
        host.Run(2);
    }
}
