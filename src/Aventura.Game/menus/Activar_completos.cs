using Aventura.Engine;
using Aventura.Engine.UI;
using Aventura.Game.state;

namespace Aventura.Game.menus;

/// <summary>Puts a check on completed levels and a padlock on locked ones in the scenario menu.</summary>
public class Activar_completos : Component
{
    public GameObject? candado;
    public GameObject? check;
    public GameObject? a;
    public GameObject? b;
    public GameObject? c;
    public GameObject? d;
    public GameObject? g;
    public GameObject? h;
    public GameObject? i;
    public GameObject? n;
    public GameObject? o;
    public GameObject? q;
    public GameObject? r;
    public GameObject? s;

    protected override void Start() => Mostrar();

    /// <summary>Reloads the saved level states and marks every overlay by them: what the menu does as it starts, again.</summary>
    public void Mostrar()
    {
        var e = EstadoJuego.estadoJuego!;
        e.cargar_checks_CAndados();
        Primero(a!, e.esenario_catedral_1, conCheck: true);
        Siguiente(b!, e.esenario_catedral_2, conCheck: true);
        Siguiente(c!, e.esenario_catedral_3, conCheck: true);
        Siguiente(d!, e.esenario_catedral_4, conCheck: true);
        Primero(g!, e.esenario_fundo_1, conCheck: true);
        Siguiente(h!, e.esenario_fundo_2, conCheck: true);
        Siguiente(i!, e.esenario_fundo_3, conCheck: true);
        Primero(n!, e.esenario_hospital_1, conCheck: true);
        Siguiente(o!, e.esenario_hospital_2, conCheck: true);
        Primero(q!, e.esenario_molino_1, conCheck: false);
        Siguiente(r!, e.esenario_molino_2, conCheck: true);
        Siguiente(s!, e.esenario_molino_3, conCheck: false);
    }

    // First levels of an area: a locked one keeps whatever overlay the scene gave it.
    private void Primero(GameObject overlay, int estado, bool conCheck)
    {
        if (estado == 1)
            Completado(overlay, conCheck);
        else if (estado == 2)
            overlay.SetActive(false);
    }

    private void Siguiente(GameObject overlay, int estado, bool conCheck)
    {
        if (estado == 1)
            Completado(overlay, conCheck);
        else if (estado == 2)
            overlay.SetActive(false);
        else
        {
            overlay.SetActive(true);
            PonerSprite(overlay, candado!);
        }
    }

    private void Completado(GameObject overlay, bool conCheck)
    {
        overlay.SetActive(true);
        if (conCheck)
            PonerSprite(overlay, check!);
    }

    private static void PonerSprite(GameObject overlay, GameObject fuente) =>
        overlay.transform.FirstChild!.gameObject.GetComponent<Image>()!.sprite = fuente.GetComponent<Image>()!.sprite;
}
