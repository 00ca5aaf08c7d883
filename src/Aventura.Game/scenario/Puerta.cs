using System.Collections;
using System.Globalization;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Game.net;
using Aventura.Game.platform;
using Aventura.Game.state;

namespace Aventura.Game.scenario;

/// <summary>
/// The level's exit door. Opened once by the scene when the level's tasks are done; walking into the
/// open door records the level as completed, opens the next one of its area, saves and goes back to
/// the scenario menu.
/// </summary>
public class Puerta : Component, IFlowchartUser
{
    public string esenario = "";
    public Flowchart? fc;

    /// <summary>The door's animation: enabled when the door opens.</summary>
    public Animator? animator;

#pragma warning disable CS0169, CS0414 // kept as the door has them; nothing reads them
    private LoginResponse? datosP;
#pragma warning restore CS0169, CS0414
    private int activador_puerta = 0;

    /// <summary>Replaced at creation by the scene list position of the level.</summary>
    public int nivel_actual = 1;

    private AsyncSceneLoad? asyn;
#pragma warning disable CS0414
    private int LevelActual = 0;
#pragma warning restore CS0414

    public const string EscenaMenu = "_Scenas/_Menu_esenarios";

    internal bool Abierta => activador_puerta == 1;
    internal AsyncSceneLoad? Carga => asyn;

    private static EstadoJuego Estado => EstadoJuego.estadoJuego!;

    protected override void Awake()
    {
        nivel_actual = Runtime.Scenes.ActiveIndex;
        Runtime.Log.Info("nivel acutial = " + EstadoJuego.estadoJuego?.nivelTerminados);
    }

    public void Abrir_puerta()
    {
        if (activador_puerta != 0)
            return;
        animator!.enabled = true;
        fc!.ExecuteBlock("puerta");
        activador_puerta = 1;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other) || activador_puerta != 1)
            return;
        var e = Estado;
        e.cargar_modedas_copas_medallas();
        e.nivelTerminados += nivel_actual.ToString(CultureInfo.InvariantCulture) + "/";
        e.guardar_modedas_copas_medallas("");
        // The states in memory are the menu's; a level entered some other way has not read them, and
        // saving its zeros would lock every other level.
        e.cargar_checks_CAndados();
        e.aplicar_salida_nivel(nivel_actual);
        e.Guardar();
        e.guardar_checks_CAndados();
        // The teacher counts a level completed when it is: the checkpoint's upload of the states, at the exit.
        if (ProgressUpload.LevelStates(Runtime, e) is { } niveles)
            StartTask(ProgressUpload.Send(Runtime, "/v1/progreso", niveles));
        click_carga();
    }

    public void click_carga()
    {
        Estado.cargar_modedas_copas_medallas();
        StartTask(Loadlevelslider(EscenaMenu));
    }

    public IEnumerator Loadlevelslider(string nivel)
    {
        asyn = CargaEscena.Asincrona(this, nivel);
        if (asyn == null)
            yield break;
        while (!asyn.isDone)
            yield return null;
    }

    public void DeclareFlowchartNeeds(FlowchartNeeds needs)
    {
        needs.Blocks(fc, "puerta");
    }
}
