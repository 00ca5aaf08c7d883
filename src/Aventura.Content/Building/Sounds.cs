using System.Collections.Concurrent;
using Aventura.Engine;
using Aventura.Engine.Audio;

namespace Aventura.Content.Building;

/// <summary>The game's short sounds, files in "Sonidos" beside the game, each read once and shared.</summary>
public static class Sounds
{
    public const string Recoger = "recoger";
    public const string Puerta = "puerta";
    public const string Correcto = "correcto";
    public const string Incorrecto = "incorrecto";
    public const string Paso = "paso";
    public const string Candado = "candado";
    public const string FinNivel = "fin_nivel";

    public static readonly string[] All = [Recoger, Puerta, Correcto, Incorrecto, Paso, Candado, FinNivel];

    private static readonly ConcurrentDictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    public static AudioClip Clip(string name) =>
        Clips.GetOrAdd(name, static n => WavReader.Load(Path.Combine(AppContext.BaseDirectory, "Sonidos", n + ".wav"), n));

    /// <summary>An audio source with that sound on the object, for components and flowcharts to play.</summary>
    public static AudioSource Source(GameObject go, string name)
    {
        var source = go.GetComponent<AudioSource>() ?? go.AddComponent<AudioSource>();
        source.clip = Clip(name);
        return source;
    }
}
