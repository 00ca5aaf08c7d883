/*
 * Fills a given scene with a fixed town and a panel of labels, as a repeatable load to draw. Build
 * places the camera and light, then ground, houses, trees and bridges, and last the user
 * interface, and hands the solid parts to Mesh. Houses, trees and bridges are parent objects
 * without a renderer that carry the place and turn, while their parts sit at local offsets below
 * them. With the constants as set this makes 378 mesh renderers: 2 + 60 × 3 + 80 × 2 + 4 × 9.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using EngineColor = Aventura.Engine.Rendering.Color;

namespace Aventura.Desktop.Bench;

/// <summary>
/// A town map with about as many meshes and labels as the scenario menu: houses, trees, bridges,
/// fences on a ground, a camera over it, and a panel of level buttons with their labels.
/// </summary>
internal static class StandInScene
{
    public const int Houses = 60;
    public const int Trees = 80;
    public const int Labels = 40;

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 28, -34);
        camera.transform.LookAt(new Vector3(0, 0, 4));
        var sun = scene.CreateObject("Sol");
        sun.AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50, 30, 0);

        Mesh(scene, "Suelo", MeshShape.Cube, new Vector3(0, -0.1f, 0), new Vector3(80, 0.2f, 80), EngineColor.Hex("#8cc46a"));
        // The river's top is at -0.05 + 0.1 = 0.05, just above the ground's top at 0, so the
        // ground does not cover it.
        Mesh(scene, "Río", MeshShape.Cube, new Vector3(0, -0.05f, 0), new Vector3(4, 0.2f, 80), EngineColor.Hex("#5aa8d8"));
        // The fixed seed repeats the same town on each build. Houses and trees draw from this one
        // sequence, so a change to the house count or to a draw in the loop also moves the trees.
        var random = new Random(7);
        for (var i = 0; i < Houses; i++)
        {
            var p = new Vector3(random.Next(-30, 30), 0, random.Next(-30, 30));
            // The river covers x from -2 to 2. A house drawn at -3 to 3 moves to 5 to 11, onto the
            // right bank.
            if (MathF.Abs(p.X) < 4)
                p.X += 8;
            var house = scene.CreateObject($"Casa {i}");
            house.transform.position = p;
            house.transform.eulerAngles = new Vector3(0, random.Next(0, 360), 0);
            Mesh(scene, "Muros", MeshShape.Cube, new Vector3(0, 1, 0), new Vector3(2, 2, 2), EngineColor.Hex("#f1e3c8"), house.transform);
            Mesh(scene, "Techo", MeshShape.Cone, new Vector3(0, 2.6f, 0), new Vector3(2.8f, 1.2f, 2.8f), EngineColor.Hex("#c8553d"), house.transform);
            // The door's centre lies 0.01 outside the wall's face at -1, so its front stands clear
            // of the wall instead of sharing its plane.
            Mesh(scene, "Puerta", MeshShape.Cube, new Vector3(0, 0.5f, -1.01f), new Vector3(0.6f, 1, 0.05f), EngineColor.Hex("#7a4b2a"), house.transform);
        }
        for (var i = 0; i < Trees; i++)
        {
            var tree = scene.CreateObject($"Árbol {i}");
            tree.transform.position = new Vector3(random.Next(-38, 38), 0, random.Next(-38, 38));
            Mesh(scene, "Tronco", MeshShape.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.3f, 1.2f, 0.3f), EngineColor.Hex("#8a5a3b"), tree.transform);
            Mesh(scene, "Copa", MeshShape.Sphere, new Vector3(0, 1.7f, 0), new Vector3(1.4f, 1.4f, 1.4f), EngineColor.Hex("#3f8f4a"), tree.transform);
        }
        for (var b = 0; b < 4; b++)
        {
            var bridge = scene.CreateObject($"Puente {b}");
            bridge.transform.position = new Vector3(0, 0.2f, -24 + b * 16);
            Mesh(scene, "Tablero", MeshShape.Cube, Vector3.Zero, new Vector3(6, 0.2f, 2), EngineColor.Hex("#b08050"), bridge.transform);
            // Posts run from x = -2.6 to 2.65 on the 6-wide deck and switch edges, so two on the
            // same edge are 1.5 apart.
            for (var post = 0; post < 8; post++)
                Mesh(scene, "Poste", MeshShape.Cylinder, new Vector3(-2.6f + post * 0.75f, 0.5f, post % 2 == 0 ? 0.9f : -0.9f), new Vector3(0.12f, 1, 0.12f), EngineColor.Hex("#6b4a2b"), bridge.transform);
        }

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = scene.CreateObject("Panel", canvas.transform);
        var image = panel.AddComponent<Image>();
        image.color = new EngineColor(1f, 0.98f, 0.94f, 0.92f);
        image.cornerRadius = 16;
        image.Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(340, 660), new Vector2(1, 0));
        for (var i = 0; i < Labels; i++)
        {
            var label = scene.CreateObject($"Etiqueta {i}", panel.transform);
            var text = label.AddComponent<Text>();
            text.text = $"Nivel {i + 1}: ¿cuántos niños comparten la piña?";
            text.fontSize = 14;
            // Rows are 16 apart: the last, i = 39, starts at 12 + 624 = 636 and ends at 652,
            // inside the panel's 660. More labels need a taller panel.
            text.Place(new Vector2(0, 0), new Vector2(16, 12 + i * 16), new Vector2(310, 16), Vector2.Zero);
        }
    }

    private static void Mesh(Scene scene, string name, MeshShape shape, Vector3 position, Vector3 scale, EngineColor color, Transform? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.color = color;
    }
}
