using System.Globalization;
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Gui;
using Aventura.Engine.Navigation;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;

namespace Aventura.Game.puzzles;

/// <summary>
/// The command-sequence puzzle: each step key places an invisible waypoint one grid step further and a
/// picture in the next slot; holding space walks the character through the waypoints in order. Volumes
/// along the path judge the walk, send the character back to the section's start or on to the next one.
/// </summary>
public class mov_player : Component
{
    private const int Slots = 16;

#pragma warning disable CS0169, CS0414, CS0649 // fields the scenes know by name; some are never read
    public float numero_pasos_dados = 2.45f;
    private float speed = 100;
    public Transform[] next_p = [];
    private int saliste_posi = 0;
    private int n_posicion = 0;
    private float textWidth = 0;
    public Sprite? right;
    public Sprite? left;
    public Sprite? down;
    public Sprite? up;
    public Sprite? inicio;
    private int colision_obejto = 0;
    private int regresar = 0;
    private GameObject[] comandos = [];
    private int posicion_inicial = 0;
    private int colision = 0;
    private bool arriba = true;
    private float tiempo = 0;
    private int ejecutar_instrucciones = 0;
    public Transform? jugador;
    private Animator? anim;
    private List<GameObject> list = [];
    private NavMeshAgent? navmesh;
    private GameObject? cube;
    private GameObject? P_I_P;
    private float distancia = 0;
    private Vector3 distancia_personaje = Vector3.Zero;
    public Transform? Posicion_inicial_personaje;
    public GameObject[] cambio_Camera = [];
    public int cambio_Camera_posicion = 0;
    private int int_camara = 0;
    public GameObject? final;
    public Controladores_generales? contro_geberales;
    private Quaternion rotacion = Quaternion.Identity;
    private float h = 0;
    private float v = 0;
#pragma warning restore CS0169, CS0414, CS0649

    private Waypoints? waypoints;

    /// <summary>
    /// How the judgement messages are drawn. Their rectangles are narrower and lower than the text, and
    /// the window shrinks a text that does not fit down to 40 % of its size: this size leaves it about 34 px.
    /// </summary>
    public GuiStyle estilo_mensaje = new()
    {
        fontSize = 84,
        textColor = Color.White,
        alignment = TextAnchor.UpperCenter,
        bold = true,
    };

    /// <summary>Drawn under a judgement message so that it reads over any part of the level.</summary>
    public GuiStyle fondo_mensaje = new() { background = new Color(0.55f, 0.1f, 0.12f, 0.9f), cornerRadius = 14f };

    /// <summary>The last judgement: 0 nothing, 1 crash, 3 section end, 5 last goal, 10 error, 20 look for the key…</summary>
    public int Judgement => colision;

    /// <summary>The message the judgement shows, or null.</summary>
    public static string? Message(int judgement) =>
        judgement switch
        {
            1 => "CHOCASTE",
            10 => "ERROR",
            20 => "BUSCA AL PORTEREO PARA ABRIRLA",
            _ => null,
        };

    /// <summary>Steps waiting to be walked, the one being walked first.</summary>
    public int PendingSteps => list.Count;

    public bool IsRunning => tiempo == 1;

    public float GridStep => numero_pasos_dados;

    internal IReadOnlyList<GameObject> Pasos => list;

    protected override void Awake()
    {
        navmesh = GetComponent<NavMeshAgent>();
        anim = GetComponent<Animator>();
        waypoints = new Waypoints(gameObject.Scene, "Paso");
        P_I_P = Waypoints.Create(gameObject.Scene, "P_I_P");
        P_I_P.transform.position = jugador!.position;
        comandos = CommandSlots.Find(gameObject.Scene);
    }

    public static int CompareNames(GameObject x, GameObject y) => CommandSlots.CompareNames(x, y);

    /// <summary>Drops the waypoints still to walk; the slots keep their pictures.</summary>
    public void eliminar_instrucionnes()
    {
        foreach (var waypoint in list)
            waypoints!.Give(waypoint);
        list.Clear();
    }

    protected override void Update()
    {
        crear_cubos();
        anim!.SetBool("caminando", !arriba);
        if (list.Count > 0 && tiempo == 1)
        {
            arriba = false;
            distancia = Vector3.Distance(jugador!.position, list[ejecutar_instrucciones].transform.position);
            play();
        }
        else if (colision_obejto == 0)
        {
            tiempo = 0;
            arriba = true;
            return;
        }
        if (colision_obejto == 1)
        {
            eliminar_instrucionnes();
            arriba = false;
            var start = Posicion_inicial_personaje!.position;
            navmesh!.destination = start;
            jugador!.position = start;
            P_I_P!.transform.position = start;
            colision_obejto = 0;
        }
    }

