using Aventura.Engine;
using Aventura.Engine.Physics;

namespace Aventura.Game.puzzles;

/// <summary>A volume that tells both puzzle walkers of a section which camera heading their steps follow.</summary>
public class Cmabiar_pos_camera : Component
{
    public mov_player? scrip1;
    public mov_player? scrip2;
    public int pos;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != "Jugador")
            return;
        scrip1!.cambio_Camera_posicion = pos;
        scrip2!.cambio_Camera_posicion = pos;
    }
}
