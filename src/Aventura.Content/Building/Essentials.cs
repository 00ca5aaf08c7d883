using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.menus;
using Aventura.Game.state;

namespace Aventura.Content.Building;

/// <summary>What every scene of the game carries: the two long-lived singletons, and in a level the pause panel.</summary>
public static class Essentials
{
    /// <summary>The game state and the question registry; a later copy destroys itself, so every scene may hold them.</summary>
    public static void Singletons(Scene scene)
    {
        scene.CreateObject("EstadoJuego").AddComponent<EstadoJuego>();
        scene.CreateObject("Todas_preguntas").AddComponent<Todas_preguntas>();
        scene.CreateObject("Ajustes").AddComponent<AplicarAjustes>();
    }

    /// <summary>
    /// The pause of a level: a small pause button in the corner, and the panel that Escape or the button
    /// opens, with continue, the settings, back to the scenario menu and quit.
    /// </summary>
    public static MenuPausa PauseMenu(Scene scene)
    {
        var canvas = Ui.Canvas(scene, "MenuPausa", order: 50);
        var pausa = canvas.AddComponent<MenuPausa>();

        var corner = Ui.Button(canvas.transform, "BotonPausa", "II", pausa.pausar, Anchors.At(1f, 0f, 64f, 64f, -20f, 20f), Palette.Neutral, 28);
        corner.gameObject.GetComponentInChildren<Text>()!.bold = true;

        var veil = Ui.Rect(canvas.transform, "PanelPausa", Anchors.Fill(), Palette.Veil);
        pausa.panel = veil.gameObject;
        var card = Ui.Panel(veil.transform, "Tarjeta", Anchors.Center(460f, 530f));
        Ui.Label(card.transform, "Titulo", "Pausa", Anchors.Row(28f, 48f, 24f), 40, alignment: TextAnchor.MiddleCenter, bold: true);
        Ui.Label(card.transform, "Aviso", "Pulsa Esc para seguir jugando.", Anchors.Row(80f, 30f, 24f), 20, Palette.SoftInk, TextAnchor.MiddleCenter);
        Ui.Button(card.transform, "Continuar", "Continuar", pausa.continuar, Anchors.Row(135f, 64f, 48f), Palette.Secondary);
        Ui.Button(card.transform, "AbrirAjustes", "Ajustes", pausa.abrir_ajustes, Anchors.Row(215f, 64f, 48f), Palette.Neutral);
        Ui.Button(card.transform, "VolverAlMenu", "Volver al menú", pausa.volver_menu, Anchors.Row(295f, 64f, 48f), Palette.Primary);
        GameObject? askQuit = null;
        Ui.Button(card.transform, "SalirDelJuego", "Salir del juego", () => askQuit!.SetActive(true), Anchors.Row(375f, 64f, 48f), Palette.Neutral);
        var pending = Ui.Label(card.transform, "Pendientes", "", Anchors.Row(446f, 34f, 24f), 19, Palette.SoftInk, TextAnchor.MiddleCenter);
        var watch = canvas.AddComponent<EnviosPendientes>();
        watch.texto = pending;
        watch.mostrar = pending.gameObject;
        watch.formato = "Resultados pendientes de enviar: {0}";
        Ui.Label(card.transform, "Version", $"Versión {BuildVersion.Text}", Anchors.Row(494f, 22f, 24f), 14, Palette.SoftInk, TextAnchor.MiddleCenter);
        // Hidden from the start: the first frame of a level is drawn before any component starts.
        veil.gameObject.SetActive(false);
        pausa.ajustes = SettingsPanel.Build(canvas.transform);
        askQuit = QuitConfirmation(canvas.transform, pausa.salir);
        return pausa;
    }

    /// <summary>A title card at the top of the screen: the area's name over the level's.</summary>
    public static void TitleCard(Transform canvas, string area, string title, Color accent)
    {
        var card = Ui.Panel(canvas, "Cartel", Anchors.At(0.5f, 0f, 620f, 110f, 0f, 20f));
        Ui.Rect(card.transform, "Cinta", Anchors.Row(0f, 10f, 40f), accent, 5f);
        Ui.Label(card.transform, "Area", area.ToUpperInvariant(), Anchors.Row(18f, 28f, 20f), 20, accent, TextAnchor.MiddleCenter, bold: true);
        Ui.Label(card.transform, "Nivel", title, Anchors.Row(48f, 46f, 20f), 34, alignment: TextAnchor.MiddleCenter, bold: true);
    }

    /// <summary>Wiping every saved value is one click away otherwise, so it asks first.</summary>
    public static GameObject ResetConfirmation(Transform canvas, Action reset) =>
        Confirmation(canvas, "ConfirmarReinicio", "¿Borrar todo?", "Se borran los niveles, las monedas y el personaje guardados, y el juego se cierra.",
            ("CancelarReinicio", "No, volver"), ("ConfirmarBorrado", "Sí, borrar"), reset, Palette.Danger);

    /// <summary>The card that asks before the game closes: staying is the first choice.</summary>
    public static GameObject QuitConfirmation(Transform canvas, Action quit) =>
        Confirmation(canvas, "ConfirmarSalida", "¿Salir del juego?", "Lo que ganaste ya está guardado. ¡Vuelve pronto!",
            ("SeguirJugando", "No, seguir"), ("ConfirmarSalir", "Sí, salir"), quit, Palette.Primary);

    /// <summary>
    /// A question over the whole screen with two answers: going back (the calm one) and doing it, in
    /// <paramref name="yesColor"/>: red only where something is lost.
    /// </summary>
    private static GameObject Confirmation(Transform canvas, string name, string title, string text, (string Name, string Label) no, (string Name, string Label) yes, Action act, Color yesColor)
    {
        var veil = Ui.Rect(canvas, name, Anchors.Fill(), Palette.Veil);
        var card = Ui.Panel(veil.transform, "Tarjeta", Anchors.Center(520f, 300f)).transform;
        Ui.Label(card, "Titulo", title, Anchors.Row(26f, 46f, 32f), 34, alignment: TextAnchor.MiddleCenter, bold: true);
        Ui.Label(card, "Texto", text, Anchors.Row(80f, 80f, 40f), 21, Palette.SoftInk, TextAnchor.MiddleCenter);
        Ui.Button(card, no.Name, no.Label, () => veil.gameObject.SetActive(false), Anchors.Cell(0, 2, 190f, 62f, 32f), Palette.Secondary, 24);
        Ui.Button(card, yes.Name, yes.Label, act, Anchors.Cell(1, 2, 190f, 62f, 32f), yesColor, 24);
        veil.gameObject.SetActive(false);
        return veil.gameObject;
    }
}
