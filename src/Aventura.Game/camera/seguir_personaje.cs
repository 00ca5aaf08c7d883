/*
 * Picks a character once, in Awake, from the shared game state, which must exist by then, and
 * records the offset to it. Each physics step then moves the object part of the way towards that
 * character plus the offset.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Game.state;

namespace Aventura.Game.camera;

/// <summary>Keeps the offset it had from the chosen character at creation and glides after it.</summary>
public class seguir_personaje : Component
{
    public float smooth = 5;
    private Vector3 offset;

#pragma warning disable CS0169, CS0414 // left from the saved-choice file this once read
    private string? filePath;
    private string? jsonString;
#pragma warning restore CS0169, CS0414

    private int mujer_varon = -1;
    public Transform? Juan;
    public Transform? Paola;

#pragma warning disable CS0169, CS0414
    private string archivo = "S_P";
    private string? texto_c;
#pragma warning restore CS0169, CS0414

    /// <summary>
    /// Null for a value other than 0 or 1, and the object then stays put.
    /// </summary>
    private Transform? Followed =>
        mujer_varon switch
        {
            0 => Paola,
            1 => Juan,
            _ => null,
        };

    protected override void Awake()
    {
        mujer_varon = EstadoJuego.estadoJuego!.puntuacionMaxima;
        if (Followed is { } target)
            offset = transform.position - target.position;
    }

    protected override void FixedUpdate()
    {
        if (Followed is not { } target)
            return;
        var goal = target.position + offset;
        // With smooth 5 and a 0.02 s step this is 0.1, a tenth of the remaining gap; the upper
        // clamp prevents overshooting.
        var fraction = Math.Clamp(smooth * Time.fixedDeltaTime, 0f, 1f);
        transform.position = Vector3.Lerp(transform.position, goal, fraction);
    }
}
