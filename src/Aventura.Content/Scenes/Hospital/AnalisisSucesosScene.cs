using System.Numerics;
using Aventura.Content.Building;
using Aventura.Content.Preguntas;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.scenario;

namespace Aventura.Content.Scenes.Hospital;

/// <summary>
/// The analysis of events, room after room along the hospital's corridor: Doctor Luis's bag of tokens
/// in his consulting room, Pablo's die and three arches to walk through for what is certain, possible
/// or impossible in the playroom, the box of coloured plasters in the nurses' room and Señora Carmen's
/// jar of sweets at the kiosk. Its exit opens hospital level 1.
/// </summary>
public static class AnalisisSucesosScene
{
    public const string Name = "analisis_sucesos";

    public static void Build(Scene scene)
    {
        var level = Level.Begin(scene, new LevelPlan(Name, Palette.Hospital, "Análisis de sucesos", 84f, Plans.HospitalCorridor(84f, new("Consultorio", 0f, 20f), new("Sala de juegos", 23f, 46f), new("Enfermería", 50f, 62f), new("Quiosco", 65f, 84f))));
        Countryside.HospitalGrounds(level);
        level.Mission(GameScenes.LoopPuzzleFor(Name), "Misión del hospital: el reto de los bucles", "Mantén pulsada la barra espaciadora para empezar. Allí repetirás pasos con bucles.");
        level.Signpost(3f, -3.6f, "Hospital General");

        // Doctor Luis's consulting room. 21: a bag with only red tokens.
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

        // The playroom. 22: Pablo's die, numbered 1 to 6.
        level.Shows(Figuras.Dado, () =>
        {
            Clinic.Die(scene, Level.At(34f, 3.2f), 30f, 1f);
            level.Datum(Level.At(34f, 3.2f) + new Vector3(0, 1.7f, 0), "Dado: del 1 al 6");
        });
        level.Person("Pablo", Characters.Looks.Nino with { Top = Color.Hex("#ffd166") }, 28f, -3.4f);
        level.Question(22, 29f);

        // Certain, possible or impossible: walk through the arch that fits.
        level.WalkInChoice(40f, "Mañana saldrá el sol. ¿Qué suceso es? Pasa bajo su arco.", [("Posible", false), ("Seguro", true), ("Imposible", false)], level.HospitalAnswer);
        level.Checkpoint(45f);

        // The nurses' room. 23: the box of plasters, three blue and five green.
        level.Shows(Figuras.FrascoDeCuritas, () =>
        {
            Clinic.Jar(scene, Level.At(60f, 3.2f), 3, Color.Hex("#4dabf7"), 5, Color.Hex("#52b788"));
            level.Datum(Level.At(60f, 3.2f) + new Vector3(0, 1.5f, 0), "Curitas: 3 azules y 5 verdes");
        });
        level.Person("Enfermera Rosa", Characters.Looks.Enfermera, 54f, -3.6f);
        level.Question(23, 55f);
        level.Coins(57.5f, 2);

        // The kiosk. 24: Señora Carmen's jar of sweets.
        Farm.Stall(scene, Level.At(74.5f, -4.4f), -90f, level.Area, "Quiosco");
        level.Follows(Figuras.FrascoDeCaramelos, n =>
        {
            Clinic.Jar(scene, Level.At(74.3f, -3.9f) + new Vector3(0, 1f, 0), (int)n("fresa"), Color.Hex("#f48fb1"), (int)n("menta"), Color.Hex("#80ed99"));
            level.Datum(Level.At(74.3f, -3.6f) + new Vector3(0, 2.4f, 0), $"Caramelos: {n("fresa")} de fresa y {n("menta")} de menta");
        });
        level.Person("Señora Carmen", Characters.Looks.Vendedora, 69f, 3.4f);
        level.Question(24, 70f, side: -2.6f);
        level.Coins(72f, 2);

        level.StarPanel(77f, "hospital");
        level.Exit(82f);
    }
}
