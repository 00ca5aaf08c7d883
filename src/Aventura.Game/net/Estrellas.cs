using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;
using Aventura.Engine.UI;
using Aventura.Game.platform;
using Aventura.Game.state;

namespace Aventura.Game.net;

/// <summary>
/// The star panel of a level: it opens when the player reaches it; the scene then gives the number of
/// stars earned, which are shown, kept for the area and sent, and the player may move again.
/// </summary>
public class Estrellas : Component
{
    public Flowchart? fc;
    public Todo? sc_todo;

    /// <summary>"plaza", "fundo", "hospital" or "molino".</summary>
    public string nombreEsenario = "";

    /// <summary>The panel itself.</summary>
    public GameObject? cambas;

    /// <summary>The picture of an earned star.</summary>
    public Sprite? tx1;

    /// <summary>The star slots, in order; each has an image.</summary>
    public GameObject[] estrellas = [];

    private int numEstrellas;

    internal int NumEstrellas => numEstrellas;

    private static readonly string[] Areas = ["plaza", "fundo", "hospital", "molino"];

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Jugador"))
            return;
        GetComponent<GraficoMonedas>()!._SendData();
        fc!.ExecuteBlock("estrella");
        cambas!.SetActive(true);
    }

    public void numeroEstrellas(int numero)
    {
        numEstrellas = numero;
        if (numero > estrellas.Length)
            Runtime.Log.Warning($"Se dieron {numero} estrellas y el panel tiene {estrellas.Length} huecos: se llenan todos.");
        for (var i = 0; i < numero && i < estrellas.Length; i++)
            estrellas[i].GetComponent<Image>()!.sprite = tx1;
        if (Array.IndexOf(Areas, nombreEsenario) >= 0)
            Todas_preguntas.todas_preguntas!.estrellas(nombreEsenario) = numero;
        GetComponent<GraficoEstrellas>()!._SendData();
        sc_todo!.cambiar_0();
        cambas!.SetActive(false);
        gameObject.SetActive(false);
    }
}
