using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Physics;

namespace Aventura.Content.Building;

/// <summary>
/// Which data belong to which question: a level file writes a question's data just before the question
/// (the eggs of the henhouses, then Don Pedro's question), so the data written since the last question
/// make the figure of the next one. Questions asked one after another about the same chart share it, as
/// long as they stand beside it.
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

    private FocusRelease? focusRelease;

    private void AttachFocus(GameObject volume)
    {
        if (TakeFigure(volume.transform.position.X) is not { } figure)
            return;
        var focus = volume.AddComponent<QuestionFocus>();
        focus.figura = figure;
        focusRelease ??= Scene.CreateObject("Fin de las figuras").AddComponent<FocusRelease>();
        focusRelease.preguntas.Add(focus);
    }
}
