using System.Globalization;
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Navigation;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;

namespace Aventura.Game.puzzles;

/// <summary>
/// The loop puzzle: the student types steps, loop openings ("f", with a count from the arrow keys) and
/// closings ("g"); space checks that the loops pair up, unrolls the program into its steps and walks them
/// one waypoint at a time. Volumes set the heading the steps follow, send the character back to the
/// section's start, or end the section.
/// </summary>
public class Bucle : Component
{
    /// <summary>One entry of a program: a step's offset, or a loop marker with its count.</summary>
    public record struct Pair
    {
        /// <summary>A step's offset; (0, 0, 0) opens a loop and (−1, −1, −1) closes one.</summary>
        public Vector3 vector_3;

        /// <summary>How many times an opening repeats its loop; −1 for anything else.</summary>
        public int c_bucle;

        public Pair(Vector3 vector_3, int c_bucle)
        {
            this.vector_3 = vector_3;
            this.c_bucle = c_bucle;
        }
    }

    private const int Slots = 15;

#pragma warning disable CS0169, CS0414, CS0649 // fields the scenes know by name; some are never read
    public Transform[] next_p = [];
    public GameObject[] cambio_Camera = [];
    public int cambio_Camera_posicion = 0;
    private int n_posicion = 0;
    private int n_activador = 0;
    private int primero = 0;
    private int ultimo = 0;
    private int activador_ = 0;
    private int temporal_ = 0;
    private int contador = 0;
    private int activador_bucle = 0;
    public float numero_pasos_dados = 2;
    private float tiempo = 0;
    private int activador_animacion = 0;
    private int pos = 0;
    private int colision = 0;
    private int compravador_error = 0;
    private int activar_numero_que_dara_ = 0;
    private bool arriba = true;
    private int int_camara = 0;
    private int colision_obejto = 0;
    public Sprite? right;
    public Sprite? left;
    public Sprite? down;
    public Sprite? up;
    public Sprite? llave_d;
    public Sprite? llave_I;
    public Sprite? inicio;
    public Transform? jugador;
    public Sprite? repetir_2;
    public Sprite? repetir_3;
    public Sprite? repetir_4;
    public Sprite? repetir_5;
    private GameObject? cube;
    private GameObject? P_I_P_segundo;
    private GameObject[] comandos = [];
    private Animator? anim;
    private NavMeshAgent? navmesh;
    private float distancia = 0;
    public Transform? Posicion_inicial_personaje;
    public GameObject? final;
    private float h = 0;
    private float v = 0;
    private List<Pair> myList_pair = [];
    private List<GameObject> list = [];
    private List<Pair> lista_vector_bucle = [];
    private List<Pair> lista_vector = [];
    private List<int> lista_primeros = [];
    private Vector3 vector_3;
    private int mmmmmm = 0;
    private int mjkl = 0;
#pragma warning restore CS0169, CS0414, CS0649

    private Waypoints? waypoints;
    private readonly List<Pair> programa_en_curso = [];
    private int pasos_totales;

    /// <summary>The program as typed so far.</summary>
    internal List<Pair> Typed => lista_vector;

    /// <summary>The steps still to walk, the one being walked first.</summary>
    internal List<Pair> Flat => lista_vector_bucle;

    internal List<int> Outermost => lista_primeros;

    /// <summary>The program of the walk under way (or the last one), as it was typed.</summary>
    public IReadOnlyList<Pair> ProgramaEnCurso => programa_en_curso;

    public int PasosTotales => pasos_totales;

    /// <summary>Steps of the walk already reached; the step being walked has this index.</summary>
    public int PasosDados => pasos_totales - lista_vector_bucle.Count;

    /// <summary>Programs thrown away because their loops did not pair up.</summary>
    public int Rechazos { get; private set; }

    /// <summary>Times the character was put back at the section's start.</summary>
    public int Vueltas { get; private set; }

