using System.Numerics;
using Aventura.Engine;
using Aventura.Game.state;

namespace Aventura.Game.camera;

/// <summary>A look-at point that stays above the chosen character and turns, a degree a frame, to one fixed heading.</summary>
public class Lookat_Pointer : Component
{
    public Transform? paola;
    public Transform? Juan;

#pragma warning disable CS0414 // set for the scenes; the pointer turns at a fixed rate
    private float sensitivity_x;
#pragma warning restore CS0414

    /// <summary>Turn step in degrees for this frame.</summary>
    private float mouse_x;

#pragma warning disable CS0414
    private float sensitivity_y;
#pragma warning restore CS0414

#pragma warning disable CS0414 // the pointer never tilts
    private float mouse_y;
#pragma warning restore CS0414

    /// <summary>1 turns to heading 90, 2 to heading 0, 3 to heading 270; anything else stays put. Set by the scene, not shown in its field list.</summary>
    public int tipoRotacion;

    protected override void Awake()
    {
        PlaceAbove(2f);
        sensitivity_x = 4f;
        sensitivity_y = 1.5f;
    }

    protected override void Update()
    {
        PlaceAbove(4f);
        rotate90grades(transform.eulerAngles);
        transform.RotateAround(transform.position, Vector3.UnitY, mouse_x);
    }

    public void rotate90grades(Vector3 rotatcion)
    {
        var y = (int)rotatcion.Y;
        switch (tipoRotacion)
        {
            case 1:
                mouse_x = y == 90 ? 0f : 1f;
                break;
            case 2:
                mouse_x = y == 0 ? 0f : 1f;
                break;
            case 3:
                mouse_x = y == 270 ? 0f : -1f;
                break;
        }
        mouse_y = 0f;
    }

    private void PlaceAbove(float height)
    {
        var chosen = EstadoJuego.estadoJuego!.puntuacionMaxima switch
        {
            0 => paola,
            1 => Juan,
            _ => null,
        };
        if (chosen != null)
            transform.position = chosen.position + new Vector3(0, height, 0);
    }
}
