using Aventura.Engine;

namespace Aventura.Game.menus;

/// <summary>A loading overlay that hides itself as soon as the player exists.</summary>
public class Menu_carga : Component
{
    protected override void Update()
    {
        if (Runtime.Scenes.FindWithTag("Jugador") != null)
            gameObject.SetActive(false);
    }
}
