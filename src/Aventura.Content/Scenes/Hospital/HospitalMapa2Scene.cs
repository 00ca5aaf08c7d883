using System.Numerics;
using Aventura.Content.Building;
using Aventura.Content.Preguntas;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.net;
using Aventura.Game.scenario;

namespace Aventura.Content.Scenes.Hospital;

/// <summary>
/// Hospital level 2: building charts. Along the hospital's corridor the nutritionist has the breakfast
/// list in her room, Doctor Luis a squared board for the month's patients in his consulting room, nurse
/// Mario his tally of the patients' pets in the nurses' room, to turn into a pictogram, and the director
/// her circle chart of the wards in her office; the pharmacy, a room off the corridor, counts pills by the dozen.
/// </summary>
public static class HospitalMapa2Scene
{
    public const string Name = "Hospital_Mapa_2";

    /// <summary>The patients' pets, as nurse Mario counted them in strokes; the child draws them in a pictogram.</summary>
    public static readonly IReadOnlyList<(string Mascota, int Pacientes)> Mascotas = [("perros", 8), ("gatos", 6), ("conejos", 4)];

    /// <summary>The patients of each ward, for the director's circle chart.</summary>
    public static readonly IReadOnlyList<(string Sala, int Pacientes)> Salas = [("sala de niños", 10), ("cirugía", 20), ("urgencias", 10)];

    /// <summary>Each board is read from its own question: its words are not seen from the question before.</summary>
    private const float BoardReach = 16f;

    public static void Build(Scene scene)
    {
        var level = Level.Begin(scene, new LevelPlan(Name, Palette.Hospital, "Nivel 2: De los datos al gráfico", 91f, Plans.HospitalCorridor(
            91f,
            new("Nutrición", 0f, 27f),
            new("Consultorio", 31f, 40f),
            new("Farmacia", 42f, 48f, Side: 1),
            new("Enfermería", 50f, 72f),
            new("Dirección", 76f, 91f)
        )));
        Countryside.HospitalGrounds(level);
        level.Mission(GameScenes.LoopPuzzleFor(Name), "Misión del hospital: el reto de los bucles", "Mantén pulsada la barra espaciadora para empezar. Allí repetirás pasos con bucles.");
        level.Signpost(3f, -3.6f, "Hospital General");

        // The nutritionist's room. 17: the breakfast fruit, drawn bar by bar on the station's empty chart; its marker says how.
        level.Shows(Figuras.GraficoDelDesayuno, () => Breakfast(level, 9.5f));
        level.Person("Nutricionista Ana", Characters.Looks.Doctora, 12f, 3.4f);
        // The marker on the right, across from the chart, which stands a few steps past it along the pads on
        // the left: from the marker the empty chart is in sight, not behind the marker's question mark.
        level.Question(17, 13f, side: -2.2f).GetComponent<FundoFierro>()!.Nombre = "Pregunta_17_grafico";
        level.ChartStation(17, 17f, "Frutas del desayuno");
        level.Coins(25f, 3, spacing: 1.2f);

        // Doctor Luis's consulting room. 18: a squared board where each square is five patients.
        level.Follows(Figuras.GraficoDePacientes, n =>
        {
            // February is the bar of the question; the months around it are three squares lower and higher.
            var (cuadros, escala) = ((int)n("cuadros"), (int)n("escala"));
            // The months written short, as a calendar does, so that their names fit under the bars.
            var meses = new[] { ("ene", Math.Max(1, cuadros - 3) * escala), ("feb", cuadros * escala), ("mar", (cuadros + 3) * escala) };
            Clinic.BarChart(scene, "Grafico de pacientes", Level.At(38f, -3.4f), -90f, meses, step: escala, top: (cuadros + 3) * escala, level.Writer(18, BoardReach), $"Cada cuadro vale {escala} pacientes", labelStep: 3 * escala);
        });
        level.Person("Doctor Luis", Characters.Looks.Doctor, 32f, 3.4f);
        level.Question(18, 33f, side: -2.6f);

        // Off the corridor, the pharmacy: a bottle of a dozen pills on its counter.
        level.ApartFromFigures(() => Pharmacy(level, 45f));

        // The nurses' room. 19: nurse Mario's tally of pets, on the left, passed to the pictogram of the station on the right.
        level.Shows(Figuras.ConteoDeMascotas, () => Clinic.Tally(scene, "Conteo de mascotas", Level.At(58f, 3.9f), -90f, [.. Mascotas.Select(m => (m.Mascota, m.Pacientes))], level.Writer(18, BoardReach), "Mascotas de los pacientes"));
        level.Person("Enfermero Mario", Characters.Looks.Enfermero, 52f, 3.4f);
        level.Question(19, 53f, side: -2.6f).GetComponent<FundoFierro>()!.Nombre = "Pregunta_19_grafico";
        level.ChartStation(19, 57f, "Pictograma de mascotas");
        level.Checkpoint(65.2f);
        level.Coins(66f, 2);

        // How tall is a bar of 20 when each square is 5? Pass under its arch.
        level.WalkInChoice(70f, "Cada cuadro vale 5: ¿cuánto mide la barra de 20?", [.. new[] { 4, 20, 5 }.Select(n => ($"{n} cuadros", n == 20 / 5))], level.HospitalAnswer);

        // The director's office. 20: her circle chart of the wards.
        level.Shows(Figuras.GraficoCircular, () => Clinic.CircleChart(scene, "Grafico circular", Level.At(82f, -3.4f), -90f,
            [(Salas[0].Sala, Salas[0].Pacientes, Clinic.BarAlt), (Salas[1].Sala, Salas[1].Pacientes, Clinic.Bar), (Salas[2].Sala, Salas[2].Pacientes, Palette.Danger)],
            level.Writer(18, BoardReach), "Pacientes por sala"));
        level.Person("Directora Elena", Characters.Looks.Doctora, 77f, 3.4f);
        level.Question(20, 78f, side: -2.6f);
        level.Coins(80f, 2);

        level.StarPanel(84f, "hospital");
        level.Exit(89f);
    }

