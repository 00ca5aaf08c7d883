using System.Globalization;
using Aventura.Engine;
using Aventura.Engine.UI;

namespace Aventura.Game.menus;

/// <summary>
/// Shows, quietly, how many results still wait to reach the teacher's server: the count in its
/// label with the object shown while there are any, hidden when there are none.
/// </summary>
public class EnviosPendientes : Component
{
    public Text? texto;
    public GameObject? mostrar;

    /// <summary>The label's text, with {0} for the count.</summary>
    public string formato = "{0}";

    private int mostrado = -1;

    protected override void Update()
    {
        var pendientes = Runtime.Outbox.Count;
        if (pendientes == mostrado)
            return;
        mostrado = pendientes;
        if (texto != null)
            texto.text = string.Format(CultureInfo.InvariantCulture, formato, pendientes);
        mostrar?.SetActive(pendientes > 0);
    }
}
