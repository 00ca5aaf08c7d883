using System.Numerics;
using Aventura.Content.Building;
using Aventura.Content.Preguntas;
using Aventura.Engine;
using Aventura.Game.scenario;

namespace Aventura.Content.Scenes.Fundo;

/// <summary>
/// Fundo Fierro, level 2: division into parts. Past the henhouse Doña Marta packs eggs into boxes,
/// Don Pedro counts his flock in the pen, a cake waits cut on the garden table, and Tito shares the
/// carrots among his rabbits.
/// </summary>
public static class FundoFierroMapa2Scene
{
    public const string Name = "FundoFierro_Mapa_2";

    public static void Build(Scene scene)
    {
        var level = Level.Begin(scene, new LevelPlan(Name, Palette.Fundo, "Nivel 2: División en partes", Length: 70f, Plano: Plans.FarmLane(70f)));
        Countryside.FarmLane(level);
        level.Mission(GameScenes.StepPuzzleFor(Name), "Misión del fundo: el reto de los pasos", "Mantén pulsada la barra espaciadora para empezar. Allí escribirás los pasos del camino.");
        level.Signpost(3f, -3.6f, "Fundo Fierro");
        Hint(level, 6f, "Repartir en grupos iguales: 12 huevos en cajas de 2 llenan 6 cajas, porque 6 × 2 = 12.");

        // 5: the eggs into boxes of six.
        Farm.HenHouse(scene, Level.At(11f, 9.5f), 180f, level.Area);
        Farm.Stall(scene, Level.At(20f, -4.4f), -90f, level.Area, "Puesto de huevos");
        level.Follows(Figuras.Huevos, n =>
        {
            // The eggs to pack, loose on the counter, and one empty box that shows what a box holds:
            // the boxes they fill are for the child to work out.
            Farm.EggTray(scene, Level.At(19.8f, -5.65f) + new Vector3(0, 1f, 0), -90f, (int)n("huevos"));
            Farm.EggBox(scene, Level.At(19.8f, -3.4f) + new Vector3(0, 1f, 0), -90f, (int)n("caja"));
            level.Datum(Level.At(19.5f, -3.6f) + new Vector3(0, 2.2f, 0), $"{n("huevos")} huevos · cajas de {n("caja")}");
        });
        level.Person("Doña Marta", Characters.Looks.Granjera, 14f, 3.4f);
        level.Question(5, 15f);
        level.Coins(23f, 4);

        // 6: twenty sheep in the pen, a quarter of them black.
        level.Shows(Figuras.Ovejas, () =>
        {
            var pen = Level.At(38f, 9.6f);
            World.Fence(scene, pen + new Vector3(-5f, 0, -2.6f), pen + new Vector3(5f, 0, -2.6f), level.Area.Trim);
            for (var i = 0; i < 20; i++)
                Farm.Sheep(scene, pen + new Vector3(-4.2f + i % 10 * 0.95f, 0, -1.6f + i / 10 * 1.6f), 170f + i * 13 % 40, black: i % 4 == 1);
            level.Datum(Level.At(35f, 4f) + new Vector3(0, 2f, 0), "20 ovejas: 1/4 son negras");
        });
        level.Person("Don Pedro", Characters.Looks.Granjero, 28f, 3.8f);
        level.Question(6, 30f);

        // 7: the cake in eight pieces; three are gone.
        level.Shows(Figuras.Torta, () =>
        {
            Farm.CakeTable(scene, Level.At(46f, -3.6f), 90f, pieces: 8, eaten: 3);
            level.Datum(Level.At(46f, -3.6f) + new Vector3(0, 1.7f, 0), "8 trozos iguales");
        });
        level.Person("Doña Marta", Characters.Looks.Granjera, 41f, 3.4f);
        level.Question(7, 42f, side: -2.6f);
        level.Checkpoint(49f);
        level.Coins(51f, 2);

        // 8: seventeen carrots for five rabbits.
        level.Shows(Figuras.Conejos, () =>
        {
            Farm.Hutch(scene, Level.At(60.5f, 4.6f), 180f, rabbits: 5);
            Farm.Carrots(scene, Level.At(60f, 2.6f), 17);
            level.Datum(Level.At(60.5f, 4.2f) + new Vector3(0, 1.8f, 0), "5 conejos · 17 zanahorias");
        });
        level.Person("Tito", Characters.Looks.Nino, 55f, -3.4f);
        level.Question(8, 56f);
        level.Coins(58f, 4, spacing: 1.2f);

        level.StarPanel(64f, "fundo");
        level.Exit(68f);
    }

    /// <summary>A straw mat before a blank board: stepping on it writes the hint on the board, until the player steps off.</summary>
    private static void Hint(Level level, float along, string text)
    {
        var words = FarmHints.Board(level, along, text);
        var mat = FarmHints.Mat(level, along).AddComponent<ONce>();
        mat.fc = level.Chart;
        mat.tipo = "correcto";
        mat.obj = words;
    }
}