    /// <summary>The camera heading when the walk under way was asked for, which its steps were typed under.</summary>
    public int RumboEnCurso { get; private set; }

    /// <summary>Programs run so far; each one replaces <see cref="ProgramaEnCurso"/>.</summary>
    public int Corridas { get; private set; }

    /// <summary>Sections ended so far.</summary>
    public int Secciones { get; private set; }

    public int EntradasEscritas => pos;

    public bool Caminando => !arriba;

    public static bool IsOpening(in Pair entry) => LoopUnroll.IsOpening(entry);

    public static bool IsClosing(in Pair entry) => LoopUnroll.IsClosing(entry);

    protected override void Awake()
    {
        navmesh = GetComponent<NavMeshAgent>();
        anim = GetComponent<Animator>();
        waypoints = new Waypoints(gameObject.Scene, "Paso");
        P_I_P_segundo = Waypoints.Create(gameObject.Scene, "P_I_P_segundo");
        P_I_P_segundo.transform.position = jugador!.position;
        comandos = CommandSlots.Find(gameObject.Scene);
        vector_3 = transform.position;
    }

    public static int CompareNames(GameObject x, GameObject y) => CommandSlots.CompareNames(x, y);

    /// <summary>Empties the program, the steps to walk and the list of outermost loops; the slots keep their pictures.</summary>
    public void eliminar_instrucionnes()
    {
        lista_vector_bucle.Clear();
        lista_primeros.Clear();
        lista_vector.Clear();
        list.Clear();
    }

    protected override void Update()
    {
        anim!.SetBool("caminando", !arriba);
        crear_cubos();
        if (tiempo == 1)
        {
            arriba = false;
            play();
        }
        else
        {
            tiempo = 0;
            arriba = true;
        }
    }

    private void crear_cubos()
    {
        if (pos >= Slots)
        {
            if (Input.GetMouseButtonDown(1))
                TakeBack();
            if (Input.GetKeyDown("space"))
                RunRequest();
            return;
        }
        if (Input.GetMouseButtonDown(1))
            TakeBack();
        else if (Input.GetKeyDown("space"))
            RunRequest();
        else if (StepOffsets.Pressed(Input) is { } key)
        {
            activar_numero_que_dara_ = 0;
            Append(StepOffsets.Picture(key, up, down, left, right), new Pair(StepOffsets.Loop(cambio_Camera_posicion, key, numero_pasos_dados), -1));
        }
        else if (Input.GetKeyDown("f"))
        {
            activar_numero_que_dara_ = 1;
            Append(llave_d, new Pair(LoopUnroll.Opening, 2));
        }
        else if (PressedCount() is { } count)
        {
            // Only right after an opening; a slot index below 0 would be an opening already taken back.
            if (activar_numero_que_dara_ == 1 && pos >= 1)
            {
                CommandSlots.Show(comandos, pos - 1, CountPicture(count));
                if (lista_vector.Count > 0)
                    lista_vector.RemoveAt(lista_vector.Count - 1);
                lista_vector.Add(new Pair(LoopUnroll.Opening, count));
            }
        }
        else if (Input.GetKeyDown("g"))
        {
            activar_numero_que_dara_ = 0;
            Append(llave_I, new Pair(LoopUnroll.Closing, -1));
        }
    }

    private void Append(Sprite? picture, Pair entry)
    {
        CommandSlots.Show(comandos, pos, picture);
        pos++;
        lista_vector.Add(entry);
    }

    /// <summary>The repeat count of the arrow key pressed, tried in the order down, left, right, up.</summary>
    private int? PressedCount()
    {
        if (Input.GetKeyDown("down"))
            return 3;
        if (Input.GetKeyDown("left"))
            return 4;
        if (Input.GetKeyDown("right"))
            return 5;
        if (Input.GetKeyDown("up"))
            return 2;
        return null;
    }

