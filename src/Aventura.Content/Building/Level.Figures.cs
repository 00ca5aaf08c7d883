using Aventura.Engine;

namespace Aventura.Content.Building;

public sealed partial class Level
{
    /// <summary>
    /// Draws the figure a question depends on under its catalogue name (<see cref="Preguntas.Figuras"/>):
    /// everything <paramref name="draw"/> builds, things and words, is that figure.
    /// </summary>
    public Figura Shows(string figure, Action draw)
    {
        var named = NamedFigure(figure);
        named.Poner(Drawing(draw));
        return named;
    }

    /// <summary>Draws a figure that appears when the player reaches <paramref name="along"/>, under its catalogue name.</summary>
    public GameObject ShowsOnReaching(string figure, float along, Func<GameObject> draw)
    {
        GameObject? shape = null;
        Shows(figure, () => shape = draw());
        Reveal(along, shape!);
        return shape!;
    }

    private readonly Dictionary<string, Figura> namedFigures = [];

    private Figura NamedFigure(string figure)
    {
        var named = Scene.CreateObject("Figura " + figure).AddComponent<Figura>();
        named.nombre = figure;
        namedFigures[figure] = named;
        return named;
    }

    /// <summary>The figure this level drew for a question, by the name the catalogue gives it; null when it drew none.</summary>
    private Figura? NamedFigureOf(int question)
    {
        try
        {
            var figure = Preguntas.Catalogo.Cargar().FirstOrDefault(p => p.numero == question)?.figura;
            return figure != null ? namedFigures.GetValueOrDefault(figure) : null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return null;
        }
    }
}
