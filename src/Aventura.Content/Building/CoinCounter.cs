using Aventura.Engine;
using Aventura.Engine.UI;
using Aventura.Game.state;

namespace Aventura.Content.Building;

/// <summary>Writes the player's coins into a label when its scene starts.</summary>
public sealed class CoinCounter : Component
{
    public Text? texto;
    public string formato = "{0}";

    protected override void Start()
    {
        if (texto != null)
            texto.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, formato, EstadoJuego.estadoJuego!.monedas);
    }
}
