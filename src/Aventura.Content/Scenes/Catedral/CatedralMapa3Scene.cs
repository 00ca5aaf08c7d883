using Aventura.Content.Building;
using Aventura.Content.Preguntas;
using Aventura.Engine;

namespace Aventura.Content.Scenes.Catedral;

/// <summary>
/// Cathedral, level 3: areas. After the lectern on square metres, the sacristy floor, the altar
/// carpet and the cloister's lawn appear on the paving with their square metres marked, so that
/// they can be counted as well as multiplied.
/// </summary>
public static class CatedralMapa3Scene
{
    public const string Name = "Catedral_Mapa_3";

    public static void Build(Scene scene)
    {
        var level = Areas.Cathedral(scene, Name, "Nivel 3: Áreas", "Paseo de las áreas", length: 83f);
        level.Pages(
            7f,
            new("¿Qué es el área?", "El área es lo que ocupa una figura por dentro. Se mide en metros cuadrados (m²): cuadrados de 1 m de lado."),
            new("Un rectángulo de 3 m por 2 m", "Caben 2 filas de 3 cuadrados: 3 × 2 = 6 m²."),
            new("Un cuadrado de 4 m de lado", "Su área es lado × lado: 4 × 4 = 16 m².")
        );

        // 31: tiles for the sacristy floor, 6 m by 4 m.
        level.RevealFollowing(Figuras.Sacristia, 11f, n =>
        {
            // As long as today's floor, with one square of the grid for each square metre.
            var (l, a) = ((float)n("largo"), (float)n("ancho"));
            return level.Drawn(21.5f, -3.3f, 0.55f * 6f / l, [new(0, 0), new(l, 0), new(l, a), new(0, a)], [$"{n("largo")} m", $"{n("ancho")} m", "", ""], Plaza.Terracotta, [(new(l / 2, a / 2), new(l, a))], grid: true);
        });
        level.Person("Sacristán Mateo", Characters.Vecinos.Sacristan, 17f, 3.8f);
        level.Question(31, 18f);
        level.Coins(22f, 4);

        // 32: the altar carpet, 3 m a side.
        level.ShowsOnReaching(Figuras.Alfombra, 27.5f, () => level.Drawn(37.5f, -3.3f, 0.9f, [new(0, 0), new(3, 0), new(3, 3), new(0, 3)], ["3 m", "3 m", "", ""], Palette.Danger, [(new(1.5f, 1.5f), new(3, 3))], grid: true));
        level.Person("Guía Clara", Characters.Vecinos.Guia, 33f, 3.8f);
        level.Question(32, 34f);
        level.Coins(38f, 4);

        // 33: lawn for the cloister, 9 m by 5 m.
        level.ShowsOnReaching(Figuras.Claustro, 43.5f, () => level.Drawn(53.5f, -3.3f, 0.45f, [new(0, 0), new(9, 0), new(9, 5), new(0, 5)], ["9 m", "5 m", "", ""], Palette.Catedral.Foliage, [(new(4.5f, 2.5f), new(9, 5))], grid: true));
        level.Person("Jardinero Tomás", Characters.Vecinos.Jardinero, 49f, 3.8f);
        level.Question(33, 50f);
        level.Checkpoint(53f);

        // By her shop's door, Inés and the floor she is tiling: 4 m by 3 m, in tiles of 1 m².
        level.Drawn(61f, -3.3f, 0.6f, [new(0, 0), new(4, 0), new(4, 3), new(0, 3)], ["4 m", "3 m", "", ""], Plaza.Ochre, [(new(2, 1.5f), new(4, 3))], grid: true);
        level.Story(58f, 3.8f, "Señora Inés", Characters.Vecinos.Campanera, "cuento");

        // A square's area on the street to the cathedral: walk under its arch.
        level.WalkInChoice(66f, "Un cuadrado de 5 m de lado: ¿cuál es su área? Pasa bajo su arco.", [.. new[] { 25, 20, 10 }.Select(a => ($"{a} m²", a == 5 * 5))], level.ArchAnswers("arco_cuadrado"));

        level.StarPanel(74f, "plaza");
        level.WayOut(77f);
        level.Exit(83f);
    }
}
