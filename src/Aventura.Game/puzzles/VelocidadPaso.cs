using Aventura.Engine;
using Aventura.Engine.Gui;
using Aventura.Engine.Navigation;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;

namespace Aventura.Game.puzzles;

/// <summary>
/// Three buttons, 1×, 2× and 4×, that make the puzzle's walker walk faster. Only the navigation agent's
/// top speed changes: the program, its steps and every judgement stay as they are.
/// </summary>
public class VelocidadPaso : Component
{
    public NavMeshAgent? agente;

    /// <summary>Where the buttons' block sits: its top-right corner, from the top-right of the screen.</summary>
    public float margen_derecho = 24f;
    public float margen_superior = 104f;

    /// <summary>Panels the buttons must not cover (the last goal's, the pause): they are not drawn while one of them shows.</summary>
    public GameObject[] ocultar_con = [];

    public static readonly int[] Factores = [1, 2, 4];

    private static readonly Color Ink = Color.Hex("#2b2d42");
    private float baseSpeed;

    public int Factor { get; private set; } = 1;

    public static string Etiqueta(int factor) => $"{factor}×";

    protected override void Start() => baseSpeed = agente!.speed;

    public void Elegir(int factor)
    {
        if (Array.IndexOf(Factores, factor) < 0)
            return;
        Factor = factor;
        agente!.speed = baseSpeed * factor;
    }

    protected override void OnGUI()
    {
        if (agente == null || !agente.IsActiveAndEnabled || Covered.By(ocultar_con))
            return;
        var gui = Runtime.Gui;
        const float w = 64f, h = 48f, gap = 8f;
        var width = Factores.Length * (w + gap) - gap + 24f;
        var x = gui.screenWidth - margen_derecho - width;
        var y = margen_superior;
        gui.Box(new Rect(x, y, width, h + 46f), null, new GuiStyle { background = new Color(1f, 0.98f, 0.94f, 0.94f), cornerRadius = 12f });
        gui.Label(new Rect(x, y + 6f, width, 24f), "Velocidad", new GuiStyle { fontSize = 18, textColor = Ink, alignment = TextAnchor.UpperCenter, bold = true });
        for (var i = 0; i < Factores.Length; i++)
        {
            var f = Factores[i];
            var r = new Rect(x + 12f + i * (w + gap), y + 34f, w, h);
            var chosen = f == Factor;
            // The chosen one is framed, so it reads without its colour.
            if (chosen)
                gui.Box(new Rect(r.x - 4f, r.y - 4f, r.width + 8f, r.height + 8f), null, new GuiStyle { background = Ink, cornerRadius = 10f });
            var style = gui.skin.button;
            style.fontSize = chosen ? 24 : 20;
            style.background = chosen ? Color.Hex("#2a9d8f") : Color.Hex("#8d99ae");
            style.hoverBackground = Color.Hex("#43b3a6");
            if (gui.Button(r, Etiqueta(f), style))
                Elegir(f);
        }
    }
}
