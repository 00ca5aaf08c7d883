using System.Numerics;
using Aventura.Content.Building;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.menus;

namespace Aventura.Content.Scenes;

/// <summary>
/// A level that is not built yet, already in its area's look: the area's ground and buildings, the
/// chosen character standing at the start, the level's title on screen and the pause panel, so the
/// player can always get back to the menu.
/// </summary>
public static class LevelPlaceholderScene
{
    /// <summary>
    /// Captures the palette and the title and builds nothing yet; the work runs when the returned
    /// delegate is invoked, again for each scene it is given.
    /// </summary>
    public static Action<Scene> For(AreaPalette area, string title) => scene => Build(scene, area, title);

    private static void Build(Scene scene, AreaPalette area, string title)
    {
        Essentials.Singletons(scene);
        World.Music(scene, area);
        World.Camera(scene, new Vector3(0, 3.2f, -7.5f), new Vector3(0, 1.2f, 2f), area.Sky, 55f);
        World.Sun(scene, yaw: 35f, pitch: 45f);
        World.Ground(scene, "Suelo", new Vector3(0, 0, 10f), new Vector2(60f, 60f), area.Ground);
        World.Block(scene, "Camino", new Vector3(0, 0.02f, 8f), new Vector3(2.6f, 0.04f, 30f), area.Path);
        Landmarks(scene, area);

        var player = scene.CreateObject("Jugador");
        var chosen = player.AddComponent<S_personaje>();
        chosen.mujer = Figures.Paola(scene, Vector3.Zero, parent: player.transform);
        chosen.varon = Figures.Juan(scene, Vector3.Zero, parent: player.transform);
        foreach (var figure in new[] { chosen.mujer, chosen.varon })
        {
            // Both figures stand at the same point under the player, so both start switched off;
            // left on, they would overlap. S_personaje holds the two references.
            figure.tag = "Jugador";
            figure.SetActive(false);
        }

        var canvas = Ui.Canvas(scene, "Canvas").transform;
        Essentials.TitleCard(canvas, area.Name, title, Ui.Shade(area.Accent, 0.85f));
        var hint = Ui.Panel(canvas, "Aviso", Anchors.At(0.5f, 1f, 560f, 60f, 0f, -24f), radius: 18f);
        Ui.Label(hint.transform, "Texto", "Este nivel se está preparando. Pulsa Esc para volver al menú.", Anchors.Fill(16f, 0f, 16f, 5f), 20, Palette.SoftInk, TextAnchor.MiddleCenter);
        Essentials.PauseMenu(scene);
    }

    private static void Landmarks(Scene scene, AreaPalette area)
    {
        // The palette itself is the key here. One that is not Fundo, Hospital or Catedral falls to
        // the last branch and gets the mill and its water channel.
        if (area == Palette.Fundo)
        {
            World.Barn(scene, new Vector3(-5f, 0, 9f), area, 155f);
            World.Field(scene, new Vector3(5f, 0, 7f), new Vector2(5f, 6f), Color.Hex("#a27b4c"), area.Accent);
            World.Fence(scene, new Vector3(2.2f, 0, 3.6f), new Vector3(7.8f, 0, 3.6f), area.Trim);
            World.House(scene, "Casa", new Vector3(-6f, 0, 16f), area, 165f, 3f);
        }
        else if (area == Palette.Hospital)
        {
            World.HospitalBuilding(scene, new Vector3(1f, 0, 12f), area, 180f);
            World.House(scene, "Casa", new Vector3(-6f, 0, 7f), Palette.Plaza, 150f);
            World.House(scene, "Casa", new Vector3(6.5f, 0, 6f), area, 210f);
        }
        else if (area == Palette.Catedral)
        {
            World.CathedralBuilding(scene, new Vector3(0, 0, 14f), area, 180f);
            World.House(scene, "Casa", new Vector3(-6f, 0, 8f), Palette.Plaza, 155f);
            World.House(scene, "Casa", new Vector3(6f, 0, 8f), area, 205f);
            World.Fountain(scene, new Vector3(-3.2f, 0, 5f));
        }
        else
        {
            World.MillBuilding(scene, new Vector3(3.5f, 0, 11f), area, 200f);
            World.Block(scene, "Acequia", new Vector3(-4.5f, 0.02f, 8f), new Vector3(1.6f, 0.05f, 30f), Palette.Water);
            World.House(scene, "Casa", new Vector3(-7.5f, 0, 12f), area, 155f);
        }
        // Each tuple is x, z and scale: the first tree stands at (-8, 0, 4) with scale 1.1. All
        // areas share these five spots, so new buildings must keep clear of them.
        foreach (var (x, z, s) in new[] { (-8f, 4f, 1.1f), (8.5f, 11f, 1.3f), (-9.5f, 18f, 1.4f), (9.5f, 2.5f, 0.9f), (-2.5f, 22f, 1.2f) })
        {
            if (area == Palette.Molino)
                World.Pine(scene, new Vector3(x, 0, z), area, s);
            else
                World.Tree(scene, new Vector3(x, 0, z), area, s);
        }
    }
}
