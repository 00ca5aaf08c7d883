using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Game.camera;
using Aventura.Game.platform;

namespace Aventura.Game.player;

/// <summary>
/// Keyboard turn-and-walk: walks the character by the two axes relative to one of four camera headings,
/// and turns the body a step a frame toward the held key among w, a, s, d, snapping to an absolute yaw
/// when the keys contradict a turn under way. Volumes switch the heading, hold the character or ask
/// the camera to come closer.
/// </summary>
public class Personaje : Component
{
    public Todo? scrip_todo;
    public Transform? Camara;
    public int posicion_camera = 0;

    /// <summary>Set by the scenes; walking does not use it.</summary>
    public Transform? lookat;

    public MainCamera? scrip;

    /// <summary>Turn step in degrees per frame.</summary>
    public int rotacion_P = 10;

    private float h = 0;
    private float v = 0;
    private Vector3 distancia_personaje;
    public float speed;

#pragma warning disable CS0414 // taken for the scenes' sake; the rigid body does the moving
    private CharacterController? controler;
#pragma warning restore CS0414

    /// <summary>The character walks only while this is 0.</summary>
    private int activador_moviento = 0;

    private bool arriba = true;
    private bool abajo = false;
    private bool derecha = false;
    private bool izquieda = false;

    /// <summary>1 makes the next turn step snap to an absolute yaw.</summary>
    private int general = 0;

    private int I = 0;
    private int D = 0;
    private int Ab = 0;
    private int Ar = 0;
    private Animator? anim;
    private Rigidbody? Player_Rigibody;

#pragma warning disable CS0414
    private Quaternion rotacion = Quaternion.Identity;
#pragma warning restore CS0414

