using Aventura.Engine;
using Aventura.Engine.Audio;
using Aventura.Engine.Rendering;

namespace Aventura.Content.Building;

/// <summary>The creak of the exit's leaves as they start to open (the door's animator switching on).</summary>
public sealed class DoorChime : Component
{
    public Animator? animator;
    public AudioClip? clip;

    private bool open;

    protected override void Update()
    {
        if (open || animator == null || !animator.enabled)
            return;
        open = true;
        if (clip == null)
            return;
        var source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
    }
}
