using Aventura.Content.Scenes;
using Aventura.Content.Scenes.Catedral;
using Aventura.Content.Scenes.Fundo;
using Aventura.Content.Scenes.Hospital;
using Aventura.Content.Scenes.Molino;
using Aventura.Engine;

namespace Aventura.Content;

/// <summary>
/// The game's scene list. The twelve padlocked levels sit at positions 4 to 15: farm 1 to 3,
/// hospital 1 and 2, cathedral 1 to 4, mill 1 to 3.
/// </summary>
public static class GameScenes
{
    public const string Folder = "_Scenas";

    /// <summary>The levels whose mission boards open the command-sequence puzzle, which leads back to them.</summary>
    public static readonly string[] StepPuzzleLevels =
    [
        FundoFierroMapa1Scene.Name, FundoFierroMapa2Scene.Name, FundoFierroMapa3Scene.Name,
        CatedralMapa1Scene.Name, CatedralMapa2Scene.Name, CatedralMapa3Scene.Name, CatedralMapa4Scene.Name,
    ];

    /// <summary>The levels whose mission boards open the loop puzzle, which leads back to them.</summary>
    public static readonly string[] LoopPuzzleLevels =
    [
        InterpretacionGraficoScene.Name, HospitalMapa2Scene.Name, AnalisisSucesosScene.Name,
        MolinoMapa1Scene.Name, MolinoMapa2Scene.Name, MolinoMapa3Scene.Name,
    ];

    /// <summary>The scene of the puzzle a level's mission board opens.</summary>
    public static string StepPuzzleFor(string level) => RetoPasosScene.Name + "_" + level;

    public static string LoopPuzzleFor(string level) => RetoBuclesScene.Name + "_" + level;

    /// <summary>The position of a scene in the list, for the scenes that load another by position.</summary>
    public static int Position(string name) => Build().Find(name);

    public static SceneList Build() =>
        new SceneList()
            .Add("Logo", SplashScene.Build, Folder) // 0
            .Add("_login", LoginScene.Build, Folder) // 1
            .Add("_Seleccion_perosonaje", SeleccionPersonajeScene.Build, Folder) // 2
            .Add("_Menu_esenarios", MenuEsenariosScene.Build, Folder) // 3
            .Add(FundoFierroMapa1Scene.Name, FundoFierroMapa1Scene.Build, Folder) // 4
            .Add(FundoFierroMapa2Scene.Name, FundoFierroMapa2Scene.Build, Folder) // 5
            .Add(FundoFierroMapa3Scene.Name, FundoFierroMapa3Scene.Build, Folder) // 6
            .Add(InterpretacionGraficoScene.Name, InterpretacionGraficoScene.Build, Folder) // 7
            .Add(HospitalMapa2Scene.Name, HospitalMapa2Scene.Build, Folder) // 8
            .Add(CatedralMapa1Scene.Name, CatedralMapa1Scene.Build, Folder) // 9
            .Add(CatedralMapa2Scene.Name, CatedralMapa2Scene.Build, Folder) // 10
            .Add(CatedralMapa3Scene.Name, CatedralMapa3Scene.Build, Folder) // 11
            .Add(CatedralMapa4Scene.Name, CatedralMapa4Scene.Build, Folder) // 12
            .Add(MolinoMapa1Scene.Name, MolinoMapa1Scene.Build, Folder) // 13
            .Add(MolinoMapa2Scene.Name, MolinoMapa2Scene.Build, Folder) // 14
            .Add(MolinoMapa3Scene.Name, MolinoMapa3Scene.Build, Folder) // 15
            .Add(AnalisisSucesosScene.Name, AnalisisSucesosScene.Build, Folder) // 16
            .Add("Catedral_tutorial", CatedralTutorialScene.Build, Folder) // 17
            .Add(RetoPasosScene.Name, RetoPasosScene.For("_Menu_esenarios"), Folder) // 18
            .Add(RetoBuclesScene.Name, RetoBuclesScene.For("_Menu_esenarios"), Folder) // 19
            .AddEach(StepPuzzleLevels, level => (StepPuzzleFor(level), RetoPasosScene.For(level)), Folder)
            .AddEach(LoopPuzzleLevels, level => (LoopPuzzleFor(level), RetoBuclesScene.For(level)), Folder)
            .Add(PatioDeJuegosScene.Name, PatioDeJuegosScene.Build, Folder);

    private static SceneList AddEach(this SceneList list, IEnumerable<string> levels, Func<string, (string Name, Action<Scene> Build)> puzzle, string folder)
    {
        foreach (var level in levels)
        {
            var (name, build) = puzzle(level);
            list.Add(name, build, folder);
        }
        return list;
    }
}

