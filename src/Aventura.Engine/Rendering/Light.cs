namespace Aventura.Engine.Rendering;

/// <summary>
/// The sun of a scene: a directional light shining along its object's forward, plus the ambient
/// light from the sky above and the ground below. The window uses the first enabled one; a scene
/// without one gets a soft morning light.
/// </summary>
public sealed class Light : Component
{
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 0.6f;
    public Color skyAmbient = new(0.50f, 0.53f, 0.60f);
    public Color groundAmbient = new(0.30f, 0.28f, 0.26f);
}
