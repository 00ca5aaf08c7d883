using Aventura.Engine;

namespace Aventura.Game.platform;

/// <summary>Flags shared by the components of one scene through references the scene sets.</summary>
public class Todo : Component
{
    /// <summary>Next label position of a question component.</summary>
    public int collar_huiriruos = 0;

    /// <summary>Running value that a question component writes.</summary>
    public int sumador = 1;

    /// <summary>1 while the player character must not move.</summary>
    public int accion_detener_personaje = 0;

    public void cambiar_0() => accion_detener_personaje = 0;

    public void cambiar_1() => accion_detener_personaje = 1;
}
