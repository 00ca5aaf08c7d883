using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;

namespace Aventura.Game.camera;

/// <summary>
/// While a question about a figure or a chart is open, the camera eases to a view in which the whole
/// figure (<see cref="UiSystem.FocusArea"/>) lies in the part of the screen the dialogue box leaves free
/// (<see cref="Engine.Dialogue.DialogueBox.ScreenArea"/>), and eases back to the follow camera when the
/// question ends. The view is looked for round the figure, nearest the way the camera already looks, from
/// a place that is not inside a wall or the character and from which nothing solid hides the figure.
/// Questions without a figure keep the follow camera. A chart the player builds is held in view as long as
/// she works at it, lines or none (<see cref="UiSystem.FocusHeld"/>), with room kept for the box its lines
/// will open, so that a line does not move the camera; a board is looked at from its front. It runs after
/// the follow camera on the same object.
/// </summary>
public class EncuadreFigura : Component
{
    /// <summary>Seconds the camera takes to ease to the figure and back.</summary>
    public float tiempo = 0.45f;

    /// <summary>Room kept free round the figure inside the free part of the screen, as a share of its width and height (the tags on it are wider than their points).</summary>
    public float margenX = 0.05f;

    public float margenY = 0.035f;

    /// <summary>The top of the screen left to the level's cards, as a share of its height.</summary>
    public float margenSuperior = 0.05f;

    /// <summary>Where the box is taken to start, as a share of the height, while the window has not said where it drew it.</summary>
    public float cajaSupuesta = 0.5f;

    /// <summary>The farthest the framing camera stands from the figure's points: beyond it the tags on the figure would fade out.</summary>
    public float lejaniaMaxima = 22f;

    /// <summary>The nearest the camera comes to the character's body axis.</summary>
    public float separacionPersonaje = 1.1f;

    /// <summary>The radius of the camera, for walls.</summary>
    public float radio = 0.35f;

    /// <summary>The dialogue may close for a moment between two lines of the same question without the camera leaving.</summary>
    public float pausaEntreLineas = 0.3f;

    private static readonly float[] Inclinaciones = [38f, 52f, 66f, 80f];
    /// <summary>The most a board is looked at from its side, in degrees.</summary>
    private const float MaximoDeLado = 50f;

    private static readonly float[] Giros = [0f, 25f, -25f, 50f, -50f, 75f, -75f, 90f, -90f, 110f, -110f, 135f, -135f, 180f];

    private Camera? cam;
    private float peso;
    private float velocidadPeso;
    private float cerradoDesde;
    private bool activo;
    private Bounds? figura;
    private float libreAbajo = float.NaN;
    private float cajaVista = float.NaN;
    private readonly List<Rect> tarjetas = [];
    private readonly List<Rect> tarjetasVistas = [];
    private (int W, int H) pantalla;
    private Pose? meta;
    private Pose encuadre;
    private readonly List<Collider> toques = [];
    private readonly List<RaycastHit> choques = [];
    private readonly List<(float Cost, Pose Pose)> candidatos = [];

    private readonly record struct Pose(Vector3 Position, Quaternion Rotation);

    /// <summary>How far the camera is towards the figure's view: 0 the follow camera, 1 the figure framed.</summary>
    public float Peso => peso;

    /// <summary>The part of the screen, in pixels, the figure is framed in; null while nothing is framed.</summary>
    public Rect? Libre { get; private set; }

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        var now = Time.unscaledTime;
        var dialogue = Runtime.Dialogue;
        if (dialogue.IsOpen)
            cerradoDesde = float.NaN;
        else if (float.IsNaN(cerradoDesde))
            cerradoDesde = now;
        var asked = Runtime.Ui.FocusArea is { } f && (Runtime.Ui.FocusHeld || dialogue.IsOpen || now - cerradoDesde < pausaEntreLineas) ? f : (Bounds?)null;
        if (asked is { } wanted)
            Follow(wanted);
        else if (activo)
            Leave();

