using System.Numerics;
using Aventura.Content.Building;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.menus;

namespace Aventura.Content.Scenes;

/// <summary>
/// "Logo": the title picture on a warm ground. It fades in and out first; then its <see cref="Logo"/>
/// is switched on and opens the sign-in at once.
/// </summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        Essentials.Singletons(scene);
        World.Music(scene, "menu");
        World.Camera(scene, new Vector3(0, 2, -10), Vector3.Zero, Palette.Plaza.Sky);

        var canvas = Ui.Canvas(scene, "Canvas");
        Ui.Rect(canvas.transform, "Fondo", Anchors.Fill(), Color.Hex("#ffe8c2"));
        var picture = Ui.Picture(canvas.transform, "Logo", Art.Title, Anchors.Center(800f, 450f, 0f, -20f));
        var logo = picture.gameObject.AddComponent<Logo>();
        logo.FadeRate = 0.5f;
        logo.enabled = false;
        var intro = scene.CreateObject("Presentacion").AddComponent<Presentacion>();
        intro.picture = picture;
        intro.next = logo;
        Ui.Label(picture.transform, "Titulo", "Aventura", Anchors.Row(36f, 90f), 84, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        Ui.Label(canvas.transform, "Lema", "Matemáticas por el pueblo", Anchors.RowFromBottom(40f, 40f), 28, Palette.SoftInk, TextAnchor.MiddleCenter);
    }
}
