using System.Globalization;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.UI;
using Aventura.Game.state;

namespace Aventura.Game.shop;

/// <summary>
/// The shop of the scenario menu, on the object tagged "MAINMENU": shows the coins, opens and closes the
/// shop panel, and steps through the accessories one at a time (the one on display).
/// </summary>
public class Tienda : Component
{
    /// <summary>The picture an item's button takes once the item is bought.</summary>
    public Sprite? img;
    public Flowchart? fc;
    public Text? text_monedas;
    public GameObject? MenuPrincipal;
    public GameObject? Refrencias;

    /// <summary>The accessories, shown one at a time.</summary>
    public GameObject[] accesorios = [];

    private int t = 0;

    /// <summary>The index of the accessory shown.</summary>
    public int Mostrado => t;

    protected override void Start() => text_monedas!.text = EstadoJuego.estadoJuego!.monedas.ToString(CultureInfo.InvariantCulture);

    public void tienda(GameObject ocultar)
    {
        fc!.ExecuteBlock("menu");
        ocultar.SetActive(true);
        MenuPrincipal!.SetActive(false);
    }

    public void atras_1(GameObject ocultar)
    {
        fc!.ExecuteBlock("menu");
        ocultar.SetActive(false);
        MenuPrincipal!.SetActive(true);
        Refrencias!.SetActive(false);
    }

    public void ChangeAcesorios_Derecha()
    {
        fc!.ExecuteBlock("menu");
        t++;
        if (t >= accesorios.Length)
            t = 0;
        Mostrar();
    }

    public void ChangeAcesorios_Izquierda()
    {
        fc!.ExecuteBlock("menu");
        // The first accessory steps back to the third, whatever the length of the row.
        t = t == 0 ? 2 : t - 1;
        if (t >= accesorios.Length)
            t = accesorios.Length - 1;
        Mostrar();
    }

    /// <summary>Runs block "menu" and shows the accessory at <paramref name="indice"/>, as a step of the arrows would; an index off the row changes nothing.</summary>
    public void ElegirAccesorio(int indice)
    {
        if (indice < 0 || indice >= accesorios.Length)
            return;
        fc!.ExecuteBlock("menu");
        t = indice;
        Mostrar();
    }

    private void Mostrar()
    {
        for (var i = 0; i < accesorios.Length; i++)
            accesorios[i].SetActive(i == t);
    }
}
