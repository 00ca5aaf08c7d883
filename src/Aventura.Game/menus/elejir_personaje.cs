using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.UI;
using Aventura.Game.state;

namespace Aventura.Game.menus;

/// <summary>A character's selection button: it follows the character's cylinder on screen and records the choice.</summary>
public class elejir_personaje : Component
{
    public Button? bt;
    public Transform? cilindro;

    /// <summary>"mujer" chooses the girl; any other text chooses the boy.</summary>
    public void elejir(string tipo_personaje)
    {
        var e = EstadoJuego.estadoJuego!;
        e.puntuacionMaxima = tipo_personaje == "mujer" ? 0 : 1;
        e.Guardar();
        Runtime.Scenes.LoadScene("_Menu_esenarios");
    }

    // Screen y grows downwards here, so "40 down the screen" adds 40.
    protected override void Update()
    {
        var camera = Runtime.MainCamera;
        if (camera == null || bt == null || cilindro == null)
            return;
        var p = camera.WorldToScreenPoint(cilindro.position);
        bt.MoveTo(new Vector2(p.X, p.Y + 40f));
    }
}
