using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;
using Aventura.Game.camera;

namespace Aventura.Game.scenario;

/// <summary>
/// The bell of a chart the child builds: standing by it, E rings it (a click on the bell too), and
/// the block that checks the chart runs. Walking past does not ring it, so no check is counted by accident.
/// </summary>
public class Campana : Component, IFlowchartUser
{
    public Flowchart? fc;
    public ConstruirGrafico? grafico;

    /// <summary>The block that checks: the question's own, so that its answers count for it.</summary>
    public string bloque = "";

    /// <summary>The camera turner whose turning the bell holds while the player stands by it.</summary>
    public GiroCamara? giro;

    private bool cerca;

    public void DeclareFlowchartNeeds(FlowchartNeeds needs) => needs.Blocks(fc, "sonido", bloque);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        cerca = true;
        giro?.PrestarGiro(this, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        cerca = false;
        giro?.PrestarGiro(this, false);
    }

    protected override void Update()
    {
        if (cerca && Input.GetKeyDown(AlmohadillaBarra.TeclaSubir))
            Tocar();
    }

    protected override void OnMouseDown() => Tocar();

    protected override void OnDestroy() => giro?.PrestarGiro(this, false);

    public void Tocar()
    {
        if (grafico == null || grafico.Terminado)
            return;
        fc?.ExecuteBlock("sonido");
        fc?.ExecuteBlock(bloque);
    }
}
