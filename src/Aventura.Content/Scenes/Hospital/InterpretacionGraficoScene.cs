using System.Numerics;
using Aventura.Content.Building;
using Aventura.Content.Preguntas;
using Aventura.Engine;
using Aventura.Engine.UI;
using Aventura.Game.scenario;

namespace Aventura.Content.Scenes.Hospital;

/// <summary>
/// Hospital level 1: interpreting charts. The hospital's corridor leads from the vaccination room,
/// where nurse Rosa's bar chart of the week stands, to the waiting room with its survey of girls and
/// boys and three arches for the day with the fewest children, and on to the patients' room with
/// Doctor Luis's pictogram of the wards.
/// </summary>
public static class InterpretacionGraficoScene
{
    public const string Name = "interpretacion_grafico";

    /// <summary>The children nurse Rosa vaccinated each day, drawn as the bar chart of the waiting room.</summary>
    public static readonly IReadOnlyList<(string Dia, int Ninos)> Vacunas =
    [
        ("lunes", 12),
        ("martes", 8),
        ("miércoles", 15),
        ("jueves", 10),
        ("viernes", 6),
    ];

    /// <summary>The wards' pictogram: one cross for every <see cref="PacientesPorCruz"/> patients.</summary>
    public static readonly IReadOnlyList<(string Sala, int Cruces)> Salas =
    [
        ("sala de niños", 7),
        ("cirugía", 4),
        ("urgencias", 5),
    ];

    public const int PacientesPorCruz = 2;

    public static void Build(Scene scene)
    {
        var level = Level.Begin(scene, new LevelPlan(Name, Palette.Hospital, "Nivel 1: Interpretación de gráficos", 82f, Plans.HospitalCorridor(82f, new("Vacunatorio", 0f, 30f), new("Sala de espera", 35f, 50f), new("Sala de pacientes", 55f, 82f))));
        Countryside.HospitalGrounds(level);
        level.Mission(GameScenes.LoopPuzzleFor(Name), "Misión del hospital: el reto de los bucles", "Mantén pulsada la barra espaciadora para empezar. Allí repetirás pasos con bucles.");
        level.Signpost(3f, -3.6f, "Hospital General");

        // The vaccination room. 13, 14, 15: the week's vaccinations on one big bar chart, in sight of the three questions.
        // Its inner edge stops short of the middle of the path, so the walk goes on past it.
        var chartSide = -0.6f - Clinic.BarChartWidth(Vacunas.Count) / 2f;
        level.Shows(Figuras.GraficoDeVacunas, () => Clinic.BarChart(scene, "Grafico de vacunas", Level.At(22f, chartSide), -90f, [.. Vacunas.Select(v => (Abreviado(v.Dia), v.Ninos))], step: 5, top: 15, level.Writer(16), "Niños vacunados cada día"));
        Clinic.Bench(scene, Level.At(7f, -5f), 0f, 4);
        level.Person("Enfermera Rosa", Characters.Looks.Enfermera, 8.5f, 4.2f);
        level.Question(13, 10f);
        level.Question(14, 13.5f);
        level.Question(15, 17f);
        level.Coins(26f, 3);

        // Down the corridor to the waiting room: counting girls and boys for the nurse's little chart.
        Survey(level, 37f);
        // Which day had the fewest children? Pass under its arch.
        var fewest = Vacunas.MinBy(v => v.Ninos).Dia;
        level.WalkInChoice(43f, "¿Qué día vacunó a menos niños? Pasa bajo su arco.", [.. new[] { "martes", "viernes", "lunes" }.Select(d => (d, d == fewest))], level.HospitalAnswer);
        level.Checkpoint(48f);

        // The patients' room. 16: the wards' pictogram.
        level.Follows(Figuras.PictogramaDeSalas, n =>
        {
            // The children's ward has the question's crosses; each cross is worth the question's patients.
            var salas = Salas.Select(s => (s.Sala, s.Sala == "sala de niños" ? (int)n("cruces") : s.Cruces)).ToList();
            var side = -0.6f - Clinic.PictogramWidth(salas.Max(s => s.Item2)) / 2f;
            Clinic.Pictogram(scene, "Pictograma de salas", Level.At(64f, side), -90f, salas, level.Writer(18), "Pacientes en cada sala", $"= {n("escala")} pacientes");
        });
        Clinic.Bed(scene, Level.At(61f, 5f), 90f);
        Clinic.Bed(scene, Level.At(65f, 5f), 90f);
        level.Person("Doctor Luis", Characters.Looks.Doctor, 56.5f, 4.2f);
        level.Question(16, 58f);
        level.Coins(67f, 4);

        level.StarPanel(73f, "hospital");
        level.Exit(80f);
    }

    /// <summary>A day as a calendar writes it short ("lun", "mié"), so five fit under the bars.</summary>
    private static string Abreviado(string dia) => dia[..3];

    /// <summary>
    /// The waiting room's survey: walking up to the board runs the nurse's count, and on leaving it the
    /// board shows how many girls and boys are waiting.
    /// </summary>
    private static void Survey(Level level, float along)
    {
        var scene = level.Scene;
        Clinic.Desk(scene, Level.At(along, 4.6f), 180f);
        Clinic.Bench(scene, Level.At(along, -5f), 0f, 5);
        level.Datum(Level.At(along - 1f, 4.6f) + new Vector3(0, 2.6f, 0), "Niñas");
        level.Datum(Level.At(along + 1f, 4.6f) + new Vector3(0, 2.6f, 0), "Niños");
        var girls = level.Tag(Level.At(along - 1f, 4.6f) + new Vector3(0, 1.9f, 0), "?", Palette.Gold, 26);
        var boys = level.Tag(Level.At(along + 1f, 4.6f) + new Vector3(0, 1.9f, 0), "?", Palette.Gold, 26);
        var survey = level.Volume("Encuesta", Level.At(along), new Vector3(2f, 2f, Level.HalfWidth * 2f)).AddComponent<Grafico_barras>();
        survey.flowchart_ = level.Chart;
        survey.texto_mujer = girls.GetComponentInChildren<Text>();
        survey.texto_varon = boys.GetComponentInChildren<Text>();
    }
}
