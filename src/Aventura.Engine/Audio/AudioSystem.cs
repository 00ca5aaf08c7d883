namespace Aventura.Engine.Audio;

/// <summary>Plays clips where a device exists; silent otherwise. (Filled in by the window work.)</summary>
public sealed class AudioSystem { }
