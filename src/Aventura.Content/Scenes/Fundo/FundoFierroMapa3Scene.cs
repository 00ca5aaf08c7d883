using System.Numerics;
using Aventura.Content.Building;
using Aventura.Content.Preguntas;
using Aventura.Engine;
using Aventura.Game.scenario;

namespace Aventura.Content.Scenes.Fundo;

/// <summary>
/// Fundo Fierro, level 3: equivalence of units. The farm's shop weighs maize in kilos and grams, the
/// calf drinks its milk by the litre, Tito measures the corral's fence, and Doña Marta times the
/// milking; on the way three signs ask which length is one metre.
/// </summary>
public static class FundoFierroMapa3Scene
{
    public const string Name = "FundoFierro_Mapa_3";

    public static void Build(Scene scene)
    {
        var level = Level.Begin(scene, new LevelPlan(Name, Palette.Fundo, "Nivel 3: Equivalencia de unidades", Length: 72f, Plano: Plans.FarmLane(72f)));
        Countryside.FarmLane(level);
        level.Mission(GameScenes.StepPuzzleFor(Name), "Misión del fundo: el reto de los pasos", "Mantén pulsada la barra espaciadora para empezar. Allí escribirás los pasos del camino.");
        level.Signpost(3f, -3.6f, "Fundo Fierro");
        var mat = FarmHints.Mat(level, 6f).AddComponent<tres_fundo>();
        mat.fc = level.Chart;
        mat.tipo = "correcto";
        mat.obj = FarmHints.Board(level, 6f, "1 kg = 1000 g · 1 L = 1000 mL · 1 m = 100 cm · 1 h = 60 min");

        // 9: a sack of maize in the farm's shop.
        Farm.Stall(scene, Level.At(19f, 4.4f), -90f, level.Area, "Tienda del fundo");
        level.Shows(Figuras.SacoDeMaiz, () =>
        {
            Farm.Sack(scene, Level.At(18f, 3f), 0f, 0.7f);
            Farm.Sack(scene, Level.At(18.2f, 5.4f), 30f, 0.7f);
            level.Datum(Level.At(18.5f, 4.2f) + new Vector3(0, 2.2f, 0), "Maíz: 2 kg el saco");
        });
        level.Person("Don Pedro", Characters.Looks.Granjero, 13f, 3.4f);
        level.Question(9, 14f, side: -2.6f);
        level.Coins(21f, 3);

        // 10: the calf's bucket of milk.
        var calf = Farm.Cow(scene, Level.At(31f, -4f), -60f, "Ternero");
        calf.localScale = new Vector3(0.6f, 0.6f, 0.6f);
        level.Shows(Figuras.Balde, () =>
        {
            Farm.Bucket(scene, Level.At(30f, -2.8f));
            level.Datum(Level.At(30f, -2.8f) + new Vector3(0, 1.1f, 0), "Balde: 3,5 L");
        });
        level.Person("Rosita", Characters.Looks.Nina, 26f, 3.4f);
        level.Question(10, 27f);

        // Which length is one metre? Pass under its arch.
        level.WalkInChoice(37f, "¿Cuál mide 1 m? Pasa bajo su arco.", [("100 cm", true), ("10 cm", false), ("1000 cm", false)], level.FarmAnswer);

        // 11: the corral's fence, two metres and a half long.
        level.Shows(Figuras.Cerca, () =>
        {
            World.Fence(scene, Level.At(49f, 4.4f), Level.At(51.5f, 4.4f), level.Area.Trim);
            World.Block(scene, "Cinta de medir", Level.At(50.25f, 4f) + new Vector3(0, 0.05f, 0), new Vector3(2.5f, 0.04f, 0.12f), Palette.Gold);
            level.Datum(Level.At(50.25f, 4.2f) + new Vector3(0, 1.2f, 0), "Cerca: 250 cm");
        });
        level.Person("Tito", Characters.Looks.Nino, 43f, 3.4f);
        level.Question(11, 44f, side: -2.6f);
        level.Checkpoint(47f);
        level.Coins(53f, 2);

        // 12: the morning's milking.
        Farm.Cow(scene, Level.At(62f, -4.2f), -60f, "Vaca");
        Farm.Cow(scene, Level.At(62.5f, 3.8f), -120f, "Vaca", level.Area.Trim);
        Farm.Bucket(scene, Level.At(61f, -2.8f));
        level.Follows(Figuras.Ordena, n => level.Datum(Level.At(61f, -2.8f) + new Vector3(0, 1.9f, 0), $"Ordeñar: {n("horas")} h y {n("minutos")} min"));
        level.Person("Doña Marta", Characters.Looks.Granjera, 56f, 3.4f);
        level.Question(12, 57f, side: -2.6f);
        level.Coins(59f, 3, spacing: 1.3f);

        level.StarPanel(65f, "fundo");
        level.Exit(70f);
    }
}
