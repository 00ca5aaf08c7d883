/*
 * Pairs two strings and prints them as "nombre: tipo_personaje".
 */
namespace Aventura.Game.menus;

[Serializable]
public class SP
{
    public string nombre = "";
    public string tipo_personaje = "";

    public override string ToString() => string.Format("{0}: {1}", nombre, tipo_personaje);
}