    private void crear_cubos()
    {
        if (regresar == 0)
        {
            Posicion_inicial_personaje!.position = jugador!.position;
            regresar = 1;
        }
        if (posicion_inicial >= Slots)
        {
            CommandSlots.Clear(comandos, Slots, inicio);
            posicion_inicial = 0;
            return;
        }
        if (colision == 5)
            return;
        if (StepOffsets.Pressed(Input) is { } key)
        {
            if (key != "d")
                colision = 0;
            CommandSlots.Show(comandos, posicion_inicial, StepOffsets.Picture(key, up, down, left, right));
            posicion_inicial++;
            cube = waypoints!.Take(P_I_P!.transform.position + StepOffsets.Sequence(cambio_Camera_posicion, key, numero_pasos_dados));
            P_I_P.transform.position = cube.transform.position;
            list.Add(cube);
            cube.SetActive(false);
        }
        else if (Input.GetKey("space"))
        {
            // Only the start of a run clears the last judgement: a key still held when a volume judges
            // the walk must neither hide the message nor undo a reached section.
            if (tiempo != 1 && list.Count > 0)
                colision = 0;
            tiempo = 1;
        }
    }

    private void play()
    {
        CommandSlots.Clear(comandos, posicion_inicial, inicio);
        posicion_inicial = 0;
        var target = list[ejecutar_instrucciones];
        navmesh!.destination = target.transform.position;
        if (distancia <= 0.2f)
        {
            list.RemoveAt(ejecutar_instrucciones);
            waypoints!.Give(target);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.gameObject.tag)
        {
            case "inicio":
                Judge(1, returnToStart: true, attempt: true);
                break;
            case "error":
                Judge(10, returnToStart: true, attempt: true);
                break;
            case "inicio_2":
                Judge(2, returnToStart: true, attempt: true);
                break;
            case "busca_llave":
                Judge(20, returnToStart: true, attempt: false);
                break;
            case "mision":
                Judge(3, returnToStart: true, attempt: false);
                break;
            case "abrir_puerta":
                colision = 33;
                break;
            case "ultima_mision":
                colision = 5;
                final!.SetActive(true);
                eliminar_instrucionnes();
                break;
        }
    }

    private void Judge(int code, bool returnToStart, bool attempt)
    {
        colision = code;
        if (returnToStart)
            colision_obejto = 1;
        if (attempt)
            contro_geberales!.contador_intentos += 1;
    }

    protected override void OnGUI()
    {
        var gui = Runtime.Gui;
        if (Message(colision) is { } message)
        {
            textWidth = 10 * message.Length;
            var rect = new Rect(gui.screenWidth / 2 - textWidth / 2, gui.screenHeight / 2, textWidth, colision == 1 ? 1000 : 10);
            var backing = new Rect(gui.screenWidth / 2 - 24f - message.Length * 11f, rect.y - 14f, 48f + message.Length * 22f, 66f);
            gui.Box(backing, null, fondo_mensaje);
            gui.Label(rect, message, estilo_mensaje);
        }
        else if (colision == 5)
            colision = 6;
        else if (colision == 3)
            NextSection();
    }

    private void NextSection()
    {
        if (cambio_Camera_posicion >= 2)
        {
            numero_pasos_dados += 0.06f;
            if (cambio_Camera_posicion > 2)
            {
                Runtime.Log.Info(cambio_Camera_posicion.ToString(CultureInfo.InvariantCulture));
                numero_pasos_dados += 0.069f;
            }
        }
        cambio_Camera[int_camara].SetActive(false);
        cambio_Camera[int_camara + 1].SetActive(true);
        var start = next_p[n_posicion].position;
        navmesh!.destination = start;
        jugador!.position = start;
        P_I_P!.transform.position = start;
        Posicion_inicial_personaje!.position = jugador.position;
        if (int_camara != 1)
        {
            n_posicion++;
            int_camara++;
        }
        else if (n_posicion <= 1)
            n_posicion++;
        colision = 4;
        saliste_posi++;
        cambio_Camera_posicion++;
    }
}
