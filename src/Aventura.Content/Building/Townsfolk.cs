using System.Numerics;
using Aventura.Engine;

namespace Aventura.Content.Building;

/// <summary>
/// Someone of the town standing by the street: they turn to face the child while they speak or while
/// she is close, and otherwise shift their weight a little from side to side, as people waiting do.
/// </summary>
public sealed class Townsfolk : Component
{
    /// <summary>The name they speak under in the dialogue box.</summary>
    public string nombre = "";

    /// <summary>How near the child comes before they look at her, in level units.</summary>
    public float cerca = 4f;

    private const float TurnPerSecond = 240f;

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
        var speaking = dialogue.IsOpen && dialogue.Speaker == nombre;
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
}
