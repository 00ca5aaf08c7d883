using System.Numerics;
using Aventura.Content.Building;
using Aventura.Engine;
using Aventura.Game.puzzles;

namespace Aventura.Content.Scenes;

/// <summary>
/// The command-sequence puzzle: three small boards in a meadow, walked by a program of steps. The first
/// has rocks and puddles beside a winding path; the second a locked gate whose gatekeeper waits on a side
/// path; the third a longer path through a little wood, to the last flag.
/// </summary>
public static class RetoPasosScene
{
    public const string Name = "Reto_pasos";

    private const float Step = 2.45f;

    private static readonly string[] First =
    [
        "#######",
        "#~~.G~#",
        "#~#.#~#",
        "#...~~#",
        "#.#~~~#",
        "#S#####",
        "###",
    ];

    private static readonly string[] Second =
    [
        "#####",
        "#~G~#",
        "#~L~#",
        "#P.~#",
        "##.##",
        "##S##",
        "#####",
    ];

    private static readonly string[] Third =
    [
        "#######",
        "#G.~^^#",
        "#^.~^^#",
        "#^...~#",
        "#^^^.~#",
        "#^...^#",
        "#^.^^^#",
        "#^S^^^#",
        "#######",
    ];

    /// <summary>
    /// The puzzle, going on to the scene named <paramref name="returnTo"/> once its last flag is reached:
    /// a level that sends the student here registers its own entry, e.g.
    /// <c>.Add("Reto_pasos_fundo", RetoPasosScene.For("FundoFierro_Mapa_2"))</c>, and loads it by that name or position.
    /// </summary>
    public static Action<Scene> For(string returnTo) => scene => Build(scene, returnTo);

    private static void Build(Scene scene, string returnTo)
    {
        Essentials.Singletons(scene);
        World.Sun(scene, yaw: 40f, pitch: 52f);
        World.Ground(scene, "Pradera", new Vector3(60f, 0f, 0f), new Vector2(200f, 120f), Palette.Fundo.Ground);

        // Forward of each board: +x, then −z, then +z, the "w" of the headings the sections are walked under.
        var first = new PuzzleCourse(scene, "Tablero 1", Vector3.Zero, Vector3.UnitX, Step, First, "mision");
        var second = new PuzzleCourse(scene, "Tablero 2", new Vector3(60f, 0f, 10f), -Vector3.UnitZ, Step, Second, "mision");
        var third = new PuzzleCourse(scene, "Tablero 3", new Vector3(120f, 0f, -10f), Vector3.UnitZ, Step, Third, "ultima_mision");
        second.Gatekeeper(Characters.Juan(scene, "Portero"));

        var sky = Palette.Fundo.Sky;
        GameObject[] cameras =
        [
            PuzzleBoard.SectionCamera(scene, "Camara tablero 1", first, first.Middle(First), sky, active: true),
            PuzzleBoard.SectionCamera(scene, "Camara tablero 2", second, second.Middle(Second), sky, active: false),
            PuzzleBoard.SectionCamera(scene, "Camara tablero 3", third, third.Middle(Third), sky, active: false, back: 10f, height: 17f),
        ];
        Transform[] starts = [Marker(scene, "Inicio tablero 2", second.Start), Marker(scene, "Inicio tablero 3", third.Start), Marker(scene, "Inicio tablero 3", third.Start)];
        var sectionStart = Marker(scene, "Inicio de la seccion", first.Start);
        var counters = scene.CreateObject("Controladores").AddComponent<Controladores_generales>();

        var screen = PuzzleBoard.Build(
            scene,
            "Programa el camino",
            "Escribe los pasos y tu personaje los seguirá hasta la bandera. Si choca con una roca o pisa el agua, vuelve al comienzo. En la segunda parte, la reja está cerrada: busca primero al portero.",
            "W: adelante    S: atrás\nA: izquierda   D: derecha\nMantén pulsada la barra espaciadora para caminar.",
            Palette.Fundo.Accent,
            slots: 16,
            finalMessage: "Llegaste a la última bandera. ¡Programaste todo el camino!",
            returnTo
        );
        var (paola, juan) = PuzzleBoard.Walkers(scene, first.Start, first.Forward, speed: 4f);
        foreach (var walker in new[] { paola, juan })
        {
            var puzzle = walker.AddComponent<mov_player>();
            puzzle.jugador = walker.transform;
            (puzzle.up, puzzle.down, puzzle.left, puzzle.right, puzzle.inicio) = (ProgramArt.Up, ProgramArt.Down, ProgramArt.Left, ProgramArt.Right, ProgramArt.Empty);
            puzzle.next_p = starts;
            puzzle.cambio_Camera = cameras;
            puzzle.Posicion_inicial_personaje = sectionStart;
            puzzle.final = screen.Final;
            puzzle.contro_geberales = counters;
            PuzzleBoard.SpeedButtons(walker, screen);
        }
    }

    private static Transform Marker(Scene scene, string name, Vector3 at)
    {
        var t = scene.CreateObject(name).transform;
        t.position = at;
        return t;
    }
}
