using Aventura.Engine;

namespace Aventura.Game.menus;

/// <summary>Applies the player's saved settings when its scene is made, before anything starts.</summary>
public class AplicarAjustes : Component
{
    protected override void Awake() => AjustesJugador.Leer(Runtime.PlayerSettings).Aplicar(Runtime);
}
