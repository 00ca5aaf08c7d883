using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Engine.UI;

namespace Aventura.Content.Building;

/// <summary>
/// Someone of the town standing by the street: they turn to face the child while they speak or while
/// she is close, and otherwise shift their weight a little from side to side, as people waiting do.
/// Nobody speaks from afar or out of sight: when they begin to speak further than <see cref="llegada"/>
/// from the child, or where the camera does not see them above the dialogue box, they step up beside
/// her, in front of the camera, with their name over them. Once the camera has eased to the line's
/// framing they step into its view again whenever it leaves them behind or under the box.
/// </summary>
public sealed class Townsfolk : Component
{
    /// <summary>The name they speak under in the dialogue box.</summary>
    public string nombre = "";

    /// <summary>How near the child comes before they look at her, in level units.</summary>
    public float cerca = 4f;

    /// <summary>The farthest from the child, on the ground, they speak from where they stand.</summary>
    public float llegada = 6f;

    /// <summary>The name over them, moved with them.</summary>
    public WorldLabel? rotulo;

    /// <summary>How high over their feet the name is written.</summary>
    public float alturaRotulo = 2.55f;

    private const float TurnPerSecond = 240f;

    /// <summary>Seconds into a line by which the camera has eased to that line's framing.</summary>
    private const float Settled = 0.4f;

    /// <summary>Where on the free screen (across, and down from its top to the dialogue box) they may be seen stepping up, when no spot beside the child is in view.</summary>
    private static readonly Vector2[] ViewSpots =
    [
        .. new[] { 0.85f, 0.65f, 0.45f, 0.25f }.SelectMany(down => new[] { 0.3f, 0.7f, 0.5f, 0.15f, 0.85f }.Select(across => new Vector2(across, down))),
    ];

    /// <summary>Where beside the child they may step, forward and to the side of the camera's view, nearest first.</summary>
    private static readonly Vector2[] Spots = [new(2.4f, 1.8f), new(2.4f, -1.8f), new(3.2f, 2.6f), new(3.2f, -2.6f), new(1.6f, 2.4f), new(1.6f, -2.4f), new(4.2f, 1.2f), new(4.2f, -1.2f)];

    private int heardVersion = -1;
    private bool speaker;
    private float lineAge;
    private float nextLook;
    private readonly List<Collider> touching = [];

    private float restYaw;
    private float phase;
    private Transform? player;

    /// <summary>True while they are turned to the child.</summary>
    public bool Atento { get; private set; }

    protected override void Start()
    {
        restYaw = transform.eulerAngles.Y;
        phase = (nombre.Length * 0.37f) % MathF.Tau;
    }

    protected override void LateUpdate()
    {
        if (player == null || !player.gameObject.activeInHierarchy)
            player = Runtime.Scenes.FindWithTag("Jugador")?.transform;
        var dialogue = Runtime.Dialogue;
        if (dialogue.IsOpen && dialogue.Speaker == nombre && dialogue.Version != heardVersion)
        {
            heardVersion = dialogue.Version;
            lineAge = 0f;
            nextLook = 0f;
            // Two of the town may go by one name (the same farmer at two fields): the one nearer the child speaks.
            speaker = player == null || Nearest(player);
            if (speaker && player != null && (Apart(player) > llegada || !InSight()))
                StepUpTo(player);
        }
        var speaking = dialogue.IsOpen && dialogue.Speaker == nombre && speaker;
        // Once the camera eases to the line's framing, whenever it leaves them behind they step into its view again.
        if (speaking && player != null && (lineAge += Time.deltaTime) >= Settled && lineAge >= nextLook && !InSight())
        {
            nextLook = lineAge + 0.2f;
            StepUpTo(player);
        }
        var toPlayer = player == null ? Vector3.Zero : player.position - transform.position;
        toPlayer.Y = 0f;
        Atento = player != null && toPlayer.LengthSquared() > 0.01f && (speaking || toPlayer.Length() < cerca);
        var wanted = Atento
            ? MathF.Atan2(toPlayer.X, toPlayer.Z) * 180f / MathF.PI
            : restYaw + 4f * MathF.Sin(Time.time * 0.9f + phase);
        var yaw = transform.eulerAngles.Y;
        var delta = ((wanted - yaw) % 360f + 540f) % 360f - 180f;
        var step = TurnPerSecond * Time.deltaTime;
        transform.eulerAngles = new Vector3(0f, yaw + Math.Clamp(delta, -step, step), 0f);
    }

