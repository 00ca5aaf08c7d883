using System.Globalization;
using Aventura.Engine;
using Aventura.Engine.Storage;

namespace Aventura.Game.menus;

/// <summary>
/// The player's own settings: music and effects volumes, full screen, text size and the keys. They
/// live in a store of their own, so wiping the progress keeps them.
/// </summary>
public sealed class AjustesJugador
{
    public const string ClaveMusica = "volumen_musica";
    public const string ClaveEfectos = "volumen_efectos";
    public const string ClavePantalla = "pantalla_completa";
    public const string ClaveTexto = "tamano_texto";
    public const string ClaveTeclas = "teclas";

    /// <summary>The keys a player may move: the walking keys and the puzzle keys, with the name the panel shows.</summary>
    public static readonly (string Tecla, string Accion)[] Acciones =
    [
        ("w", "Avanzar"),
        ("s", "Retroceder"),
        ("a", "Izquierda"),
        ("d", "Derecha"),
        ("f", "Abrir bucle"),
        ("g", "Cerrar bucle"),
        ("space", "Ejecutar"),
        ("q", "Cámara izquierda"),
        ("e", "Cámara derecha"),
    ];

    /// <summary>Normal, large and extra large.</summary>
    public static readonly float[] EscalasTexto = [1f, 1.25f, 1.5f];

    public static readonly string[] NombresTamano = ["Normal", "Grande", "Muy grande"];

    public int musica = 70;
    public int efectos = 100;
    public int pantallaCompleta;
    public int tamanoTexto;

    /// <summary>The moved keys as "name=key" pairs separated by ";", in the order they were bound.</summary>
    public string teclas = "";

    public static AjustesJugador Leer(IPreferences store)
    {
        var d = new AjustesJugador();
        return new AjustesJugador
        {
            musica = Math.Clamp(store.GetInt(ClaveMusica, d.musica), 0, 100),
            efectos = Math.Clamp(store.GetInt(ClaveEfectos, d.efectos), 0, 100),
            pantallaCompleta = store.GetInt(ClavePantalla, 0) == 1 ? 1 : 0,
            tamanoTexto = Math.Clamp(store.GetInt(ClaveTexto, 0), 0, EscalasTexto.Length - 1),
            teclas = store.GetString(ClaveTeclas, ""),
        };
    }

    public void Guardar(IPreferences store)
    {
        using var _ = store.BeginGroup();
        store.SetInt(ClaveMusica, musica);
        store.SetInt(ClaveEfectos, efectos);
        store.SetInt(ClavePantalla, pantallaCompleta);
        store.SetInt(ClaveTexto, tamanoTexto);
        store.SetString(ClaveTeclas, teclas);
    }

    public void Aplicar(GameRuntime runtime)
    {
        runtime.Audio.MusicVolume = musica / 100f;
        runtime.Audio.EffectsVolume = efectos / 100f;
        runtime.Screen.fullScreen = pantallaCompleta == 1;
        runtime.Ui.TextScale = EscalasTexto[Math.Clamp(tamanoTexto, 0, EscalasTexto.Length - 1)];
        var bindings = runtime.Input.Bindings;
        bindings.Reset();
        foreach (var pair in teclas.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            if (eq > 0 && eq < pair.Length - 1)
                bindings.Bind(pair[..eq], pair[(eq + 1)..]);
        }
    }

    /// <summary>Takes the keys as they are bound now.</summary>
    public void TomarTeclas(GameRuntime runtime) =>
        teclas = string.Join(";", runtime.Input.Bindings.Changes.Select(c => $"{c.Key}={c.Value}"));

    /// <summary>What a key is called on screen: "W", "Espacio", "↑".</summary>
    public static string NombreTecla(string key) =>
        key switch
        {
            "space" => "Espacio",
            "up" => "↑",
            "down" => "↓",
            "left" => "←",
            "right" => "→",
            "return" => "Intro",
            _ => key.Length == 1 ? key.ToUpper(CultureInfo.InvariantCulture) : key,
        };

    /// <summary>Keys that keep their own job and cannot take a movement or puzzle key.</summary>
    public static bool Reservada(string key) =>
        key is "escape" or "return" or "enter" or "tab" or "backspace" or "f11" or "delete";
}
