using Aventura.Engine;
using Aventura.Engine.Audio;

namespace Aventura.Content.Building;

/// <summary>
/// Keeps a card out of the way of a panel: while the panel shows, the card is hidden, and it comes
/// back when the panel goes. With a clip, the panel's showing is also heard (the fanfare of a puzzle solved).
/// </summary>
public sealed class StepAside : Component
{
    public GameObject? tarjeta;
    public GameObject? panel;
    public AudioClip? clip;

    private bool wasShown;

    protected override void LateUpdate()
    {
        if (tarjeta == null || panel == null)
            return;
        var shown = panel.activeInHierarchy;
        if (shown == wasShown)
            return;
        wasShown = shown;
        tarjeta.SetActive(!shown);
        if (shown && clip != null)
        {
            var source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
            source.clip = clip;
            source.Play();
        }
    }
}
