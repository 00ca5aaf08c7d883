namespace Aventura.Content.Building;

/// <summary>How a level of the cathedral and of the mill begins: the street in the area's look and the mission board behind the start.</summary>
public static class Areas
{
    /// <summary>A street to the cathedral with its name on a signpost; the mission board opens the step puzzle.</summary>
    public static Level Cathedral(Aventura.Engine.Scene scene, string name, string title, string street, float length = 66f)
    {
        var level = Level.Begin(scene, new LevelPlan(name, Palette.Catedral, title, length, Plans.CathedralSquare(length)));
        Surroundings.CathedralStreet(level);
        level.Mission(GameScenes.StepPuzzleFor(name), "Misión: el reto de los pasos", "Mantén pulsada la barra espaciadora para empezar. Allí escribirás los pasos del camino.");
        level.Signpost(3f, -3.6f, street);
        return level;
    }

    /// <summary>A lane of the mill with the miller at its gate; the mission board opens the loop puzzle.</summary>
    public static Level Mill(Aventura.Engine.Scene scene, string name, string title, float length = 72f)
    {
        var level = Level.Begin(scene, new LevelPlan(name, Palette.Molino, title, length, Plans.MillHill(length)));
        Surroundings.MillLane(level);
        level.Mission(GameScenes.LoopPuzzleFor(name), "Misión: el reto de los bucles", "Mantén pulsada la barra espaciadora para empezar. Allí repetirás pasos con bucles.");
        level.Welcome(5f, "Molinero Anselmo", Characters.Vecinos.Molinero);
        return level;
    }
}
