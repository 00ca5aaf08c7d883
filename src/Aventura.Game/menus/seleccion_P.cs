using Aventura.Engine;
using Aventura.Game.state;

namespace Aventura.Game.menus;

/// <summary>Switches on the chosen character and puts it at the start point; also the reset and quit controls.</summary>
public class seleccion_P : Component
{
    public GameObject? Juan;
    public GameObject? Paola;
    public GameObject? posicion_inicial;

    protected override void Start()
    {
        var elegido = EstadoJuego.estadoJuego!.puntuacionMaxima != 0 ? Juan : Paola;
        if (posicion_inicial != null && posicion_inicial.IsAlive)
            elegido!.transform.position = posicion_inicial.transform.position;
        elegido!.SetActive(true);
    }

    /// <summary>Wipes every saved value and quits.</summary>
    public void reiniciar_todo()
    {
        Runtime.Preferences.DeleteAll();
        Runtime.Quit();
    }

    public void salir() => Runtime.Quit();
}
