/*
 * The player's entry into the trigger sets AC to 1; from then on Update counts space presses in
 * activador and shows the page for that count, until the third press deactivates this object too.
 */
using Aventura.Engine;
using Aventura.Engine.Physics;

namespace Aventura.Game.scenario;

/// <summary>Explanation pages leafed through with the space bar: introduction, first example, second example, closed.</summary>
public class Ejercicios : Component
{
    private int activador = 0;
    public GameObject? introducion;
    public GameObject? ejemplo;
    public GameObject? ejemplo_2;
    private int AC;

    internal int Activador => activador;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Disparo.EsJugador(other))
            return;
        AC = 1;
        introducion!.SetActive(true);
    }

    protected override void Update()
    {
        if (AC != 1)
            return;
        if (Input.GetKeyDown("space"))
            activador++;
        // Runs on each frame, not only on a press, so the same calls repeat while the count stays
        // at 1 or 2; at 0 no case matches.
        switch (activador)
        {
            case 1:
                introducion!.SetActive(false);
                ejemplo!.SetActive(true);
                break;
            case 3:
                ejemplo_2!.SetActive(false);
                gameObject.SetActive(false);
                break;
            case 2:
                ejemplo!.SetActive(false);
                ejemplo_2!.SetActive(true);
                break;
        }
    }
}
