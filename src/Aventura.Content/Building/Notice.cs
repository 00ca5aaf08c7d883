using Aventura.Engine;
using Aventura.Engine.Physics;

namespace Aventura.Content.Building;

/// <summary>Shows a card on the screen while the player stands in this volume: what a station is for and which key to press.</summary>
public sealed class Notice : Component
{
    public GameObject? aviso;

    protected override void Start() => aviso?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Jugador"))
            return;
        // Stations side by side share the card's place: the one just entered shows alone.
        foreach (var go in Runtime.Scenes.Active.AllObjects)
            if (go.GetComponent<Notice>() is { } notice && notice != this && notice.aviso != aviso)
                notice.aviso?.SetActive(false);
        aviso?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag("Jugador"))
            aviso?.SetActive(false);
    }
}
