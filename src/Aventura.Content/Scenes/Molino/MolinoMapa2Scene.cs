using Aventura.Content.Building;
using Aventura.Engine;

namespace Aventura.Content.Scenes.Molino;

/// <summary>
/// Mill, level 2: one-step equations. The scales, the pond, the five sacks and the oven's bread,
/// each an equation with a box for the unknown, and a lectern on keeping both sides of the scales even.
/// </summary>
public static class MolinoMapa2Scene
{
    public const string Name = "Molinol_Mapa_2";

    public static void Build(Scene scene)
    {
        var level = Areas.Mill(scene, Name, "Nivel 2: Ecuaciones de un paso", length: 88f);
        level.Pages(
            9f,
            new("¿Qué es una ecuación?", "Es una igualdad con un número escondido en el cuadrito □. Resolverla es encontrar ese número."),
            new("□ + 4 = 10", "Para dejar solo el □, quita 4 a los dos lados: □ = 10 − 4 = 6."),
            new("3 × □ = 12", "3 × □ son 3 veces el □. Divide los dos lados entre 3: □ = 12 ÷ 3 = 4.")
        );

        // 41: the sack on the scales, □ + 15 = 40.
        level.Question(41, 16f);
        level.Coins(20f, 3);

        // 42: water taken from the pond, □ − 9 = 27.
        level.Person("Molinera Julia", Characters.Vecinos.Molinera, 28f, 3.8f);
        level.Question(42, 29f);
        level.Coins(33f, 3);

        // 43: five equal sacks, 5 × □ = 35.
        level.Advice(37f, "Si el □ se multiplica, divide los dos lados.");
        level.Question(43, 42f);
        level.Coins(46f, 3);

        // 44: bread shared among three neighbours, □ ÷ 3 = 8.
        level.Question(44, 54f);
        level.Checkpoint(57f);

        // Up the hill, Ayudante Pedro with a sum of the mill's own.
        level.Story(63f, 3.8f, "Ayudante Pedro", Characters.Vecinos.Vidriero, "cuento");

        // A missing number on the way: walk under its arch.
        level.WalkInChoice(71f, "□ − 5 = 10. ¿Qué número es el □? Pasa bajo su arco.", [.. new[] { 5, 15, 50 }.Select(n => ($"{n}", n == 10 + 5))], level.ArchAnswers("arco_resta"));

        level.StarPanel(79f, "molino");
        level.WayOut(82f);
        level.Exit(88f);
    }
}
