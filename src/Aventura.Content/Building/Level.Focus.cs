using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Physics;

namespace Aventura.Content.Building;

/// <summary>
/// Which data belong to which question: a level file writes a question's data just before the question
/// (the eggs of the henhouses, then Don Pedro's question), so the data written since the last question
/// make the figure of the next one, unless the question names its own figure in the catalogue. Questions
/// asked one after another about the same chart share it, as long as they stand beside it.
/// </summary>
public sealed partial class Level
{
    private readonly List<Vector3> figurePoints = [];
    private Bounds? lastFigure;

    private void NoteFigure(Vector3 point) => figurePoints.Add(point);

    /// <summary>How far along the street a question may stand from the figure of the question before and still be about it.</summary>
    private const float SameFigureReach = 12f;

    /// <summary>The figure of the data written since the last question, or the last question's when none were and it is near.</summary>
    private Bounds? TakeFigure(float along)
    {
        if (figurePoints.Count == 0)
            return lastFigure is { } last && MathF.Abs(last.center.X - along) <= SameFigureReach ? last : null;
        var min = figurePoints.Aggregate(Vector3.Min);
        var max = figurePoints.Aggregate(Vector3.Max);
        figurePoints.Clear();
        // Down to the ground the things stand on, and a little round the tags themselves.
        lastFigure = Bounds.FromMinMax(new Vector3(min.X - 1f, 0f, min.Z - 1f), max + new Vector3(1f, 0.6f, 1f));
        return lastFigure;
    }

    /// <summary>
    /// Draws what is not the data of the next question, though it comes before it in the level file (the
    /// chart a child builds, after its own marker, with its own view): its words join no question's figure.
    /// </summary>
    private T ApartFromFigures<T>(Func<T> draw)
    {
        var before = figurePoints.Count;
        var made = draw();
        figurePoints.RemoveRange(before, figurePoints.Count - before);
        return made;
    }

    private void AttachFocus(GameObject volume, int? question = null)
    {
        // A question that names its figure in the catalogue is framed on that figure's words alone, whatever
        // else was written before it (the pharmacy's dozen, the station of the question before).
        if (question is { } number && NamedFigureOf(number) is { rotulos.Count: > 0 } named)
        {
            figurePoints.Clear();
            var min = named.rotulos.Select(r => r.punto).Aggregate(Vector3.Min);
            var max = named.rotulos.Select(r => r.punto).Aggregate(Vector3.Max);
            lastFigure = Bounds.FromMinMax(new Vector3(min.X - 1f, 0f, min.Z - 1f), max + new Vector3(1f, 0.6f, 1f));
            volume.AddComponent<QuestionFocus>().figura = lastFigure.Value;
            return;
        }
        if (TakeFigure(volume.transform.position.X) is { } figure)
            volume.AddComponent<QuestionFocus>().figura = figure;
    }
}
