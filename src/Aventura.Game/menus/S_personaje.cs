/*
 * Reads the store's puntuacionMaxima once, in Start: 1 activates varon, any other value mujer. The
 * store and the chosen object must exist by then, or Start throws.
 */
using Aventura.Engine;
using Aventura.Game.state;

namespace Aventura.Game.menus;

/// <summary>Switches on the chosen character's object.</summary>
public class S_personaje : Component
{
    public GameObject? perro;
    public GameObject? gato;
    public GameObject? conejo;
    public GameObject? buho;
    public GameObject? varon;
    public GameObject? mujer;

    protected override void Start()
    {
        var elegido = EstadoJuego.estadoJuego!.puntuacionMaxima == 1 ? varon : mujer;
        elegido!.SetActive(true);
    }
}
