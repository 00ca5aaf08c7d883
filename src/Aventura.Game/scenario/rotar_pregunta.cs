using System.Collections;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;
using Aventura.Engine.UI;

namespace Aventura.Game.scenario;

/// <summary>
/// A question point: the player's arrival runs the block "entrada"; asked by the scene, it shows a
/// loading picture and loads another level while a slider shows the progress.
/// </summary>
public class rotar_pregunta : Component, IFlowchartUser
{
    public int velocidad = 2;
    public Flowchart? fc;
    public GameObject? objeto_rotar;

    /// <summary>Scene list position of the level to load.</summary>
    public int nivel;

    public GameObject? imagen_carga;
    public Slider? barra;
    private AsyncSceneLoad? asyn;

    internal AsyncSceneLoad? Carga => asyn;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Disparo.EsJugador(other))
            fc!.ExecuteBlock("entrada");
    }

    public void click_carga()
    {
        imagen_carga!.SetActive(true);
        StartTask(Loadlevelslider(nivel));
    }

    public IEnumerator Loadlevelslider(int nivel)
    {
        asyn = CargaEscena.Asincrona(this, nivel);
        if (asyn == null)
        {
            // Nothing will replace this scene: take the loading picture away again.
            imagen_carga!.SetActive(false);
            yield break;
        }
        while (!asyn.isDone)
        {
            barra!.value = asyn.progress;
            yield return null;
        }
    }

    public void DeclareFlowchartNeeds(FlowchartNeeds needs)
    {
        needs.Blocks(fc, "entrada");
    }
}
