using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.platform;

namespace Aventura.Game.player;

/// <summary>
/// The touch-screen control: the on-screen joystick gives a direction relative to the camera's view;
/// the rigid body gets a velocity along it and the body turns smoothly toward where it walks.
/// </summary>
public class PlayerGame : Component
{
    private const float RestingDrag = 4f;

    public Joystick? LeftJoystick;
    public Camera? MainCamera0;
    public Todo? scrip_todo;
    public float speedWalk = 6;
    public float speedRotate = 4;
    private Animator? anim;
    private Rigidbody? rigid;
    private float vertical = 0;
    private float horizontal = 0;
    private Vector3 v;
    private Vector3 h;

    protected override void Awake()
    {
        LeftJoystick = Runtime.Scenes.Find("Fixed Joystick Variant")?.GetComponent<Joystick>();
        rigid = GetComponent<Rigidbody>();
        anim = GetComponent<Animator>();
        rigid!.angularDrag = 999;
        rigid.drag = RestingDrag;
        rigid.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
    }

    protected override void Update()
    {
        if (scrip_todo!.accion_detener_personaje == 1)
        {
            vertical = 0;
            horizontal = 0;
        }
        else
        {
            vertical = Stick(LeftJoystick!.Vertical);
            horizontal = Stick(LeftJoystick.Horizontal);
        }
        anim!.SetBool("caminando", horizontal != 0f || vertical != 0f);

        var view = MainCamera0!.transform;
        v = vertical * view.forward;
        h = horizontal * view.right;
        var d = v + h;
        if (d.LengthSquared() > 0f)
            d = Vector3.Normalize(d);
        var m = Math.Clamp(MathF.Abs(horizontal) + MathF.Abs(vertical), 0f, 1f);
        rigid!.drag = m > 0f ? 0f : RestingDrag;
        // The y part of d stays: the body's vertical constraint is what keeps it on the ground.
        rigid.velocity = d * (m * speedWalk);

        var target = new Vector3(d.X, 0f, d.Z);
        if (target.LengthSquared() < 1e-12f)
            target = transform.forward;
        var look = Angles.LookRotation(target, Vector3.UnitY);
        var fraction = Math.Clamp(m * Time.deltaTime * speedRotate, 0f, 1f);
        transform.rotation = Quaternion.Slerp(transform.rotation, look, fraction);
    }

    /// <summary>A joystick value within −1 to 1, and 0 when it is not a number.</summary>
    private static float Stick(float raw) => float.IsFinite(raw) ? Math.Clamp(raw, -1f, 1f) : 0f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag("detener_personaje"))
            scrip_todo!.accion_detener_personaje = 1;
    }
}
