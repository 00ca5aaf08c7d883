using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;

namespace Aventura.Game.scenario;

/// <summary>A gate volume: the player walking in removes two objects and reads "PUERTA ABIERTA" while inside.</summary>
public class aBRIR : Component
{
    public GameObject? a;
    public GameObject? b;
    private float textWidth;

    /// <summary>1 while the player stands inside.</summary>
    public int pos = 0;

    public const string Texto = "PUERTA ABIERTA";

    internal float TextWidth => textWidth;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        a!.SetActive(false);
        b!.SetActive(false);
        pos = 1;
    }

    protected override void OnTriggerExit(Collider other) => pos = 0;

    protected override void OnGUI()
    {
        if (pos != 1)
            return;
        var gui = Runtime.Gui;
        textWidth = 10 * Texto.Length;
        // Dark, bold and centred on its column, so it reads over the light ground of the levels.
        var style = gui.skin.label;
        (style.fontSize, style.bold, style.textColor, style.alignment, style.wordWrap) = (20, true, new Color(0.17f, 0.18f, 0.26f), TextAnchor.UpperCenter, false);
        gui.Label(new Rect(gui.screenWidth / 2 - textWidth * 0.5f, gui.screenHeight / 2, textWidth, 1000), Texto, style);
    }
}
