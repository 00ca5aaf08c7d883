namespace Aventura.Content.Scenes;

/// <summary>Hospital level 1: the charts on the walls of the waiting room, and the questions about them.</summary>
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
}
