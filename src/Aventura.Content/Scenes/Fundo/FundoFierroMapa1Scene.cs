using System.Numerics;
using Aventura.Content.Building;
using Aventura.Content.Preguntas;
using Aventura.Engine;
using Aventura.Game.scenario;

namespace Aventura.Content.Scenes.Fundo;

/// <summary>
/// Fundo Fierro, level 1: comparison. The lane runs between the fields from the farm's gate to the barn:
/// the two henhouses and their eggs, the cows and their milk, the sacks of potatoes (walk to the heaviest),
/// and the apple trees where Rosita and Tito picked apples.
/// </summary>
public static class FundoFierroMapa1Scene
{
    public const string Name = "FundoFierro_Mapa_1";

    public static void Build(Scene scene)
    {
        var level = Level.Begin(scene, new LevelPlan(Name, Palette.Fundo, "Nivel 1: Comparación", Length: 70f, Plano: Plans.FarmLane(70f)));
        Countryside.FarmLane(level);
        level.Mission(GameScenes.StepPuzzleFor(Name), "Misión del fundo: el reto de los pasos", "Mantén pulsada la barra espaciadora para empezar. Allí escribirás los pasos del camino.");
        level.Signpost(3f, -3.6f, "Fundo Fierro");
        Hint(level, 6f, "Para comparar, mira primero la cifra de mayor valor.");

        // 1: the eggs of the two henhouses.
        level.Shows(Figuras.Gallineros, () =>
        {
            Farm.HenHouse(scene, Level.At(20f, 9.5f), 200f, level.Area, "Gallinero norte");
            Farm.HenHouse(scene, Level.At(22f, -9.5f), -20f, level.Area, "Gallinero sur");
            level.Datum(Level.At(19f, 4f) + new Vector3(0, 2.6f, 0), "Norte: 1087 huevos");
            level.Datum(Level.At(21f, -4f) + new Vector3(0, 2.6f, 0), "Sur: 1102 huevos");
        });
        level.Person("Don Pedro", Characters.Looks.Granjero, 12f, 3.8f);
        level.Question(1, 13f);
        level.Coins(17f, 4);

        // 2: the milk of Lola and Canela.
        level.Shows(Figuras.Vacas, () =>
        {
            Farm.Cow(scene, Level.At(31f, -4.2f), -60f, "Lola");
            Farm.Cow(scene, Level.At(31.5f, 3.6f), -120f, "Canela", level.Area.Trim);
            Farm.Bucket(scene, Level.At(30f, -3f));
            Farm.Bucket(scene, Level.At(30.3f, 2.4f));
            level.Datum(Level.At(31f, -4.2f) + new Vector3(0, 2.4f, 0), "Lola: 12,5 L");
            level.Datum(Level.At(31.5f, 3.6f) + new Vector3(0, 2.4f, 0), "Canela: 12,35 L");
        });
        level.Person("Doña Marta", Characters.Looks.Granjera, 25f, 3.4f);
        level.Question(2, 27f);

        // Before 3: walk up to the heaviest sack.
        level.Shows(Figuras.SacosDePapas, () =>
        {
            level.WalkInChoice(36f, "¿Cuál es el saco más pesado? Pasa bajo su arco.", [("45 kg", false), ("54 kg", true), ("40 kg", false)], level.FarmAnswer);
            foreach (var (kg, side) in new[] { (45, 5.4f), (54, 1.9f), (40, -1.9f) })
                Farm.Sack(scene, Level.At(36.6f, side), 0f, 0.7f + kg / 200f);
        });
        level.Person("Tío Lucho", Characters.Looks.Peon, 42f, -3.8f);
        level.Question(3, 43f, side: -2.6f);
        level.Checkpoint(47f);
        level.Coins(49f, 3);

        // 4: the apples of Rosita and Tito.
        Farm.AppleTree(scene, Level.At(59f, 9f), level.Area, 2.2f);
        Farm.AppleTree(scene, Level.At(60f, -9f), level.Area, 2f);
        level.Follows(Figuras.Manzanas, n =>
        {
            level.Datum(Level.At(58.5f, 3.2f) + new Vector3(0, 1.2f, 0), $"Rosita: {n("a")} manzanas");
            level.Datum(Level.At(58.5f, -3.2f) + new Vector3(0, 1.2f, 0), $"Tito: {n("b")} manzanas");
        });
        Farm.Basket(scene, Level.At(58.5f, 3.2f), Palette.Danger);
        Farm.Basket(scene, Level.At(58.5f, -3.2f), Palette.Danger);
        level.Person("Rosita", Characters.Looks.Nina, 53f, 3.6f);
        level.Person("Tito", Characters.Looks.Nino, 53f, -3.6f);
        level.Question(4, 54.5f);
        level.Coins(61f, 2);

        level.StarPanel(64f, "fundo");
        level.Exit(68f);
    }

    /// <summary>A straw mat before a blank board: stepping on it writes the farmer's hint on the board.</summary>
    private static void Hint(Level level, float along, string text)
    {
        var mat = FarmHints.Mat(level, along).AddComponent<tres_fundo>();
        mat.fc = level.Chart;
        mat.tipo = "correcto";
        mat.obj = FarmHints.Board(level, along, text);
    }
}
