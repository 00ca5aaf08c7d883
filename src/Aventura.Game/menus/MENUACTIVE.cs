using Aventura.Engine;
using Aventura.Game.state;

namespace Aventura.Game.menus;

/// <summary>Shows one object per level exit recorded in the store's log of completed levels.</summary>
public class MENUACTIVE : Component
{
    /// <summary>One object per padlocked level: entry k belongs to scene position k + 4.</summary>
    public GameObject?[] niveles = [];

    protected override void Start()
    {
        var terminados = EstadoJuego.estadoJuego!.nivelTerminados;
        Runtime.Log.Info("-> " + terminados);
        var piece = new System.Text.StringBuilder();
        foreach (var ch in terminados)
        {
            if (ch != '/')
            {
                piece.Append(ch);
                continue;
            }
            Mostrar(piece.ToString());
            piece.Clear();
        }
    }

    // A piece that is not a level position is skipped, so one bad entry hides none of the others.
    private void Mostrar(string piece)
    {
        if (!int.TryParse(piece, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var posicion))
        {
            Runtime.Log.Warning($"Entrada de niveles terminados no válida: \"{piece}\"");
            return;
        }
        // The analysis of events is a real exit with no badge of its own.
        if (posicion == EstadoJuego.AnalisisSucesos)
            return;
        var k = posicion - 4;
        if (k < 0 || k >= niveles.Length || niveles[k] is null)
        {
            Runtime.Log.Warning($"Nivel terminado fuera de la lista: {posicion}");
            return;
        }
        niveles[k]!.SetActive(true);
    }
}
