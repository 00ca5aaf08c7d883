using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Game.player;

namespace Aventura.Game.camera;

/// <summary>
/// Lets the player turn and zoom the follow camera: the mouse's sideways movement ("Mouse X") and two
/// keys turn it about the character, the wheel ("Mouse ScrollWheel") brings it nearer or further. It
/// moves the transform the follow camera and its wall-clip guard look from: that transform stands on the
/// walking pivot and looks along the walking heading plus the player's turn. A turn of more than half a
/// quarter hands the walkers the next heading, so "w" always walks away from the camera. Where a wall or
/// a board stands behind, it looks from higher up instead of coming into the character.
/// </summary>
public class GiroCamara : Component
{
    /// <summary>The pivot that glides after the character; the camera looks from its position.</summary>
    public Transform? pivote;

    /// <summary>Both walkers of the scene: the heading is read from the active one and given to both.</summary>
    public Personaje[] jugadores = [];

    /// <summary>The follow camera whose distance the wheel changes.</summary>
    public MainCamera? camara;

    /// <summary>Degrees of turn for one unit of "Mouse X".</summary>
    public float speedH = 3f;

    /// <summary>Degrees a second while a turn key is held.</summary>
    public float gradosPorSegundo = 100f;

    public string teclaIzquierda = "q";
    public string teclaDerecha = "e";

    /// <summary>Units of distance for one unit of "Mouse ScrollWheel"; wheel up comes nearer.</summary>
    public float pasoZoom = 4f;

    /// <summary>The nearest the wheel brings the camera: never into the character.</summary>
    public float distanciaMinima = 3f;

    public float distanciaMaxima = 15f;

    /// <summary>How much of the wanted distance must be clear behind before the camera may look from that low.</summary>
    public float holgura = 0.8f;

    /// <summary>How far down the camera looks when nothing is behind it, and the steepest it climbs to.</summary>
    public float inclinacion = 25f;

    public float inclinacionMaxima = 88f;

    /// <summary>Colliders whose rigid body's object bears this tag never count as obstacles.</summary>
    public string dontClipTag = "Jugador";

    private float giro;
    private readonly HashSet<Component> prestadas = [];
    private float rumboMostrado = float.NaN;
    private float inclinacionActual;
    private float velocidadInclinacion;
    private float velocidadGiro;
    private readonly List<RaycastHit> hits = [];

    /// <summary>The player's own turn, in degrees from the walking heading, within half a quarter.</summary>
    public float Giro => giro;

    protected override void Awake() => inclinacionActual = inclinacion;

    protected override void Update()
    {
        if (Time.timeScale == 0f)
            return;
        var turn = 0f;
        // While a dialogue is open the mouse goes to its answers, not to the camera; while a station holds
        // the turning, to the things the player clicks there; while the character is held (a card waits for
        // its button), to that button, so reaching for it does not swing the street away. While a chart is held
        // in view the view is the framing's: a turn the player could not see would only change the way "w" walks.
        var held = prestadas.Count > 0 || Runtime.Ui.FocusHeld;
        if (!Runtime.Dialogue.IsOpen && !held && !Held())
        {
            var mouse = Input.GetAxisRaw("Mouse X");
            if (float.IsFinite(mouse))
                turn += speedH * mouse;
        }
        if (!held && Input.GetKey(teclaIzquierda))
            turn -= gradosPorSegundo * Time.deltaTime;
        if (!held && Input.GetKey(teclaDerecha))
            turn += gradosPorSegundo * Time.deltaTime;
        giro += turn;
        while (giro > 45f)
            Hand(+1);
        while (giro < -45f)
            Hand(-1);

        var wheel = Input.GetAxisRaw("Mouse ScrollWheel");
        if (camara != null && float.IsFinite(wheel) && wheel != 0f)
            camara.distance = Math.Clamp(camara.distance - wheel * pasoZoom, distanciaMinima, distanciaMaxima);
    }

    private bool Held()
    {
        foreach (var j in jugadores)
            if (j.gameObject.activeInHierarchy && j.scrip_todo is { accion_detener_personaje: 1 })
                return true;
        return false;
    }

    /// <summary>
    /// Lends the camera's turning to <paramref name="quien"/> (the pad of a chart, whose E and Q raise and
    /// lower a bar, and whose arrows the mouse clicks) or takes it back: while any holds it, neither the two
    /// keys nor the pointer turn the camera, and "w" keeps walking the way it walked.
    /// </summary>
    public void PrestarGiro(Component quien, bool prestar)
    {
        if (prestar)
            prestadas.Add(quien);
        else
            prestadas.Remove(quien);
    }

    /// <summary>Gives the walkers the next heading to the right (+1) or to the left (−1), keeping the camera where it is.</summary>
    private void Hand(int quarter)
    {
        giro -= quarter * 90f;
        var heading = (Heading() + quarter + 4) % 4;
        foreach (var j in jugadores)
            j.CambiarRumbo(heading);
    }

    private int Heading()
    {
        foreach (var j in jugadores)
            if (j.gameObject.activeInHierarchy)
                return j.posicion_camera;
        return jugadores.Length > 0 ? jugadores[0].posicion_camera : 0;
    }

    protected override void LateUpdate()
    {
        if (pivote == null)
            return;
        transform.position = pivote.position;
        var wanted = 90f * (Heading() + 1) + giro;
        if (float.IsNaN(rumboMostrado))
            rumboMostrado = wanted;
        // A heading changed by a corner of the path swings the camera round; the player's own turn follows at once.
        var difference = ((wanted - rumboMostrado) % 360f + 540f) % 360f - 180f;
        rumboMostrado = wanted - ProtectCameraFromWallClip.SmoothDamp(difference, 0f, ref velocidadGiro, 0.25f, Time.deltaTime);

        var pitch = ClearPitch(rumboMostrado);
        var smooth = pitch > inclinacionActual ? 0.12f : 0.6f;
        inclinacionActual = ProtectCameraFromWallClip.SmoothDamp(inclinacionActual, pitch, ref velocidadInclinacion, smooth, Time.deltaTime);
        transform.rotation = Angles.FromEuler(inclinacionActual, rumboMostrado, 0f);
    }

    /// <summary>The lowest look-down angle, in steps, from which the wanted distance behind is clear enough.</summary>
    private float ClearPitch(float yaw)
    {
        var distance = camara?.distance ?? 7f;
        var best = inclinacion;
        var bestClear = -1f;
        for (var step = 0; step <= 6; step++)
        {
            // Even steps from the usual angle to the steepest: the last one looks nearly straight down.
            var pitch = inclinacion + (inclinacionMaxima - inclinacion) * step / 6f;
            var clear = Clearance(Angles.FromEuler(pitch, yaw, 0f), distance);
            if (clear >= distance * holgura)
                return pitch;
            if (clear > bestClear + 0.25f)
            {
                best = pitch;
                bestClear = clear;
            }
        }
        return best;
    }

    private float Clearance(Quaternion rotation, float distance)
    {
        var back = -Vector3.Transform(Vector3.UnitZ, rotation);
        Runtime.Physics.SphereCastAll(transform.position, 0.3f, back, distance, hits, includeTriggers: false);
        var nearest = distance;
        foreach (var hit in hits)
        {
            if (hit.collider.isTrigger || (hit.collider.attachedRigidbody is { } body && body.gameObject.CompareTag(dontClipTag)))
                continue;
            nearest = MathF.Min(nearest, hit.distance);
        }
        return nearest;
    }
}
