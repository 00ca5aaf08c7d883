/*
 * Carries a single public integer, 0 until something sets it.
 */
using Aventura.Engine;

namespace Aventura.Game.menus;

public class Escoger_n_na : Component
{
    public int choose_girl_boy = 0;
}
