using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Navigation;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;

namespace Aventura.Game.camera;

/// <summary>
/// The companion pet: walks after the player through the navigation agent, plays its walk between 3 and
/// 10 units from its goal, and when it falls further behind announces itself and jumps to the player's side.
/// </summary>
public class Mascota : Component
{
    private const float Near = 3f;
    private const float Far = 10f;
    private static readonly Vector3 BesideThePlayer = new(1, 0, 1);

#pragma warning disable CS0414 // the agent's own speed applies
    public float speed;
#pragma warning restore CS0414

    private GameObject? Player;
    private NavMeshAgent? navmesh;
    private Animator? anim;
    private CapsuleCollider? cap_collider;
    private readonly bool arriba = false;
    public GameObject? perro;
    public GameObject? gato;
    public GameObject? conejo;
    public GameObject? lechuza;
    public Flowchart? fc;

    protected override void Awake()
    {
        Player = Runtime.Scenes.FindWithTag("Jugador");
        navmesh = GetComponent<NavMeshAgent>();
        anim = GetComponent<Animator>();
        cap_collider = GetComponent<CapsuleCollider>();
    }

    protected override void Update()
    {
        if (Player == null || !Player.IsAlive)
        {
            Player = Runtime.Scenes.FindWithTag("Jugador");
            return;
        }
        var d = navmesh!.remainingDistance;
        if (d <= Near)
        {
            cap_collider!.enabled = false;
            anim!.SetBool("caminando", false);
        }
        if (d > Near && d < Far)
            anim!.SetBool("caminando", true);
        else if (d > Far)
            CatchUp();
        navmesh.destination = Player.transform.position;
    }

    /// <summary>Bound to an animation event or a flowchart command by the scenes.</summary>
    public void Animating() => anim!.SetBool("caminando", !arriba);

    private void CatchUp()
    {
        perro = Runtime.Scenes.FindWithTag("perro");
        conejo = Runtime.Scenes.FindWithTag("conejo");
        lechuza = Runtime.Scenes.FindWithTag("lechusa");
        gato = Runtime.Scenes.FindWithTag("gato");
        var block = perro != null ? "perro" : conejo != null ? "conejo" : lechuza != null ? "lechuza" : "gato";
        fc!.ExecuteBlock(block);
        // Beside the player may be inside a wall or a fountain: land on the nearest walkable point instead.
        var beside = Player!.transform.position - BesideThePlayer;
        if (Runtime.Navigation.FindNearestWalkable(beside, out var walkable))
            beside = walkable;
        navmesh!.Warp(beside);
    }
}
