using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Navigation;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;

namespace Aventura.Game.puzzles;

/// <summary>
/// The command-sequence puzzle: each step key places an invisible waypoint one grid step further and a
/// picture in the next slot; holding space walks the character through the waypoints in order.
/// </summary>
public class mov_player : Component
{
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

    /// <summary>Drops the waypoints still to walk; the slots keep their pictures.</summary>
    public void eliminar_instrucionnes() => list.Clear();
}
