using Aventura.Content.Building;
using Aventura.Engine;

namespace Aventura.Content.Scenes.Molino;

/// <summary>
/// Mill, level 1: the missing number. The miller welcomes the player at the gate; along the lane by
/// the water channel the sacks, the maize, the wheel and the flour each hide a number in a box.
/// </summary>
public static class MolinoMapa1Scene
{
    public const string Name = "Molinol_Mapa_1";

    public static void Build(Scene scene)
    {
        var level = Areas.Mill(scene, Name, "Nivel 1: El número que falta");

        // 37: sacks milled today, □ + 8 = 23.
        level.Advice(10f, "En □ + 5 = 12, piensa: ¿qué número más 5 da 12? Es 7, porque 7 + 5 = 12.");
        level.Question(37, 15f);
        level.Coins(19f, 3);

        // 38: maize sold at the market, □ − 12 = 30.
        level.Person("Molinera Julia", Characters.Vecinos.Molinera, 27f, 3.8f);
        level.Question(38, 28f);
        level.Coins(32f, 3);

        // 39: turns of the wheel, 6 × □ = 42.
        level.Advice(36f, "En 3 × □ = 12, piensa: ¿cuántas veces cabe 3 en 12? Son 4, porque 3 × 4 = 12.");
        level.Question(39, 41f);
        level.Coins(45f, 3);

        // 40: flour in four bags, □ ÷ 4 = 9.
        level.Question(40, 53f);
        level.Checkpoint(57f);

        level.StarPanel(62f, "molino");
        level.WayOut(65f);
        level.Exit(71f);
    }
}
