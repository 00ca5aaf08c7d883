using Aventura.Server.Storage;

namespace Aventura.Server.Panel;

/// <summary>The level buttons of the game's scenario menu, in menu order, and how many of them a student may use.</summary>
public static class MenuLevels
{
    public sealed record Level(string Area, string Name, string Scene);

    public static readonly IReadOnlyList<Level> All =
    [
        new("Fundo", "Nivel 1: Comparación", "FundoFierro_Mapa_1"),
        new("Fundo", "Nivel 2: División en partes", "FundoFierro_Mapa_2"),
        new("Fundo", "Nivel 3: Equivalencia de unidades", "FundoFierro_Mapa_3"),
        new("Hospital", "Análisis de sucesos", "analisis_sucesos"),
        new("Hospital", "Nivel 1: Interpretar gráficos", "interpretacion_grafico"),
        new("Hospital", "Nivel 2: Construir gráficos", "Hospital_Mapa_2"),
        new("Catedral", "Nivel 1: Ejercicios", "Catedral_Mapa_1"),
        new("Catedral", "Nivel 2: Perímetros", "Catedral_Mapa_2"),
        new("Catedral", "Nivel 3: Áreas", "Catedral_Mapa_3"),
        new("Catedral", "Nivel 4: Más áreas", "Catedral_Mapa_4"),
        new("Molino", "Nivel 1: Ecuaciones", "Molinol_Mapa_1"),
        new("Molino", "Nivel 2: Ecuaciones II", "Molinol_Mapa_2"),
        new("Molino", "Nivel 3: Ecuaciones III", "Molinol_Mapa_3"),
    ];

    /// <summary>The twelve levels with a padlock, in the order the game reports their states.</summary>
    public static readonly IReadOnlyList<Level> Padlocked = [.. All.Where(l => l.Scene != "analisis_sucesos")];

    public static int Count => All.Count;

    /// <summary>
    /// A student's own setting wins over the class's; a student in several classes may use the most that any
    /// of them opens; a student in no class, or whose teachers set nothing, may use every level.
    /// </summary>
    public static int OpenFor(IReadOnlyList<Membership> memberships) =>
        memberships.Count == 0 ? Count : memberships.Max(m => Math.Clamp(m.StudentLevels ?? m.ClassLevels ?? Count, 0, Count));

    /// <summary>"Todos" or the first levels up to the n-th, as a teacher reads a setting.</summary>
    public static string Describe(int? open) => open switch
    {
        null => "Todos (sin límite)",
        0 => "Ninguno",
        var n when n >= Count => $"Los {Count}",
        1 => "Solo el primero: " + Title(All[0]),
        var n => $"Los {n} primeros, hasta {Title(All[n.Value - 1])}",
    };

    public static string Title(Level level) => $"{level.Area} · {level.Name}";

    public static string? SceneTitle(string scene) => All.FirstOrDefault(l => l.Scene == scene) is { } l ? Title(l) : null;
}
