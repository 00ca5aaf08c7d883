/*
 * Builds the settings card by code and wires it to a PanelAjustes component on the full-screen
 * veil behind it. Build lays the rows from top to bottom at fixed offsets, hands the panel the
 * sliders and texts it works with, and points the buttons at the panel's own methods. Caption and
 * Volume draw the repeated pieces. The veil is returned switched off, so a caller has to show it.
 */
using Aventura.Engine;
using Aventura.Engine.UI;
using Aventura.Game.menus;

namespace Aventura.Content.Building;

/// <summary>The settings card, the same in the scenario menu and in the pause of a level.</summary>
public static class SettingsPanel
{
    public static PanelAjustes Build(Transform canvas)
    {
        var veil = Ui.Rect(canvas, "PanelAjustes", Anchors.Fill(), Palette.Veil);
        var panel = veil.gameObject.AddComponent<PanelAjustes>();
        var card = Ui.Panel(veil.transform, "Tarjeta", Anchors.Center(840f, 640f)).transform;
        Ui.Label(card, "Titulo", "Ajustes", Anchors.Row(18f, 48f, 36f), 38, alignment: TextAnchor.MiddleCenter, bold: true);

        panel.musica = Volume(card, "VolumenMusica", "Música", 78f);
        panel.efectos = Volume(card, "VolumenEfectos", "Sonidos", 128f);

        // Volume returns only its slider, so the two captions are looked up by name; these strings
        // must stay "Etiqueta" plus the names passed to Volume above.
        var captions = new List<GameObject> { card.Find("EtiquetaVolumenMusica")!.gameObject, card.Find("EtiquetaVolumenEfectos")!.gameObject };
        captions.Add(Caption(card, "EtiquetaPantalla", "Pantalla completa", 180f).gameObject);
        var full = Ui.Button(card, "PantallaCompleta", "", panel.CambiarPantalla, Anchors.At(0f, 0f, 200f, 50f, 300f, 178f), Palette.Secondary, 22);
        panel.pantalla = full.GetComponentInChildren<Text>();

        captions.Add(Caption(card, "EtiquetaTexto", "Tamaño del texto", 244f).gameObject);
        Ui.SameSize("ajustes-rotulos", [.. captions]);
        panel.tamanos = new Text[AjustesJugador.NombresTamano.Length];
        for (var i = 0; i < panel.tamanos.Length; i++)
        {
            // A lambda captures the loop variable itself, so without this copy every button would
            // pass the final value of i.
            var size = i;
            // Buttons are 160 wide with a gap of 12: the third spans 644 to 804 of the card's 840,
            // and a fourth would run off it.
            var button = Ui.Button(card, "Tamano" + i, "", () => panel.Tamano(size), Anchors.At(0f, 0f, 160f, 50f, 300f + i * 172f, 242f), Palette.Secondary, 21);
            panel.tamanos[i] = button.GetComponentInChildren<Text>()!;
        }
        Ui.SameSize("ajustes-tamanos", [.. panel.tamanos.Select(t => t.gameObject)]);

        // Its own row above the key buttons, so a larger text never runs into them.
        Caption(card, "EtiquetaTeclas", "Teclas (pulsa una para cambiarla)", 300f, 560f, 38f);
        panel.teclas = new Text[AjustesJugador.Acciones.Length];
        for (var i = 0; i < panel.teclas.Length; i++)
        {
            var action = i;
            // Three keys to a row by integer division: i = 4 gives column 1 and top 398. Three
            // rows end at 498, just above the notice at 510; a tenth key would overlap it.
            var at = Anchors.Cell(i % 3, 3, 344f + i / 3 * 54f, 46f, 36f);
            var button = Ui.Button(card, "Tecla_" + AjustesJugador.Acciones[i].Tecla, "", () => panel.Tecla(action), at, Palette.Neutral, 20);
            panel.teclas[i] = button.GetComponentInChildren<Text>()!;
        }
        Ui.SameSize("ajustes-teclas", [.. panel.teclas.Select(t => t.gameObject)]);

        // What the panel confirms (a key changed, the defaults back) is good news: green, not the red of an error.
        panel.aviso = Ui.Label(card, "AvisoAjustes", "", Anchors.Row(510f, 40f, 36f), 19, Ui.Shade(Palette.Secondary, 0.7f), TextAnchor.MiddleCenter, bold: true);
        Ui.Button(card, "Restablecer", "Restablecer", panel.Restablecer, Anchors.Cell(0, 2, 560f, 58f, 36f), Palette.Neutral, 22);
        Ui.Button(card, "CerrarAjustes", "Cerrar", panel.Cerrar, Anchors.Cell(1, 2, 560f, 58f, 36f), Palette.Primary, 22);
        veil.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The default width ends at 290, just short of the controls, which start at 300.
    /// </summary>
    private static Text Caption(Transform card, string name, string text, float top, float width = 250f, float height = 50f) =>
        Ui.Label(card, name, text, Anchors.At(0f, 0f, width, height, 40f, top), 22, Palette.Ink, TextAnchor.MiddleLeft, bold: true);

    private static Slider Volume(Transform card, string name, string label, float top)
    {
        Caption(card, "Etiqueta" + name, label, top);
        var go = card.gameObject.Scene.CreateObject(name, card);
        var slider = go.AddComponent<Slider>();
        // Ten units down centres the 30-high slider on its 50-high caption.
        Anchors.At(0f, 0f, 480f, 30f, 300f, top + 10f).ApplyTo(slider);
        slider.minValue = 0f;
        slider.maxValue = 100f;
        slider.wholeNumbers = true;
        slider.fillColor = Palette.Secondary;
        return slider;
    }
}
