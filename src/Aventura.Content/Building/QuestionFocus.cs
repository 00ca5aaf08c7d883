using Aventura.Engine;
using Aventura.Engine.Physics;

namespace Aventura.Content.Building;

/// <summary>
/// While the player stands at a question, the figure or chart the question is about is what the
/// screen must show: its tags are placed before all others, and the camera frames it. When the
/// question is over (its volume switched off) the figure is let go, though the player still stands there.
/// </summary>
public sealed class QuestionFocus : Component
{
    /// <summary>The figure, in the world: the box round the data written for this question.</summary>
    public Bounds figura;

    private Collider? volume;

    protected override void Awake() => volume = GetComponent<Collider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag("Jugador") && volume is not { enabled: false })
            Runtime.Ui.FocusArea = figura;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag("Jugador"))
            Release();
    }

    // A volume switched off at the end of its question tells nobody that the player has left it.
    protected override void Update()
    {
        if (volume is { enabled: false })
            Release();
    }

    protected override void OnDestroy() => Release();

    private void Release()
    {
        if (Runtime.Ui.FocusArea is { } now && now.center == figura.center && now.extents == figura.extents)
            Runtime.Ui.FocusArea = null;
    }
}
