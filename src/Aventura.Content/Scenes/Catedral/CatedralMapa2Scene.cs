using System.Numerics;
using Aventura.Content.Building;
using Aventura.Content.Preguntas;
using Aventura.Engine;

namespace Aventura.Content.Scenes.Catedral;

/// <summary>
/// Cathedral, level 2: perimeters. The guide explains what a perimeter is at the lectern; then the
/// atrium, the base of the bell tower and the triangular garden appear painted on the paving, each
/// side with its length, before the question about it.
/// </summary>
public static class CatedralMapa2Scene
{
    public const string Name = "Catedral_Mapa_2";

    /// <summary>The triangular garden: sides of 9 m, 6 m and 7 m, corners in metres.</summary>
    public static readonly Vector2[] Jardin = Triangle(9f, 6f, 7f);

    public static void Build(Scene scene)
    {
        var level = Areas.Cathedral(scene, Name, "Nivel 2: Perímetros", "Paseo de los perímetros", length: 83f);
        level.Pages(
            7f,
            new("¿Qué es el perímetro?", "El perímetro es lo que mide el borde de una figura: la vuelta entera. Se calcula sumando lo que mide cada lado."),
            new("Un rectángulo de 3 m por 2 m", "Tiene dos lados de 3 m y dos de 2 m: 3 m + 2 m + 3 m + 2 m = 10 m."),
            new("Un cuadrado de 4 m de lado", "Sus cuatro lados son iguales: 4 × 4 m = 16 m.")
        );

        // 28: a ribbon round the atrium, 12 m by 8 m.
        level.RevealFollowing(Figuras.Atrio, 11f, n =>
        {
            // Drawn as long as today's atrium, whatever its sides, with their true proportion.
            var (l, a) = ((float)n("largo"), (float)n("ancho"));
            var lados = new[] { $"{n("largo")} m", $"{n("ancho")} m", $"{n("largo")} m", $"{n("ancho")} m" };
            return level.Drawn(21.5f, -3.3f, 0.35f * 12f / l, [new(0, 0), new(l, 0), new(l, a), new(0, a)], lados, Plaza.Terracotta, [(new(l / 2, a / 2), new(l, a))]);
        });
        level.Person("Guía Clara", Characters.Vecinos.Guia, 17f, 3.8f);
        level.Question(28, 18f);
        level.Coins(22f, 4);

        // 29: the square base of the bell tower, 5 m a side.
        level.ShowsOnReaching(Figuras.Campanario, 27.5f, () => level.Drawn(37.5f, -3.3f, 0.6f, [new(0, 0), new(5, 0), new(5, 5), new(0, 5)], ["5 m", "5 m", "5 m", "5 m"], Palette.Secondary, [(new(2.5f, 2.5f), new(5, 5))]));
        level.Person("Campanera Rosa", Characters.Vecinos.Campanera, 33f, 3.8f);
        level.Question(29, 34f);
        level.Coins(38f, 4);

        // 30: the triangular garden's border of stones.
        level.ShowsOnReaching(Figuras.JardinTriangular, 43.5f, () => level.Drawn(53.5f, -3.3f, 0.45f, Jardin, ["9 m", "6 m", "7 m"], Palette.Catedral.Foliage));
        level.Person("Jardinero Tomás", Characters.Vecinos.Jardinero, 49f, 3.8f);
        level.Question(30, 50f);
        level.Checkpoint(53f);

        // By the bakery's door, Ernesto and the fountain he walks round each morning: six sides of 2 m.
        level.Drawn(61f, -3.3f, 0.6f, Hexagon(2f), ["2 m", "", "", "", "", ""], Palette.Water);
        level.Story(58f, 3.8f, "Panadero Ernesto", Characters.Vecinos.Vidriero, "cuento");

        // A square's perimeter on the street to the cathedral: walk under its arch.
        level.WalkInChoice(66f, "Un cuadrado de 3 m de lado: ¿cuánto mide su perímetro? Pasa bajo su arco.", [.. new[] { 9, 12, 6 }.Select(m => ($"{m} m", m == 4 * 3))], level.ArchAnswers("arco_cuadrado"));

        level.StarPanel(74f, "plaza");
        level.WayOut(77f);
        level.Exit(83f);
    }

    /// <summary>A hexagon of six equal sides of this length, its first side along x from the origin.</summary>
    private static Vector2[] Hexagon(float side) =>
        [.. Enumerable.Range(0, 6).Select(i => Enumerable.Range(0, i).Aggregate(Vector2.Zero, (at, k) => at + side * new Vector2(MathF.Cos(k * MathF.PI / 3f), MathF.Sin(k * MathF.PI / 3f))))];

    /// <summary>A triangle with these three sides, in order round it, its first side along x from the origin.</summary>
    private static Vector2[] Triangle(float a, float b, float c)
    {
        var x = (a * a + c * c - b * b) / (2f * a);
        return [Vector2.Zero, new(a, 0), new(x, MathF.Sqrt(c * c - x * x))];
    }
}
