using System.Numerics;
using Aventura.Content.Building;
using Aventura.Content.Preguntas;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.scenario;

namespace Aventura.Content.Scenes.Hospital;

/// <summary>
/// The analysis of events, in the hospital's garden: Doctor Luis's bag of tokens, Pablo's die, the
/// box of coloured plasters and Señora Carmen's jar of sweets, and three gates to walk through for
/// what is certain, possible or impossible. Its exit opens hospital level 1.
/// </summary>
public static class AnalisisSucesosScene
{
    public const string Name = "analisis_sucesos";

    public static void Build(Scene scene)
    {
        var level = Level.Begin(scene, new LevelPlan(Name, Palette.Hospital, "Análisis de sucesos", Length: 70f));
        Countryside.HospitalGrounds(level);
        level.Mission(GameScenes.LoopPuzzleFor(Name), "Misión del hospital: el reto de los bucles", "Mantén pulsada la barra espaciadora para empezar. Allí repetirás pasos con bucles.");
        level.Signpost(3f, -3.6f, "Jardín del hospital");

        // 21: a bag with only red tokens.
        level.Shows(Figuras.BolsaDeFichas, () =>
        {
            var bag = Farm.Sack(scene, Level.At(18f, -3.6f), 0f, 0.8f);
            for (var i = 0; i < 6; i++)
                World.Block(scene, "Ficha", Level.At(17.2f, -4.3f + i * 0.3f) + new Vector3(0, 0.04f, 0), new Vector3(0.22f, 0.05f, 0.22f), Palette.Danger, MeshShape.Cylinder);
            level.Datum(bag.position + new Vector3(0, 1.6f, 0), "Solo fichas rojas");
        });
        level.Person("Doctor Luis", Characters.Looks.Doctor, 12f, 3.4f);
        level.Question(21, 13f, side: -2.6f);
        level.Coins(15.5f, 3);

        // 22: Pablo's die, numbered 1 to 6.
        level.Shows(Figuras.Dado, () =>
        {
            Clinic.Die(scene, Level.At(29f, 3.2f), 30f, 1f);
            level.Datum(Level.At(29f, 3.2f) + new Vector3(0, 1.7f, 0), "Dado: del 1 al 6");
        });
        level.Person("Pablo", Characters.Looks.Nino with { Top = Color.Hex("#ffd166") }, 23f, -3.4f);
        level.Question(22, 24f);

        // Certain, possible or impossible: walk through the arch that fits.
        level.WalkInChoice(35f, "Mañana saldrá el sol. ¿Qué suceso es? Pasa bajo su arco.", [("Posible", false), ("Seguro", true), ("Imposible", false)], level.HospitalAnswer);
        level.Checkpoint(40f);

        // 23: the box of plasters, three blue and five green.
        level.Shows(Figuras.FrascoDeCuritas, () =>
        {
            Clinic.Jar(scene, Level.At(50f, 3.2f), 3, Color.Hex("#4dabf7"), 5, Color.Hex("#52b788"));
            level.Datum(Level.At(50f, 3.2f) + new Vector3(0, 1.5f, 0), "Curitas: 3 azules y 5 verdes");
        });
        level.Person("Enfermera Rosa", Characters.Looks.Enfermera, 44f, -3.6f);
        level.Question(23, 45f);
        level.Coins(47.5f, 2);

        // 24: Señora Carmen's jar of sweets at her kiosk.
        Farm.Stall(scene, Level.At(60.5f, -4.4f), -90f, level.Area, "Quiosco");
        level.Follows(Figuras.FrascoDeCaramelos, n =>
        {
            Clinic.Jar(scene, Level.At(60.3f, -3.9f) + new Vector3(0, 1f, 0), (int)n("fresa"), Color.Hex("#f48fb1"), (int)n("menta"), Color.Hex("#80ed99"));
            level.Datum(Level.At(60.3f, -3.6f) + new Vector3(0, 2.4f, 0), $"Caramelos: {n("fresa")} de fresa y {n("menta")} de menta");
        });
        level.Person("Señora Carmen", Characters.Looks.Vendedora, 55f, 3.4f);
        level.Question(24, 56f, side: -2.6f);
        level.Coins(58f, 2);

        level.StarPanel(63f, "hospital");
        level.Exit(68f);
    }
}
