using Aventura.Content.Building;
using Aventura.Engine;

namespace Aventura.Content.Scenes.Molino;

/// <summary>
/// Mill, level 2: one-step equations. The scales, the pond, the five sacks and the oven's bread,
/// each an equation with x, and a lectern on keeping both sides of the scales even.
/// </summary>
public static class MolinoMapa2Scene
{
    public const string Name = "Molinol_Mapa_2";

    public static void Build(Scene scene)
    {
        var level = Areas.Mill(scene, Name, "Nivel 2: Ecuaciones de un paso");
        level.Pages(
            9f,
            new("¿Qué es una ecuación?", "Es una igualdad con un número escondido, la x. Resolverla es encontrar cuánto vale x."),
            new("x + 4 = 10", "Para dejar sola la x, quita 4 a los dos lados: x = 10 − 4 = 6."),
            new("3x = 12", "3x quiere decir 3 × x. Divide los dos lados entre 3: x = 12 ÷ 3 = 4.")
        );

        // 41: the sack on the scales, x + 15 = 40.
        level.Question(41, 16f);
        level.Coins(20f, 3);

        // 42: water taken from the pond, x − 9 = 27.
        level.Person("Molinera Julia", Characters.Vecinos.Molinera, 28f, 3.8f);
        level.Question(42, 29f);
        level.Coins(33f, 3);

        // 43: five equal sacks, 5x = 35.
        level.Advice(37f, "Si x se multiplica, divide los dos lados.");
        level.Question(43, 42f);
        level.Coins(46f, 3);

        // 44: bread shared among three neighbours, x ÷ 3 = 8.
        level.Question(44, 54f);
        level.Checkpoint(57f);

        level.StarPanel(62f, "molino");
        level.WayOut(65f);
        level.Exit(71f);
    }
}
