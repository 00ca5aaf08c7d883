using Aventura.Engine;
using Aventura.Engine.UI;
using Aventura.Game.state;

namespace Aventura.Game.menus;

/// <summary>
/// Until the tutorial's door has been passed on this device, the scenario menu offers the tutorial
/// first: its badge is shown and the menu's help line says to start there.
/// </summary>
public class PrimerPaseo : Component
{
    /// <summary>The scene list position of the tutorial, as its door writes it into the completed levels.</summary>
    public int posicion;

    public GameObject? insignia;
    public Text? ayuda;
    public string textoPrimeraVez = "";

    protected override void Start()
    {
        var nuevo = !Hecho(EstadoJuego.estadoJuego?.nivelTerminados ?? "", posicion);
        insignia?.SetActive(nuevo);
        if (nuevo && ayuda != null)
            ayuda.text = textoPrimeraVez;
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
