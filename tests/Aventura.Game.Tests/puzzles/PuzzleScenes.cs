/*
 * Builds the small headless scene the puzzle tests play in and hands back handles to its parts.
 * Sequence and Loop differ in the component they add, the slot count and the fields they wire;
 * both go through Start, which has Common lay out ground, markers, slots and character, then adds
 * the puzzle, wires it and runs the host once. Tests then type a program with Keys and read the
 * outcome through Board, whose properties look at the live scene on every call. The caller holds
 * the returned host and disposes it.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Navigation;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.puzzles;
using Aventura.Game.Tests.player;

namespace Aventura.Game.Tests.puzzles;

/// <summary>A puzzle board on open ground: the character with its agent, the slots, three section cameras and starts, and the final panel.</summary>
internal sealed class Board
{
    public GameObject Body = null!;
    public GameObject[] Slots = [];
    public GameObject[] Cameras = [];
    public Transform[] Starts = [];
    public GameObject Final = null!;
    public Controladores_generales Counters = null!;
    public Transform StartMarker = null!;
    public Sprite Empty = null!;

    public Vector3 Position => Body.transform.position;

    public bool Walking => Body.GetComponent<Animator>()!.GetBool("caminando");

    public Sprite? Slot(int i) => Slots[i].GetComponent<Image>()!.sprite;

    /// <summary>
    /// Index of the first active camera, or -1 when all are off. Common builds the board with
    /// camera 0 alone switched on.
    /// </summary>
    public int ActiveCamera => Array.FindIndex(Cameras, c => c.activeSelf);
}

internal static class PuzzleScenes
{
    public static readonly Sprite Up = Picture("up");
    public static readonly Sprite Down = Picture("down");
    public static readonly Sprite Left = Picture("left");
    public static readonly Sprite Right = Picture("right");
    public static readonly Sprite Empty = Picture("inicio");
    public static readonly Sprite Open = Picture("llave_d");
    public static readonly Sprite Close = Picture("llave_I");
    public static readonly Sprite[] Counts = [Picture("repetir_2"), Picture("repetir_3"), Picture("repetir_4"), Picture("repetir_5")];

    /// <summary>
    /// Every picture has the same one-pixel content, so only the name or the instance tells two of
    /// them apart.
    /// </summary>
    private static Sprite Picture(string name) => new(name, 1, 1, new byte[4]);

    public static HeadlessHost Sequence(out mov_player puzzle, out Board board, Action<Scene>? more = null) =>
        Start(out puzzle, out board, 16, more, (p, b) =>
        {
            p.jugador = b.Body.transform;
            (p.up, p.down, p.left, p.right, p.inicio) = (Up, Down, Left, Right, Empty);
            (p.next_p, p.cambio_Camera, p.final) = (b.Starts, b.Cameras, b.Final);
            p.contro_geberales = b.Counters;
            p.Posicion_inicial_personaje = b.StartMarker;
        });

    public static HeadlessHost Loop(out Bucle puzzle, out Board board, Action<Scene>? more = null) =>
        Start(out puzzle, out board, 15, more, (p, b) =>
        {
            p.jugador = b.Body.transform;
            (p.up, p.down, p.left, p.right, p.inicio) = (Up, Down, Left, Right, Empty);
            (p.next_p, p.cambio_Camera, p.final) = (b.Starts, b.Cameras, b.Final);
            (p.llave_d, p.llave_I) = (Open, Close);
            (p.repetir_2, p.repetir_3, p.repetir_4, p.repetir_5) = (Counts[0], Counts[1], Counts[2], Counts[3]);
        });

    private static HeadlessHost Start<T>(out T puzzle, out Board board, int slots, Action<Scene>? more, Action<T, Board> wire)
        where T : Component, new()
    {
        // A lambda cannot capture out parameters, so the scene callback fills these locals and
        // they are copied out once the host has run.
        T? p = null;
        Board? b = null;
        var host = PlayerScenes.Host(s =>
        {
            b = Common(s, slots);
            p = b.Body.AddComponent<T>();
            wire(p, b);
            // Comes last, so extra objects join a scene whose board and puzzle are already wired.
            more?.Invoke(s);
        });
        host.Run();
        (puzzle, board) = (p!, b!);
        return host;
    }

    private static Board Common(Scene s, int slots)
    {
        var b = new Board { Empty = Empty };
        var ground = s.CreateObject("Suelo");
        ground.AddComponent<BoxCollider>();
        // The centre is half a unit down and the height 1, which puts the top of a unit box at y =
        // 0.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.transform.localScale = new Vector3(80, 1, 80);

        b.Counters = s.CreateObject("Controladores").AddComponent<Controladores_generales>();
        b.StartMarker = s.CreateObject("Inicio de la seccion").transform;
        b.Final = s.CreateObject("Final");
        b.Final.SetActive(false);
        b.Cameras = [.. Enumerable.Range(0, 3).Select(i => s.CreateObject("Camara " + i))];
        b.Cameras[1].SetActive(false);
        b.Cameras[2].SetActive(false);
        // Gives x = -20, -10 and 0, all at z = 20.
        b.Starts = [.. Enumerable.Range(0, 3).Select(i => At(s, "Seccion " + (i + 2), new Vector3(-20 + 10 * i, 0, 20)))];
        // Named so that the order as text is the slot order, and created shuffled.
        b.Slots = new GameObject[slots];
        // 7 shares no factor with 15 or 16, so the sort keys are all different: with 16 slots the
        // creation order starts 0, 7, 14, 5. A slot count that is a multiple of 7 would repeat
        // keys.
        foreach (var i in Enumerable.Range(0, slots).OrderBy(i => (i * 7) % slots))
        {
            var slot = s.CreateObject($"Comando {i:00}");
            slot.tag = "comandos";
            slot.AddComponent<Image>().sprite = Empty;
            b.Slots[i] = slot;
        }

        b.Body = s.CreateObject("Jugador");
        b.Body.tag = "Jugador";
        b.Body.AddComponent<Animator>();
        var body = b.Body.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so forces neither push nor drop the character.
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = b.Body.AddComponent<CapsuleCollider>();
        // With a height of 1.8 the capsule spans 0.05 to 1.85 above the origin, just clear of the
        // ground.
        capsule.center = new Vector3(0, 0.95f, 0);
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        var agent = b.Body.AddComponent<NavMeshAgent>();
        // The speed button test relies on this 6: it expects 24 at factor 4.
        agent.speed = 6f;
        agent.acceleration = 40f;
        agent.angularSpeed = 720f;
        return b;
    }

    private static Transform At(Scene s, string name, Vector3 at)
    {
        var t = s.CreateObject(name).transform;
        t.position = at;
        return t;
    }

    /// <summary>Presses the keys one at a time, each let go for a frame before the next.</summary>
    public static void Keys(this HeadlessHost host, params string[] keys)
    {
        foreach (var key in keys)
        {
            // "mouse1" is no key name: it stands for a click of button 1, so clicks and keys can
            // share one list.
            if (key == "mouse1")
                host.ClickMouse(1);
            else
                host.Press(key);
            host.Run(2);
        }
    }
}
