using Aventura.Engine;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>What the trigger components of a level share: who counts as the player.</summary>
internal static class Disparo
{
    public const string TagJugador = "Jugador";

    /// <summary>The entering or leaving collider's object bears the player tag (exact, case-sensitive).</summary>
    public static bool EsJugador(Collider other) => other.gameObject.CompareTag(TagJugador);
}
