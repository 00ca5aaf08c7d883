using Aventura.Content.Building;
using Aventura.Engine;

namespace Aventura.Content.Scenes.Molino;

/// <summary>
/// Mill, level 3: two-step equations. Sacks and a weight on the scales, cheeses, sacks and a bucket
/// on the cart, and half the sacks in the barn: take away the loose number first, then share.
/// </summary>
public static class MolinoMapa3Scene
{
    public const string Name = "Molinol_Mapa_3";

    public static void Build(Scene scene)
    {
        var level = Areas.Mill(scene, Name, "Nivel 3: Ecuaciones de dos pasos", length: 88f);
        level.Pages(
            9f,
            new("Ecuaciones de dos pasos", "En 2 × □ + 3 = 11 hay dos pasos: primero se quita el número suelto, después se reparte."),
            new("Primer paso", "Quita 3 a los dos lados: 2 × □ = 11 − 3 = 8."),
            new("Segundo paso", "Divide los dos lados entre 2: □ = 8 ÷ 2 = 4. Comprueba: 2 × 4 + 3 = 11.")
        );

        // 45: two sacks and a 5 kg weight, 2 × □ + 5 = 17.
        level.Question(45, 16f);
        level.Coins(20f, 3);

        // 46: three cheeses less 6 kg given away, 3 × □ − 6 = 21.
        level.Person("Molinera Julia", Characters.Vecinos.Molinera, 28f, 3.8f);
        level.Question(46, 29f);
        level.Coins(33f, 3);

        // 47: four sacks and a bucket on the cart, 4 × □ + 8 = 36.
        level.Advice(37f, "Primero quita el número suelto y después reparte.");
        level.Question(47, 42f);
        level.Coins(46f, 3);

        // 48: half the sacks and six more, □ ÷ 2 + 6 = 10.
        level.Question(48, 54f);
        level.Checkpoint(57f);

        // Up the hill, Señora Elvira with a sum of the mill's own.
        level.Story(63f, 3.8f, "Señora Elvira", Characters.Vecinos.Campanera, "cuento");

        // A missing number on the way: walk under its arch.
        level.WalkInChoice(71f, "2 × □ + 1 = 9. ¿Qué número es el □? Pasa bajo su arco.", [.. new[] { 5, 4, 8 }.Select(n => ($"{n}", n == (9 - 1) / 2))], level.ArchAnswers("arco_dos_pasos"));

        level.StarPanel(79f, "molino");
        level.WayOut(82f);
        level.Exit(88f);
    }
}