    /// <summary>The picture of the key that types this step under a heading.</summary>
    public Sprite? PictureOf(Pair step, int heading)
    {
        if (step.vector_3.LengthSquared() == 0f)
            return null;
        var direction = Vector3.Normalize(step.vector_3);
        foreach (var key in StepOffsets.Keys)
            if (Vector3.Dot(direction, StepOffsets.Loop(heading, key, 1f)) > 0.99f)
                return StepOffsets.Picture(key, up, down, left, right);
        return null;
    }

    private Sprite? CountPicture(int count) =>
        count switch
        {
            2 => repetir_2,
            3 => repetir_3,
            4 => repetir_4,
            _ => repetir_5,
        };

    /// <summary>
    /// Clears the picture of the last slot in use and drops the last entry. The count keys act only right
    /// after an opening, so they stop with it: a count key must not turn the step before it into a loop.
    /// </summary>
    private void TakeBack()
    {
        if (pos < 1)
            return;
        CommandSlots.Show(comandos, pos - 1, inicio);
        if (lista_vector.Count > 0)
            lista_vector.RemoveAt(lista_vector.Count - 1);
        pos--;
        activar_numero_que_dara_ = 0;
    }

    /// <summary>A volume ended the walk: the program typed meanwhile goes too, and so do its pictures.</summary>
    private void DropProgram()
    {
        eliminar_instrucionnes();
        CommandSlots.Clear(comandos, pos, inicio);
        pos = 0;
        activar_numero_que_dara_ = 0;
    }

    private void RunRequest()
    {
        if (mmmmmm != 0)
            return;
        mmmmmm = 1;
        activar_numero_que_dara_ = 0;
        foreach (var entry in lista_vector)
        {
            if (IsOpening(entry))
                compravador_error++;
            else if (IsClosing(entry))
            {
                if (compravador_error == 0)
                    compravador_error = 100;
                compravador_error--;
            }
        }
        if (compravador_error != 0)
        {
            Runtime.Log.Info("hay mas o menos sentencias de bucle ");
            lista_vector.Clear();
            lista_vector_bucle.Clear();
            list.Clear();
            CommandSlots.Clear(comandos, pos, inicio);
            pos = 0;
            compravador_error = 0;
            mmmmmm = 0;
            Rechazos++;
            return;
        }
        CommandSlots.Clear(comandos, pos, inicio);
        pos = 0;
        programa_en_curso.Clear();
        programa_en_curso.AddRange(lista_vector);
        convertir_estado_base();
        pasos_totales = lista_vector_bucle.Count;
        RumboEnCurso = cambio_Camera_posicion;
        Corridas++;
        colision = 0;
        tiempo = 1;
        n_activador = 1;
    }

    /// <summary>
    /// Expands the typed program into the flat step list and empties it. A program without nested loops
    /// is unrolled in program order; one with nested loops is unrolled in a single pass that gives the
    /// same steps as unrolling its last outermost loop again and again until none lies inside another.
    /// </summary>
    public void convertir_estado_base()
    {
        vereficar_mas_bucles_anidados();
        if (activador_ != 1)
        {
            play_bucle();
            return;
        }
        LoopUnroll.Flatten(lista_vector, lista_vector_bucle);
        lista_vector.Clear();
        lista_primeros.Clear();
        activador_ = 0;
    }

    /// <summary>Finds the outermost loops, the body of the last one, and whether any loop lies inside another.</summary>
    public void vereficar_mas_bucles_anidados()
    {
        var n = lista_vector.Count;
        for (var i = 0; i < n; i++)
        {
            var entry = lista_vector[i];
            if (IsOpening(entry))
            {
                if (contador == 0)
                {
                    primero = i + 1;
                    lista_primeros.Add(i);
                }
                contador++;
            }
            else if (IsClosing(entry))
            {
                contador--;
                if (contador == 0)
                {
                    ultimo = i - 1;
                    continue;
                }
            }
            if (contador >= 2)
                activador_ = 1;
        }
        contador = 0;
    }

