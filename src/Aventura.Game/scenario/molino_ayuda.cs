using System.Globalization;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;
using Aventura.Engine.UI;

namespace Aventura.Game.scenario;

/// <summary>
/// A mill helper that spins in place: "germinacion" shows an object, "collar_huyruro" counts one more
/// bead in the flowchart and shows the count. Anything leaving takes it away.
/// </summary>
public class molino_ayuda : Component, IFlowchartUser
{
    public int velocidad = 5;
    public Flowchart? fc;
    public string tipo_dato = "";
    public Text? tex_0;
    private int sumador;
    public GameObject? obj;

    internal int Sumador => sumador;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        fc!.ExecuteBlock("sonido");
        if (tipo_dato == "germinacion")
        {
            obj!.SetActive(true);
            return;
        }
        if (tipo_dato != "collar_huyruro")
            return;
        // A second start of the same block is refused while the first still runs; the flowchart logs it.
        fc.ExecuteBlock("sonido");
        var v = fc.GetIntegerVariable("collar_huyruro");
        sumador = v + 1;
        fc.SetIntegerVariable("collar_huyruro", v + 1);
        tex_0!.text = sumador.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerExit(Collider other) => gameObject.SetActive(false);

    protected override void FixedUpdate()
    {
        if (tipo_dato == "collar_huyruro")
            transform.Rotate(0f, 0f, velocidad);
        else
            transform.Rotate(0f, velocidad, 0f);
    }

    public void DeclareFlowchartNeeds(FlowchartNeeds needs)
    {
        needs.Blocks(fc, "sonido");
        if (tipo_dato == "collar_huyruro")
            needs.Variables(fc, "collar_huyruro");
    }
}
