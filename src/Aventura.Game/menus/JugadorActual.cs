using Aventura.Engine;
using Aventura.Engine.UI;
using Aventura.Game.state;

namespace Aventura.Game.menus;

/// <summary>Shows who is playing: the signed-in student's name, or "Invitado", beside the chosen character's face.</summary>
public class JugadorActual : Component
{
    public Text? nombre;
    public Image? cara;
    public Sprite? caraPaola;
    public Sprite? caraJuan;

    protected override void Start()
    {
        var alumno = Todas_preguntas.todas_preguntas?.user_data.name;
        if (nombre != null)
            nombre.text = string.IsNullOrWhiteSpace(alumno) ? "Invitado" : alumno;
        if (cara != null)
            cara.sprite = EstadoJuego.estadoJuego?.puntuacionMaxima == 1 ? caraJuan : caraPaola;
    }
}
