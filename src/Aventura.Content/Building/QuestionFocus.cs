using Aventura.Engine;
using Aventura.Engine.Physics;

namespace Aventura.Content.Building;

/// <summary>
/// While the player stands at a question, the figure or chart the question is about is what the
/// screen must show: its tags are placed before all others, and the camera frames it. When the
/// question is over (its volume switched off) the figure is let go, though the player still stands there.
/// A chart the player builds is held in view all the while she works at it, read from its board's front.
/// </summary>
public sealed class QuestionFocus : Component
{
    /// <summary>The figure, in the world: the box round the data written for this question.</summary>
    public Bounds figura;

    /// <summary>The board the figure is written on, if it is: the camera looks at its front, so that its words read left to right.</summary>
    public Transform? cara;

    /// <summary>Kept in view as long as the player stands here, not only while a line is open: a station worked at with the keys.</summary>
    public bool sostenido;

    private Collider? volume;

    protected override void Awake() => volume = GetComponent<Collider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag("Jugador") && volume is not { enabled: false })
            Runtime.Ui.Focus(figura, cara?.forward, sostenido, this);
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
        // Only its own: the pads of a station hold the same board, and the next pad may have taken it already.
        if (Runtime.Ui.FocusOwner == this)
            Runtime.Ui.FocusArea = null;
    }
}
