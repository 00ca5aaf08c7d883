using Aventura.Engine;

namespace Aventura.Game.menus;

/// <summary>
/// The pause panel of a level. Escape opens and closes it; while it is open the game's time stands
/// still. From it the player goes on, goes back to the scenario menu (saving nothing) or quits.
/// </summary>
public class MenuPausa : Component
{
    /// <summary>The panel shown while paused.</summary>
    public GameObject? panel;

    /// <summary>The scene the way back leads to.</summary>
    public string escenaMenu = "_Menu_esenarios";

    /// <summary>The settings card the panel opens; Escape closes it before the pause.</summary>
    public PanelAjustes? ajustes;

    private bool abierto;
    private float escalaAnterior = 1f;

    public bool estaAbierto => abierto;

    protected override void Start() => panel?.SetActive(false);

    protected override void Update()
    {
        if (!Input.GetKeyDown("escape"))
            return;
        if (ajustes != null && (ajustes.gameObject.activeSelf || ajustes.cerradoEnFrame == Time.frameCount))
            return;
        alternar();
    }

    public void abrir_ajustes() => ajustes?.Abrir();

    public void alternar()
    {
        if (abierto)
            continuar();
        else
            pausar();
    }

    public void pausar()
    {
        if (abierto)
            return;
        abierto = true;
        escalaAnterior = Time.timeScale;
        Time.timeScale = 0f;
        panel?.SetActive(true);
    }

    public void continuar()
    {
        if (!abierto)
            return;
        Reanudar();
        panel?.SetActive(false);
    }

    public void volver_menu()
    {
        Reanudar();
        Runtime.Scenes.LoadScene(escenaMenu);
    }

    public void salir()
    {
        Reanudar();
        Runtime.Quit();
    }

    // The time scale belongs to the whole game, so a level left while paused must not leave the next scene frozen.
    protected override void OnDestroy() => Reanudar();

    private void Reanudar()
    {
        if (!abierto)
            return;
        abierto = false;
        Time.timeScale = escalaAnterior;
    }
}
