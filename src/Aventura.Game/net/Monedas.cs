/*
 * Shows the stored balance when the coin starts, then on the player's touch adds one to the shared
 * game state, refreshes the label and saves before removing the coin. Both methods need the game
 * state store to exist already.
 */
using System.Globalization;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;
using Aventura.Engine.UI;
using Aventura.Game.state;

namespace Aventura.Game.net;

/// <summary>A coin of a level: the player walks into it, it is added and saved at once, and it goes.</summary>
public class Monedas : Component
{
    public Flowchart? fc;
#pragma warning disable CS0414 // the coin does not move
    public int velocidad = 5;
#pragma warning restore CS0414
    public Text? texto_moneda;

    protected override void Start()
    {
        var estado = EstadoJuego.estadoJuego!;
        estado.cargar_modedas_copas_medallas();
        texto_moneda!.text = estado.monedas.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Anything without the player's tag passes through, leaving the coin and the balance as
        // they were.
        if (!other.gameObject.CompareTag("Jugador"))
            return;
        var estado = EstadoJuego.estadoJuego!;
        fc!.ExecuteBlock("sonido");
        estado.monedas += 1;
        texto_moneda!.text = estado.monedas.ToString(CultureInfo.InvariantCulture);
        estado.guardar_modedas_copas_medallas("");
        Runtime.Destroy(gameObject);
    }
}
