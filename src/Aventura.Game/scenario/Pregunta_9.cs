using System.Globalization;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;
using Aventura.Engine.UI;
using Aventura.Game.platform;

namespace Aventura.Game.scenario;

/// <summary>
/// One of the pickups that fill a row of four labels: the pickups of a row share one <see cref="Todo"/>,
/// so the labels count the groups of four picked up so far.
/// </summary>
public class Pregunta_9 : Component, IFlowchartUser
{
    public Flowchart? fc;
    public string tipo_dato = "";
    public Text[] tex_0 = [];
#pragma warning disable CS0414 // set at creation; nothing reads it
    private int sumador2;
#pragma warning restore CS0414
    public Todo? scrip;

    protected override void Awake()
    {
        sumador2 = 1;
        foreach (var label in tex_0)
            label.text = "0";
        scrip!.sumador = 1;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        fc!.ExecuteBlock("sonido");
        if (scrip!.collar_huiriruos >= 4)
            scrip.collar_huiriruos = 0;
        // A row with fewer than four labels still counts; the places without a label are only not shown.
        if (scrip.collar_huiriruos < tex_0.Length)
            tex_0[scrip.collar_huiriruos].text = scrip.sumador.ToString(CultureInfo.InvariantCulture);
        if (scrip.collar_huiriruos == 3)
            scrip.sumador += 1;
        scrip.collar_huiriruos += 1;
        Runtime.Destroy(gameObject);
    }

    public void DeclareFlowchartNeeds(FlowchartNeeds needs)
    {
        needs.Blocks(fc, "sonido");
    }
}
