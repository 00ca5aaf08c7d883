using Aventura.Engine;

namespace Aventura.Game.scenario;

/// <summary>An arrow on a bar of a chart the child builds: a click raises the bar (or lowers it, for a down arrow).</summary>
public class FlechaBarra : Component
{
    public ConstruirGrafico? grafico;
    public int barra;
    public bool sube = true;

    protected override void OnMouseDown()
    {
        if (sube)
            grafico?.Subir(barra);
        else
            grafico?.Bajar(barra);
    }
}
