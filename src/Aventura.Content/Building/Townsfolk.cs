using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Engine.UI;

namespace Aventura.Content.Building;

/// <summary>
/// Someone of the town standing by the street: they turn to face the child while they speak or while
/// she is close, and otherwise shift their weight a little from side to side, as people waiting do.
/// Nobody speaks from afar or out of sight: when they begin to speak further than <see cref="llegada"/>
/// from the child, or where the camera does not see them, they step up beside her, in front of the
/// camera, with their name over them.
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

    /// <summary>Where beside the child they may step, forward and to the side of the camera's view, nearest first.</summary>
    private static readonly Vector2[] Spots = [new(2.4f, 1.8f), new(2.4f, -1.8f), new(3.2f, 2.6f), new(3.2f, -2.6f), new(1.6f, 2.4f), new(1.6f, -2.4f), new(4.2f, 1.2f), new(4.2f, -1.2f)];

    private int heardVersion = -1;
    private bool speaker;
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
            // Two of the town may go by one name (the same farmer at two fields): the one nearer the child speaks.
            speaker = player == null || Nearest(player);
            if (speaker && player != null && (Apart(player) > llegada || !InSight()))
                StepUpTo(player);
        }
        var speaking = dialogue.IsOpen && dialogue.Speaker == nombre && speaker;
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
        return head.Z > 0.5f && head.X >= 0f && head.X <= screen.width && head.Y >= 0f && head.Y <= screen.height;
    }

    /// <summary>To the first free, walkable spot beside the child that the camera sees; nowhere if there is none.</summary>
    private void StepUpTo(Transform child)
    {
        var camera = Runtime.MainCamera;
        var forward = camera != null ? camera.transform.forward : child.forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-4f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var was = transform.position;
        foreach (var spot in Spots)
        {
            var at = child.position + forward * spot.X + right * spot.Y;
            if (!Runtime.Navigation.FindNearestWalkable(at, out var walkable) || Vector3.Distance(walkable with { Y = at.Y }, at) > 0.4f)
                continue;
            at = walkable;
            if (!Free(at))
                continue;
            transform.position = at;
            if (!InSight())
            {
                transform.position = was;
                continue;
            }
            var toChild = child.position - at;
            restYaw = MathF.Atan2(toChild.X, toChild.Z) * 180f / MathF.PI;
            transform.eulerAngles = new Vector3(0f, restYaw, 0f);
            if (rotulo != null)
                rotulo.punto = at + new Vector3(0, alturaRotulo, 0);
            return;
        }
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
