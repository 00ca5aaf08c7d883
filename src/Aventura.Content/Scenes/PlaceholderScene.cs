/*
 * Returns a delegate that creates nothing until it is called with a scene, then fills that scene
 * with a fixed camera, ground and marker.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Rendering;

namespace Aventura.Content.Scenes;

/// <summary>A scene that is not built yet: ground, a camera and its title.</summary>
public static class PlaceholderScene
{
    public static Action<Scene> For(string name, string title) =>
        scene =>
        {
            var cam = scene.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 6, -10);
            // Must follow the position: the direction to the origin depends on where the camera
            // stands.
            cam.transform.LookAt(Vector3.Zero);
            var ground = scene.CreateObject("Suelo");
            ground.AddComponent<MeshRenderer>().color = Color.Hex("#7cb75a");
            ground.transform.localScale = new Vector3(30, 0.2f, 30);
            // The title is used only as this object's name.
            var marker = scene.CreateObject(title);
            marker.AddComponent<MeshRenderer>().color = Color.Hex("#e0a040");
            marker.transform.position = new Vector3(0, 1, 0);
        };
}
