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
/// question ends. Best of all the child's character stands in that picture too, beside the figure, not in
/// front of it. The view is looked for round the figure, nearest the way the camera already looks and
/// near enough for the figure's numbers to be shown, from a place inside nothing solid or drawn (a lamp's
/// head, a tree's crown, the question's marker) and off the character, with nothing drawn hiding the
/// figure or standing large before it. Questions without a figure keep the follow camera. A chart the
/// player builds is held in view as long as she works at it, lines or none (<see cref="UiSystem.FocusHeld"/>),
/// with room kept for the box its lines will open, so that a line does not move the camera, and clear of
/// the cards the station shows beside it; a board is looked at from its front. It runs after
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

    /// <summary>The farthest the framing camera stands from the figure's points: beyond it the figure is too small to read, and its tags may fade out.</summary>
    public float lejaniaMaxima = 15f;

    /// <summary>The nearest the camera comes to the character's body axis.</summary>
    public float separacionPersonaje = 1.1f;

    /// <summary>The radius of the camera, for walls.</summary>
    public float radio = 0.35f;

    /// <summary>The most of the free screen a thing standing in front of the figure may take.</summary>
    public float delanteMaximo = 0.08f;

    /// <summary>The most of the figure's pieces something else may hide.</summary>
    public float ocultoMaximo = 0.1f;

    /// <summary>How many views the search weighs in one frame.</summary>
    public int vistasPorCuadro = 16;

    /// <summary>The dialogue may close for a moment between two lines of the same question without the camera leaving.</summary>
    public float pausaEntreLineas = 0.3f;

    private static readonly float[] Inclinaciones = [12f, 25f, 38f, 52f, 66f, 80f];

    /// <summary>The most a board is looked at from its side, in degrees.</summary>
    private const float MaximoDeLado = 25f;

    /// <summary>The steepest a board standing up is looked down at, in degrees.</summary>
    private const float MaximoDesdeArriba = 52f;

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
    private IEnumerator<bool>? busqueda;
    private Pose? hallado;
    private bool primera;
    private Vector3? cara;
    /// <summary>How much more the search now lets stand in the way: 0, then 1 and 2 where nothing else is free.</summary>
    private int holgado;
    private Pose encuadre;
    private readonly List<Collider> toques = [];
    private readonly List<RaycastHit> choques = [];
    private readonly List<(float Cost, Pose Pose)> candidatos = [];
    private readonly List<(DrawnBox Box, Bounds Upright)> dibujadas = [];
    private readonly List<DrawnBox> cerca = [];
    private readonly List<Vector3> puntos = [];
    private readonly List<Vector3> miras = [];
    private readonly List<DrawnBox> personaje = [];
    private readonly List<(Vector3 Point, float Reach)> rotulos = [];
    private readonly List<(DrawnBox Box, Bounds Upright)> estorbos = [];
    private readonly Dictionary<Transform, (Vector2 Min, Vector2 Max)> delante = [];

    private readonly record struct Pose(Vector3 Position, Quaternion Rotation);

    /// <summary>How far the camera is towards the figure's view: 0 the follow camera, 1 the figure framed.</summary>
    public float Peso => peso;

    /// <summary>Where the follow camera put the camera this frame, before the framing moved it.</summary>
    public Vector3 Seguida { get; private set; }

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
        Step();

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
        Seguida = transform.position;
        var t = peso * peso * (3f - 2f * peso);
        var between = Vector3.Lerp(transform.position, encuadre.Position, t);
        // The way between the follow camera and the framing may cross a wall the follow camera has since
        // come round: the camera then keeps to the nearer end rather than standing in the wall.
        if (Solid(between))
            t = t < 0.5f ? 0f : 1f;
        transform.position = Vector3.Lerp(transform.position, encuadre.Position, t);
        transform.rotation = Quaternion.Slerp(transform.rotation, encuadre.Rotation, t);
    }

    private bool Solid(Vector3 position)
    {
        Runtime.Physics.OverlapSphere(position, 0.2f, toques, includeTriggers: false);
        foreach (var c in toques)
            if (!c.gameObject.CompareTag("Jugador"))
                return true;
        return false;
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
        busqueda = Search(wanted, Libre.Value).GetEnumerator();
        primera = first;
    }

    /// <summary>Weighs a few more views of the search under way; when it is over, its framing is the camera's aim.</summary>
    private void Step()
    {
        for (var i = 0; i < vistasPorCuadro && busqueda != null; i++)
        {
            if (busqueda.MoveNext())
                continue;
            busqueda = null;
            meta = hallado;
            if (meta is { } goal && (primera || peso < 0.001f))
                encuadre = goal;
        }
    }

    /// <summary>Takes the screen's cards a held chart keeps clear of; true when they are not those of the last framing.</summary>
    private bool CardsMoved(bool held)
    {
        tarjetasVistas.Clear();
        if (held)
        {
            var screen = Runtime.Screen;
            foreach (var r in Runtime.Ui.ScreenTexts)
                // The dialogue box is kept free apart; a veil over much of the screen is no card.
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
        busqueda = null;
        figura = null;
        Libre = null;
        libreAbajo = float.NaN;
    }

    /// <summary>
    /// Looks for the framing nearest the way the camera looks now from which the figure fits the free
    /// rectangle, and leaves it in <see cref="hallado"/> (null when there is none). Best of all with the
    /// character's head and chest in the picture too, beside the figure and not in front of it; only where
    /// no such view is free, the figure alone. It yields after each view it weighs, so that the search is
    /// spread over a few frames instead of stopping one.
    /// </summary>
    private IEnumerable<bool> Search(Bounds box, Rect free)
    {
        hallado = null;
        holgado = 0;
        if (cam == null)
            yield break;
        var screen = Runtime.Screen;
        var inner = new Rect(free.x + screen.width * margenX, free.y + screen.height * margenY, free.width - 2f * screen.width * margenX, free.height - 2f * screen.height * margenY);
        if (inner.width < 8f || inner.height < 8f)
            yield break;
        // A board is read from its front: the turns are tried round the way that looks straight at it.
        var yaw = Runtime.Ui.FocusFacing is { } face ? MathF.Atan2(-face.X, -face.Z) * Angles.Rad2Deg : transform.eulerAngles.Y;
        var player = Runtime.Scenes.FindWithTag("Jugador");
        Gather(box, lejaniaMaxima * 3.5f);
        cara = Face(box, player?.transform.position ?? transform.position);
        yield return true;
        var figure = new Vector3[8];
        for (var i = 0; i < 8; i++)
            figure[i] = Corner(box, i);
        if (player != null)
        {
            var feet = player.transform.position;
            var body = Bounds.FromMinMax(feet + new Vector3(-0.35f, 0.9f, -0.35f), feet + new Vector3(0.35f, 1.85f, 0.35f));
            var both = new Vector3[16];
            figure.CopyTo(both, 0);
            for (var i = 0; i < 8; i++)
                both[8 + i] = Corner(body, i);
            // Looking at the figure, at the middle of both, or between: the figure above her shoulder or beside her.
            Vector3[] aims = [box.center, Vector3.Lerp(box.center, box.Encapsulate(body).center, 0.5f), box.Encapsulate(body).center];
            foreach (var step in Try(both, aims, box, inner, free, screen, yaw, lejaniaMaxima, player, withChild: true))
                yield return step;
            if (hallado != null)
                yield break;
        }
        // The figure alone, whole and with its numbers near enough to be read; then its numbers alone.
        foreach (var step in Try(figure, [box.center], box, inner, free, screen, yaw, lejaniaMaxima, player, withChild: false))
            yield return step;
        if (hallado != null)
            yield break;
        if (rotulos.Count > 0)
        {
            // The margins of the free rectangle keep room for the cards the words are written on.
            var words = rotulos.Select(r => r.Point).ToArray();
            var middle = words.Aggregate(Vector3.Zero, (sum, w) => sum + w) / words.Length;
            foreach (var step in Try(words, [middle], box, inner, free, screen, yaw, lejaniaMaxima, player, withChild: false))
                yield return step;
            if (hallado != null)
                yield break;
        }
        // A figure too long for that is framed from further, whole; and where things stand all round it, with
        // something in the way rather than not at all.
        rotulos.Clear();
        foreach (var lenient in new[] { 0, 1, 2 })
        {
            holgado = lenient;
            foreach (var reach in new[] { lejaniaMaxima, lejaniaMaxima * 1.5f, lejaniaMaxima * 2.2f, lejaniaMaxima * 3.2f })
            {
                if (reach == lejaniaMaxima && lenient == 0)
                    continue;
                foreach (var step in Try(figure, [box.center], box, inner, free, screen, yaw, reach, player, withChild: false))
                    yield return step;
                if (hallado != null)
                    yield break;
            }
        }
        // No view keeps clear of the cards as well: the chart framed under them rather than not at all.
        if (tarjetas.Count == 0)
            yield break;
        var cards = tarjetas.ToList();
        tarjetas.Clear();
        foreach (var step in Search(box, free))
            yield return step;
        tarjetas.AddRange(cards);
    }

    /// <summary>The best free view, looking at one of <paramref name="aims"/>, in which all the points fit the free rectangle, into <see cref="hallado"/>.</summary>
    private IEnumerable<bool> Try(Vector3[] points, Vector3[] aims, Bounds box, Rect inner, Rect free, Screen screen, float yaw, float reach, GameObject? player, bool withChild)
    {
        puntos.Clear();
        puntos.AddRange(points);
        candidatos.Clear();
        foreach (var aim in aims)
            Candidates(aim, box.center, inner, screen, yaw, reach);
        candidatos.Sort(static (a, b) => a.Cost.CompareTo(b.Cost));
        var weighed = candidatos.ToArray();
        yield return true;
        // Best of all where the character does not hide the figure either; then, without her in the picture, anywhere she does not stand.
        foreach (var strict in withChild ? [true] : new[] { true, false })
            foreach (var (_, pose) in weighed)
            {
                if (Clear(pose, box, free, player, strict, withChild))
                {
                    hallado = pose;
                    yield break;
                }
                yield return true;
            }
    }

    /// <summary>
    /// The drawn things round the figure, solid or not: those the camera may not stand in (all but the
    /// character), and those that may not stand between it and the figure (not the figure's own pieces,
    /// nor flat things on the ground).
    /// </summary>
    private void Gather(Bounds box, float reach)
    {
        dibujadas.Clear();
        estorbos.Clear();
        rotulos.Clear();
        miras.Clear();
        personaje.Clear();
        var region = box.Expanded(reach);
        var own = box.Expanded(0.5f);
        foreach (var go in Runtime.Scenes.Active.AllObjects)
        {
            if (go.GetComponent<WorldLabel>() is { rango: LabelRank.Dato } label && go.activeInHierarchy && box.Contains(label.punto) && (label.si == null || label.si.activeInHierarchy))
                rotulos.Add((label.punto, label.alcance));
            if (go.GetComponent<MeshRenderer>() is not { IsActiveAndEnabled: true } renderer)
                continue;
            var drawn = new DrawnBox(renderer);
            if (go.transform.root.gameObject.CompareTag("Jugador"))
            {
                personaje.Add(drawn);
                continue;
            }
            var bounds = drawn.Bounds;
            if (!region.Intersects(bounds))
                continue;
            dibujadas.Add((drawn, bounds));
            if (own.Contains(bounds.min) && own.Contains(bounds.max))
                miras.Add(bounds.center);
            else if (bounds.max.Y > 0.3f)
                estorbos.Add((drawn, bounds));
        }
        // What must be seen of the figure: its pieces, a few dozen of them at most; a figure of words alone, its middle and its top.
        if (miras.Count > 40)
        {
            var every = miras.Count / 40f;
            var kept = Enumerable.Range(0, 40).Select(i => miras[(int)(i * every)]).ToList();
            miras.Clear();
            miras.AddRange(kept);
        }
        if (miras.Count == 0)
        {
            var top = box.max.Y;
            foreach (var point in new Vector3[] { box.center, new(box.center.X, top, box.center.Z), new(box.min.X, top, box.min.Z), new(box.max.X, top, box.max.Z), new(box.min.X, top, box.max.Z), new(box.max.X, top, box.min.Z) })
                // A little inside the corner, so the ground under a corner does not count as hiding it.
                miras.Add(Vector3.Lerp(point, box.center, 0.15f));
        }
    }

    /// <summary>
    /// For a board standing up (much taller than it is deep), the way its face looks, towards the side the
    /// child stands on; null for any other figure.
    /// </summary>
    private static Vector3? Face(Bounds box, Vector3 child)
    {
        var size = box.size;
        var thin = MathF.Min(size.X, size.Z);
        if (size.Y < 2.2f * thin || MathF.Max(size.X, size.Z) < 1.5f * thin)
            return null;
        var toward = child - box.center;
        return size.X < size.Z ? new Vector3(toward.X >= 0f ? 1f : -1f, 0f, 0f) : new Vector3(0f, 0f, toward.Z >= 0f ? 1f : -1f);
    }

    /// <summary>The views, looking at <paramref name="aim"/> through the middle of the free rectangle, in which every one of <see cref="puntos"/> fits it.</summary>
    private void Candidates(Vector3 aim, Vector3 figure, Rect inner, Screen screen, float yaw, float reach)
    {
        // A figure painted on the ground is read from above, not along the ground; a board standing up from
        // before its face, not from above nor edge on.
        var flat = figura is { } f && f.size.Y < 0.35f * MathF.Max(f.size.X, f.size.Z);
        var board = Runtime.Ui.FocusFacing != null;
        foreach (var turn in Giros)
        {
            // Further round than this, a board's words would crowd, or read from behind.
            if (board && MathF.Abs(turn) > MaximoDeLado)
                continue;
            foreach (var pitch in Inclinaciones)
            {
                if (flat && pitch < 38f)
                    continue;
                // A board standing up is read from in front, not from above it.
                if (board && pitch > MaximoDesdeArriba)
                    continue;
                var rotation = Angles.FromEuler(pitch, yaw + turn, 0f);
                if (!board && cara is { } face)
                {
                    var forward = Vector3.Transform(Vector3.UnitZ, rotation) with { Y = 0f };
                    if (pitch > 38f || Vector3.Dot(Vector3.Normalize(forward), -face) < 0.57f)
                        continue;
                }
                if (Fit(aim, rotation, inner, screen, reach) is not { } distance)
                    continue;
                var position = aim - Vista.RayThrough(inner.center, rotation, cam!.fieldOfView, screen.width, screen.height) * distance;
                if (Vector3.Distance(position, figure) > reach)
                    continue;
                // Near first, so the figure is big enough to read; a turn or a steep look only where it brings the camera nearer.
                var cost = MathF.Abs(turn) / 90f + MathF.Abs(pitch - 40f) / 45f + Vector3.Distance(position, figure) / 5f;
                candidatos.Add((cost, new Pose(position, rotation)));
            }
        }
    }

    /// <summary>The least distance from the aim, along the ray through the middle of the rectangle, at which every point falls inside it; null when none does.</summary>
    private float? Fit(Vector3 aim, Quaternion rotation, Rect inner, Screen screen, float reach)
    {
        var ray = Vista.RayThrough(inner.center, rotation, cam!.fieldOfView, screen.width, screen.height);
        Vista At(float d) => new(aim - ray * d, rotation, cam!.fieldOfView, screen.width, screen.height);
        // Further off the points fit better and the numbers read worse: the nearest distance that frames them is the one to try.
        var far = reach;
        if (!Inside(At(far), inner))
            return null;
        var near = 1f;
        if (Inside(At(near), inner))
            far = near;
        else
            for (var i = 0; i < 18; i++)
            {
                var mid = (near + far) / 2f;
                if (Inside(At(mid), inner))
                    far = mid;
                else
                    near = mid;
            }
        return Near(At(far), reach) ? far : null;
    }

    /// <summary>Whether every point falls in the rectangle, in front of the camera, and what they span keeps clear of the cards.</summary>
    private bool Inside(Vista view, Rect inner)
    {
        var (minX, maxX, minY, maxY) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        foreach (var point in puntos)
        {
            var local = view.Local(point);
            if (local.Z < 0.5f)
                return false;
            var p = view.Pixel(local);
            if (p.X < inner.xMin || p.X > inner.xMax || p.Y < inner.yMin || p.Y > inner.yMax)
                return false;
            (minX, maxX, minY, maxY) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
        }
        var drawn = new Rect(minX, minY, maxX - minX, maxY - minY);
        foreach (var card in tarjetas)
            if (drawn.Overlaps(card))
                return false;
        return true;
    }

    /// <summary>Whether every point is within reach, and every number of the figure near enough to be shown.</summary>
    private bool Near(Vista view, float reach)
    {
        foreach (var (point, shown) in rotulos)
            if (view.Local(point).Z > shown - 1f)
                return false;
        foreach (var point in puntos)
            if (view.Local(point).Z > reach + 4f)
                return false;
        return true;
    }

    /// <summary>Corner <paramref name="i"/> (0 to 7) of a box.</summary>
    public static Vector3 Corner(Bounds box, int i) =>
        new(i % 2 == 0 ? box.min.X : box.max.X, (i / 2) % 2 == 0 ? box.min.Y : box.max.Y, i / 4 == 0 ? box.min.Z : box.max.Z);

    /// <summary>
    /// Whether the camera may stand there: above the ground, in no solid thing and in nothing drawn, off the
    /// character's body, seeing the middle and the top of the figure with nothing between (strict: not even
    /// her), and with nothing in front of the figure taking a large part of the free screen (the question's
    /// marker, a lamp, a tree, a person). With the child: her head in sight as well.
    /// </summary>
    private bool Clear(Pose pose, Bounds box, Rect free, GameObject? player, bool strict, bool withChild)
    {
        var position = pose.Position;
        if (position.Y < 0.6f)
            return false;
        Runtime.Physics.OverlapSphere(position, radio, toques, includeTriggers: false);
        if (toques.Count > 0)
            return false;
        foreach (var (drawn, upright) in dibujadas)
            if (upright.Expanded(radio).Contains(position) && drawn.Contains(position, radio))
                return false;
        Vector3 feet = default;
        if (player != null)
        {
            feet = player.transform.position;
            if (DistanceToSegment(position, feet, feet + new Vector3(0, 1.9f, 0)) < separacionPersonaje)
                return false;
        }
        // Only what stands round the way from the camera to the figure and to her can hide them or stand before them.
        var around = Bounds.FromMinMax(Vector3.Min(box.min, position), Vector3.Max(box.max, position));
        if (withChild && player != null)
            around = around.Encapsulate(Bounds.FromMinMax(feet, feet + new Vector3(0, 1.9f, 0)));
        around = around.Expanded(2f);
        // And what stands near the camera, which may take much of the screen from beside the way.
        var beside = new Bounds(position, new Vector3(16f));
        cerca.Clear();
        foreach (var (drawn, upright) in estorbos)
            if (around.Intersects(upright) || beside.Intersects(upright))
                cerca.Add(drawn);
        var near = box.Expanded(0.3f);
        var hidden = 0;
        foreach (var point in miras)
            if (!Seen(position, point, near, strict))
                hidden++;
        if (hidden > miras.Count * ocultoMaximo * (1 + 2 * holgado))
            return false;
        if (withChild && player != null && !Seen(position, feet + new Vector3(0, 1.6f, 0), null, strict: false))
            return false;
        // At a station she works at the chart with the keys: she is never to stand hidden behind its board.
        if (Runtime.Ui.FocusHeld && player != null && Behind(position, feet + new Vector3(0, 1.6f, 0)))
            return false;
        var view = new Vista(position, pose.Rotation, cam!.fieldOfView, Runtime.Screen.width, Runtime.Screen.height);
        var front = float.MaxValue;
        for (var i = 0; i < 8; i++)
            front = MathF.Min(front, view.Local(Corner(box, i)).Z);
        // A thing is judged whole (the marker's pixels, the pedestal's stone and slab), by what it takes of the free screen.
        delante.Clear();
        foreach (var drawn in cerca)
        {
            var deepest = float.MinValue;
            for (var i = 0; i < 8; i++)
                deepest = MathF.Max(deepest, view.Local(drawn.Corner(i)).Z);
            if (deepest >= front || view.Area(drawn) is not { } area)
                continue;
            var thing = drawn.Renderer!.transform.parent ?? drawn.Renderer.transform;
            delante[thing] = delante.TryGetValue(thing, out var had) ? (Vector2.Min(had.Min, area.Min), Vector2.Max(had.Max, area.Max)) : area;
        }
        var most = delanteMaximo * (1f + holgado * holgado);
        foreach (var (min, max) in delante.Values)
        {
            var w = MathF.Min(max.X, free.xMax) - MathF.Max(min.X, free.xMin);
            var h = MathF.Min(max.Y, free.yMax) - MathF.Max(min.Y, free.yMin);
            if (w > 0f && h > 0f && w * h > most * free.width * free.height)
                return false;
        }
        return true;
    }

    /// <summary>Whether nothing drawn (but the figure's own and the character) stands on the line to the point, up to the figure round it; strict, not the character either.</summary>
    /// <summary>How near a line of sight may pass a drawn thing: a marker spins, people turn, the child sways as she stands.</summary>
    private const float Holgura = 0.3f;

    private bool Seen(Vector3 from, Vector3 target, Bounds? figure, bool strict)
    {
        var toward = target - from;
        var length = toward.Length();
        if (length < 0.01f)
            return true;
        var direction = toward / length;
        // Strict, not even the character may stand between.
        if (strict && figure is { } own)
            foreach (var drawn in personaje)
                if (drawn.Raycast(from, direction, length - 0.05f, out var at, Holgura) && !own.Contains(from + direction * at))
                    return false;
        // Anything else drawn hides what is behind it, solid or not; what is not drawn hides nothing.
        foreach (var drawn in cerca)
        {
            if (drawn.Raycast(from, direction, length - 0.05f, out var at, Holgura) && !(figure is { } f && f.Contains(from + direction * at)))
                return false;
        }
        return true;
    }

    /// <summary>Whether something solid but the character (the figure's own board, a wall) stands between the camera and the point.</summary>
    private bool Behind(Vector3 from, Vector3 target)
    {
        var toward = target - from;
        var length = toward.Length();
        if (length < 0.01f)
            return false;
        Runtime.Physics.RaycastAll(from, toward / length, length, choques, includeTriggers: false);
        foreach (var hit in choques)
            if (!hit.collider.transform.root.gameObject.CompareTag("Jugador"))
                return true;
        return false;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