        peso = ProtectCameraFromWallClip.SmoothDamp(peso, activo && meta != null ? 1f : 0f, ref velocidadPeso, tiempo, Time.unscaledDeltaTime);
        if (peso < 0.001f)
        {
            peso = 0f;
            if (!activo)
                meta = null;
            return;
        }
        if (meta is { } goal)
        {
            // A box that grows between two lines moves the framing on, eased as well.
            var k = 1f - MathF.Exp(-Time.unscaledDeltaTime * 8f);
            encuadre = new Pose(Vector3.Lerp(encuadre.Position, goal.Position, k), Quaternion.Slerp(encuadre.Rotation, goal.Rotation, k));
        }
        var t = peso * peso * (3f - 2f * peso);
        transform.position = Vector3.Lerp(transform.position, encuadre.Position, t);
        transform.rotation = Quaternion.Slerp(transform.rotation, encuadre.Rotation, t);
    }

    private void Follow(Bounds wanted)
    {
        var screen = Runtime.Screen;
        if (pantalla != (screen.width, screen.height))
            cajaVista = float.NaN;
        // With no line open (a chart held in view), the room the last box took is kept for the next one.
        if (Runtime.Dialogue.ScreenArea is { } box)
            cajaVista = box.yMin;
        var boxTop = float.IsNaN(cajaVista) ? screen.height * cajaSupuesta : cajaVista;
        var changed = !activo || figura is not { } had || had.center != wanted.center || had.extents != wanted.extents || pantalla != (screen.width, screen.height);
        if (changed)
            libreAbajo = float.NaN;
        // Only a taller box moves the camera: the framing keeps above the tallest box of the question.
        if (float.IsNaN(libreAbajo) || boxTop < libreAbajo - 2f)
        {
            libreAbajo = float.IsNaN(libreAbajo) ? boxTop : MathF.Min(libreAbajo, boxTop);
            changed = true;
        }
        // A station held in view shows its cards beside the chart (what the keys do): the chart keeps clear of
        // them too, framed again when one comes or goes.
        if (CardsMoved(Runtime.Ui.FocusHeld))
            changed = true;
        var first = !activo || meta == null;
        activo = true;
        figura = wanted;
        pantalla = (screen.width, screen.height);
        Libre = new Rect(0f, screen.height * margenSuperior, screen.width, MathF.Max(1f, libreAbajo - screen.height * margenSuperior));
        if (!changed)
            return;
        meta = Solve(wanted, Libre.Value);
        if (meta is { } goal && (first || peso < 0.001f))
            encuadre = goal;
    }

    /// <summary>Takes the screen's cards a held chart keeps clear of; true when they are not those of the last framing.</summary>
    private bool CardsMoved(bool held)
    {
        tarjetasVistas.Clear();
        if (held)
        {
            var screen = Runtime.Screen;
            foreach (var r in Runtime.Ui.ScreenTexts)
                // The dialogue box is kept free apart; a veil over half the screen is no card.
                if (r.yMin < libreAbajo - 2f && r.width * r.height < 0.25f * screen.width * screen.height)
                    tarjetasVistas.Add(r);
        }
        var same = tarjetasVistas.Count == tarjetas.Count;
        for (var i = 0; same && i < tarjetas.Count; i++)
            same = MathF.Abs(tarjetas[i].x - tarjetasVistas[i].x) < 4f && MathF.Abs(tarjetas[i].y - tarjetasVistas[i].y) < 4f
                && MathF.Abs(tarjetas[i].width - tarjetasVistas[i].width) < 4f && MathF.Abs(tarjetas[i].height - tarjetasVistas[i].height) < 4f;
        if (same)
            return false;
        tarjetas.Clear();
        tarjetas.AddRange(tarjetasVistas);
        return true;
    }

    private void Leave()
    {
        activo = false;
        tarjetas.Clear();
        figura = null;
        Libre = null;
        libreAbajo = float.NaN;
    }

    /// <summary>The framing nearest the way the camera looks now from which the figure fits the free rectangle, or null.</summary>
    private Pose? Solve(Bounds box, Rect free)
    {
        if (cam == null)
            return null;
        var screen = Runtime.Screen;
        var inner = new Rect(free.x + screen.width * margenX, free.y + screen.height * margenY, free.width - 2f * screen.width * margenX, free.height - 2f * screen.height * margenY);
        if (inner.width < 8f || inner.height < 8f)
            return null;
        // A board is read from its front: the turns are tried round the way that looks straight at it.
        var facing = Runtime.Ui.FocusFacing;
        var yaw = facing is { } face ? MathF.Atan2(-face.X, -face.Z) * Angles.Rad2Deg : transform.eulerAngles.Y;
        candidatos.Clear();
        // Within the tags' reach if it can be; a figure too long for that is framed from further, whole.
        foreach (var reach in new[] { lejaniaMaxima, lejaniaMaxima * 1.5f, lejaniaMaxima * 2.2f })
        {
            if (candidatos.Count == 0)
                Candidates(box, inner, screen, yaw, reach, facing != null);
        }
        candidatos.Sort(static (a, b) => a.Cost.CompareTo(b.Cost));
        var player = Runtime.Scenes.FindWithTag("Jugador");
        // Best of all where the character does not hide the figure either; then anywhere she does not stand.
        foreach (var strict in new[] { true, false })
            foreach (var (_, pose) in candidatos)
                if (Clear(pose.Position, box, player, strict))
                    return pose;
        // No view keeps clear of the cards as well: the chart framed under them rather than not at all.
        if (tarjetas.Count == 0)
            return null;
        var cards = tarjetas.ToList();
        tarjetas.Clear();
        var pose2 = Solve(box, free);
        tarjetas.AddRange(cards);
        return pose2;
    }

    private void Candidates(Bounds box, Rect inner, Screen screen, float yaw, float reach, bool board)
    {
        foreach (var turn in Giros)
        {
            // Further round than this, a board's words would crowd, or read from behind.
            if (board && MathF.Abs(turn) > MaximoDeLado)
                continue;
            foreach (var pitch in Inclinaciones)
            {
                var rotation = Angles.FromEuler(pitch, yaw + turn, 0f);
                if (Fit(box, rotation, inner, screen, reach) is not { } distance)
                    continue;
                var position = box.center - RayThrough(inner.center, rotation, screen) * distance;
                var cost = MathF.Abs(turn) / 45f + MathF.Abs(pitch - 45f) / 30f + distance / 20f;
                candidatos.Add((cost, new Pose(position, rotation)));
            }
        }
    }

    /// <summary>The direction, in the world, of the camera's ray through a pixel for that turn of the camera.</summary>
    private Vector3 RayThrough(Vector2 pixel, Quaternion rotation, Screen screen)
    {
        var f = 1f / MathF.Tan(cam!.fieldOfView * 0.5f * Angles.Deg2Rad);
        var aspect = (float)screen.width / screen.height;
        var ndcX = pixel.X / screen.width * 2f - 1f;
        var ndcY = 1f - pixel.Y / screen.height * 2f;
        return Vector3.Normalize(Vector3.Transform(new Vector3(ndcX * aspect / f, ndcY / f, 1f), rotation));
    }

    /// <summary>The least distance, along the ray through the middle of the rectangle, at which every corner of the box falls inside it; null when none does.</summary>
    private float? Fit(Bounds box, Quaternion rotation, Rect inner, Screen screen, float reach)
    {
        var ray = RayThrough(inner.center, rotation, screen);
        bool Fits(float d) => Inside(box, box.center - ray * d, rotation, inner, screen, reach);
        var far = reach;
        if (!Fits(far))
            return null;
        var near = 1f;
        if (Fits(near))
            return near;
        for (var i = 0; i < 18; i++)
        {
            var mid = (near + far) / 2f;
            if (Fits(mid))
                far = mid;
            else
                near = mid;
        }
        return far;
    }

    private bool Inside(Bounds box, Vector3 position, Quaternion rotation, Rect inner, Screen screen, float reach)
    {
        var f = 1f / MathF.Tan(cam!.fieldOfView * 0.5f * Angles.Deg2Rad);
        var aspect = (float)screen.width / screen.height;
        var inverse = Quaternion.Inverse(rotation);
        var (minX, maxX, minY, maxY) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = Corner(box, i);
            var local = Vector3.Transform(corner - position, inverse);
            if (local.Z < 0.5f || local.Z > reach + 4f)
                return false;
            var x = (local.X * f / aspect / local.Z + 1f) * 0.5f * screen.width;
            var y = (1f - local.Y * f / local.Z) * 0.5f * screen.height;
            if (x < inner.xMin || x > inner.xMax || y < inner.yMin || y > inner.yMax)
                return false;
            (minX, maxX, minY, maxY) = (MathF.Min(minX, x), MathF.Max(maxX, x), MathF.Min(minY, y), MathF.Max(maxY, y));
        }
        var drawn = new Rect(minX, minY, maxX - minX, maxY - minY);
        foreach (var card in tarjetas)
            if (drawn.Overlaps(card))
                return false;
        return true;
    }

    /// <summary>Corner <paramref name="i"/> (0 to 7) of a box.</summary>
    public static Vector3 Corner(Bounds box, int i) =>
        new(i % 2 == 0 ? box.min.X : box.max.X, (i / 2) % 2 == 0 ? box.min.Y : box.max.Y, i / 4 == 0 ? box.min.Z : box.max.Z);

    /// <summary>
    /// Whether the camera may stand there: above the ground, in no solid thing, off the character's body,
    /// and seeing the middle and the top of the figure with nothing solid between (strict: not even her).
    /// </summary>
    private bool Clear(Vector3 position, Bounds box, GameObject? player, bool strict)
    {
        if (position.Y < 0.6f)
            return false;
        Runtime.Physics.OverlapSphere(position, radio, toques, includeTriggers: false);
        if (toques.Count > 0)
            return false;
        if (player != null)
        {
            var feet = player.transform.position;
            if (DistanceToSegment(position, feet, feet + new Vector3(0, 1.9f, 0)) < separacionPersonaje)
                return false;
        }
        var near = box.Expanded(0.3f);
        var top = box.max.Y;
        Span<Vector3> sights = [box.center, new(box.center.X, top, box.center.Z), new(box.min.X, top, box.min.Z), new(box.max.X, top, box.max.Z), new(box.min.X, top, box.max.Z), new(box.max.X, top, box.min.Z)];
        foreach (var point in sights)
        {
            // A little inside the corner, so the ground under a corner does not count as hiding it.
            var target = Vector3.Lerp(point, box.center, 0.15f);
            var toward = target - position;
            var length = toward.Length();
            if (length < 0.01f)
                continue;
            Runtime.Physics.RaycastAll(position, toward / length, length, choques, includeTriggers: false);
            foreach (var hit in choques)
            {
                if (near.Contains(hit.point))
                    continue;
                if (!strict && hit.collider.gameObject.CompareTag("Jugador"))
                    continue;
                return false;
            }
        }
        return true;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