    private static void Breakfast(Level level, float along)
    {
        var scene = level.Scene;
        var table = Farm.CakeTable(scene, Level.At(along, -3.6f), 90f, pieces: 0, eaten: 0);
        foreach (var (color, z) in new[] { (Palette.Danger, -0.6f), (Palette.Gold, 0f), (Color.Hex("#f3722c"), 0.6f) })
            Farm.Basket(scene, Level.At(along, -3.6f + z) + new Vector3(0, 0.92f, 0), color).SetParent(table, true);
        level.Datum(Level.At(along, -3.6f) + new Vector3(0, 2f, 0), "Desayunos: manzana 6 · plátano 4 · naranja 9", 18);
    }

    /// <summary>A counter with a spinning bottle in the room off the corridor; passing its door, the pharmacist says how many pills a dozen is, written under the bottle.</summary>
    private static Transform Pharmacy(Level level, float along)
    {
        var scene = level.Scene;
        Clinic.Desk(scene, Level.At(along, 4.6f), 180f, "Farmacia");
        var bottle = World.Group(scene, "Frasco", Level.At(along, 4.3f) + new Vector3(0, 1.2f, 0));
        World.Block(scene, "Frasco", new Vector3(0, 0.25f, 0), new Vector3(0.35f, 0.5f, 0.35f), Color.Hex("#e76f51"), MeshShape.Cylinder, bottle);
        World.Block(scene, "Tapa", new Vector3(0, 0.55f, 0), new Vector3(0.3f, 0.12f, 0.3f), Color.White, MeshShape.Cylinder, bottle);
        World.Block(scene, "Etiqueta", new Vector3(0, 0.25f, 0.18f), new Vector3(0.26f, 0.2f, 0.01f), Color.White, parent: bottle);
        level.Datum(Level.At(along, 4.3f) + new Vector3(0, 2.4f, 0), "Una docena de pastillas", 18);
        // The pharmacist who tells the dozen, at his counter.
        level.Person("Farmacéutico", Characters.Looks.Doctor, along + 2f, 4.4f);
        var count = level.Tag(Level.At(along, 4.3f) + new Vector3(0, 1.0f, 0), "?", Palette.Gold, 26);
        var pills = level.Volume("Farmacia", Level.At(along), new Vector3(2f, 2f, Level.HalfWidth * 2f)).AddComponent<medician>();
        pills.flowchart_ = level.Chart;
        pills.rotar_pregunta = bottle;
        pills.velocidad = 2;
        pills.texto_docena = count.GetComponentInChildren<Text>();
        return bottle;
    }
}
