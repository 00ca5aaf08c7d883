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

    private Figura NamedFigure(string figure)
    {
        var named = Scene.CreateObject("Figura " + figure).AddComponent<Figura>();
        named.nombre = figure;
        return named;
    }
}
