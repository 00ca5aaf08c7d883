/*
 * Paints a tile and starts a flowchart block on the player's first entry. The field color both
 * picks the paint and remembers that the tile is used: OnTriggerEnter maps 0 to 4 onto Pintar and
 * then stores -1, which no case matches. DeclareFlowchartNeeds reads the same field, so it names a
 * block only while the tile is still unused.
 */
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;

namespace Aventura.Game.scenario;

/// <summary>A floor tile that changes colour once when the player steps on it; colour 4 is the right tile.</summary>
public class p_4 : Component, IFlowchartUser
{
    private MeshRenderer? rend;
    public int color;
    public int del_inicio;
    public Flowchart? fc;
    public int determinar_puerta;

    public static readonly Color Rojo = new(1f, 0f, 0f, 1f);
    public static readonly Color Gris = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color Azul = new(0f, 0f, 1f, 1f);
    public static readonly Color Blanco = new(1f, 1f, 1f, 1f);

    protected override void Awake() => rend = GetComponent<MeshRenderer>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        switch (color)
        {
            case 0:
                Pintar("sonido", Rojo, enable: false);
                break;
            case 1:
                Pintar("sonido", Gris, enable: false);
                break;
            case 2:
                Pintar("sonido", Azul, enable: false);
                break;
            case 3:
                Pintar("sonido", Blanco, enable: true);
                break;
            // Looks the same as type 3 once painted; only the block differs.
            case 4:
                Pintar("correcto", Blanco, enable: true);
                break;
            // Leaves before the reset, so a value outside 0 to 4 is kept as it is.
            default:
                return;
        }
        color = -1;
    }

    /// <summary>
    /// With enable false the renderer is left as it was, not hidden: one that is switched off takes
    /// the colour but stays unseen.
    /// </summary>
    private void Pintar(string bloque, Color nuevo, bool enable)
    {
        fc!.ExecuteBlock(bloque);
        if (enable)
            rend!.enabled = true;
        rend!.color = nuevo;
    }

    public void DeclareFlowchartNeeds(FlowchartNeeds needs)
    {
        if (color is >= 0 and <= 4)
            needs.Blocks(fc, color == 4 ? "correcto" : "sonido");
    }
}
