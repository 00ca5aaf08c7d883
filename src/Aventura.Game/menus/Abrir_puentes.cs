/*
 * Start reads the level states once, so a level completed later changes nothing until this
 * component starts again. It hands each state with its body to Soltar, which frees the body if the
 * level is completed and records that in activar. That flag then decides whether the flowchart
 * plays the sound.
 */
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;
using Aventura.Game.state;

namespace Aventura.Game.menus;

/// <summary>Releases one bridge or barrier for each completed level, with a sound if any fell.</summary>
public class Abrir_puentes : Component
{
    public Flowchart? fc;
    public int numero_esenario;
    public Rigidbody? rigibody1;
    public Rigidbody? rigibody2;
    public Rigidbody? rigibody3;
    public Rigidbody? rigibody4;
    public Rigidbody? rigibody5;
    public Rigidbody? rigibody6;
    public Rigidbody? rigibody11;
    public Rigidbody? rigibody12;
    public Rigidbody? rigibody13;
    public Rigidbody? rigibody14;
    public Rigidbody? rigibody15;
    public Rigidbody? rigibody16;
    public Rigidbody? rigibody17;
    public Rigidbody? rigibody21;
    public Rigidbody? rigibody22;
    public Rigidbody? rigibody23;
    public Rigidbody? rigibody31;
    public Rigidbody? rigibody32;
    public Rigidbody? rigibody33;

    private int activar = 0;

    internal int Activar => activar;

    protected override void Start()
    {
        var e = EstadoJuego.estadoJuego!;
        Soltar(e.esenario_catedral_1, rigibody1);
        Soltar(e.esenario_catedral_2, rigibody2);
        Soltar(e.esenario_catedral_3, rigibody3);
        Soltar(e.esenario_fundo_1, rigibody11);
        Soltar(e.esenario_fundo_2, rigibody12);
        Soltar(e.esenario_fundo_3, rigibody13);
        Soltar(e.esenario_hospital_1, rigibody21);
        Soltar(e.esenario_hospital_2, rigibody22);
        Soltar(e.esenario_molino_1, rigibody31);
        Soltar(e.esenario_molino_2, rigibody32);
        Soltar(e.esenario_molino_3, rigibody33);
        // Tested after all the calls, so three released bodies still run the block once.
        if (activar == 1)
            fc!.ExecuteBlock("sonido");
    }

    private void Soltar(int estado, Rigidbody? cuerpo)
    {
        // Only 1, completed, releases; 2, available but not completed, leaves the body as the
        // scene set it.
        if (estado != 1)
            return;
        // No longer kinematic, the body answers to forces and gravity if enabled. It must be
        // assigned once its level is completed.
        cuerpo!.isKinematic = false;
        activar = 1;
    }
}
