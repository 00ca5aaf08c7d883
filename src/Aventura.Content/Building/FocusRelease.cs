using Aventura.Engine;

namespace Aventura.Content.Building;

/// <summary>
/// A question's figure stops being what the screen must show once the question is over: a question that
/// ends puts its volume away with the player still inside it, so its focus hears no exit. This lets go of
/// the figure of a question whose volume is no longer there, and the camera is free for the next talk.
/// </summary>
public sealed class FocusRelease : Component
{
    public List<QuestionFocus> preguntas = [];

    protected override void LateUpdate()
    {
        if (Runtime.Ui.FocusArea is not { } now)
            return;
        foreach (var p in preguntas)
            if (p.IsAlive && !p.gameObject.activeInHierarchy && now.center == p.figura.center && now.extents == p.figura.extents)
            {
                Runtime.Ui.FocusArea = null;
                return;
            }
    }
}
