using Aventura.Server.Storage;

namespace Aventura.Server.Panel;

/// <summary>The game's thirteen levels in the order of its scenario menu and under the names its buttons show, with the areas in that same order.</summary>
public static class MenuLevels
{
    /// <param name="Padlock">Its place among the twelve level states the game sends; the analysis of events has none.</param>
    /// <param name="FigureArea">Its place in the game's star and coin figures (plaza, fundo, molino, hospital).</param>
    public sealed record Level(int Index, string Area, string Name, string Scene, int? Padlock, int FigureArea);

    /// <summary>The areas as the menu shows them; every page uses these names in this order.</summary>
    public static readonly IReadOnlyList<string> Areas = ["Fundo", "Hospital", "Catedral", "Molino"];

    /// <summary>The catalogue's area keys, in the same order as <see cref="Areas"/>.</summary>
    public static readonly IReadOnlyList<string> AreaKeys = ["fundo", "hospital", "catedral", "molino"];

    // The cathedral's star panels record their stars under the square's figure.
    const int Plaza = 0, FundoFigure = 1, MolinoFigure = 2, HospitalFigure = 3;

    public static readonly IReadOnlyList<Level> All =
    [
        new(0, "Fundo", "Nivel 1: Comparación", "FundoFierro_Mapa_1", 0, FundoFigure),
        new(1, "Fundo", "Nivel 2: División en partes", "FundoFierro_Mapa_2", 1, FundoFigure),
        new(2, "Fundo", "Nivel 3: Equivalencia de unidades", "FundoFierro_Mapa_3", 2, FundoFigure),
        new(3, "Hospital", "Análisis de sucesos", "analisis_sucesos", null, HospitalFigure),
        new(4, "Hospital", "Nivel 1: Interpretación de gráficos", "interpretacion_grafico", 3, HospitalFigure),
        new(5, "Hospital", "Nivel 2: Construcción de gráficos", "Hospital_Mapa_2", 4, HospitalFigure),
        new(6, "Catedral", "Nivel 1: Ejercicios", "Catedral_Mapa_1", 5, Plaza),
        new(7, "Catedral", "Nivel 2: Perímetros", "Catedral_Mapa_2", 6, Plaza),
        new(8, "Catedral", "Nivel 3: Áreas", "Catedral_Mapa_3", 7, Plaza),
        new(9, "Catedral", "Nivel 4: Más áreas", "Catedral_Mapa_4", 8, Plaza),
        new(10, "Molino", "Nivel 1: El número que falta", "Molinol_Mapa_1", 9, MolinoFigure),
        new(11, "Molino", "Nivel 2: Ecuaciones de un paso", "Molinol_Mapa_2", 10, MolinoFigure),
        new(12, "Molino", "Nivel 3: Ecuaciones de dos pasos", "Molinol_Mapa_3", 11, MolinoFigure),
    ];

    /// <summary>The twelve levels with a padlock, in the order the game reports their states.</summary>
    public static readonly IReadOnlyList<Level> Padlocked = [.. All.Where(l => l.Padlock is not null)];

    public static int Count => All.Count;

    /// <summary>Stars a level can give.</summary>
    public const int StarsPerLevel = 3;

    public static int MaxStars => Count * StarsPerLevel;

    /// <summary>What one class lets a student use: the student's own setting, else the class's, else every level.</summary>
    public static LevelSet OpenIn(LevelSet? classLevels, LevelSet? studentLevels) => studentLevels ?? classLevels ?? LevelSet.All;

    /// <summary>
    /// A student in several classes may use every level that any of them opens (the union); a student in no
    /// class, or whose teachers set nothing, may use every level.
    /// </summary>
    public static LevelSet OpenFor(IReadOnlyList<Membership> memberships) =>
        memberships.Count == 0
            ? LevelSet.All
            : memberships.Aggregate(LevelSet.None, (open, m) => open.Union(OpenIn(m.ClassLevels, m.StudentLevels)));

    /// <summary>A setting as a teacher reads it: all, none, the first ones up to a level, or the levels chosen.</summary>
    public static string Describe(LevelSet? open)
    {
        if (open is not { } set)
            return "todos los niveles";
        if (set.IsFirst(out var n))
            return n switch
            {
                0 => "ningún nivel",
                _ when n >= Count => $"los {Count} niveles",
                1 => "solo el primero: " + Title(All[0]),
                _ => $"los {n} primeros, hasta {Title(All[n - 1])}",
            };
        return set.Count == 1
            ? "solo " + Title(All[set.Indices.First()])
            : $"{set.Count} niveles elegidos: " + string.Join("; ", set.Indices.Select(i => Title(All[i])));
    }

    /// <summary>
    /// The levels the game opens at once although the one before them (in their area, in menu order) was not
    /// played on that device: those whose level before is not open to the student.
    /// </summary>
    public static IEnumerable<Level> OpenedAhead(LevelSet open) =>
        All.Where(l => open.Contains(l.Index) && l.Index > 0 && All[l.Index - 1].Area == l.Area && !open.Contains(l.Index - 1));

    public static string Title(Level level) => $"{level.Area} · {level.Name}";

    public static Level? OfScene(string scene) => All.FirstOrDefault(l => l.Scene == scene);

    public static string? SceneTitle(string scene) => OfScene(scene) is { } l ? Title(l) : null;
}
