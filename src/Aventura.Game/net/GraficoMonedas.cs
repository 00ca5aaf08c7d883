using Aventura.Game.state;

namespace Aventura.Game.net;

/// <summary>The coin balance recorded for each of the four areas, kept in the game state and sent for the student's chart.</summary>
public class GraficoMonedas : GraficoPorArea
{
    protected override string Campo => "monedas";

    // The area records the whole balance, wherever the coins were earned.
    protected override void Anotar(EstadoJuego estado, string area)
    {
        switch (area)
        {
            case "plaza":
                estado.Mplaza = estado.monedas;
                break;
            case "fundo":
                estado.Mfundo = estado.monedas;
                break;
            case "molino":
                estado.Mmolino = estado.monedas;
                break;
            case "hospital":
                estado.Mhospital = estado.monedas;
                break;
        }
    }

    protected override string Texto(EstadoJuego e) => CifrasPorArea.Texto(e.Mplaza, e.Mfundo, e.Mmolino, e.Mhospital);
}
