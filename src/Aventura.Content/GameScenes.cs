using Aventura.Content.Scenes;
using Aventura.Engine;

namespace Aventura.Content;

/// <summary>
/// The game's scene list. The twelve padlocked levels sit at positions 4 to 15: farm 1 to 3,
/// hospital 1 and 2, cathedral 1 to 4, mill 1 to 3.
/// </summary>
public static class GameScenes
{
    public const string Folder = "_Scenas";

    public static SceneList Build() =>
        new SceneList()
            .Add("Logo", SplashScene.Build, Folder) // 0
            .Add("_login", PlaceholderScene.For("_login", "Inicio de sesión"), Folder) // 1
            .Add("_Seleccion_perosonaje", PlaceholderScene.For("_Seleccion_perosonaje", "Elige tu personaje"), Folder) // 2
            .Add("_Menu_esenarios", PlaceholderScene.For("_Menu_esenarios", "Escenarios"), Folder) // 3
            .Add("FundoFierro_Mapa_1", PlaceholderScene.For("FundoFierro_Mapa_1", "Fundo: comparación"), Folder) // 4
            .Add("FundoFierro_Mapa_2", PlaceholderScene.For("FundoFierro_Mapa_2", "Fundo: división en partes"), Folder) // 5
            .Add("FundoFierro_Mapa_3", PlaceholderScene.For("FundoFierro_Mapa_3", "Fundo: equivalencia de unidades"), Folder) // 6
            .Add("interpretacion_grafico", PlaceholderScene.For("interpretacion_grafico", "Hospital: interpretación de gráficos"), Folder) // 7
            .Add("Hospital_Mapa_2", PlaceholderScene.For("Hospital_Mapa_2", "Hospital: construcción de gráficos"), Folder) // 8
            .Add("Catedral_Mapa_1", PlaceholderScene.For("Catedral_Mapa_1", "Catedral: ejercicios"), Folder) // 9
            .Add("Catedral_Mapa_2", PlaceholderScene.For("Catedral_Mapa_2", "Catedral: perímetros"), Folder) // 10
            .Add("Catedral_Mapa_3", PlaceholderScene.For("Catedral_Mapa_3", "Catedral: áreas"), Folder) // 11
            .Add("Catedral_Mapa_4", PlaceholderScene.For("Catedral_Mapa_4", "Catedral: áreas 2"), Folder) // 12
            .Add("Molinol_Mapa_1", PlaceholderScene.For("Molinol_Mapa_1", "Molino: ecuaciones 1"), Folder) // 13
            .Add("Molinol_Mapa_2", PlaceholderScene.For("Molinol_Mapa_2", "Molino: ecuaciones 2"), Folder) // 14
            .Add("Molinol_Mapa_3", PlaceholderScene.For("Molinol_Mapa_3", "Molino: ecuaciones 3"), Folder) // 15
            .Add("analisis_sucesos", PlaceholderScene.For("analisis_sucesos", "Hospital: análisis de sucesos"), Folder) // 16
            .Add("Catedral_tutorial", PlaceholderScene.For("Catedral_tutorial", "Plaza de la catedral"), Folder); // 17
}
