using System.Numerics;
using Aventura.Content.Building;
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
        level.Mission(GameScenes.PuzzleHospital, "Misión del jardín", "Mantén pulsada la barra espaciadora para guiar a Pablo hasta su mamá.");
        level.Signpost(3f, -3.6f, "Jardín del hospital");

        // 21: a bag with only red tokens.
        var bag = Farm.Sack(scene, Level.At(11f, -4.4f), 0f, 0.8f);
        for (var i = 0; i < 6; i++)
            World.Block(scene, "Ficha", Level.At(10.2f + i * 0.3f, -3.4f) + new Vector3(0, 0.04f, 0), new Vector3(0.22f, 0.05f, 0.22f), Palette.Danger, MeshShape.Cylinder);
        level.Tag(bag.position + new Vector3(0, 1.6f, 0), "Solo fichas rojas", Palette.Card);
        level.Person("Doctor Luis", Characters.Looks.Doctor, 10f, 3.4f);
        level.Question(21, 13f);
        level.Coins(16f, 3);

        // 22: Pablo's die, numbered 1 to 6.
        Clinic.Die(scene, Level.At(22f, 4.4f), 30f, 1f);
        level.Tag(Level.At(22f, 4.4f) + new Vector3(0, 1.8f, 0), "Dado: del 1 al 6", Palette.Card);
        level.Person("Pablo", Characters.Looks.Nino with { Top = Color.Hex("#ffd166") }, 20f, -3.4f);
        level.Question(22, 24f, side: -2.6f);

        // Certain, possible or impossible: walk through the gate that fits.
        Gates(level, 31f, "Mañana saldrá el sol. ¿Qué suceso es?");
        level.Checkpoint(37f);

        // 23: the box of plasters, three blue and five green.
        Clinic.Jar(scene, Level.At(43f, 4.4f), 3, Color.Hex("#4dabf7"), 5, Color.Hex("#52b788"));
        level.Tag(Level.At(43f, 4.4f) + new Vector3(0, 1.6f, 0), "3 azules y 5 verdes", Palette.Card);
        level.Person("Enfermera Rosa", Characters.Looks.Enfermera, 41f, 3.4f);
        level.Question(23, 45f, side: -2.6f);
        level.Coins(48f, 3, side: 2f);

        // 24: Señora Carmen's jar of sweets at her kiosk.
        Farm.Stall(scene, Level.At(55f, -4.4f), 0f, level.Area, "Quiosco");
        Clinic.Jar(scene, Level.At(55f, -4.2f) + new Vector3(0, 1f, 0), 2, Color.Hex("#f48fb1"), 6, Color.Hex("#80ed99"));
        level.Tag(Level.At(55f, -4.2f) + new Vector3(0, 3.2f, 0), "2 de fresa y 6 de menta", Palette.Card);
        level.Person("Señora Carmen", Characters.Looks.Vendedora, 53.5f, -3.2f);
        level.Question(24, 57f);
        level.Coins(60f, 3);

        level.StarPanel(63f, "hospital");
        level.Exit(68f);
    }

    /// <summary>Three gates across the walk, each named for a kind of event; passing the right one is right.</summary>
    private static void Gates(Level level, float along, string question)
    {
        var scene = level.Scene;
        level.Tag(Level.At(along - 3f, 0) + new Vector3(0, 3f, 0), question, Ui.Tint(level.Area.Accent, 0.5f));
        foreach (var (kind, side) in new[] { ("Seguro", 3.6f), ("Posible", 0f), ("Imposible", -3.6f) })
        {
            var gate = World.Group(scene, "Arco " + kind, Level.At(along, side));
            foreach (var z in new[] { -0.9f, 0.9f })
                World.Block(scene, "Poste", new Vector3(0, 1.2f, z), new Vector3(0.25f, 2.4f, 0.25f), level.Area.Wall, parent: gate, solid: true);
            World.Block(scene, "Dintel", new Vector3(0, 2.5f, 0), new Vector3(0.3f, 0.3f, 2.1f), level.Area.Roof, parent: gate);
            level.Tag(Level.At(along, side) + new Vector3(0, 3.1f, 0), kind, Palette.Card);
            var pass = level.Volume("Arco " + kind, Level.At(along, side), new Vector3(0.8f, 2f, 1.4f)).AddComponent<ejercicios_Hospital>();
            pass.conversacion = level.Chart;
            pass.tipo_dato = kind == "Seguro" ? "correcto" : "error";
        }
    }
}
