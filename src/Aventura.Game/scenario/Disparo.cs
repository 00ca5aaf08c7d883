using Aventura.Engine;
using Aventura.Engine.Audio;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>What the trigger components of a level share: who counts as the player.</summary>
internal static class Disparo
{
    public const string TagJugador = "Jugador";

    /// <summary>The entering or leaving collider's object bears the player tag (exact, case-sensitive).</summary>
    public static bool EsJugador(Collider other) => other.gameObject.CompareTag(TagJugador);

    /// <summary>The audio source on the component's own object, given the component's clip, as the sound props take it at creation.</summary>
    public static AudioSource Fuente(Component c, AudioClip? clip)
    {
        var source = c.GetComponent<AudioSource>()!;
        source.clip = clip;
        return source;
    }

    /// <summary>
    /// The types the farm and market markers share: "correcto" plays the cue and shows the prize,
    /// "papaya" only plays the cue, and a type that is none of a marker's runs "error".
    /// </summary>
    public static void Marcador(Flowchart fc, string tipo, GameObject? obj)
    {
        switch (tipo)
        {
            case "correcto":
                fc.ExecuteBlock("sonido");
                obj!.SetActive(true);
                break;
            case "papaya":
                fc.ExecuteBlock("sonido");
                break;
            default:
                fc.ExecuteBlock("error");
                break;
        }
    }

    public static FlowchartNeeds BloquesMarcador(FlowchartNeeds needs, Flowchart? fc, string tipo) =>
        needs.Blocks(fc, tipo is "correcto" or "papaya" ? "sonido" : "error");
}
