namespace Aventura.Engine.Audio;

/// <summary>The music of a scene: when the scene starts, the player fades to this track.</summary>
public sealed class BackgroundMusic : Component
{
    /// <summary>A music file, relative to the game's folder.</summary>
    public string track = "";

    protected override void Start()
    {
        if (track.Length > 0)
            Runtime.Audio.Music.Play(track);
        else
            Runtime.Audio.Music.Stop();
    }
}
