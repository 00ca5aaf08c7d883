using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Navigation;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Game.camera;
using Aventura.Game.platform;

namespace Aventura.Game.player;

/// <summary>
/// Free movement by the two axes relative to the four camera headings, handed each frame to the
/// navigation agent as the point to walk to; no turn of its own (the agent faces where it walks).
/// </summary>
public class Personaje_RPG : Component
{
    public Todo? mmmm;
    private Animator? anim;
    private NavMeshAgent? navmesh;

#pragma warning disable CS0414 // taken for the scenes' sake; the agent does the moving
    private Rigidbody? Player_Rigibody;
    private Quaternion rotacion = Quaternion.Identity;
#pragma warning restore CS0414

    /// <summary>Set by the scenes; walking does not use it.</summary>
    public Transform? lookat;

    private float h = 0;
    private float v = 0;
    private Vector3 distancia_personaje;
    public float speed;
    public CharacterController? controler;
    public Transform? Camara;
    public int posicion_camera = 0;
    private int activador_moviento = 0;
    public MainCamera? scrip;

    protected override void Awake()
    {
        navmesh = GetComponent<NavMeshAgent>();
        anim = GetComponent<Animator>();
        Player_Rigibody = GetComponent<Rigidbody>();
        controler = GetComponent<CharacterController>();
        distancia_personaje = Vector3.Zero;
    }

    protected override void Update()
    {
        if (mmmm!.accion_detener_personaje == 1)
        {
            Stand();
            return;
        }
        h = CameraHeadings.Axis(Input.GetAxisRaw("Vertical"));
        v = CameraHeadings.Axis(Input.GetAxisRaw("Horizontal"));
        if (activador_moviento != 0)
        {
            Stand();
            return;
        }
        Move();
        anim!.SetBool("caminando", h != 0f || v != 0f);
    }

    private void Stand()
    {
        h = 0;
        v = 0;
        anim!.SetBool("caminando", false);
    }

    private void Move()
    {
        if (CameraHeadings.AnyMovementKey(Input) && CameraHeadings.IsValid(posicion_camera))
            Camara!.rotation = CameraHeadings.PivotRotation(posicion_camera);
        distancia_personaje = CameraHeadings.Displacement(posicion_camera, h, v, speed, Time.deltaTime);
        // The agent takes a point off the walkable grid to the nearest one it can reach, so walls hold.
        navmesh!.destination = transform.position + distancia_personaje;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var volume = other.gameObject.tag;
        if (volume == "pausa")
            activador_moviento = 0;
        if (CameraHeadings.ForVolume(volume) is var heading and >= 0)
            posicion_camera = heading;
        if (volume == "acercar_camara")
            scrip!.dato_acercamiento_camara = 1;
        if (volume == "detener_personaje")
            mmmm!.accion_detener_personaje = 1;
    }

    protected override void OnTriggerExit(Collider other)
    {
        activador_moviento = 0;
        scrip!.dato_acercamiento_camara = 0;
    }
}
