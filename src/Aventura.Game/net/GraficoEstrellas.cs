using Aventura.Game.state;

namespace Aventura.Game.net;

/// <summary>The stars of the four areas, kept in the game state and sent for the student's chart.</summary>
public class GraficoEstrellas : GraficoPorArea
{
    protected override string Campo => "estrellas";

    protected override bool Anunciar => true;

    // The stars of the area come from the question registry, which holds those won since the game started.
    protected override void Anotar(EstadoJuego estado, string area)
    {
        var registro = Todas_preguntas.todas_preguntas!;
        switch (area)
        {
            case "plaza":
                estado.Eplaza = registro.estrellas_PlazaArmas;
                break;
            case "fundo":
                estado.Efundo = registro.estrellas_fundoFierro;
                break;
            case "molino":
                estado.Emolino = registro.estrellas_MolinoSabandia;
                break;
            case "hospital":
                estado.Ehospital = registro.estrellas_HospitalGeneral;
                break;
        }
    }

    protected override string Texto(EstadoJuego e) => CifrasPorArea.Texto(e.Eplaza, e.Efundo, e.Emolino, e.Ehospital);
}
