/*
 * Turns the player's arrival in a trigger volume into flowchart blocks chosen by tipo_dato.
 * DeclareFlowchartNeeds repeats that choice to declare the blocks the trigger will run, so a new
 * type has to be added to both switches.
 */
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>A hospital exercise point: its type picks the block; an unknown type plays the sound and enters.</summary>
public class ejercicios_Hospital : Component, IFlowchartUser
{
    public Flowchart? conversacion;
    public string tipo_dato = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        switch (tipo_dato)
        {
            case "error":
                conversacion!.ExecuteBlock("error");
                break;
            case "correcto":
                conversacion!.ExecuteBlock("correcto");
                break;
            // The one named type whose block is called something else, which is why it has its own
            // arm in DeclareFlowchartNeeds.
            case "cuervo":
                conversacion!.ExecuteBlock("entrar");
                break;
            case "puerta":
                conversacion!.ExecuteBlock("puerta");
                break;
            // The match is exact and case-sensitive, so an empty type or "Error" also lands here.
            default:
                conversacion!.ExecuteBlock("sonido");
                conversacion.ExecuteBlock("entrar");
                break;
        }
    }

    public void DeclareFlowchartNeeds(FlowchartNeeds needs)
    {
        _ = tipo_dato switch
        {
            "error" or "correcto" or "puerta" => needs.Blocks(conversacion, tipo_dato),
            "cuervo" => needs.Blocks(conversacion, "entrar"),
            _ => needs.Blocks(conversacion, "sonido", "entrar"),
        };
    }
}