    private bool Nearest(Transform child)
    {
        var mine = Apart(child);
        foreach (var o in Runtime.Scenes.Active.AllObjects)
            if (o != gameObject && o.activeInHierarchy && o.GetComponent<Townsfolk>() is { } other && other.nombre == nombre && other.Apart(child) < mine)
                return false;
        return true;
    }

    private float Apart(Transform child)
    {
        var d = child.position - transform.position;
        return new Vector2(d.X, d.Z).Length();
    }

    private bool InSight()
    {
        if (Runtime.MainCamera is not { } camera)
            return true;
        var head = camera.WorldToScreenPoint(transform.position + new Vector3(0, 1.5f, 0));
        var screen = Runtime.Screen;
        return head.Z > 0.5f && head.X >= 0f && head.X <= screen.width && head.Y >= 0f && head.Y <= BoxTop();
    }

    /// <summary>Where the open dialogue box begins on the screen, from the top; the screen's bottom while the window has not said.</summary>
    private float BoxTop() => Runtime.Dialogue.ScreenArea is { } box ? box.yMin : Runtime.Screen.height;

    /// <summary>To the first free, walkable spot beside the child that the camera sees; nowhere if there is none.</summary>
    private void StepUpTo(Transform child)
    {
        var camera = Runtime.MainCamera;
        var forward = camera != null ? camera.transform.forward : child.forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-4f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        foreach (var spot in Spots)
            if (TryStand(child, child.position + forward * spot.X + right * spot.Y))
                return;
        // A framed view may look past the child: then somewhere on the ground the camera shows, near her.
        if (camera == null)
            return;
        var screen = Runtime.Screen;
        var top = screen.height * 0.08f;
        var free = BoxTop() - top;
        // First the edge of the view nearest the child, then the view's ground across.
        var seen = camera.WorldToScreenPoint(child.position);
        var nearest = new[] { 0.75f, 0.55f, 0.35f }.Select(down => new Vector2(Math.Clamp(seen.X / screen.width, 0.12f, 0.88f), MathF.Min(down, Math.Clamp((seen.Y - top) / free, 0f, 1f))));
        foreach (var spot in nearest.Concat(ViewSpots))
        {
            var (origin, direction) = camera.ScreenPointToRay(new Vector2(spot.X * screen.width, top + spot.Y * free));
            if (direction.Y > -1e-3f)
                continue;
            var at = origin + direction * ((child.position.Y - origin.Y) / direction.Y);
            if (Apart(child, at) <= FarthestStep && Apart(child, at) >= 1.2f && TryStand(child, at))
                return;
        }
    }

    /// <summary>The farthest from the child they step to be seen, when the camera's framing shows only ground further away.</summary>
    private const float FarthestStep = 7.4f;

    private static float Apart(Transform child, Vector3 at) => new Vector2(child.position.X - at.X, child.position.Z - at.Z).Length();

    /// <summary>Stands at <paramref name="at"/>, facing the child, if it is walkable, free and in the camera's sight; else stays.</summary>
    private bool TryStand(Transform child, Vector3 at)
    {
        if (!Runtime.Navigation.FindNearestWalkable(at, out var walkable) || Vector3.Distance(walkable with { Y = at.Y }, at) > 0.4f)
            return false;
        at = walkable;
        if (!Free(at))
            return false;
        var was = transform.position;
        transform.position = at;
        if (!InSight())
        {
            transform.position = was;
            return false;
        }
        var toChild = child.position - at;
        restYaw = MathF.Atan2(toChild.X, toChild.Z) * 180f / MathF.PI;
        transform.eulerAngles = new Vector3(0f, restYaw, 0f);
        if (rotulo != null)
            rotulo.punto = at + new Vector3(0, alturaRotulo, 0);
        return true;
    }

    /// <summary>Nothing solid but themselves where they would stand.</summary>
    private bool Free(Vector3 at)
    {
        Runtime.Physics.OverlapSphere(at + new Vector3(0, 1f, 0), 0.55f, touching, includeTriggers: false);
        foreach (var c in touching)
            if (!Within(c.transform))
                return false;
        return true;
    }

    private bool Within(Transform t)
    {
        for (var at = t; at != null; at = at.parent)
            if (at == transform)
                return true;
        return false;
    }
}
