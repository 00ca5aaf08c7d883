using Aventura.Content.Building;
using Aventura.Engine;

namespace Aventura.Content.Scenes.Catedral;

/// <summary>
/// Cathedral, level 1: exercises with the four operations along the street that leads to the
/// cathedral. The sacristan counts the people at Sunday mass, the bell ringer the strokes of the
/// bells, the glazier the panes of the windows.
/// </summary>
public static class CatedralMapa1Scene
{
    public const string Name = "Catedral_Mapa_1";

    public static void Build(Scene scene)
    {
        var level = Areas.Cathedral(scene, Name, "Nivel 1: Ejercicios", "Calle de la Catedral");
        level.Tiles(7f, 4);

        // 25: how many came in to Sunday mass, through the two doors.
        level.Person("Sacristán Mateo", Characters.Vecinos.Sacristan, 12f, 3.8f);
        level.Question(25, 13f);
        level.Coins(18f, 4);

        // 26: six bells, fifteen strokes each at noon.
        level.Person("Campanera Rosa", Characters.Vecinos.Campanera, 28f, -3.8f);
        level.Question(26, 29f, side: -2.6f);
        level.Coins(34f, 4);

        // 27: the panes of the stained-glass windows, shared among four windows.
        level.Person("Vidriero Julián", Characters.Vecinos.Vidriero, 44f, 3.8f);
        level.Question(27, 45f);
        level.Checkpoint(50f);

        // The guide waits at the star panel to tell the stars.
        level.Person("Guía Clara", Characters.Vecinos.Guia, 54f, 3.8f);
        level.StarPanel(56f, "plaza");
        level.WayOut(59f);
        level.Exit(65f);
    }
}
