/*
 * Loads a scene by number, handing the value on unchanged.
 */
using Aventura.Engine;

namespace Aventura.Game.menus;

public class Barra_carga : Component
{
    public void click_carga(int nivel) => Runtime.Scenes.LoadScene(nivel);
}
