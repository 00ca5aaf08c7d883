/*
 * Loads the scene at list position 0 when StartGame is called.
 */
using Aventura.Engine;

namespace Aventura.Game.menus;

public class MenuController : Component
{
    public void StartGame() => Runtime.Scenes.LoadScene(0);
}
