using Aventura.Content.Building;
using Aventura.Content.Preguntas;
using Aventura.Engine;
using Aventura.Engine.Rendering;

namespace Aventura.Content.Scenes.Catedral;

/// <summary>
/// Cathedral, level 4: more areas. An L-shaped garden made of two rectangles, a triangular awning
/// with its height drawn in, and the square with its fountain, whose area is taken away.
/// </summary>
public static class CatedralMapa4Scene
{
    public const string Name = "Catedral_Mapa_4";

    public static void Build(Scene scene)
    {
        var level = Areas.Cathedral(scene, Name, "Nivel 4: Más áreas", "Paseo de las figuras", length: 83f);
        level.Tiles(8f, 4);

        // 34: the L-shaped garden, a rectangle of 8 m by 3 m with one of 4 m by 2 m on top.
        level.ShowsOnReaching(Figuras.JardinEnL, 12f, () => level.Drawn(
            22.5f, -3.2f, 0.45f,
            [new(0, 0), new(8, 0), new(8, 3), new(4, 3), new(4, 5), new(0, 5)],
            ["8 m", "3 m", "4 m", "2 m", "4 m", "5 m"],
            Palette.Catedral.Foliage,
            [(new(4, 1.5f), new(8, 3)), (new(2, 4), new(4, 2))],
            grid: true
        ));
        level.Person("Jardinero Tomás", Characters.Vecinos.Jardinero, 18f, 3.8f);
        level.Question(34, 19f);
        level.Coins(23f, 4);

        // 35: the awning over the door, base 6 m and height 4 m.
        level.RevealFollowing(Figuras.Toldo, 28.5f, n =>
        {
            // As big as today's awning at most, its height drawn to the same scale as its base.
            var (b, h) = ((float)n("base"), (float)n("altura"));
            var toldo = level.Drawn(38.5f, -3.3f, MathF.Min(3.3f / b, 2.6f / h), [new(0, 0), new(b, 0), new(b / 2, h)], [$"{n("base")} m", "", ""], Palette.Primary, [(new(b / 2, h / 2), new(0.08f, h))]);
            level.Tag(Level.At(38.5f + 0.35f, -3.3f) + new System.Numerics.Vector3(0, 0.4f, 0), $"altura {n("altura")} m", Palette.Card, 18, reach: 26f, shownWith: toldo);
            return toldo;
        });
        level.Person("Guía Clara", Characters.Vecinos.Guia, 34f, 3.8f);
        level.Question(35, 35f);
        level.Coins(39f, 4);

        // 36: the square, 20 m by 15 m, less its fountain of 5 m a side.
        level.ShowsOnReaching(Figuras.PlazaConPileta, 44.5f, () =>
        {
            var plaza = level.Drawn(
                54.5f, -3.3f, 0.2f,
                [new(0, 0), new(20, 0), new(20, 15), new(0, 15)],
                ["20 m", "15 m", "", ""],
                Plaza.Ochre,
                [(new(10, 7.5f), new(20, 15))]
            );
            World.Block(scene, "Pileta", new System.Numerics.Vector3(0, 0.1f, 0), new System.Numerics.Vector3(1f, 0.12f, 1f), Palette.Water, MeshShape.Cube, plaza.transform);
            level.Tag(Level.At(54.5f, -3.3f) + new System.Numerics.Vector3(0, 0.5f, 0), "pileta de 5 m", Palette.Card, 16, reach: 26f, shownWith: plaza);
            return plaza;
        });
        level.Person("Sacristán Mateo", Characters.Vecinos.Sacristan, 50f, 3.8f);
        level.Question(36, 51f);
        level.Checkpoint(53.5f);

        // By the church's side door, Julio is painting it: 2 m wide and 3 m high.
        level.Drawn(61f, -3.3f, 0.7f, [new(0, 0), new(2, 0), new(2, 3), new(0, 3)], ["2 m", "3 m", "", ""], Palette.DarkWood, [(new(1, 1.5f), new(2, 3))]);
        level.Story(58f, 3.8f, "Pintor Julio", Characters.Vecinos.Vidriero, "cuento");

        // A yard less its fountain, on the street to the cathedral: walk under the arch of the grass left.
        level.WalkInChoice(66f, "Un patio de 6 m por 4 m tiene una fuente de 2 m². ¿Cuánto pasto queda? Pasa bajo su arco.", [.. new[] { 24, 22, 26 }.Select(a => ($"{a} m²", a == 6 * 4 - 2))], level.ArchAnswers("arco_patio"));

        level.StarPanel(74f, "plaza");
        level.WayOut(77f);
        level.Exit(83f);
    }
}
