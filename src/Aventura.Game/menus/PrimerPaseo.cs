using Aventura.Engine;
using Aventura.Engine.UI;
using Aventura.Game.state;

namespace Aventura.Game.menus;

/// <summary>
/// Until the tutorial's door has been passed on this device, the scenario menu offers the tutorial
/// first: its badge is shown and the menu's help line says to start there. Once it is done, and until
/// the first level is, the menu says what comes next and shows that level's area with a badge of its own.
/// </summary>
public class PrimerPaseo : Component
{
    /// <summary>The scene list position of the tutorial, as its door writes it into the completed levels.</summary>
    public int posicion;

    public GameObject? insignia;
    public Text? ayuda;
    public string textoPrimeraVez = "";

    /// <summary>The scene list position of the level to play after the tutorial.</summary>
    public int posicionSiguiente = -1;

    /// <summary>The badge round the button that leads to that level, and what the help line says meanwhile.</summary>
    public GameObject? insigniaSiguiente;

    public string textoSiguiente = "";

    protected override void Start()
    {
        var terminados = EstadoJuego.estadoJuego?.nivelTerminados ?? "";
        var nuevo = !Hecho(terminados, posicion);
        var siguiente = !nuevo && posicionSiguiente >= 0 && !Hecho(terminados, posicionSiguiente);
        insignia?.SetActive(nuevo);
        insigniaSiguiente?.SetActive(siguiente);
        if (nuevo && ayuda != null)
            ayuda.text = textoPrimeraVez;
        else if (siguiente && ayuda != null && textoSiguiente.Length > 0)
            ayuda.text = textoSiguiente;
    }

    /// <summary>Whether the completed-levels string ("0", then "17/", "4/"… appended) holds this position.</summary>
    public static bool Hecho(string terminados, int posicion)
    {
        foreach (var parte in terminados.Split('/'))
            if (int.TryParse(parte, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n == posicion)
                return true;
        return false;
    }
}
