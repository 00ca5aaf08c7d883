/*
 * Adds one to a flowchart counter when the player enters and writes the new total on a label,
 * while a marker turns. The total lives in the flowchart, so screens with the same tipo_objeto and
 * flowchart continue one count; suma1 only holds this screen's last result. The player's exit
 * deactivates the object, which ends its counting until it is activated again.
 */
using System.Globalization;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;
using Aventura.Engine.UI;

namespace Aventura.Game.scenario;

/// <summary>A counting screen: arrival adds one to its counter ("contador_0" to "contador_2") and shows it.</summary>
public class pantalla_sumas : Component, IFlowchartUser
{
    public Transform? rotar_pregunta;
    public Text? texto;
    public int tipo_objeto;
    public Flowchart? fc;
    public int velocidad;
    private int suma1;

    private static readonly string[] Contadores = ["contador_0", "contador_1", "contador_2"];

    internal int Suma1 => suma1;

    /// <summary>The counter this screen adds to, or null for a type that counts nothing.</summary>
    internal string? Contador => tipo_objeto >= 0 && tipo_objeto < Contadores.Length ? Contadores[tipo_objeto] : null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        fc!.ExecuteBlock("sonido");
        // A type outside 0 to 2 has played the sound by now, but leaves the counters and the label
        // alone.
        if (Contador is not { } nombre)
            return;
        // A counter at 4 is stored as 5, and the label then shows the 5 read back from the
        // flowchart.
        var v = fc.GetIntegerVariable(nombre);
        suma1 = v + 1;
        fc.SetIntegerVariable(nombre, v + 1);
        texto!.text = fc.GetIntegerVariable(nombre).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Disparo.EsJugador(other))
            gameObject.SetActive(false);
    }

    protected override void FixedUpdate() => rotar_pregunta!.Rotate(0f, velocidad, 0f);

    public void DeclareFlowchartNeeds(FlowchartNeeds needs)
    {
        needs.Blocks(fc, "sonido");
        // The variable is declared only for a type that counts, matching the early return in
        // OnTriggerEnter.
        if (Contador is { } nombre)
            needs.Variables(fc, nombre);
    }
}