    internal TurnState Turning => new(arriba, abajo, derecha, izquieda, general, I, D, Ab, Ar);

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        Player_Rigibody = GetComponent<Rigidbody>();
        controler = GetComponent<CharacterController>();
        distancia_personaje = Vector3.Zero;
    }

    protected override void Update()
    {
        if (scrip_todo!.accion_detener_personaje == 1)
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
        move();
        Animating_2(h, v);
    }

    private void Stand()
    {
        h = 0;
        v = 0;
        anim!.SetBool("caminando", false);
    }

    private void move()
    {
        if (CameraHeadings.AnyMovementKey(Input) && CameraHeadings.IsValid(posicion_camera))
        {
            switch (posicion_camera)
            {
                case 0:
                    mover_personaje_0();
                    break;
                case 1:
                    mover_personaje_1();
                    break;
                case 2:
                    mover_personaje_2();
                    break;
                default:
                    mover_personaje_3();
                    break;
            }
            Camara!.rotation = CameraHeadings.PivotRotation(posicion_camera);
        }
        distancia_personaje = CameraHeadings.Displacement(posicion_camera, h, v, speed, Time.deltaTime);
        // The body takes its target at the next fixed step; until then each frame's move adds to the waiting one.
        Player_Rigibody!.MovePosition(Player_Rigibody.nextPosition + distancia_personaje);
    }

    private void Animating_2(float h, float v) => anim!.SetBool("caminando", h != 0f || v != 0f);

    private void mover_personaje_0() => TurnStep(TurnTables.Snaps[0]);

    private void mover_personaje_1() => TurnStep(TurnTables.Snaps[1]);

    private void mover_personaje_2() => TurnStep(TurnTables.Snaps[2]);

    private void mover_personaje_3() => TurnStep(TurnTables.Snaps[3]);

    /// <summary>One call of a turn routine; the routines differ only in their snap.</summary>
    private void TurnStep(TurnTables.Snap snap)
    {
        if (general == 1)
        {
            foreach (var (key, yaw) in snap.Keys)
            {
                if (!Input.GetKey(key))
                    continue;
                transform.rotation = Angles.FromEuler(0, yaw, 0);
                if (snap.FirstOnly)
                    break;
            }
            ClearHeadings();
            general = 0;
            ClearCounters();
        }

        if (!arriba && !abajo && !derecha && !izquieda)
        {
            foreach (var key in TurnTables.TakeOrder)
            {
                if (!Input.GetKey(key))
                    continue;
                Flag(key) = true;
                ClearCounters();
            }
        }

        var taken = (arriba ? 1 : 0) + (abajo ? 1 : 0) + (derecha ? 1 : 0) + (izquieda ? 1 : 0);
        if (taken != 1)
        {
            ClearHeadings();
            general = 1;
            ClearCounters();
            return;
        }

        var heading = arriba ? TurnTables.Arriba : abajo ? TurnTables.Abajo : derecha ? TurnTables.Derecha : TurnTables.Izquieda;
        if (Input.GetKey(heading.OwnKey) && !Settled(heading.Turns))
            general = 1;
        for (var i = 0; i < heading.Turns.Length; i++)
        {
            var turn = heading.Turns[i];
            if (!Input.GetKey(turn.Key))
                continue;
            var (first, second) = Others(heading.Turns, i);
            var guardQuiet = (Counter(first.Counter) == 0 && Counter(second.Counter) == 0) || (Complete(first) && Complete(second));
            if (!guardQuiet)
                general = 1;
            else if (Complete(turn))
                ClearHeadings();
            else
            {
                transform.Rotate(0, turn.YawSign * rotacion_P, 0);
                Counter(turn.Counter) += turn.StepSign * rotacion_P;
            }
        }
    }

    /// <summary>The own key is quiet only when no turn has begun or every turn of the heading is complete.</summary>
    private bool Settled(TurnTables.TurnKey[] turns)
    {
        var allZero = true;
        var allComplete = true;
        foreach (var t in turns)
        {
            allZero &= Counter(t.Counter) == 0;
            allComplete &= Complete(t);
        }
        return allZero || allComplete;
    }

    private static (TurnTables.TurnKey, TurnTables.TurnKey) Others(TurnTables.TurnKey[] turns, int except) =>
        except switch
        {
            0 => (turns[1], turns[2]),
            1 => (turns[0], turns[2]),
            _ => (turns[0], turns[1]),
        };

    private bool Complete(TurnTables.TurnKey t)
    {
        var c = Counter(t.Counter);
        return t.StepSign > 0 ? c >= t.Target : c <= -t.Target;
    }

    private ref int Counter(char which)
    {
        switch (which)
        {
            case 'I':
                return ref I;
            case 'D':
                return ref D;
            case 'b':
                return ref Ab;
            default:
                return ref Ar;
        }
    }

    private ref bool Flag(string key)
    {
        switch (key)
        {
            case "w":
                return ref arriba;
            case "s":
                return ref abajo;
            case "a":
                return ref izquieda;
            default:
                return ref derecha;
        }
    }

    private void ClearHeadings() => arriba = abajo = derecha = izquieda = false;

    private void ClearCounters() => I = D = Ab = Ar = 0;

    protected override void OnTriggerEnter(Collider other)
    {
        var volume = other.gameObject.tag;
        if (volume == "pausa")
            activador_moviento = 0;
        if (CameraHeadings.ForVolume(volume) is var heading and >= 0)
            SwitchHeading(heading);
        if (volume == "acercar_camara")
            scrip!.dato_acercamiento_camara = 1;
        if (volume == "detener_personaje")
            scrip_todo!.accion_detener_personaje = 1;
    }

    /// <summary>Takes another camera heading as a heading volume would, for a camera the player turns.</summary>
    public void CambiarRumbo(int heading)
    {
        if (CameraHeadings.IsValid(heading) && heading != posicion_camera)
            SwitchHeading(heading);
    }

    private void SwitchHeading(int heading)
    {
        general = 1;
        posicion_camera = heading;
    }

    protected override void OnTriggerExit(Collider other)
    {
        activador_moviento = 0;
        scrip!.dato_acercamiento_camara = 0;
    }

    /// <summary>The turn state, for looking at from outside.</summary>
    internal readonly record struct TurnState(bool arriba, bool abajo, bool derecha, bool izquieda, int general, int I, int D, int Ab, int Ar);
}
