using Aventura.Engine;
using Aventura.Engine.Physics;

namespace Aventura.Content.Building;

/// <summary>
/// While the player stands at a question, the figure or chart the question is about is what the
/// screen must show: its tags are placed before all others, and the camera frames it.
/// </summary>
public sealed class QuestionFocus : Component
{
    /// <summary>The figure, in the world: the box round the data written for this question.</summary>
    public Bounds figura;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag("Jugador"))
            Runtime.Ui.FocusArea = figura;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag("Jugador"))
            Release();
    }

    protected override void OnDestroy() => Release();

    private void Release()
    {
        if (Runtime.Ui.FocusArea is { } now && now.center == figura.center && now.extents == figura.extents)
            Runtime.Ui.FocusArea = null;
    }
}
