using System.Numerics;
using Aventura.Content.Building;
using Aventura.Engine;
using Aventura.Game.puzzles;

namespace Aventura.Content.Scenes;

/// <summary>
/// The loop puzzle: two stone paths on a hillside. The first runs straight ahead, five steps: one loop
/// walks it. The second climbs in three equal flights of four steps and a step to the left; typed one step
/// at a time it fills all fifteen slots, with one loop it takes eight, and with a loop inside another only six.
/// </summary>
public static class RetoBuclesScene
{
    public const string Name = "Reto_bucles";

    private const float Step = 2f;

    private static readonly string[] Straight =
    [
        "###",
        "#G#",
        "#.#",
        "#.#",
        "#.#",
        "#.#",
        "#S#",
        "###",
    ];

    private static readonly string[] Flights =
    [
        "######",
        "#G.###",
        "#^.^##",
        "##.^##",
        "#^.###",
        "##..^#",
        "#^^.##",
        "###.^#",
        "##^.##",
        "###..#",
        "###^.#",
        "####.#",
        "###^.#",
        "####S#",
        "######",
    ];

    /// <summary>
    /// The puzzle, going on to the scene named <paramref name="returnTo"/> once its last flag is reached:
    /// a level that sends the student here registers its own entry, e.g.
    /// <c>.Add("Reto_bucles_molino", RetoBuclesScene.For("Molinol_Mapa_2"))</c>, and loads it by that name or position.
    /// </summary>
    public static Action<Scene> For(string returnTo) => scene => Build(scene, returnTo);

    private static void Build(Scene scene, string returnTo)
    {
        Essentials.Singletons(scene);
        World.Sun(scene, yaw: 210f, pitch: 50f);
        World.Ground(scene, "Ladera", new Vector3(20f, 0f, 10f), new Vector2(110f, 90f), Palette.Molino.Ground);

        // Both paths are walked under the first heading: "w" is +x, "a" is +z.
        var straight = new PuzzleCourse(scene, "Camino recto", Vector3.Zero, Vector3.UnitX, Step, Straight, "mision");
        var flights = new PuzzleCourse(scene, "Escalera", new Vector3(10f, 0f, 20f), Vector3.UnitX, Step, Flights, "ultima_mision");

        var sky = Palette.Molino.Sky;
        var last = PuzzleBoard.SectionCamera(scene, "Camara escalera", flights, flights.Middle(Flights), sky, active: false, back: 3f, height: 25f);
        GameObject[] cameras =
        [
            PuzzleBoard.SectionCamera(scene, "Camara camino recto", straight, straight.Middle(Straight), sky, active: true),
            last,
            last,
        ];
        var start = scene.CreateObject("Inicio escalera").transform;
        start.position = flights.Start;

        var screen = PuzzleBoard.Build(
            scene,
            "Repite con bucles",
            "Un bucle repite los pasos que tiene dentro. Primero llega a la bandera con un bucle. Después sube la escalera: puedes poner un bucle dentro de otro para escribir menos.",
            "W, S, A, D: un paso.\nF: abre un bucle. G: lo cierra.\nJusto después de F, las flechas eligen las veces:\narriba 2, abajo 3, izquierda 4, derecha 5.\nClic derecho: borra. Espacio: recorrer.",
            Palette.Molino.Accent,
            slots: 15,
            finalMessage: "Subiste la escalera. ¡Con un bucle dentro de otro bastan seis órdenes!",
            returnTo
        );
        var (paola, juan) = PuzzleBoard.Walkers(scene, straight.Start, straight.Forward, speed: 4f);
        foreach (var walker in new[] { paola, juan })
        {
            var puzzle = walker.AddComponent<Bucle>();
            puzzle.jugador = walker.transform;
            (puzzle.up, puzzle.down, puzzle.left, puzzle.right, puzzle.inicio) = (ProgramArt.Up, ProgramArt.Down, ProgramArt.Left, ProgramArt.Right, ProgramArt.Empty);
            (puzzle.llave_d, puzzle.llave_I) = (ProgramArt.Open, ProgramArt.Close);
            (puzzle.repetir_2, puzzle.repetir_3, puzzle.repetir_4, puzzle.repetir_5) = (ProgramArt.Repeat(2), ProgramArt.Repeat(3), ProgramArt.Repeat(4), ProgramArt.Repeat(5));
            puzzle.next_p = [start, start, start];
            puzzle.cambio_Camera = cameras;
            puzzle.final = screen.Final;
            var view = walker.AddComponent<VistaPrograma>();
            view.puzzle = puzzle;
            view.ocultar_con = screen.Panels;
            PuzzleBoard.SpeedButtons(walker, screen);
        }
    }
}
