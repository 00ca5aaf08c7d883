using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.UI;
using Aventura.Game.platform;

namespace Aventura.Content.Building;

/// <summary>
/// The golden arrow over the character: it points to the next thing to do along the way (the mission
/// board, the next question, the star panel, the exit) and swings on as each is done or left behind.
/// It also keeps the level's opening card ("what to do here") up until the child reaches the first
/// question.
/// </summary>
public sealed class GuideArrow : Component
{
    /// <summary>One thing to do: where it is, how far along the way, and whether it is only worth a visit (the mission).</summary>
    public readonly record struct Step(Transform Target, float Along, bool Optional);

    public Transform? paola;
    public Transform? juan;
    public GroundPlan? plano;
    public List<Step> pasos = [];

    /// <summary>The card that opens the level; hidden once the first question is reached.</summary>
    public GameObject? tarjeta;

    /// <summary>How far along the way the card stays up.</summary>
    public float hastaDonde = float.PositiveInfinity;

    /// <summary>The level's flags: while the character is held (a question, a talk) the arrow hides, so it is not over the figure being read.</summary>
    public Todo? todo;

    private bool hidden;

    private float yaw = float.NaN;

    /// <summary>The step the arrow points to now, or −1 once there is none.</summary>
    public int Actual { get; private set; } = -1;

    protected override void Start() => pasos.Sort((a, b) => a.Along.CompareTo(b.Along));

    protected override void Update()
    {
        var player = paola != null && paola.gameObject.activeInHierarchy ? paola : juan;
        if (player == null || plano == null)
            return;
        var along = plano.Along(player.position);
        if (tarjeta != null && tarjeta.activeSelf && along >= hastaDonde)
            tarjeta.SetActive(false);

        Actual = -1;
        for (var i = 0; i < pasos.Count; i++)
        {
            var step = pasos[i];
            if (!step.Target.gameObject.IsAlive || !step.Target.gameObject.activeInHierarchy)
                continue;
            // A thing is left behind once the player is past it; the mission only while she is still before its bay.
            if (along > step.Along + (step.Optional ? 0f : 1.5f))
                continue;
            Actual = i;
            break;
        }

        var held = todo != null && todo.accion_detener_personaje == 1;
        if (held != hidden)
        {
            hidden = held;
            foreach (var part in transform.Children)
                part.gameObject.SetActive(!held);
        }

        transform.position = player.position + new Vector3(0, 3.2f + 0.12f * MathF.Sin(Time.time * 3f), 0);
        if (Actual < 0)
            return;
        var to = pasos[Actual].Target.position - player.position;
        if (to.X * to.X + to.Z * to.Z < 0.01f)
            return;
        var wanted = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        if (float.IsNaN(yaw))
            yaw = wanted;
        var gap = ((wanted - yaw) % 360f + 540f) % 360f - 180f;
        yaw += gap * MathF.Min(1f, Time.deltaTime * 6f);
        transform.rotation = Angles.FromEuler(0f, yaw, 0f);
    }
}
