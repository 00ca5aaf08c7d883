namespace Aventura.Engine.Audio;

/// <summary>Plays its clip through the runtime's audio, which is silent where there is no device.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;

    public bool isPlaying => clip != null && Runtime.Audio.IsPlaying(this);

    public void Play()
    {
        if (clip != null)
            Runtime.Audio.Play(this, clip);
    }
}
