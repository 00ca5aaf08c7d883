namespace Aventura.Content;

/// <summary>
/// The title of each level as the child reads it, on the menu's level buttons, on the level's own
/// card and on the card that ends the level; and which level the exit opens next.
/// </summary>
public static class LevelTitles
{
    /// <summary>The padlocked levels in scene list order (positions 4 to 15), then the analysis of events (16).</summary>
    public static readonly (string Scene, string Area, string Title)[] All =
    [
        ("FundoFierro_Mapa_1", "Fundo Fierro", "Nivel 1: Comparación"),
        ("FundoFierro_Mapa_2", "Fundo Fierro", "Nivel 2: División en partes"),
        ("FundoFierro_Mapa_3", "Fundo Fierro", "Nivel 3: Equivalencia de unidades"),
        ("interpretacion_grafico", "Hospital", "Nivel 1: Interpretación de gráficos"),
        ("Hospital_Mapa_2", "Hospital", "Nivel 2: Construcción de gráficos"),
        ("Catedral_Mapa_1", "Catedral", "Nivel 1: Ejercicios"),
        ("Catedral_Mapa_2", "Catedral", "Nivel 2: Perímetros"),
        ("Catedral_Mapa_3", "Catedral", "Nivel 3: Áreas"),
        ("Catedral_Mapa_4", "Catedral", "Nivel 4: Más áreas"),
        ("Molinol_Mapa_1", "Molino", "Nivel 1: El número que falta"),
        ("Molinol_Mapa_2", "Molino", "Nivel 2: Ecuaciones de un paso"),
        ("Molinol_Mapa_3", "Molino", "Nivel 3: Ecuaciones de dos pasos"),
        ("analisis_sucesos", "Hospital", "Análisis de sucesos"),
    ];

    public static string Of(string scene) => Array.Find(All, l => l.Scene == scene).Title ?? scene;

    /// <summary>What the exit of a level opens: the next level of its area, or null for an area's last level.</summary>
    public static (string Area, string Title)? Opens(string scene)
    {
        if (scene == "analisis_sucesos")
            return (All[3].Area, All[3].Title);
        var i = Array.FindIndex(All, l => l.Scene == scene);
        if (i < 0 || i + 1 >= All.Length - 1 || All[i + 1].Area != All[i].Area)
            return null;
        return (All[i + 1].Area, All[i + 1].Title);
    }
}