    /// <summary>Unrolls a program whose loops hold only steps, in program order.</summary>
    public void play_bucle()
    {
        var n = lista_vector.Count;
        var t = 0;
        var i = 0;
        while (i < n)
        {
            var entry = lista_vector[i];
            if (!IsOpening(entry))
                lista_vector_bucle.Add(entry);
            else
            {
                var times = t < lista_primeros.Count ? lista_vector[lista_primeros[t]].c_bucle : entry.c_bucle;
                // An opening that is never closed runs to the end of the program.
                var closing = n;
                for (var k = 0; k < times; k++)
                {
                    for (var j = i + 1; j < n; j++)
                    {
                        if (IsClosing(lista_vector[j]))
                        {
                            closing = temporal_ = j;
                            break;
                        }
                        lista_vector_bucle.Add(lista_vector[j]);
                    }
                }
                t++;
                i = times > 0 ? closing : ClosingAfter(i, n);
            }
            i++;
        }
        lista_vector.Clear();
        lista_primeros.Clear();
    }

    private int ClosingAfter(int opening, int n)
    {
        for (var j = opening + 1; j < n; j++)
            if (IsClosing(lista_vector[j]))
                return temporal_ = j;
        return n;
    }

    /// <summary>One frame of the walk: place the next waypoint when needed, head for it, and take the step once there.</summary>
    public void play()
    {
        if (lista_vector_bucle.Count == 0)
        {
            mmmmmm = 0;
            arriba = true;
            return;
        }
        if (n_activador == 1)
        {
            var at = P_I_P_segundo!.transform.position + lista_vector_bucle[0].vector_3;
            // The waypoint reached last is the one placed again.
            if (cube != null)
                waypoints!.Give(cube);
            cube = waypoints!.Take(at);
            P_I_P_segundo.transform.position = cube.transform.position;
            n_activador = 0;
        }
        distancia = Vector3.Distance(jugador!.position, cube!.transform.position);
        navmesh!.destination = cube.transform.position;
        if (distancia <= 0.2f)
        {
            lista_vector_bucle.RemoveAt(0);
            n_activador = 1;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.gameObject.tag)
        {
            case "primero":
                cambio_Camera_posicion = 0;
                break;
            case "segundo":
                cambio_Camera_posicion = 1;
                break;
            case "tercero":
                cambio_Camera_posicion = 2;
                break;
            case "cuarto":
                cambio_Camera_posicion = 3;
                break;
            case "mision":
                colision_obejto = 1;
                colision = 3;
                DropProgram();
                break;
            case "ultima_mision":
                final!.SetActive(true);
                DropProgram();
                vector_3 = jugador!.position;
                BackToStart();
                break;
            case "inicio":
                arriba = false;
                Runtime.Log.Info("___");
                DropProgram();
                BackToStart();
                Vueltas++;
                break;
        }
    }

    private void BackToStart()
    {
        P_I_P_segundo!.transform.position = vector_3;
        jugador!.position = vector_3;
        navmesh!.destination = vector_3;
    }

    protected override void OnGUI()
    {
        if (colision != 3)
            return;
        if (cambio_Camera_posicion >= 3)
            Runtime.Log.Info(cambio_Camera_posicion.ToString(CultureInfo.InvariantCulture));
        cambio_Camera[int_camara].SetActive(false);
        cambio_Camera[int_camara + 1].SetActive(true);
        var start = next_p[n_posicion].position;
        navmesh!.destination = start;
        jugador!.position = start;
        vector_3 = transform.position;
        P_I_P_segundo!.transform.position = jugador.position;
        if (int_camara != 1)
        {
            n_posicion++;
            int_camara++;
        }
        else if (n_posicion < 2)
            n_posicion++;
        colision = 0;
        Secciones++;
    }
}
